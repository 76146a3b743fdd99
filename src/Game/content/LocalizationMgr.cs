using System.Collections;
using Quenby.Platform.Logging;
using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>
/// Turns a text key into the value of the chosen language, from the "LanguageConfig" table. The
/// values are names of localised pictures under "UGUI/UI_Images/". The few things drawn as text
/// (a failed video's reason, the publisher's placeholders) come from the "LanguageText" table.
/// </summary>
public sealed class LocalizationMgr : SingletonMono<LocalizationMgr>
{
    /// <summary>Key → value in the current language; null until the first <see cref="LoadCSV"/>.</summary>
    public Dictionary<string, string?>? ConfigDic;

    private LanguageType m_Language;

    /// <summary>Key → text in the current language, from "LanguageText"; null until the first <see cref="LoadCSV"/>.</summary>
    public Dictionary<string, string>? TextDic;

    // The simplified Chinese of each text → the text in the current language.
    private Dictionary<string, string>? _fromSimplified;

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

    /// <summary>
    /// Rebuilds <see cref="ConfigDic"/> and <see cref="TextDic"/> for the current language, and
    /// has the publisher layer draw its texts from them. A game without the tables yet gets empty ones.
    /// </summary>
    public void LoadCSV()
    {
        var dic = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var record in Records<LanguageConfig>()) dic[record.key] = GetValueByLanguageType(record);
        ConfigDic = dic;

        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var fromSimplified = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var record in Records<LanguageText>())
        {
            // An empty cell leaves the text as it is written.
            if (Pick(record.ChineseSimplified, record.ChineseTraditional, record.English) is not { Length: > 0 } text) continue;
            texts[record.key] = text;
            if (record.ChineseSimplified.Length > 0) fromSimplified[record.ChineseSimplified] = text;
        }
        TextDic = texts;
        _fromSimplified = fromSimplified;
        PublisherServices.LocalizeText = LocalizeText;
    }

    private static List<T> Records<T>() where T : GameConfigDataBase, new()
    {
        try
        {
            return GameConfigDataBase.GetConfigDatas<T>();
        }
        catch (FileNotFoundException e)
        {
            Log.Warning(e.Message);
            return new List<T>();
        }
    }

    /// <summary>The record's value for the current language; none for a language without a column.</summary>
    public string? GetValueByLanguageType(LanguageConfig config) =>
        Pick(config.ChineseSimplified, config.ChineseTraditional, config.English);

    private string? Pick(string chineseSimplified, string chineseTraditional, string english)
    {
        if ((byte)m_Language > (byte)LanguageType.Vietnamese)
            throw new ArgumentOutOfRangeException(nameof(Language), m_Language, "Not a language of the table.");
        return m_Language switch
        {
            LanguageType.ChineseSimplified => chineseSimplified,
            LanguageType.ChineseTraditional => chineseTraditional,
            LanguageType.English => english,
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

    /// <summary>The text under the key in the current language, or none.</summary>
    public string? GetTextByKey(string key) =>
        TextDic is not null && TextDic.TryGetValue(key, out var text) ? text : null;

    /// <summary>
    /// A message written in simplified Chinese (as the publisher layer gives a failed video's
    /// reason) in the current language; a message the table does not hold stays as it is.
    /// </summary>
    public string LocalizeMessage(string message) =>
        _fromSimplified is not null && _fromSimplified.TryGetValue(message, out var text) ? text : message;

    private string LocalizeText(string key, string written) => GetTextByKey(key) ?? written;

    protected override void OnDispose()
    {
        // The publisher layer outlives a scene: it goes back to its own texts with this table.
        if (PublisherServices.LocalizeText.Target == this) PublisherServices.ResetLocalizeText();
        base.OnDispose();
    }
}
