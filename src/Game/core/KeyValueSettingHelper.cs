using System.Text.Json;
using Quenby.Platform.Storage;

namespace Quenby.Game;

/// <summary>
/// The settings backend on the persistent key-value store: booleans as the integers 1 and 0,
/// objects as JSON text of their public fields. The store cannot list its keys.
/// </summary>
/// <remarks>Every write and removal is handed to the store's writer at once, so it reaches the
/// disk before the next frame runs; <see cref="Save"/> waits until it has.</remarks>
public sealed class KeyValueSettingHelper : SettingHelperBase
{
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };
    private readonly KeyValueStore? _store;

    /// <summary>A backend on the running engine's store (<see cref="PlayerStore"/>).</summary>
    public KeyValueSettingHelper() { }

    /// <summary>A backend on the given store.</summary>
    public KeyValueSettingHelper(KeyValueStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    private KeyValueStore Store => _store ?? PlayerStore.Current;

    public override int Count => -1;

    public override bool Load() => true;

    /// <summary>Waits until everything written is on disk; true even while the disk fails (the store retries and says so).</summary>
    public override bool Save()
    {
        Store.Flush();
        return true;
    }

    public override string[]? GetAllSettingNames()
    {
        Debugger.LogWarning("GetAllSettingNames is not supported.");
        return null;
    }

    public override void GetAllSettingNames(List<string> results)
    {
        if (results is null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        Debugger.LogWarning("GetAllSettingNames is not supported.");
    }

    public override bool HasSetting(string settingName) => Store.HasKey(settingName);

    public override bool RemoveSetting(string settingName)
    {
        if (!Store.HasKey(settingName)) return false;
        Store.DeleteKey(settingName);
        Store.Commit();
        return true;
    }

    public override void RemoveAllSettings()
    {
        Store.DeleteAll();
        Store.Commit();
    }

    public override bool GetBool(string settingName) => Store.GetInt(settingName) != 0;

    public override bool GetBool(string settingName, bool defaultValue) => Store.GetInt(settingName, defaultValue ? 1 : 0) != 0;

    public override void SetBool(string settingName, bool value) => SetInt(settingName, value ? 1 : 0);

    public override int GetInt(string settingName) => Store.GetInt(settingName);

    public override int GetInt(string settingName, int defaultValue) => Store.GetInt(settingName, defaultValue);

    public override void SetInt(string settingName, int value)
    {
        Store.SetInt(settingName, value);
        Store.Commit();
    }

    public override float GetFloat(string settingName) => Store.GetFloat(settingName);

    public override float GetFloat(string settingName, float defaultValue) => Store.GetFloat(settingName, defaultValue);

    public override void SetFloat(string settingName, float value)
    {
        Store.SetFloat(settingName, value);
        Store.Commit();
    }

    public override string GetString(string settingName) => Store.GetString(settingName);

    public override string GetString(string settingName, string defaultValue) => Store.GetString(settingName, defaultValue);

    public override void SetString(string settingName, string value)
    {
        Store.SetString(settingName, value);
        Store.Commit();
    }

    public override T? GetObject<T>(string settingName) where T : default =>
        GetObject(typeof(T), settingName) is T value ? value : default;

    /// <summary>The object read from the text under the name; none when the name holds no text.</summary>
    public override object? GetObject(Type objectType, string settingName)
    {
        var text = Store.GetString(settingName);
        return text.Length == 0 ? null : JsonSerializer.Deserialize(text, objectType, s_json);
    }

    public override T? GetObject<T>(string settingName, T? defaultObj) where T : default =>
        GetObject(typeof(T), settingName, defaultObj) is T value ? value : defaultObj;

    /// <summary>The object read from the text under the name, or <paramref name="defaultObj"/> when the name holds none.</summary>
    public override object? GetObject(Type objectType, string settingName, object? defaultObj)
    {
        if (!Store.HasKey(settingName)) return defaultObj;
        return GetObject(objectType, settingName) ?? defaultObj;
    }

    public override void SetObject<T>(string settingName, T obj) => SetObject(settingName, (object?)obj);

    public override void SetObject(string settingName, object? obj) =>
        SetString(settingName, JsonSerializer.Serialize(obj, obj?.GetType() ?? typeof(object), s_json));

    /// <summary>
    /// Copies the value under the name, whatever its kind, to the first free name of
    /// <paramref name="prefix"/> and a number, and returns that name (null when there is no value).
    /// </summary>
    public override string? KeepAside(string settingName, string prefix)
    {
        var aside = Store.KeepAside(settingName, prefix);
        Store.Commit();
        return aside;
    }

    /// <summary>The value under the name as text whatever its kind (a number, bytes as UTF-8), or null.</summary>
    public override string? GetText(string settingName) => Store.TryGetText(settingName, out var text) ? text : null;

    public override string? KindOf(string settingName) => Store.KindOf(settingName);

    /// <summary>What is wrong with the disk under the store, or null.</summary>
    public override string? Problem => Store.Problem;
}
