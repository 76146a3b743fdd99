/*
 * Fixes the stored form of the save record and how it is loaded, repaired and written back.
 * SaveData turns the record into JSON and back, GameLocalMgr loads it from the "Quenby" setting
 * and saves it there, and UnlockList handles the comma-separated flags inside it. Tests that need
 * an existing save put text into the setting before they call GetFromLocal, because that call
 * decides between the stored record and the defaults.
 */
using Quenby.Platform.Logging;

namespace Quenby.Game.Tests.core;

public sealed class SaveDataTests : IDisposable
{
    /// <summary>
    /// Compared character for character, so member order, the absence of spaces and the writing of
    /// unset lists as null are all part of the stored format. Adding or moving a member of the
    /// record changes this text.
    /// </summary>
    private const string DefaultJson =
        "{\"DateVersions\":1,\"Coin\":0,\"Key\":0,\"BigBoxValue\":0,\"BallNum\":0,\"OutLevel\":1,\"CurLevel\":1," +
        "\"ballIndex\":0,\"ballLockArr\":null,\"skyBoxLockArr\":null,\"skyboxIndex\":0,\"isMusic\":true," +
        "\"isSound\":true,\"isShake\":true,\"TurntableDay\":\"03/29/2022 15:57:12\",\"NoVideoNum\":0,\"OutTurntableNum\":0}";

    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void DefaultsStoreAsTheExactDefaultText()
    {
        var data = new SaveData();
        data.SetDefult();
        Assert.Equal(DefaultJson, SaveData.GetJson(data));
    }

    [Fact]
    public void FirstStartStoresTheDefaultTextUnderQuenby()
    {
        // GetFromLocal stores the defaults only when no record exists, so the test first makes
        // sure that the setting is absent.
        Assert.False(SettingMgr.Instance.HasSetting("Quenby"));
        GameLocalMgr.Instance.GetFromLocal();
        Assert.Equal(DefaultJson, SettingMgr.Instance.GetString("Quenby"));
    }

    [Fact]
    public void TextRoundTripsWithEscapesForQuotesAndNonAscii()
    {
        var data = new SaveData { Coin = -5, ballLockArr = "True,False", TurntableDay = "é\"\\\n月" };
        string json = SaveData.GetJson(data);
        Assert.Contains("\"TurntableDay\":\"\\u00E9\\\"\\\\\\u000A\\u6708\"", json);
        Assert.True(json.All(c => c >= ' ' && c <= '~'));
        var back = SaveData.BeJson(json);
        Assert.Equal(SaveData.GetJson(back), json);
        Assert.Equal("é\"\\\n月", back.TurntableDay);
    }

    [Fact]
    public void MissingMembersLoadAsZeroFalseAndNoneNotAsDefaults()
    {
        // A member that is absent gets its type's zero value and not the game default: isMusic
        // loads as false and DateVersions as 0, although the defaults are true and 1. The unknown
        // "extra" member is skipped.
        var data = SaveData.BeJson("{\"Coin\":120,\"OutLevel\":7,\"isSound\":true,\"extra\":[1,2]}");
        Assert.Equal(120, data.Coin);
        Assert.Equal(7, data.OutLevel);
        Assert.True(data.isSound);
        Assert.False(data.isMusic);
        Assert.False(data.isShake);
        Assert.Equal(0, data.DateVersions);
        Assert.Equal(0, data.CurLevel);
        Assert.Null(data.TurntableDay);
        Assert.Null(data.ballLockArr);
    }

    [Fact]
    public void AStoredRecordReplacesTheDefaultsAndIsSavedBackAsIs()
    {
        var stored = new SaveData { Coin = 42, OutLevel = 7, CurLevel = 3, DateVersions = 1, isMusic = false };
        string text = SaveData.GetJson(stored);
        SettingMgr.Instance.SetString("Quenby", text);
        // Capturing must begin before the load, or a warning written during it would be missed.
        using var log = Log.Capture();
        GameLocalMgr.Instance.GetFromLocal();
        var save = GameLocalMgr.Instance;
        Assert.Equal(42, save.Coin);
        Assert.False(save.isMusic);
        // The unlock lists were null in this record and still are: GetFromLocal alone does not
        // fill them in.
        Assert.Equal(text, SettingMgr.Instance.GetString("Quenby"));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("save record"));
        Assert.False(SettingMgr.Instance.HasSetting(GameLocalMgr.KeptPrefix + "1"));
    }

    /// <summary>
    /// Covers text cut off in the middle, text that is not JSON, JSON that is not an object, and
    /// members of the wrong kind. A fraction or a value beyond the 32-bit range, such as
    /// 99999999999, makes the whole record unreadable; it is not rounded or clipped.
    /// </summary>
    [Theory]
    [InlineData("{\"DateVersions\":1,\"Coin\":10")]
    [InlineData("not a record")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"Coin\":\"lots\"}")]
    [InlineData("{\"Coin\":1.5}")]
    [InlineData("{\"isMusic\":1}")]
    [InlineData("{\"ballLockArr\":true}")]
    [InlineData("{\"Key\":99999999999}")]
    public void AnUnreadableRecordIsKeptAsideWithAWarningAndTheDefaultsStart(string stored)
    {
        SettingMgr.Instance.SetString("Quenby", stored);
        using var log = Log.Capture();
        GameLocalMgr.Instance.GetFromLocal();

        // The original text survives unchanged under a numbered name, although the defaults have
        // taken its place under "Quenby".
        Assert.Equal(stored, SettingMgr.Instance.GetString(GameLocalMgr.KeptPrefix + "1"));
        Assert.Equal(DefaultJson, SettingMgr.Instance.GetString("Quenby"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(GameLocalMgr.KeptPrefix + "1"));
    }

    [Fact]
    public void PropertiesChangeTheRecordWithoutSaving()
    {
        var save = GameLocalMgr.Instance;
        save.GetFromLocal();
        // The property writes straight through to the record in memory. The stored text stays as
        // it was until SaveToLocal is called, so callers must save explicitly.
        save.Coin = 300;
        save.skyBoxLockArr = "True";
        Assert.Equal(300, save._SaveData.Coin);
        Assert.Equal(DefaultJson, SettingMgr.Instance.GetString("Quenby"));
        save.SaveToLocal();
        Assert.Contains("\"Coin\":300", SettingMgr.Instance.GetString("Quenby"));
    }

    [Theory]
    [InlineData(new[] { true, false, false }, "True,False,False")]
    [InlineData(new[] { true, false, true }, "True,False,True")]
    [InlineData(new[] { false }, "False")]
    [InlineData(new bool[0], "")]
    public void UnlockListsAreTheWordsJoinedWithCommas(bool[] flags, string text)
    {
        Assert.Equal(text, UnlockList.Join(flags));
        Assert.Equal(flags, UnlockList.Parse(text));
    }

    /// <summary>
    /// An entry that is not the word true counts as locked but keeps its place: "True,,yes" gives
    /// three flags, so later positions do not shift. A null list gives no flags.
    /// </summary>
    [Theory]
    [InlineData("true,FALSE,True", new[] { true, false, true })]
    [InlineData("True,,yes", new[] { true, false, false })]
    [InlineData(null, new bool[0])]
    public void UnlockListsReadAnyLetterCaseAndOddEntriesAsLocked(string? text, bool[] flags) =>
        Assert.Equal(flags, UnlockList.Parse(text));

    [Fact]
    public void FirstUnlockedListsUnlockOnlyTheFirstRecord()
    {
        Assert.Equal("True,False,False", UnlockList.FirstUnlocked(3));
        Assert.Equal("True", UnlockList.FirstUnlocked(1));
    }

    /// <summary>
    /// Surrounding spaces, single digits and the year-first form are accepted. Dates with slashes
    /// are read month first, so "12/1/2026" is the first of December, and writing pads it to
    /// "12/01/2026".
    /// </summary>
    [Theory]
    [InlineData("03/29/2022 15:57:12", "03/29/2022 15:57:12")]
    [InlineData(" 12/1/2026 8:00:00 ", "12/01/2026 08:00:00")]
    [InlineData("2026-05-04 10:00:00", "05/04/2026 10:00:00")]
    [InlineData("yesterday", "01/01/2000 00:00:00")]
    [InlineData("", "01/01/2000 00:00:00")]
    [InlineData(null, "01/01/2000 00:00:00")]
    public void TurntableDaysParseLenientlyAndUnreadableOnesCountAsTheYear2000(string? text, string day) =>
        Assert.Equal(day, SaveData.FormatDay(SaveData.ParseDay(text)));

    [Fact]
    public void AWrittenDayReadsBack()
    {
        // Day 23 cannot be a month, so a mix-up of the two would show, and each time part has a
        // value of its own.
        var day = new DateTime(2026, 12, 23, 4, 5, 6);
        Assert.Equal("12/23/2026 04:05:06", SaveData.FormatDay(day));
        Assert.Equal(day, SaveData.ParseDay(SaveData.FormatDay(day)));
    }
}
