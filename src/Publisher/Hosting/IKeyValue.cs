namespace Quenby.Publisher;

/// <summary>The persistent key-value store as the publisher layer uses it.</summary>
public interface IKeyValue
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Writes pending changes to disk.</summary>
    void Flush();
}
