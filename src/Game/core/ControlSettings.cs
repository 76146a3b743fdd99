using Quenby.Platform.Input;
using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;

namespace Quenby.Game;

/// <summary>
/// The player's controls, kept in the settings store beside the save record: the mouse's
/// sensitivity (the pointer axis scale: axis units per pixel of drag) and the key bindings.
/// <see cref="Load"/> reads both at start-up and gives them to the input; the settings screen
/// changes the sensitivity through <see cref="SetSensitivity"/>.
/// </summary>
/// <remarks>
/// A stored value that cannot be used (not a number, out of range, bindings that do not read)
/// is reported in the log, naming the setting, and the default takes its place for the run; the
/// stored value is left as it is. Main thread only.
/// </remarks>
public static class ControlSettings
{
    /// <summary>Setting name of the sensitivity, a float.</summary>
    public const string SensitivityKey = "Controls.PointerAxisScale";

    /// <summary>Setting name of the key bindings, in the text form of <see cref="InputBindings"/>.</summary>
    public const string BindingsKey = "Controls.KeyBindings";

    /// <summary>The sensitivity a new player starts with.</summary>
    public const float DefaultSensitivity = InputState.DefaultPointerAxisScale;

    /// <summary>How many times lower or higher than the default the sensitivity may be set.</summary>
    public const float SensitivityRange = 4f;

    public const float MinSensitivity = DefaultSensitivity / SensitivityRange;
    public const float MaxSensitivity = DefaultSensitivity * SensitivityRange;

    /// <summary>The bindings in force: the keys a player is shown.</summary>
    public static InputBindings Bindings => Input.Bindings;

    /// <summary>The sensitivity in force.</summary>
    public static float Sensitivity => Input.PointerAxisScale;

    private static InputState Input => Engine.Current.Input;

    /// <summary>Reads the stored sensitivity and bindings and gives them to the input of the running engine.</summary>
    public static void Load()
    {
        var settings = SettingMgr.Instance;
        var input = Input;
        input.PointerAxisScale = DefaultSensitivity;
        if (settings.HasSetting(SensitivityKey))
        {
            float stored = settings.GetFloat(SensitivityKey, DefaultSensitivity);
            if (float.IsFinite(stored) && stored >= MinSensitivity && stored <= MaxSensitivity) input.PointerAxisScale = stored;
            else Log.Warning($"The setting {SensitivityKey} holds {stored}, outside {MinSensitivity} to {MaxSensitivity}; the default {DefaultSensitivity} is used.");
        }
        input.Bindings = InputBindings.Default;
        if (settings.HasSetting(BindingsKey))
        {
            var text = settings.GetString(BindingsKey, "");
            try
            {
                input.Bindings = InputBindings.Parse(text);
            }
            catch (FormatException error)
            {
                Log.Warning($"The setting {BindingsKey} does not read ({error.Message}); the default keys are used.");
            }
        }
        else settings.SetString(BindingsKey, InputBindings.Default.ToText());
    }

    /// <summary>Sets the sensitivity, kept within its range, for the input and the store.</summary>
    public static void SetSensitivity(float scale)
    {
        if (!float.IsFinite(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "The sensitivity must be a number.");
        scale = Math.Clamp(scale, MinSensitivity, MaxSensitivity);
        Input.PointerAxisScale = scale;
        SettingMgr.Instance.SetFloat(SensitivityKey, scale);
    }

    /// <summary>Sets the bindings for the input and the store.</summary>
    public static void SetBindings(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        Input.Bindings = bindings;
        SettingMgr.Instance.SetString(BindingsKey, bindings.ToText());
    }

    /// <summary>
    /// The sensitivity a slider position stands for, 0 to 1: the middle is the default, the ends
    /// the lowest and highest, evenly by ratio (each quarter of the way doubles it).
    /// </summary>
    public static float SensitivityAt(float slider) =>
        DefaultSensitivity * MathF.Pow(SensitivityRange, 2f * Math.Clamp(slider, 0f, 1f) - 1f);

    /// <summary>Where a sensitivity sits on the slider, 0 to 1 (the inverse of <see cref="SensitivityAt"/>).</summary>
    public static float SliderOf(float scale) =>
        Math.Clamp((MathF.Log(scale / DefaultSensitivity, SensitivityRange) + 1f) * 0.5f, 0f, 1f);
}
