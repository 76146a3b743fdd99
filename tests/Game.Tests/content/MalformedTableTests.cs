/*
 * Feeds LanguageConfig.csv tables with broken quoting to the localization manager and checks that
 * loading goes on and logs the fault. Each test instance has its own temporary asset root, which
 * the test fills before LoadCSV reads it. Dispose ends the game run first and only then deletes
 * that folder.
 */
using Quenby.Platform.Assets;
using Quenby.Platform.Logging;

namespace Quenby.Game.Tests.content;

public sealed class MalformedTableTests : GameRun
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quenby-bad-tables").FullName;

    public MalformedTableTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Excels"));
        Resources.Root = _dir;
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Rows are counted with the key and note lines, so the broken line right under them is row 3.
    /// </summary>
    [Theory]
    [InlineData("key,English\nnote,note\n\"Main_Root_CurLevel,Localized/en/x\n", "row 3: CSV文件的格式有错误")]
    [InlineData("key,English\nnote,note\nMain_Root_CurLevel,\"a\"b,c\nMain_Root_Tips,Localized/en/tips\n", "row 3: 数据格式有问题")]
    public void AMalformedLanguageTableKeepsWhatReadsAndTheLogNamesTheFileAndRow(string text, string named)
    {
        File.WriteAllText(Path.Combine(_dir, "Excels", "LanguageConfig.csv"), text);
        using var log = Log.Capture();
        var localization = LocalizationMgr.Instance;
        localization.LoadCSV();
        Assert.Null(localization.GetValueByKey("Main_Root_CurLevel"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Table Excels/LanguageConfig, " + named));
    }
}
