/*
 * Runs the physics demo scene frame by frame and judges the ball's trip from values gathered on
 * the way. The loop keeps only the extremes of the ball's and the pusher's positions, and the
 * asserts after it compare them with the scene's measures and with the counters of the trigger and
 * the ball return.
 */
using Quenby.Platform.Logging;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.demos;

public sealed class PhysicsDemoTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheBallRollsDownTheRampPastThePusherThroughTheTriggerAndIsPutBack()
    {
        using var log = Log.Capture();
        GameBoot.Start(_world.Host.Engine, GameOptions.Parse(["--scene", "physics-demo"]));
        var trigger = GameObject.FindByName("Trigger")!.GetComponent<DemoTrigger>()!;
        var ball = GameObject.FindByName("Ball")!;
        var pusher = GameObject.FindByName("Pusher")!.Transform;
        Assert.NotNull(Camera.Main);

        float startY = ball.Transform.Position.Y, lowest = float.MaxValue, farthestX = float.MinValue;
        float pusherZMin = float.MaxValue, pusherZMax = float.MinValue;
        var returns = ball.GetComponent<DemoBallReturn>()!;
        // Stopping at the first return keeps the extremes to a single trip and makes one entry and
        // one return the exact counts. A ball that gets stuck ends the loop after 1,200 frames.
        for (int frame = 0; frame < 20 * 60 && returns.Returns == 0; frame++)
        {
            _world.Host.Step();
            var p = ball.Transform.Position;
            lowest = MathF.Min(lowest, p.Y);
            farthestX = MathF.Max(farthestX, p.X);
            pusherZMin = MathF.Min(pusherZMin, pusher.Position.Z);
            pusherZMax = MathF.Max(pusherZMax, pusher.Position.Z);
        }

        Assert.True(startY > PhysicsDemo.RampHeight, $"starts at {startY}, not on the top of the ramp");
        // The centre of a ball on a surface at height 0 is one radius up; 0.1 allows for slight
        // sinking at contact.
        Assert.True(lowest > PhysicsDemo.BallRadius - 0.1f, $"sank to {lowest}: the ball fell through a surface");
        Assert.True(farthestX > 7f, $"the ball stopped at x {farthestX}, before the trigger");
        Assert.Equal(1, trigger.Entries);
        Assert.Contains(log.Lines, l => l.Message == "physics-demo: Ball entered Trigger");
        Assert.True(pusherZMax - pusherZMin > 0.9f, "the pusher should slide in and out from the pipe wall");
        Assert.Equal(1, returns.Returns);
    }
}
