namespace Quenby.Game;

/// <summary>Abstract base of the settings backends; declares every operation of <see cref="ISettingHelper"/>.</summary>
public abstract class SettingHelperBase : ISettingHelper
{
    public abstract int Count { get; }
    public abstract bool Load();
    public abstract bool Save();
    public abstract string[]? GetAllSettingNames();
    public abstract void GetAllSettingNames(List<string> results);
    public abstract bool HasSetting(string settingName);
    public abstract bool RemoveSetting(string settingName);
    public abstract void RemoveAllSettings();
    public abstract bool GetBool(string settingName);
    public abstract bool GetBool(string settingName, bool defaultValue);
    public abstract void SetBool(string settingName, bool value);
    public abstract int GetInt(string settingName);
    public abstract int GetInt(string settingName, int defaultValue);
    public abstract void SetInt(string settingName, int value);
    public abstract float GetFloat(string settingName);
    public abstract float GetFloat(string settingName, float defaultValue);
    public abstract void SetFloat(string settingName, float value);
    public abstract string GetString(string settingName);
    public abstract string GetString(string settingName, string defaultValue);
    public abstract void SetString(string settingName, string value);
    public abstract T? GetObject<T>(string settingName);
    public abstract object? GetObject(Type objectType, string settingName);
    public abstract T? GetObject<T>(string settingName, T? defaultObj);
    public abstract object? GetObject(Type objectType, string settingName, object? defaultObj);
    public abstract void SetObject<T>(string settingName, T obj);
    public abstract void SetObject(string settingName, object? obj);

    /// <summary>
    /// Copies the value under the name to the first free name of <paramref name="prefix"/>
    /// followed by 1, 2, 3… and returns that name; null when there is no value. This base copies
    /// the string; a backend that holds other kinds copies them unchanged.
    /// </summary>
    public virtual string? KeepAside(string settingName, string prefix) => CopyStringAside(this, settingName, prefix);

    /// <summary>What <see cref="KeepAside"/> does on any backend: copies the string under the name to the first free numbered name.</summary>
    public static string? CopyStringAside(ISettingHelper helper, string settingName, string prefix)
    {
        ArgumentNullException.ThrowIfNull(helper);
        if (!helper.HasSetting(settingName)) return null;
        for (int n = 1; ; n++)
        {
            string aside = prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (helper.HasSetting(aside)) continue;
            helper.SetString(aside, helper.GetString(settingName));
            return aside;
        }
    }

    /// <summary>The value under the name as text, whatever its kind; null when there is none. This base reads the string.</summary>
    public virtual string? GetText(string settingName) => HasSetting(settingName) ? GetString(settingName) : null;

    /// <summary>What kind of value is under the name, or null when there is none. This base knows only strings.</summary>
    public virtual string? KindOf(string settingName) => HasSetting(settingName) ? "string" : null;

    /// <summary>What keeps the settings from reaching the disk, naming where; null when nothing does.</summary>
    public virtual string? Problem => null;
}
