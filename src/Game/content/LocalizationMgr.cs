using System.Collections;
using Quenby.Platform.Logging;

namespace Quenby.Game;

/// <summary>
/// Turns a text key into the value of the chosen language, from the "LanguageConfig" table. The
/// values are names of localised pictures under "UGUI/UI_Images/".
/// </summary>
public sealed class LocalizationMgr : SingletonMono<LocalizationMgr>
{
    /// <summary>Key → value in the current language; null until the first <see cref="LoadCSV"/>.</summary>
    public Dictionary<string, string?>? ConfigDic;

    private LanguageType m_Language;

    /// <summary>Called whenever <see cref="Language"/> is set.</summary>
    public Action? ChangeLanguage;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Language = LanguageType.ChineseSimplified;
    }

    /// <summary>The chosen language; setting it notifies <see cref="ChangeLanguage"/> but rebuilds nothing.</summary>
    public LanguageType Language
    {
        get => m_Language;
        set
        {
            m_Language = value;
            ChangeLanguage?.Invoke();
        }
    }

    /// <summary>Rebuilds <see cref="ConfigDic"/> for the current language. A game without the table yet gets an empty one.</summary>
    public void LoadCSV()
    {
        List<LanguageConfig> records;
        try
        {
            records = GameConfigDataBase.GetConfigDatas<LanguageConfig>();
        }
        catch (FileNotFoundException e)
        {
            Log.Warning(e.Message);
            records = new List<LanguageConfig>();
        }
        var dic = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var record in records) dic[record.key] = GetValueByLanguageType(record);
        ConfigDic = dic;
    }

    /// <summary>The record's value for the current language; none for a language without a column.</summary>
    public string? GetValueByLanguageType(LanguageConfig config)
    {
        if ((byte)m_Language > (byte)LanguageType.Vietnamese)
            throw new ArgumentOutOfRangeException(nameof(Language), m_Language, "Not a language of the table.");
        return m_Language switch
        {
            LanguageType.ChineseSimplified => config.ChineseSimplified,
            LanguageType.ChineseTraditional => config.ChineseTraditional,
            LanguageType.English => config.English,
            _ => null,
        };
    }

    /// <summary>Waits for the end of the frame, then does the same as <see cref="LoadCSV"/>.</summary>
    public IEnumerator LoadLanguageConfig()
    {
        yield return null;
        LoadCSV();
    }

    /// <summary>The value under the key, or none.</summary>
    public string? GetValueByKey(string key) =>
        ConfigDic is not null && ConfigDic.TryGetValue(key, out var value) ? value : null;
}
