/*
 * Exercises the in-game HUD and the pause screen as a player meets them. Events feed the HUD its
 * progress, spare balls and win. The pause button, Escape or a lost window focus swaps the HUD for
 * the pause screen and sets the time scale to 0, and continuing swaps them back and restores it.
 * The time scale, Common.Instance.isGame and the channel are shared state, so tests set what they
 * rely on, and GameScreens.Dispose returns the time scale to 1.
 */
using Quenby.Platform.Input;
using Quenby.Platform.Runtime;
using Quenby.Platform.UI;
using Quenby.Publisher;
using static Quenby.Game.Tests.Screens.GameScreens;

namespace Quenby.Game.Tests.Screens;

public sealed class HudAndPauseTests
{
    /// <summary>
    /// The fill is the progress clamped to 0 to 1, so 1.3 fills the bar and -0.2 empties it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.3f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void TheProgressBarFollowsTheLevel(float progress, float fill)
    {
        using var s = new GameScreens();
        var hud = s.Show<UI_Game_Ctrl>("UI_Game");
        EventMgr.Instance.Emit(EventName.updateGameProgress, progress);
        Assert.Equal(fill, hud.SliderBar!.fillAmount, 4);
        EventMgr.Instance.Emit(EventName.updateGameProgress, "0.9"); // not a float: ignored
        // A null payload is ignored too: the fill checked next is still the one from the first
        // event.
        EventMgr.Instance.Emit(EventName.updateGameProgress, null);
        Assert.Equal(fill, hud.SliderBar.fillAmount, 4);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    [InlineData(5)]
    public void OneSkinIconPerSpareBallAndEmptySlotsAfter(int spare)
    {
        using var s = new GameScreens();
        var hud = s.Show<UI_Game_Ctrl>("UI_Game");
        s.Save.ballIndex = 1;
        s.Save.BallNum = spare;
        s.Save.OutLevel = 23;
        // The save was changed after the HUD opened, so the HUD has to redraw on this event; the
        // fields must be set before it is sent.
        EventMgr.Instance.Emit(EventName.updateResetBall);

        string skin = "UGUI/UI_Images/Icon_Ball/" + hud.ballConfig[1].name;
        var slots = hud.Root_Reset!.Transform;
        Assert.Equal(5, slots.ChildCount);
        // With 2 spare balls, slots 0 and 1 show the skin and slots 2 to 4 the empty picture. With
        // 5, no empty slot is left.
        for (int i = 0; i < slots.ChildCount; i++)
            Assert.Equal(i < spare ? skin : UI_Game_Ctrl.NoResetPicture, slots.GetChild(i).GameObject.GetComponent<Image>()!.sprite?.Name);
        Assert.Equal("23", Text(hud, "Root_CurLevel/Text_Level"));
    }

    [Theory]
    [InlineData(LanguageType.English, "Drag up to roll, sideways to steer", "Keys: arrows or W A S D")]
    [InlineData(LanguageType.ChineseSimplified, "向上拖动滚球，左右拖动转向", "键盘：方向键或 W A S D")]
    [InlineData(LanguageType.ChineseTraditional, "向上拖動滾球，左右拖動轉向", "鍵盤：方向鍵或 W A S D")]
    public void TheFirstLevelShowsHowToPlayInTheChosenLanguageUntilTheBallIsOnItsWay(LanguageType language, string drag, string keys)
    {
        using var s = new GameScreens();
        // The language is chosen and its table loaded before the HUD opens, because the hint's
        // texts are checked with no frame in between.
        LocalizationMgr.Instance.Language = language;
        LocalizationMgr.Instance.LoadCSV();
        s.Save.OutLevel = 1;
        var hud = s.Show<UI_Game_Ctrl>("UI_Game");
        var hint = hud.GetComponentInChildren<PlayHint>()!;

        Assert.True(hint.Showing);
        Assert.Equal(drag, Text(hud, "Hint/Body/Text_Drag"));
        Assert.Equal(keys, Text(hud, "Hint/Body/Text_Keys"));
        // The dot swipes up its track.
        var finger = hud.view["Hint/Body/Track/Finger"].GetComponent<RectTransform>()!;
        float low = float.MaxValue, high = float.MinValue;
        // Records the lowest and highest position over 60 frames, so the check holds wherever in
        // its swipe the dot starts.
        for (int i = 0; i < 60; i++)
        {
            s.Step();
            low = MathF.Min(low, finger.AnchoredPosition.Y);
            high = MathF.Max(high, finger.AnchoredPosition.Y);
        }
        Assert.True(high - low > 100f, $"the dot moved between {low} and {high}");

        // Half the threshold must leave the hint up, and the threshold itself must remove it, so
        // the limit is inclusive. Each wait of a second gives the hint time to go before it is
        // looked at.
        EventMgr.Instance.Emit(EventName.updateGameProgress, PlayHint.GoneAt * 0.5f);
        s.RunFor(1f);
        Assert.True(hint.Showing);
        EventMgr.Instance.Emit(EventName.updateGameProgress, PlayHint.GoneAt);
        s.RunFor(1f);
        Assert.False(hint.Showing);
    }

    [Fact]
    public void LaterLevelsShowNoHint()
    {
        using var s = new GameScreens();
        // Level 2 is the first level without the hint, which makes it the closest case to the one
        // above.
        s.Save.OutLevel = 2;
        var hud = s.Show<UI_Game_Ctrl>("UI_Game");
        Assert.False(hud.GetComponentInChildren<PlayHint>()!.Showing);
    }

    [Fact]
    public void TheGoalPlaysTheWinJingleAndTakesTheHudAway()
    {
        using var s = new GameScreens();
        s.Show<UI_Game_Ctrl>("UI_Game");
        EventMgr.Instance.Emit(EventName.gameWin);
        Assert.Equal(SoundName.gameWin, s.World.Sounds[^1]);
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_Game"));
    }

    [Fact]
    public void PauseStopsTimeAndContinueStartsItAgain()
    {
        using var s = new GameScreens();
        var hud = s.Show<UI_Game_Ctrl>("UI_Game");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Common.Instance.isGame);

        Click(hud, "Btn_pause");
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(Common.Instance.isGame);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Pause"));
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_Game"));
        // The order matters: the sounds are stopped first and the click is played after, otherwise
        // the stop would cut the click off as well.
        Assert.Equal(["(stop all)", SoundName.uiClick], s.World.Sounds);

        // Scaled time stands still under the pause: a tween does not move.
        float before = hud.Transform.LocalPosition.X;
        Quenby.Platform.Tweening.TransformTweens.LocalMoveXTo(hud.Transform, before + 100, 0.1f);
        // Half a second is five times the length of the tween, so it would have finished if scaled
        // time were running.
        s.RunFor(0.5f);
        Assert.Equal(before, hud.Transform.LocalPosition.X);

        Click(s.Mgr.GetViewByName("UI_Pause")!, "Bg/Btn_continueGame");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Common.Instance.isGame);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Game"));
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_Pause"));
    }

    [Fact]
    public void PauseAndContinueReportTheLevelAgainAndMoveTheBanner()
    {
        using var s = new GameScreens();
        s.StartPublisher(videoSeconds: 0);
        s.Save.OutLevel = 3;
        // Capture starts before the HUD opens, because opening it already reports the level and
        // shows a banner.
        using var log = Quenby.Platform.Logging.Log.Capture();
        var hud = s.Show<UI_Game_Ctrl>("UI_Game");
        Click(hud, "Btn_pause");
        Click(s.Mgr.GetViewByName("UI_Pause")!, "Bg/Btn_continueGame");

        // Keeps the level reports and the banner lines, then cuts each message after its first
        // colon. A message without a colon stays whole, since IndexOf gives -1 and the cut starts
        // at 0.
        var lines = log.Lines.Select(l => l.Message)
            .Where(m => m.Contains("GameStart") || m.Contains("展示Banner广告"))
            .Select(m => m[(m.IndexOf(':') + 1)..])
            .ToList();
        // Play uses banner location 4 and the pause uses 5. Opening the pause reports no level;
        // returning to play reports it again.
        Assert.Equal(
        [
            "GameStart #level=3", "展示Banner广告 #location=4",
            "展示Banner广告 #location=5",
            "GameStart #level=3", "展示Banner广告 #location=4",
        ], lines);
    }

    // seconds on the pause screen, whether the pause interstitial shows over it
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(1f, true)]
    public void ThePauseInterstitialShowsOverThePauseScreenAndNeverOverPlay(float paused, bool shownOverPause)
    {
        using var s = new GameScreens();
        s.StartPublisher(videoSeconds: 0);
        // The quiet period after launch is over; the shipped configuration delays interstitials by half a second.
        KoUtils.luanch_time -= 60_000;
        // Both cases depend on this delay: 0.2 seconds on the pause ends before it and 1 second
        // goes past it, so a changed configuration fails here first.
        Assert.Equal(0.5f, KoUtils.getConfigFloatValue("interstitial_delay_show_time", 0f));
        s.Show<UI_Game_Ctrl>("UI_Game");
        s.Step();

        s.World.Host.TapKey(Platform.Input.Key.Escape);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Pause"));
        s.RunFor(paused);
        Assert.Equal(shownOverPause, KoUtils.instance!.LiveIntersitial != null);
        KoUtils.instance.LiveIntersitial?.Destroy(); // the player closes it
        s.Step();

        Click(s.Mgr.GetViewByName("UI_Pause")!, "Bg/Btn_continueGame");
        Assert.True(Common.Instance.isGame);
        // Two seconds of play outlast the delay, so an interstitial still pending from the short
        // pause would appear now if continuing had not dropped it.
        s.RunFor(2f);
        Assert.Null(KoUtils.instance.LiveIntersitial);
    }

    [Fact]
    public void EscPausesPlayAndEscAgainContinues()
    {
        using var s = new GameScreens();
        s.Show<UI_Game_Ctrl>("UI_Game");
        s.Step();
        s.World.Host.TapKey(Platform.Input.Key.Escape);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Pause"));
        Assert.Equal(0f, Time.TimeScale);
        // Frames still run and keys are still read at time scale 0, which is what lets Escape
        // leave the pause.
        s.Step();
        s.World.Host.TapKey(Platform.Input.Key.Escape);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Game"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void LosingTheWindowFocusPausesPlay()
    {
        using var s = new GameScreens();
        s.Show<UI_Game_Ctrl>("UI_Game");
        Application.NotifyFocus(false);
        // No frame has run since the notification, so the pause opens inside the focus callback.
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Pause"));
        Assert.Equal(0f, Time.TimeScale);
        // Coming back leaves the choice to the player; losing it again on the pause changes nothing.
        Application.NotifyFocus(true);
        Application.NotifyFocus(false);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Pause"));
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_Game"));
    }

    [Fact]
    public void LosingTheFocusUnderTheLoseScreenOpensNoPause()
    {
        using var s = new GameScreens();
        s.StartPublisher(videoSeconds: 0);
        s.Save.OutLevel = 3;
        using var log = Quenby.Platform.Logging.Log.Capture();
        s.Show<UI_Game_Ctrl>("UI_Game");
        // A death with no spare ball: play stops and the lose screen opens over the HUD.
        Common.Instance.isGame = false;
        s.Show<UI_GameLose_Ctrl>("UI_GameLose");

        Application.NotifyFocus(false);
        Application.NotifyFocus(true);

        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_Pause"));
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_GameLose"));
        Assert.False(Common.Instance.isGame);
        // Exactly one report, the one from opening the HUD. A pause that opened and continued by
        // itself would add a second.
        Assert.Single(log.Lines, l => l.Message.Contains("GameStart #level=3"));
    }

    [Fact]
    public void BackToTheMenuFromPauseRestoresTimeAndCountsTowardsTheSkinTrial()
    {
        using var s = new GameScreens();
        Click(s.Show<UI_Game_Ctrl>("UI_Game"), "Btn_pause");
        // Read after the pause has opened, so the increase by one belongs to the return to the
        // menu alone.
        int returns = Common.Instance.skinTrialNum;
        Click(s.Mgr.GetViewByName("UI_Pause")!, "Bg/Btn_returnMain");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Common.Instance.isGame);
        Assert.Equal(returns + 1, Common.Instance.skinTrialNum);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Main"));
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_Pause"));
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_Game"));
    }

    [Fact]
    public void ThePausePanelShowsTheSkinAndIsLiftedOnlyOnTheOppoChannel()
    {
        using var s = new GameScreens();
        s.Save.ballIndex = 3;
        var pause = s.Show<UI_Pause_Ctrl>("UI_Pause");
        Assert.Equal("UGUI/UI_Images/Icon_Ball/" + pause.ballConfig[3].name, Picture(pause, "Bg/Icon"));
        var panel = pause.view["Bg"].GetComponent<RectTransform>()!;
        // Copied before the second showing, because the same panel is moved then and its old
        // position would be lost.
        var placed = panel.AnchoredPosition;
        s.Mgr.HideUIView("UI_Pause");

        // The channel takes effect when the screen is shown, so the pause was hidden first and is
        // shown again below.
        Quenby.Publisher.PlatUtils.native_channel = "oppo";
        try
        {
            s.Mgr.ShowUIView("UI_Pause", "");
            Assert.Equal(new System.Numerics.Vector2(0, 250), panel.AnchoredPosition);
        }
        finally
        {
            // The channel is static and would carry over into later tests if an assertion above
            // failed before it was cleared.
            Quenby.Publisher.PlatUtils.native_channel = "";
        }
        // Shows that the usual position differs from the lifted one, without which the check
        // inside the try would prove nothing.
        Assert.NotEqual(placed, panel.AnchoredPosition);
    }

    [Fact]
    public void TheHudLetsGoOfTheEventsWhenDestroyed()
    {
        using var s = new GameScreens();
        // A starting count is needed because GameScreens itself listens to updateResetBall for its
        // record. It does not watch the progress and win events, so those must end with no
        // listener at all.
        int before = EventMgr.Instance.ListenerCount(EventName.updateResetBall);
        s.Show<UI_Game_Ctrl>("UI_Game");
        Assert.Equal(before + 1, EventMgr.Instance.ListenerCount(EventName.updateResetBall));
        s.Mgr.DestroyAllView();
        s.Step();
        Assert.Equal(before, EventMgr.Instance.ListenerCount(EventName.updateResetBall));
        Assert.False(EventMgr.Instance.HasListeners(EventName.updateGameProgress));
        Assert.False(EventMgr.Instance.HasListeners(EventName.gameWin));
    }
}
