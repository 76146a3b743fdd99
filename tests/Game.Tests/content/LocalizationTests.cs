/*
 * Checks that the language table gives pictures and texts in simplified Chinese, traditional
 * Chinese and English, and what other languages get. The tests work on the shared
 * LocalizationMgr.Instance: Language is set first, then LoadCSV reads the table for it, and
 * lookups follow. Two tests scan the repository with regular expressions for the keys and failure
 * reasons written there, so a new literal of a known shape is covered without touching the tests.
 * The last one checks the captions on the publisher's own widgets.
 */
using System.Text.RegularExpressions;
using Quenby.Platform.Assets;
using Quenby.Publisher;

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
        // The callback fires once per assignment, even in the first case, where the language set
        // is the one already chosen.
        localization.ChangeLanguage = () => notified++;
        localization.Language = language;
        Assert.Equal(1, notified);
        localization.LoadCSV();

        // A language without a column gives null, the same answer as an unknown key.
        Assert.Equal(expected, localization.GetValueByKey("Main_Root_CurLevel"));
        Assert.Null(localization.GetValueByKey("No/Such/Key"));
    }

    [Fact]
    public void ALanguageBeyondTheListIsRefused()
    {
        var localization = LocalizationMgr.Instance;
        // The setter takes the value; the failure comes when LoadCSV looks for its column.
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
        // Keys are searched in C# code for the screens and in JSON for their templates.
        foreach (var (folder, pattern) in (ReadOnlySpan<(string, string)>)[("src/Game/screens", "*.cs"), ("resources/UGUI/UI_Prefabs", "*.json")])
        {
            var path = Path.Combine(RepoRoot, folder);
            if (Directory.Exists(path)) sources.AddRange(Directory.EnumerateFiles(path, pattern, SearchOption.AllDirectories));
        }
        // Drops repeats, as one key may be named in several files. Group 1 is the key without its
        // quotes. The pattern allows no digits, so a literal such as "Main_Level2" is not taken
        // for a key.
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in sources)
            foreach (Match match in KeyLiteral().Matches(File.ReadAllText(file)))
                keys.Add(match.Groups[1].Value);

        var localization = LocalizationMgr.Instance;
        // Gathered over the three languages, so one failure lists all the gaps at once.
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

    /// <summary>
    /// Switches the shared instance to a language and reloads the table. The order matters, because
    /// LoadCSV goes by the language set at that moment.
    /// </summary>
    private static LocalizationMgr In(LanguageType language)
    {
        var localization = LocalizationMgr.Instance;
        localization.Language = language;
        localization.LoadCSV();
        return localization;
    }

    // The publisher layer gives a failed video's reason in simplified Chinese; the toast shows it in
    // the player's language, the Chinese game exactly as written.
    [Theory]
    [InlineData(LanguageType.ChineseSimplified, "播放完整激励视频才能获取到奖励！")]
    [InlineData(LanguageType.ChineseTraditional, "播放完整激勵影片才能獲得獎勵！")]
    [InlineData(LanguageType.English, "Watch to the end to get the reward!")]
    [InlineData(LanguageType.French, "播放完整激励视频才能获取到奖励！")]
    public void AReasonOfThePublisherReadsInTheChosenLanguage(LanguageType language, string expected)
    {
        // French has no column, so the reason comes back as it was given.
        var localization = In(language);
        Assert.Equal(expected, localization.LocalizeMessage("播放完整激励视频才能获取到奖励！"));
        Assert.Equal("网络错误 503", localization.LocalizeMessage("网络错误 503")); // a host's own words stay as they came
    }

    /// <summary>
    /// Two shapes are recognised: a literal passed to onFail?.Invoke, in group 1, and one assigned
    /// to NoVideo, in group 2. A reason must be written in one of them for the test below to see
    /// it.
    /// </summary>
    [GeneratedRegex("onFail\\?\\.Invoke\\(\"([^\"]+)\"\\)|NoVideo = \"([^\"]+)\"")]
    private static partial Regex ReasonLiteral();

    [Fact]
    public void EveryReasonTheGameOrThePublisherGivesHasEachLanguage()
    {
        var reasons = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var folder in (string[])["src/Publisher", "src/Game/screens"])
            foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot, folder), "*.cs", SearchOption.AllDirectories))
                foreach (Match match in ReasonLiteral().Matches(File.ReadAllText(file)))
                    reasons.Add(match.Groups[1].Success ? match.Groups[1].Value : match.Groups[2].Value);
        // A reason known to exist: if the pattern stopped matching, the set would be empty and the
        // loop below would pass without checking anything.
        Assert.Contains("激励视频加载失败！", reasons);

        var untranslated = new List<string>();
        foreach (var language in (LanguageType[])[LanguageType.ChineseTraditional, LanguageType.English])
        {
            var localization = In(language);
            // LocalizeMessage hands back its input when it has no translation, so an unchanged
            // text means a gap. Simplified Chinese is not in the list because there the text is
            // meant to stay the same.
            foreach (var reason in reasons)
                if (localization.LocalizeMessage(reason) == reason) untranslated.Add($"{language}: {reason}");
        }
        Assert.Empty(untranslated);
    }

    // The editor's placeholders and widgets are drawn by the publisher layer, which takes its texts from the game's table.
    [Theory]
    [InlineData(LanguageType.ChineseSimplified, "广告  横幅", "下载", "激励视频  3 秒")]
    [InlineData(LanguageType.ChineseTraditional, "廣告  橫幅", "下載", "激勵影片  3 秒")]
    [InlineData(LanguageType.English, "AD  Banner", "Download", "Rewarded video  3 s")]
    public void ThePublishersOwnElementsSpeakTheChosenLanguage(LanguageType language, string banner, string download, string video)
    {
        // The language is chosen before the widgets are made, and their captions are read straight
        // after creation.
        var localization = In(language);
        var ui = PublisherServices.Ui;
        var canvas = ui.FindCanvas()!;
        var placed = ui.Instantiate(KoWidgetTemplate.NativeBanner, canvas);
        Assert.Equal(banner, placed.Text);
        var button = ((PublisherUiNode)placed).GameObject.Find("BtnDownLoad")!.GetComponentInChildren<Quenby.Platform.UI.Text>()!;
        Assert.Equal(download, button.text);

        // The publisher is started before KoUtils.instance is used. The 3f passed to the video is
        // the 3 seconds in the expected caption.
        PublisherBoot.Start(Host.Engine, "editor", PlayerStore.Current);
        Assert.Equal(video, KoUtils.instance!.createNativeRewardVideo(null, 3f)!.gameObject.Text);

        // Every element's caption is in the table.
        foreach (var template in (KoWidgetTemplate[])[KoWidgetTemplate.MoreGames, KoWidgetTemplate.Privacy, KoWidgetTemplate.RemoveAd,
                     KoWidgetTemplate.NativeBanner, KoWidgetTemplate.NativeIntersitial, KoWidgetTemplate.NativeIcon, KoWidgetTemplate.NativeRewardVideo])
            Assert.NotNull(localization.GetTextByKey("Ko/" + template.Name));
    }
}
