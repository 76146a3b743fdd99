/*
 * Boots the whole game on a headless host and checks that held input alone can start play and roll
 * the ball. ToTheMenu starts level 1 and waits for the main view; each test then presses keys or a
 * pad through Host, runs frames, and reads which views are open and how the ball moved. A held key
 * is only set on the host, so frames must run before its effect is checked.
 */
using System.Numerics;
using Quenby.Platform.Hosts;
using Quenby.Platform.Input;
using Quenby.Platform.Physics;

namespace Quenby.Game.Tests.gameplay;

/// <summary>Level 1 from the menu, played with held keys or a simulated gamepad and nothing else.</summary>
public sealed class KeysAndPadPlayTests : GameRun
{
    private GameRootCtrl ToTheMenu()
    {
        GameBoot.Start(Host.Engine, GameOptions.Parse(["--level", "1"]));
        Assert.True(RunUntil(() => UIMgr.Instance.IsAvtiveUIctrl("UI_Main")));
        // The menu's first showing settles before a player acts.
        Host.RunFor(1f);
        return Platform.Scene.GameObject.FindByName("GameRoot")!.GetComponent<GameRootCtrl>()!;
    }

    /// <summary>
    /// The flag holds the input on true and lets it go on false; the pad rows let go by unplugging
    /// the pad.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost, bool>> Forward() => new()
    {
        { "up arrow", (h, on) => h.HoldKey(Platform.Input.Key.Up, on) },
        { "W", (h, on) => h.HoldKey(Platform.Input.Key.W, on) },
        { "left stick", (h, on) => { if (on) h.Gamepad(new Vector2(0f, 1f)); else h.UnplugGamepad(); } },
        { "pad's up", (h, on) => { if (on) h.Gamepad(Vector2.Zero, GamepadButton.DpadUp); else h.UnplugGamepad(); } },
    };

    [Theory]
    [MemberData(nameof(Forward))]
    public void HoldingForwardOnTheMenuStartsPlayAndRollsTheBallDownTheCourse(string way, Action<HeadlessHost, bool> hold)
    {
        var root = ToTheMenu();
        var ball = root.PlayerBall!;
        var start = ball.Position;
        // Start and heading are read before the input, because the ball rolls and the view can
        // turn once play begins.
        var forward = root.CameraRoot!.Forward;

        hold(Host, true);
        Host.RunFrames(2);
        Assert.True(UIMgr.Instance.IsAvtiveUIctrl("UI_Game"), way);
        Assert.True(Common.Instance.isGame);
        Host.RunFor(1.5f);
        hold(Host, false);

        // Rolled away from the camera, as a drag up does.
        float along = Vector3.Dot(ball.Position - start, forward);
        Assert.True(along > 2f, $"{way}: {along:0.00} units down the course");
        Assert.True(ball.GameObject.GetComponent<Rigidbody>()!.Velocity.Length() > 2f, way);
    }

    [Fact]
    public void EnterOnTheMenuStartsPlayButNotUnderTheSettingsPopup()
    {
        ToTheMenu();
        UIMgr.Instance.ShowUIView("UI_Set", "");
        Host.Step();
        // Up starts play on the bare menu, so these frames show that the open popup holds it back.
        Host.HoldKey(Platform.Input.Key.Up);
        Host.RunFrames(3);
        Host.HoldKey(Platform.Input.Key.Up, false);
        // The release gets its own frame, so Up is no longer down when Enter is tapped.
        Host.Step();
        Assert.False(UIMgr.Instance.IsAvtiveUIctrl("UI_Game"));

        // Enter presses the popup's close, and then, with the menu on top, starts play.
        Host.TapKey(Platform.Input.Key.Enter);
        Assert.False(UIMgr.Instance.IsAvtiveUIctrl("UI_Set"));
        Assert.False(UIMgr.Instance.IsAvtiveUIctrl("UI_Game"));
        Host.TapKey(Platform.Input.Key.Enter);
        Assert.True(UIMgr.Instance.IsAvtiveUIctrl("UI_Game"));
    }
}
