/*
 * Blocks the data folder by putting a plain file at its path, then checks that play continues and
 * that a StorageNotice explains the problem. The notice is looked up in the scene after a few
 * frames and is expected to name the folder in the player's language. Other tests cover how its
 * text is wrapped and the opposite case, where a working store and log must reach the disk when
 * the game loses focus or pauses.
 */
using Quenby.Platform.Logging;
using Quenby.Platform.Storage;

namespace Quenby.Game.Tests.core;

/// <summary>A data folder the game cannot use: the game plays on from memory and tells the player once.</summary>
public sealed class StorageTroubleTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_game_plays_from_memory_and_the_player_is_told_once_where_the_trouble_is()
    {
        string folder = DataPaths.DataDirectory;
        // With a file at this path the directory cannot be created. It is written before the first
        // use of the save, so the store meets the obstacle when it opens.
        File.WriteAllText(folder, "a file where the data folder should be");
        using var log = Log.Capture();

        var save = GameLocalMgr.Instance;
        save.GetFromLocal();
        save.Coin += 30;
        save.SaveToLocal();
        _world.Host.RunFrames(3);
        save.Coin += 10;
        save.SaveToLocal();
        _world.Host.RunFrames(3);

        // 30 and then 10 coins were added across two failed saves, so 40 shows that the value in
        // memory survived both.
        Assert.Contains("\"Coin\":40,", SettingMgr.Instance.GetString("Quenby"));
        var notices = new List<StorageNotice>();
        _world.Host.Engine.Scene.FindComponents(notices);
        // Two saves have failed by now, yet just one notice may exist and just one warning may be
        // logged.
        var notice = Assert.Single(notices);
        Assert.True(notice.Showing);
        Assert.Contains(folder, notice.Message);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Progress cannot be saved", StringComparison.Ordinal));
        Assert.Equal("a file where the data folder should be", File.ReadAllText(folder));

        // Runs one second past the display time, after which the notice must have removed itself.
        _world.Host.RunFor(StorageNotice.ShownSeconds + 1);
        notices.Clear();
        _world.Host.Engine.Scene.FindComponents(notices);
        Assert.Empty(notices);
    }

    [Theory]
    [InlineData(LanguageType.English, "Progress cannot be saved: ")]
    [InlineData(LanguageType.ChineseSimplified, "无法保存进度：")]
    [InlineData(LanguageType.ChineseTraditional, "無法儲存進度：")]
    public void The_notice_is_in_the_players_language_and_still_names_the_folder(LanguageType language, string opening)
    {
        string folder = DataPaths.DataDirectory;
        File.WriteAllText(folder, "a file where the data folder should be");
        _world.UseShippedResources();
        var words = LocalizationMgr.Instance;
        // The language is chosen before LoadCSV and before the failing save, so the text is ready
        // when the notice is made.
        words.Language = language;
        words.LoadCSV();

        GameLocalMgr.Instance.GetFromLocal();
        GameLocalMgr.Instance.SaveToLocal();
        _world.Host.RunFrames(3);

        var notices = new List<StorageNotice>();
        _world.Host.Engine.Scene.FindComponents(notices);
        string message = Assert.Single(notices).Message;
        Assert.StartsWith(opening, message, StringComparison.Ordinal);
        Assert.Contains(folder, message);
        // A leftover placeholder would mean that the translated text was shown without the folder
        // filled in.
        Assert.DoesNotContain("{0}", message);
    }

    [Fact]
    public void A_long_chinese_notice_is_cut_by_the_width_its_characters_take()
    {
        string text = "无法保存进度：/tmp/a/b/c。游戏继续进行，磁盘恢复正常后会自动保存。";
        var lines = StorageNotice.Wrap(text, 20);
        Assert.Equal(text, string.Concat(lines));
        // Characters from U+2E80 upward count as two columns and the rest as one, so a line of 20
        // holds at most ten Chinese characters. This text is 66 columns wide, which is why at
        // least four lines are needed.
        Assert.All(lines, line => Assert.True(line.Sum(c => c >= '\u2E80' ? 2 : 1) <= 20, line));
        Assert.True(lines.Length >= 4);
    }

    [Theory]
    [InlineData("focus lost")]
    [InlineData("paused")]
    public void Losing_focus_or_pausing_writes_out_the_store_and_the_log(string how)
    {
        GameLocalMgr.Instance.GetFromLocal();
        SettingMgr.Instance.SetString("marker", how);
        Log.Info($"a line before the game is {how}");
        if (how == "paused") Quenby.Platform.Runtime.Application.NotifyPause(true);
        else Quenby.Platform.Runtime.Application.NotifyFocus(false);

        // A second store opened on the same file sees only what has been written out, so the
        // marker proves the flush happened without an explicit Save.
        using (var reader = KeyValueStore.Open(DataPaths.StoreFile))
            Assert.Equal(how, reader.GetString("marker"));
        // Shares read and write access because the running game may still have the log open for
        // writing.
        using var log = new FileStream(DataPaths.LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Assert.Contains($"a line before the game is {how}", new StreamReader(log).ReadToEnd());
    }
}
