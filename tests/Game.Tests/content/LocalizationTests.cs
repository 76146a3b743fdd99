using System.Text.RegularExpressions;
using Quenby.Platform.Assets;

namespace Quenby.Game.Tests.content;

public sealed partial class LocalizationTests : GameRun
{
    [Theory]
    [InlineData(LanguageType.ChineseSimplified, "Localized/zh_CN/Main_Root_CurLevel")]
    [InlineData(LanguageType.ChineseTraditional, "Localized/zh_TW/Main_Root_CurLevel")]
    [InlineData(LanguageType.English, "Localized/en/Main_Root_CurLevel")]
    [InlineData(LanguageType.French, null)]
    [InlineData(LanguageType.Japanese, null)]
    public void EachLanguageReadsItsColumnAndOthersGetNone(LanguageType language, string? expected)
    {
        var localization = LocalizationMgr.Instance;
        Assert.Equal(LanguageType.ChineseSimplified, localization.Language);
        int notified = 0;
        localization.ChangeLanguage = () => notified++;
        localization.Language = language;
        Assert.Equal(1, notified);
        localization.LoadCSV();

        Assert.Equal(expected, localization.GetValueByKey("Main_Root_CurLevel"));
        Assert.Null(localization.GetValueByKey("No/Such/Key"));
    }

    [Fact]
    public void ALanguageBeyondTheListIsRefused()
    {
        var localization = LocalizationMgr.Instance;
        localization.Language = (LanguageType)50;
        Assert.Throws<ArgumentOutOfRangeException>(() => localization.LoadCSV());
    }

    [Fact]
    public void EveryRowOfTheTableNamesAPictureInEachLanguage()
    {
        var rows = GameConfigDataBase.GetConfigDatas<LanguageConfig>();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
            foreach (var picture in (string[])[row.ChineseSimplified, row.ChineseTraditional, row.English])
                Assert.True(Resources.Exists("UGUI/UI_Images/" + picture), $"{row.key}: no picture UGUI/UI_Images/{picture}");
    }

    /// <summary>
    /// Keys as the screens write them: the screen code under src/Game/screens and the screen
    /// templates under resources/UGUI/UI_Prefabs. A key starts with a screen's prefix.
    /// </summary>
    [GeneratedRegex("\"((?:Loading|Game|Pause|GameWin|GameLose|OpenBox|Shop|SkinTrial|Turntable|Tips|AddCoin|Set)/[A-Za-z_/]+|Main_[A-Za-z_]+)\"")]
    private static partial Regex KeyLiteral();

    [Fact]
    public void EveryKeyTheScreensNameResolvesToAPictureInEachLanguage()
    {
        var sources = new List<string>();
        foreach (var (folder, pattern) in (ReadOnlySpan<(string, string)>)[("src/Game/screens", "*.cs"), ("resources/UGUI/UI_Prefabs", "*.json")])
        {
            var path = Path.Combine(RepoRoot, folder);
            if (Directory.Exists(path)) sources.AddRange(Directory.EnumerateFiles(path, pattern, SearchOption.AllDirectories));
        }
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in sources)
            foreach (Match match in KeyLiteral().Matches(File.ReadAllText(file)))
                keys.Add(match.Groups[1].Value);

        var localization = LocalizationMgr.Instance;
        var missing = new List<string>();
        foreach (var language in (LanguageType[])[LanguageType.ChineseSimplified, LanguageType.ChineseTraditional, LanguageType.English])
        {
            localization.Language = language;
            localization.LoadCSV();
            foreach (var key in keys)
            {
                var picture = localization.GetValueByKey(key);
                if (picture is null || !Resources.Exists("UGUI/UI_Images/" + picture)) missing.Add($"{language}: {key}");
            }
        }
        Assert.Empty(missing);
    }
}
