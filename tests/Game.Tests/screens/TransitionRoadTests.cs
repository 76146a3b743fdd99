using Quenby.Game.Tests.EndToEnd;
using Quenby.Platform.Runtime;
using Quenby.Publisher;

namespace Quenby.Game.Tests.Screens;

/// <summary>
/// The whole game with a player who presses on at the moments a screen is still changing: while
/// the menu rebuilds the level behind its cover, and while coins fly into a counter.
/// </summary>
public sealed class TransitionRoadTests : GameRun
{
    private readonly Player _player;

    public TransitionRoadTests() => _player = new Player(Host);

    public override void Dispose()
    {
        KoAdAgentDebug.rewardVideoSeconds = KoAdAgentDebug.DefaultRewardVideoSeconds;
        Time.TimeScale = 1f;
        base.Dispose();
    }

    private static UIMgr Screens => UIMgr.Instance;

    private static UI_Main_Ctrl Menu => Assert.IsType<UI_Main_Ctrl>(Screens.GetViewByName("UI_Main"));

    private void ToTheMenu()
    {
        // Developer mode: Space puts the ball on the goal.
        GameBoot.Start(Host.Engine, GameOptions.Parse(["--dev"]));
        Assert.True(RunUntil(() => Screens.IsAvtiveUIctrl("UI_Main") && Player.Root.CurrentLevel is not null));
        Host.RunFrames(2);
    }

    // Enter, or a direction newly held: both start play from the menu.
    private void PressKey(string key)
    {
        if (key == "Enter")
        {
            Host.TapKey(Platform.Input.Key.Enter);
            return;
        }
        Host.HoldKey(Platform.Input.Key.Up);
        Host.RunFrames(2);
        Host.HoldKey(Platform.Input.Key.Up, false);
        Host.Step();
    }

    [Theory]
    [InlineData(0.1f, "Enter")] // the cover darkens over the level just won
    [InlineData(0.1f, "up")]
    [InlineData(0.5f, "Enter")] // the next level is built behind it
    [InlineData(0.9f, "up")] // the cover clears
    public void AKeyWhileTheMenuRebuildsTheLevelAfterAWinWaitsForTheNextLevel(float at, string key)
    {
        ToTheMenu();
        var started = new List<string>();
        EventMgr.Instance.AddListener(EventName.addLevelReset, (_, _) => started.Add(Player.Root.CurrentLevel!.Name));
        _player.DragOnTheLevel();
        Host.TapKey(Platform.Input.Key.Space);
        Assert.True(RunUntil(() => Screens.IsAvtiveUIctrl("UI_GameWin"), 6));
        Host.RunFrames(2);
        _player.Press("UI_GameWin", "Btn_Close");
        Assert.True(RunUntil(() => Screens.IsAvtiveUIctrl("UI_Main"), 4));

        Host.RunFor(at);
        PressKey(key);
        Host.RunFor(1.1f - at);

        // Nothing started while the cover hid the change; the menu stands over the next level.
        Assert.Single(started);
        Assert.True(Screens.IsAvtiveUIctrl("UI_Main"), key);
        Assert.False(Menu.Mask!.GameObject.ActiveSelf);
        Assert.StartsWith("Level2", Player.Root.CurrentLevel!.Name);

        PressKey(key);
        Assert.True(Screens.IsAvtiveUIctrl("UI_Game"), key);
        Assert.Equal(2, started.Count);
        Assert.StartsWith("Level2", started[^1]);
    }

    // A slow machine: frames of 0.2 s, and the frame that builds the next level held 0.4 s by its
    // first draw. The cover still takes half a second each way, is never a blank (its card names
    // the level being built), and stays opaque until that long frame is behind it.
    [Fact]
    public void OnSlowFramesTheCoverAfterAWinKeepsItsTimeAndNamesTheNextLevel()
    {
        ToTheMenu();
        _player.DragOnTheLevel();
        Host.TapKey(Platform.Input.Key.Space);
        Assert.True(RunUntil(() => Screens.IsAvtiveUIctrl("UI_GameWin"), 6));
        Host.RunFrames(2);
        _player.Press("UI_GameWin", "Btn_Close");
        Assert.True(RunUntil(() => Screens.IsAvtiveUIctrl("UI_Main"), 4));
        var mask = Menu.Mask!;
        Assert.True(mask.GameObject.ActiveSelf);

        bool rebuilt = false;
        EventMgr.Instance.AddListener(EventName.gameRestarte, (_, _) => rebuilt = true);
        var frames = new List<(float Seconds, float Cover, float Card, bool Rebuilt)>();
        float seconds = 0f;
        Host.FrameSeconds = 0.2f;
        while (mask.GameObject.ActiveSelf && seconds < 5f)
        {
            bool buildFrameBehind = frames.Count > 0 && frames[^1].Rebuilt;
            Host.FrameSeconds = buildFrameBehind ? 0.4f : 0.2f;
            rebuilt = false;
            Host.Step();
            seconds += Host.FrameSeconds;
            frames.Add((seconds, mask.color.A, Menu.MaskCard!.color.A, rebuilt));
        }
        Host.FrameSeconds = 1f / 60f;

        Assert.False(mask.GameObject.ActiveSelf);
        int build = frames.FindIndex(f => f.Rebuilt);
        Assert.True(build >= 0, "the level was rebuilt");
        Assert.Equal(1f, frames[build].Cover, 3);
        // The frame carrying the build's long draw, and the one after, still show the opaque cover.
        Assert.Equal(1f, frames[build + 1].Cover, 3);
        // Then it clears over the frames after them, not at one stroke.
        Assert.True(frames.Skip(build + 2).Count(f => f.Cover > 0.01f) >= 2, string.Join(" ", frames.Select(f => f.Cover.ToString("0.00"))));
        // Half a second each way, with the frames around the build: not stretched by slow frames.
        Assert.InRange(seconds, 1f, 1.9f);
        Assert.All(frames, f => Assert.Equal(f.Cover, f.Card, 3));
        Assert.Equal("2", Menu.MaskLevel!.text);
        Assert.StartsWith("Level2", Player.Root.CurrentLevel!.Name);
    }

    public static TheoryData<float, string, string> LeavingTheOfferWhileItsCoinsFly() => new()
    {
        { 0.1f, "Close", "drag on the level" },
        { 0.1f, "Esc", "Enter" },
        { 0.3f, "Close", "Enter" },
        { 0.3f, "Esc", "drag on the level" },
    };

    // The skin-trial offer's coin video, left while its coins fly; play starts (which stops every
    // tween) as soon as the menu's cover is gone.
    [Theory]
    [MemberData(nameof(LeavingTheOfferWhileItsCoinsFly))]
    public void CoinsOfTheOfferLeftWhileTheyFlyArePaidAlsoWhenPlayStartsAtOnce(float leaveAfter, string leave, string next)
    {
        ToTheMenu();
        var common = Common.Instance;
        common.skinTrialNum = common.skinTrialParameter;
        _player.DragOnTheLevel();
        _player.Press("UI_Game", "Btn_pause");
        _player.Press("UI_Pause", "Bg/Btn_returnMain");
        Assert.True(RunUntil(() => Screens.IsAvtiveUIctrl("UI_SkinTrial"), 3));
        Host.RunFrames(2);
        KoAdAgentDebug.rewardVideoSeconds = 0f;
        Assert.IsType<UI_CoinTween_Ctrl>(Screens.ShowUIView("UI_CoinTween", "")).random = new Random(9); // the last coin lands 1.7 s after the video
        int coins = GameLocalMgr.Instance.Coin;
        _player.Press("UI_SkinTrial", "Btn_addCoin");

        Host.RunFor(leaveAfter);
        if (leave == "Esc") Host.TapKey(Platform.Input.Key.Escape);
        else _player.Press("UI_SkinTrial", "Btn_close");
        Assert.True(Screens.IsAvtiveUIctrl("UI_Main"));
        Host.RunFor(1.05f);
        Assert.False(Menu.Mask!.GameObject.ActiveSelf);
        if (next == "Enter") Host.TapKey(Platform.Input.Key.Enter);
        else _player.DragOnTheLevel();
        Host.RunFor(2f);

        var stored = SaveData.BeJson(SettingMgr.Instance.GetString(GameLocalMgr.Instance._SaveKey));
        Assert.Equal(coins + UI_SkinTrial_Ctrl.VideoCoins, stored.Coin);
        Assert.False(Screens.IsAvtiveUIctrl("UI_CoinTween"));
        Assert.True(Screens.IsAvtiveUIctrl("UI_Game"));
    }
}
