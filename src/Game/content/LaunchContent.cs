using Quenby.Platform.Logging;

namespace Quenby.Game;

/// <summary>
/// What the launch does with content: choosing the language and making the unlock lists of a
/// first start. The language comes from "--lang" when given, else from the desktop's locale
/// (LC_ALL, then LC_MESSAGES, then LANG).
/// </summary>
public static class LaunchContent
{
    /// <summary>The language code given on the command line, or null for the desktop's.</summary>
    public static string? LanguageOption { get; set; }

    /// <summary>Reads an environment variable; tests put their own in.</summary>
    public static Func<string, string?> Environment { get; set; } = System.Environment.GetEnvironmentVariable;

    /// <summary>The desktop's language code, e.g. "zh_CN.UTF-8"; null when none is set.</summary>
    public static string? SystemLanguageCode()
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = Environment(name);
            if (!string.IsNullOrEmpty(value)) return value;
        }
        return null;
    }

    /// <summary>
    /// The game's language for a locale or language code: Chinese or simplified Chinese gives
    /// <see cref="LanguageType.ChineseSimplified"/>, traditional Chinese (Taiwan, Hong Kong, Macau,
    /// Hant) <see cref="LanguageType.ChineseTraditional"/>, anything else English.
    /// </summary>
    public static LanguageType LanguageFor(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return LanguageType.English;
        // "zh_TW.UTF-8@euro" → "zh-tw"
        var text = code.Trim();
        int cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0) text = text[..cut];
        text = text.Replace('_', '-').ToLowerInvariant();
        var parts = text.Split('-');
        if (parts[0] is not ("zh" or "chinese" or "cmn" or "yue")) return LanguageType.English;
        for (int i = 1; i < parts.Length; i++)
            if (parts[i] is "tw" or "hk" or "mo" or "hant") return LanguageType.ChineseTraditional;
        return LanguageType.ChineseSimplified;
    }

    /// <summary>The language the launch picks: the command line's, else the desktop's.</summary>
    public static LanguageType ChooseLanguage() => LanguageFor(LanguageOption ?? SystemLanguageCode());

    /// <summary>Sets the chosen language on the localisation manager and builds its key table.</summary>
    public static void LaunchLangenge()
    {
        var language = ChooseLanguage();
        var localization = LocalizationMgr.Instance;
        localization.Language = language;
        localization.LoadCSV();
        Log.Info("language: " + language);
    }

    /// <summary>
    /// Makes the unlock lists of a first start when either is missing: both are rebuilt, each with
    /// its first record unlocked and every other locked. Returns whether they changed (the caller
    /// then saves the record); with both present nothing changes.
    /// </summary>
    public static bool RebuildUnlockLists(ref string? ballLockArr, ref string? skyBoxLockArr)
    {
        if (ballLockArr is not null && skyBoxLockArr is not null) return false;
        ballLockArr = UnlockList.FirstUnlocked(GameConfigDataBase.GetConfigDatas<balls>().Count);
        skyBoxLockArr = UnlockList.FirstUnlocked(GameConfigDataBase.GetConfigDatas<skys>().Count);
        return true;
    }
}
