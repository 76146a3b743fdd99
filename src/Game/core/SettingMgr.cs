namespace Quenby.Game;

/// <summary>
/// The settings facade: checks every call, then forwards it to its backend. Made on first read of
/// <see cref="SceneSingleton{T}.Instance"/> with a <see cref="KeyValueSettingHelper"/>; flushes the
/// store when its object is destroyed.
/// </summary>
/// <remarks>Misuse raises <see cref="FrameworkException"/>: "Setting helper is invalid.",
/// "Object type is invalid." or "Setting name is invalid.".</remarks>
public sealed class SettingMgr : SceneSingleton<SettingMgr>
{
    private ISettingHelper? m_SettingHelper;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_SettingHelper = new KeyValueSettingHelper();
    }

    protected override void OnDispose() => m_SettingHelper?.Save();

    public int Count => Helper.Count;

    public bool Load() => Helper.Load();

    public bool Save() => Helper.Save();

    /// <summary>The same as <see cref="Save"/>.</summary>
    public void Shutdown() => Save();

    public void SetSettingHelper(ISettingHelper settingHelper) =>
        m_SettingHelper = settingHelper ?? throw new FrameworkException("Setting helper is invalid.");

    public string[]? GetAllSettingNames() => Helper.GetAllSettingNames();

    public void GetAllSettingNames(List<string> results) => Helper.GetAllSettingNames(results);

    public bool HasSetting(string settingName) => For(settingName).HasSetting(settingName);

    public bool RemoveSetting(string settingName) => For(settingName).RemoveSetting(settingName);

    public void RemoveAllSettings() => Helper.RemoveAllSettings();

    public bool GetBool(string settingName) => For(settingName).GetBool(settingName);

    public bool GetBool(string settingName, bool defaultValue) => For(settingName).GetBool(settingName, defaultValue);

    public void SetBool(string settingName, bool value) => For(settingName).SetBool(settingName, value);

    public int GetInt(string settingName) => For(settingName).GetInt(settingName);

    public int GetInt(string settingName, int defaultValue) => For(settingName).GetInt(settingName, defaultValue);

    public void SetInt(string settingName, int value) => For(settingName).SetInt(settingName, value);

    public float GetFloat(string settingName) => For(settingName).GetFloat(settingName);

    public float GetFloat(string settingName, float defaultValue) => For(settingName).GetFloat(settingName, defaultValue);

    public void SetFloat(string settingName, float value) => For(settingName).SetFloat(settingName, value);

    public string GetString(string settingName) => For(settingName).GetString(settingName);

    public string GetString(string settingName, string defaultValue) => For(settingName).GetString(settingName, defaultValue);

    public void SetString(string settingName, string value) => For(settingName).SetString(settingName, value);

    public T? GetObject<T>(string settingName) => For(settingName).GetObject<T>(settingName);

    public object? GetObject(Type objectType, string settingName) => For(objectType, settingName).GetObject(objectType, settingName);

    public T? GetObject<T>(string settingName, T? defaultObj) => For(settingName).GetObject<T>(settingName, defaultObj);

    public object? GetObject(Type objectType, string settingName, object? defaultObj) =>
        For(objectType, settingName).GetObject(objectType, settingName, defaultObj);

    public void SetObject<T>(string settingName, T obj) => For(settingName).SetObject<T>(settingName, obj);

    public void SetObject(string settingName, object? obj) => For(settingName).SetObject(settingName, obj);

    /// <summary>Copies the value under the name aside under the first free numbered name of <paramref name="prefix"/>; see <see cref="SettingHelperBase.KeepAside"/>.</summary>
    public string? KeepAside(string settingName, string prefix)
    {
        var helper = For(settingName);
        return helper is SettingHelperBase backend
            ? backend.KeepAside(settingName, prefix)
            : SettingHelperBase.CopyStringAside(helper, settingName, prefix);
    }

    /// <summary>What kind of value is under the name ("int", "string", or a stored kind the store does not use), or null.</summary>
    public string? KindOf(string settingName)
    {
        var helper = For(settingName);
        return helper is SettingHelperBase backend ? backend.KindOf(settingName) : helper.HasSetting(settingName) ? "string" : null;
    }

    /// <summary>The value under the name as text whatever its kind, or null when there is none.</summary>
    public string? GetText(string settingName)
    {
        var helper = For(settingName);
        if (helper is SettingHelperBase backend) return backend.GetText(settingName);
        return helper.HasSetting(settingName) ? helper.GetString(settingName) : null;
    }

    /// <summary>What keeps the settings from reaching the disk, naming where; null when nothing does.</summary>
    public string? Problem => (m_SettingHelper as SettingHelperBase)?.Problem;

    private ISettingHelper Helper => m_SettingHelper ?? throw new FrameworkException("Setting helper is invalid.");

    private ISettingHelper For(string? settingName)
    {
        var helper = Helper;
        if (string.IsNullOrEmpty(settingName)) throw new FrameworkException("Setting name is invalid.");
        return helper;
    }

    private ISettingHelper For(Type? objectType, string? settingName)
    {
        var helper = Helper;
        if (objectType is null) throw new FrameworkException("Object type is invalid.");
        return For(settingName);
    }
}
