using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>
/// What the screens need from the managers beside them: built-in resources, localised picture
/// names, sounds and warnings. Each goes to its manager; tests point them at fixture tables.
/// </summary>
public static class ScreenServices
{
    /// <summary>A template by resource path, or null.</summary>
    public static Func<string, Template?> LoadTemplate { get; set; } = DefaultLoadTemplate;

    /// <summary>A picture by resource path, or null.</summary>
    public static Func<string, Sprite?> LoadSprite { get; set; } = DefaultLoadSprite;

    /// <summary>The value of a localisation key (a picture name under "UGUI/UI_Images/"), or null.</summary>
    public static Func<string, string?> GetValueByKey { get; set; } = DefaultGetValueByKey;

    /// <summary>A message as the publisher layer writes it (a failed video's reason) in the chosen language.</summary>
    public static Func<string, string> LocalizeMessage { get; set; } = DefaultLocalizeMessage;

    /// <summary>Plays a sound by clip name.</summary>
    public static Action<string> PlaySound { get; set; } = DefaultPlaySound;

    /// <summary>Stops every sound effect that is playing.</summary>
    public static Action StopAllSounds { get; set; } = DefaultStopAllSounds;

    /// <summary>Reports a fault in a screen's code (a missing widget, a wrong component).</summary>
    public static Action<string> LogWarning { get; set; } = Debugger.LogWarning;

    /// <summary>Puts every service back to its default.</summary>
    public static void Reset()
    {
        LoadTemplate = DefaultLoadTemplate;
        LoadSprite = DefaultLoadSprite;
        GetValueByKey = DefaultGetValueByKey;
        LocalizeMessage = DefaultLocalizeMessage;
        PlaySound = DefaultPlaySound;
        StopAllSounds = DefaultStopAllSounds;
        LogWarning = Debugger.LogWarning;
    }

    private static Template? DefaultLoadTemplate(string path) => ResMgr.Instance.GetAssetCache<Template>(path);

    private static Sprite? DefaultLoadSprite(string path)
    {
        Sprite.EnsureLoaderRegistered();
        return ResMgr.Instance.GetAssetCache<Sprite>(path);
    }

    private static string? DefaultGetValueByKey(string key) => LocalizationMgr.Instance.GetValueByKey(key);

    private static string DefaultLocalizeMessage(string message) => LocalizationMgr.Instance.LocalizeMessage(message);

    private static void DefaultPlaySound(string clip) => SoundMgr.Instance.play_sound(clip, false);

    private static void DefaultStopAllSounds() => SoundMgr.Instance.stop_all_sounds();
}
