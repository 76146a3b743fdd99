/*
 * Starts the play demo through GameBoot and sets the ball down on the key and then on the reset
 * point, rather than steering it there, to check the counters, the tips and the removal of the
 * key. PlayServices.Current is static state that outlives the test, so it is saved on construction
 * and put back before the base class cleans up.
 */
using System.Numerics;
using Quenby.Platform.Logging;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.demos;

public sealed class PlayDemoTests : GameRun
{
    // The demo serves its course as level 1 through the play services: later tests get the game's own.
    private readonly IPlayServices _services = PlayServices.Current;

    public override void Dispose()
    {
        PlayServices.Current = _services;
        base.Dispose();
    }

    [Fact]
    public void TheKeyAndTheResetPointShowTheirTipsAndTheKeyGoes()
    {
        using var log = Log.Capture();
        GameBoot.Start(Host.Engine, GameOptions.Parse(["--scene", PlayDemo.SceneName, "--lang", "en"]));
        Host.RunFrames(3);
        var root = GameObject.FindByName("GameRoot")!;
        var ball = root.GetComponent<GameRootCtrl>()!.PlayerBall!.GameObject.GetComponent<Rigidbody>()!;
        var key = GameObject.FindByName("Obj_Key")!;
        var resets = new List<ResetBall>();
        root.GetComponentsInChildren(resets);
        int keys = GameLocalMgr.Instance.Key, balls = GameLocalMgr.Instance.BallNum;

        var tips = new List<UI_Tips_Ctrl>();
        foreach (var pickup in (GameObject[])[key, Assert.Single(resets).GameObject])
        {
            // Clearing the velocity keeps the ball from rolling off before the frames below let
            // the pickup react.
            ball.Position = pickup.Transform.Position with { Y = 0.5f };
            ball.Velocity = Vector3.Zero;
            Host.RunFrames(3);
            UIMgr.Instance.UIRoot!.GetComponentsInChildren(tips);
        }

        Assert.Equal(keys + 1, GameLocalMgr.Instance.Key);
        // The gain is capped: a game that starts with MaxBalls stays at that number.
        Assert.Equal(Math.Min(balls + 1, ResetBall.MaxBalls), GameLocalMgr.Instance.BallNum);
        Assert.Contains(tips, t => t.curType == TipsEnum.getKey && t.TipsImg!.sprite?.FilePath?.EndsWith("Localized/en/Tips_eatKey.png") == true);
        Assert.Contains(tips, t => t.curType == TipsEnum.getHp);
        // The key is removed only after its rise, so the run goes a tenth of a second past it.
        Host.RunFor(PickupRise.Seconds + 0.1f);
        Assert.True(key.IsGone); // risen and gone, not carried along with the ball
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }
}
