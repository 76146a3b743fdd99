/*
 * Drives the shipped screens through a headless host's keyboard and gamepad and checks which
 * screen or ad takes each press. The key tests open a GameScreens world, show a screen, step it
 * once so that it has had a frame before input arrives, then tap and ask the UI manager which
 * screens are active. The last test works from UIMgr.DefaultButtons and a plain ScreenWorld
 * instead.
 */
using Quenby.Platform.Hosts;
using Quenby.Platform.Input;
using Quenby.Platform.Runtime;
using Quenby.Platform.UI;
using Quenby.Publisher;

namespace Quenby.Game.Tests.Screens;

/// <summary>Esc and Enter (and a gamepad's B and A) on the shipped screens, with ads on top.</summary>
public sealed class ScreenKeysTests
{
    [Fact]
    public void EscOnTheLoseScreenClosesTheAdOnTopBeforeTheScreen()
    {
        using var s = new GameScreens();
        s.StartPublisher(videoSeconds: 5);
        s.Show<UI_GameLose_Ctrl>("UI_GameLose");
        // The end-of-level interstitial placeholder, over the lose screen's buttons.
        var ad = KoUtils.instance!.createNativeIntersitial()!;
        s.Step();

        s.World.Host.TapKey(Platform.Input.Key.Escape);
        Assert.False(ad.gameObject.IsAlive);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_GameLose"));
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_Main"));

        // With the ad gone, the same key now reaches the lose screen and leads to the menu.
        s.World.Host.TapKey(Platform.Input.Key.Escape);
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_GameLose"));
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Main"));
    }

    [Fact]
    public void EnterAsksForTheReviveVideoAndEscEndsItWithoutReward()
    {
        using var s = new GameScreens();
        s.StartPublisher(videoSeconds: 5);
        // Starting from zero lets the later check show that no ball was granted.
        s.Save.BallNum = 0;
        s.Show<UI_GameLose_Ctrl>("UI_GameLose");
        s.Step();

        s.World.Host.TapKey(Platform.Input.Key.Enter);
        Assert.NotNull(Platform.Scene.GameObject.FindByName("NativeRewardVideoAd"));
        s.World.Host.TapKey(Platform.Input.Key.Escape);
        // Six seconds outlast the five-second video, so a reward that only came late, at the
        // video's natural end, would be caught as well.
        s.RunFor(6f);

        Assert.Null(Platform.Scene.GameObject.FindByName("NativeRewardVideoAd"));
        Assert.Equal(0, s.Save.BallNum);
        Assert.DoesNotContain(EventName.ballDie, s.Events);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_GameLose"));
    }

    /// <summary>
    /// Start is in the list too, so the button that opens the pause screen must also close it.
    /// </summary>
    public static TheoryData<Action<HeadlessHost>> WaysToContinue() => new()
    {
        h => h.TapKey(Platform.Input.Key.Escape),
        h => h.TapKey(Platform.Input.Key.Enter),
        h => h.TapKey(Platform.Input.Key.Space),
        h => h.TapGamepadButton(GamepadButton.A),
        h => h.TapGamepadButton(GamepadButton.B),
        h => h.TapGamepadButton(GamepadButton.Start),
    };

    [Theory]
    [MemberData(nameof(WaysToContinue))]
    public void ThePadsStartPausesAndEachKeyOfThePauseScreenContinues(Action<HeadlessHost> press)
    {
        using var s = new GameScreens();
        s.Show<UI_Game_Ctrl>("UI_Game");
        s.Step();
        s.World.Host.TapGamepadButton(GamepadButton.Start);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Pause"));
        s.Step();

        press(s.World.Host);

        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Game"));
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_Pause"));
        // A pause scale left behind would keep the level frozen under an active UI_Game.
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Taking the names from the manager's own table means a screen added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> ScreensWithADefault() => new(UIMgr.DefaultButtons.Keys);

    [Theory]
    [MemberData(nameof(ScreensWithADefault))]
    public void EachNamedDefaultIsAButtonOfTheShippedScreenThatEnterReaches(string screen)
    {
        using var world = new ScreenWorld();
        var shown = world.ShowShipped(screen);
        var button = shown.view[UIMgr.DefaultButtons[screen]].GetComponent<Button>();
        Assert.NotNull(button);
        Assert.True(button.Default);
        // Not hidden under another part of the screen, where a click could not reach it either.
        if (button.IsActiveAndEnabled) Assert.True(world.UI.IsReachable(button));
    }
}
