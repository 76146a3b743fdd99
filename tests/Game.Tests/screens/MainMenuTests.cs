/*
 * Covers the main menu: what it shows from the save, what its buttons open, which presses start
 * play, and the fade when it returns. Its signals are read from GameScreens.Events, which lists
 * the watched events in order. An ordinary first showing sends updateBall at once. A later one
 * raises the mask, sends gameRestarte under it and sends updateBall once it clears, so tests show,
 * hide and show again to reach the fade.
 */
using System.Numerics;
using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;
using static Quenby.Game.Tests.Screens.GameScreens;

namespace Quenby.Game.Tests.Screens;

public sealed class MainMenuTests
{
    // The middle of the 540 × 960 window: the level, clear of every widget of the menu.
    private static readonly Vector2 OnTheLevel = new(270, 560);

    [Fact]
    public void APressOnTheLevelStartsPlayButAPressOnAButtonDoesNot()
    {
        using var s = new GameScreens();
        var menu = s.Show<UI_Main_Ctrl>("UI_Main");
        // Frames must run before the press, since Centre takes its pixel from the last layout.
        s.Step(2);
        Assert.Equal([EventName.updateBall], s.Events); // the first showing puts the player's ball back at once

        s.Press(Centre(menu, "Btn_switchSky"));
        Assert.DoesNotContain(EventName.addLevelReset, s.Events);
        // The sky event proves that the press did reach the button, so the missing start is not
        // just a press that hit nothing.
        Assert.Equal([EventName.updateBall, EventName.updateSkyBox], s.Events);

        s.Press(OnTheLevel);
        Assert.Equal([EventName.updateBall, EventName.updateSkyBox, EventName.addLevelReset], s.Events);
    }

    [Fact]
    public void APressOnAPublisherWidgetOfTheMenuDoesNotStartPlay()
    {
        using var s = new GameScreens();
        s.StartPublisher(videoSeconds: 0);
        var menu = s.Show<UI_Main_Ctrl>("UI_Main");
        s.Step(2);
        var privacy = Assert.IsType<Quenby.Publisher.PublisherUiNode>(Quenby.Publisher.KoUtils.LivePrivacyWidget);
        Assert.Same(menu.Transform, privacy.Transform.Parent); // placed under the menu, hidden with it
        // The widget belongs to the publisher layer, so its pixel is worked out from its own
        // rectangle instead of a path in the menu's view.
        s.Press(privacy.Rect.LocalToScreen(privacy.Rect.Rect.Center));
        Assert.DoesNotContain(EventName.addLevelReset, s.Events);

        s.Mgr.HideUIView("UI_Main");
        // Hiding the menu lets go of the widget, so no live one is left behind to catch presses
        // during play.
        Assert.Null(Quenby.Publisher.KoUtils.LivePrivacyWidget);
    }

    [Fact]
    public void OnATouchDeviceOnlyADragStartsPlay()
    {
        using var s = new GameScreens();
        // Set after GameScreens is built, because its constructor puts the platform back to
        // Desktop, and before the menu is shown.
        Application.Platform = RuntimePlatform.Android;
        try
        {
            s.Show<UI_Main_Ctrl>("UI_Main");
            // As the play procedure does: the screens go once play starts.
            EventMgr.Instance.AddListener(EventName.addLevelReset, (_, _) => s.Mgr.HideAllViews());
            s.Step(2);
            s.Press(OnTheLevel);
            s.Step(3);
            Assert.DoesNotContain(EventName.addLevelReset, s.Events);

            s.World.Host.Drag(OnTheLevel, OnTheLevel + new Vector2(0, -120), 6);
            // The whole drag starts play once, not once for each frame in which the pointer moves.
            Assert.Single(s.Events, EventName.addLevelReset);
        }
        finally
        {
            Application.Platform = RuntimePlatform.Desktop;
        }
    }

    [Fact]
    public void EveryLaterShowingRebuildsTheLevelBehindTheMaskBeforeTheMenuRefreshes()
    {
        using var s = new GameScreens();
        s.Save.OutLevel = 3;
        var menu = s.Show<UI_Main_Ctrl>("UI_Main");
        Assert.False(menu.Mask!.GameObject.ActiveSelf);
        s.Mgr.HideUIView("UI_Main");
        // Drops the updateBall of the first showing, so that the lists below hold only what the
        // second one sends.
        s.Events.Clear();
        s.Save.OutLevel = 4;

        s.Mgr.ShowUIView("UI_Main", "");
        Assert.True(menu.Mask.GameObject.ActiveSelf);
        // The level to be played shows through the whole fade, never the one before it.
        Assert.Equal("4", Text(menu, "Root_CurLevel/Text_Level"));
        Assert.Equal(["4", "5", "6", "7"], Enumerable.Range(0, 4).Select(k => Text(menu, $"Root_LevelTips/Level{k}/num")));
        // Brackets the moment of the rebuild: nothing has been sent at 0.45 seconds, the restart
        // has by 0.55, and the mask is gone by 1.05.
        s.RunFor(0.45f);
        Assert.Empty(s.Events);
        s.RunFor(0.1f);
        Assert.Equal([EventName.gameRestarte], s.Events);   // under the opaque cover
        s.RunFor(0.5f);
        Assert.Equal([EventName.gameRestarte, EventName.updateBall], s.Events);
        Assert.False(menu.Mask.GameObject.ActiveSelf);
        Assert.Equal("4", Text(menu, "Root_CurLevel/Text_Level"));
        // Two more seconds show that the rebuild is not repeated once the fade is over.
        s.RunFor(2f);
        Assert.Single(s.Events, EventName.gameRestarte);
    }

    [Theory]
    [InlineData(0.2f)] // while the cover darkens
    [InlineData(0.7f)] // while it clears
    public void StoppingEveryTweenDuringTheFadeStillRebuildsTheLevelAndUncoversTheMenu(float at)
    {
        using var s = new GameScreens();
        var menu = s.Show<UI_Main_Ctrl>("UI_Main");
        s.Mgr.HideUIView("UI_Main");
        s.Mgr.ShowUIView("UI_Main", "");
        s.Events.Clear();
        s.RunFor(at);

        // As the start of play and the paying screens do.
        Platform.Tweening.Tweens.KillAll();
        // At 0.2 seconds the rebuild is still ahead; at 0.7 it is already done and only the
        // uncovering is left. Both cases must end with the same two events, so a killed fade
        // completes what is missing and repeats nothing.
        s.RunFor(1f);

        Assert.Equal([EventName.gameRestarte, EventName.updateBall], s.Events);
        Assert.False(menu.Mask!.GameObject.ActiveSelf);
        // A press that starts play shows that the menu takes input again and is not left waiting
        // behind a dead fade.
        s.Press(OnTheLevel);
        Assert.Equal(EventName.addLevelReset, s.Events[^1]);
    }

    /// <summary>
    /// Icon i is lit when i is below the number of keys: 2 keys light the first two, 5 light no
    /// more than the three there are, and -1 looks like 0.
    /// </summary>
    [Theory]
    [InlineData(5, "KeyOn", "KeyOn", "KeyOn")]
    [InlineData(3, "KeyOn", "KeyOn", "KeyOn")]
    [InlineData(2, "KeyOn", "KeyOn", "KeyOff")]
    [InlineData(0, "KeyOff", "KeyOff", "KeyOff")]
    [InlineData(-1, "KeyOff", "KeyOff", "KeyOff")]
    public void TheKeyRowLightsOneIconPerKeyUpToThree(int keys, string first, string second, string third)
    {
        using var s = new GameScreens();
        s.Save.Key = keys;
        var menu = s.Show<UI_Main_Ctrl>("UI_Main");
        string[] icons = [first, second, third];
        for (int i = 0; i < 3; i++)
            Assert.Equal("UGUI/UI_Images/Public/" + icons[i], Picture(menu, $"Root_Key/Key{i}"));
    }

    [Fact]
    public void TheMenuShowsTheLevelAndTheNextThreeTheCoinsAndTheBadges()
    {
        using var s = new GameScreens();
        s.Save.OutLevel = 7;
        s.Save.Coin = 340;
        s.Save.TurntableDay = "";
        Common.Instance.isNewProperty = false;
        var menu = s.Show<UI_Main_Ctrl>("UI_Main");

        Assert.Equal("7", Text(menu, "Root_CurLevel/Text_Level"));
        Assert.Equal(["7", "8", "9", "10"], Enumerable.Range(0, 4).Select(k => Text(menu, $"Root_LevelTips/Level{k}/num")));
        Assert.Equal("340", Text(menu, "Root_Coin/CoinNum"));
        Assert.True(menu.view["Btn_lottery/HD"].ActiveSelf);   // no spin yet: today's is free
        Assert.False(menu.view["Btn_shop/HD"].ActiveSelf);

        // A spin today takes the badge away; coins paid by a popup show through "updateProperty".
        s.Save.TurntableDay = SaveData.FormatDay(DateTime.Now);
        s.Save.Coin = 500;
        Common.Instance.isNewProperty = true;
        // The menu is already open, so the new balance and badges reach it through this event,
        // which must follow the changes.
        EventMgr.Instance.Emit(EventName.updateProperty);
        Assert.False(menu.view["Btn_lottery/HD"].ActiveSelf);
        Assert.True(menu.view["Btn_shop/HD"].ActiveSelf);
        Assert.Equal("500", Text(menu, "Root_Coin/CoinNum"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(-1, 0)] // the last skybox: round to the first
    public void TheSkyButtonGoesToTheNextSkyboxAndSaves(int from, int to)
    {
        using var s = new GameScreens();
        int count = Common.Instance.skyConfig.Count;
        // Index 3 must not be the last one, or the step from 3 to 4 would wrap; that takes more
        // than four skyboxes.
        Assert.True(count > 4);
        // -1 stands for the last index, which is known only once the table is loaded.
        s.Save.skyboxIndex = from < 0 ? count - 1 : from;
        var menu = s.Show<UI_Main_Ctrl>("UI_Main");
        Click(menu, "Btn_switchSky");
        Assert.Equal(to, s.Save.skyboxIndex);
        Assert.Equal(to, s.Stored().skyboxIndex);
        Assert.Equal(EventName.updateSkyBox, s.Events[^1]);
        Assert.Equal(SoundName.uiClick, s.World.Sounds[^1]);
    }

    [Fact]
    public void AfterFourReturnsTheMenuOffersASkinTrialOnlyWhileACoinSkinIsLocked()
    {
        using var s = new GameScreens();
        var table = GameConfigDataBase.GetConfigDatas<balls>();
        Common.Instance.skinTrialNum = 4;
        // The lock list is a comma-separated text with one entry per ball in table order; here
        // each ball is unlocked, so there is nothing to offer.
        s.Save.ballLockArr = string.Join(",", table.Select(_ => "true"));
        using (var log = Log.Capture())
        {
            s.Show<UI_Main_Ctrl>("UI_Main");
            Assert.Contains(log.Lines, l => l.Message == "全部解锁了+++++++++");
        }
        // With nothing to offer the count stays at 4, so the next showing can still make the
        // offer. This showing also sends no updateBall, unlike an ordinary first one.
        Assert.Equal(4, Common.Instance.skinTrialNum);
        Assert.DoesNotContain(EventName.updateBall, s.Events);
        s.Mgr.HideUIView("UI_Main");

        // Looks for a ball with unlock_type 0 that the table does not unlock from the start.
        // FindIndex gives -1 when there is none, and the list built below would then lock nothing,
        // hence the check that follows.
        int locked = table.FindIndex(b => b.unlock_type == 0 && !b.is_unlock);
        Assert.True(locked >= 0);
        // The trial is offered only where its screen can open.
        const string trial = "UGUI/UI_Prefabs/UI_SkinTrial";
        if (ScreenServices.LoadTemplate(trial) is null) s.World.Templates[trial] = ScreenWorld.ProbeTemplate("UI_SkinTrial");
        s.Save.ballLockArr = string.Join(",", table.Select((_, i) => i == locked ? "false" : "true"));
        using (var log = Log.Capture())
        {
            s.Mgr.ShowUIView("UI_Main", "");
            // Long enough for the fade of a second showing, which is over by about a second,
            // before the result is read.
            s.RunFor(1.1f);
            Assert.Contains(log.Lines, l => l.Message == "有未解锁的，打开皮肤试用界面");
        }
        // The offer uses up the count, so a further showing does not offer at once again.
        Assert.Equal(0, Common.Instance.skinTrialNum);
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_Main"));
    }

    [Theory]
    [InlineData("Btn_Set", "UI_Set", true)]
    [InlineData("Btn_addCoin", "UI_AddCoin", true)]
    [InlineData("Btn_lottery", "UI_Turntable", true)]
    [InlineData("Btn_shop", "UI_Shop", false)]
    public void TheMenuButtonsOpenTheirScreens(string button, string screen, bool menuStays)
    {
        using var s = new GameScreens();
        // A probe needs both a registered class and a template, and the template belongs to this
        // world, so it is added anew for each test in which the probe stands in.
        if (ComponentRegistryProbe.Register(screen)) s.World.Templates["UGUI/UI_Prefabs/" + screen] = ScreenWorld.ProbeTemplate(screen);
        var menu = s.Show<UI_Main_Ctrl>("UI_Main");
        Click(menu, button);
        Assert.True(s.Mgr.IsAvtiveUIctrl(screen));
        // The shop takes the menu's place, while the other three screens open over it.
        Assert.Equal(menuStays, s.Mgr.IsAvtiveUIctrl("UI_Main"));
        Assert.Equal(SoundName.uiClick, s.World.Sounds[^1]);
    }
}

/// <summary>Stands a probe screen class in for a screen the game does not have yet; false when it has one.</summary>
internal static class ComponentRegistryProbe
{
    /// <summary>Registers the probe unless the game has the screen; true when the probe stands in.</summary>
    public static bool Register(string screen)
    {
        var known = Quenby.Platform.Scene.ComponentRegistry.Resolve(screen + "_Ctrl");
        // A probe registered by an earlier test still counts as a missing screen. If it were taken
        // for a real one, this would return false and the caller would not add the template to its
        // new world.
        if (known is not null && known != typeof(UI_Sample_Ctrl)) return false;
        Quenby.Platform.Scene.ComponentRegistry.Register<UI_Sample_Ctrl>(screen + "_Ctrl");
        return true;
    }
}
