using Quenby.Platform.Storage;

namespace Quenby.Publisher;

/// <summary>The engine's persistent key-value store behind <see cref="IKeyValue"/>.</summary>
public sealed class KeyValueStoreAdapter(KeyValueStore store) : IKeyValue
{
    public int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

    public void SetInt(string key, int value) => store.SetInt(key, value);

    public void SetFloat(string key, float value) => store.SetFloat(key, value);

    public void SetString(string key, string value) => store.SetString(key, value);

    public bool HasKey(string key) => store.HasKey(key);

    public void DeleteKey(string key) => store.DeleteKey(key);

    // Handed to the store's writer at once; on disk before the next frame runs.
    public void Flush() => store.Commit();
}
