using System.Numerics;
using Quenby.Platform.Logging;
using Quenby.Platform.Rendering;

namespace Quenby.Game.Tests.demos;

public sealed class PhysicsDemoTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ALapRollsDownTheRampThroughTheTriggerOnceAndPastTheMovingPusher()
    {
        using var log = Log.Capture();
        GameBoot.Start(_world.Host.Engine, GameOptions.Parse(["--scene", "physics-demo"]));
        var trigger = Quenby.Platform.Scene.GameObject.FindByName("Trigger")!.GetComponent<DemoTrigger>()!;
        var ball = Quenby.Platform.Scene.GameObject.FindByName("Ball")!.Transform;
        var pusher = Quenby.Platform.Scene.GameObject.FindByName("Pusher")!.Transform;
        Assert.NotNull(Camera.Main);

        float startY = float.NaN, pusherZMin = float.MaxValue, pusherZMax = float.MinValue, lowest = float.MaxValue;
        var path = ball.GameObject.GetComponent<DemoBallPath>()!;
        for (int frame = 0; frame < (int)((path.LapSeconds + 0.4f) * 60); frame++)
        {
            _world.Host.Step();
            if (float.IsNaN(startY)) startY = ball.Position.Y;
            lowest = MathF.Min(lowest, ball.Position.Y);
            pusherZMin = MathF.Min(pusherZMin, pusher.Position.Z);
            pusherZMax = MathF.Max(pusherZMax, pusher.Position.Z);
        }

        Assert.True(startY > PhysicsDemo.RampHeight, $"starts at {startY}, not at the top of the ramp");
        Assert.InRange(lowest, PhysicsDemo.BallRadius - 0.01f, PhysicsDemo.BallRadius + 0.1f);
        Assert.Equal(1, trigger.Entries);
        Assert.Equal(1, trigger.Exits);
        Assert.Contains(log.Lines, l => l.Message == "physics-demo: Ball entered Trigger");
        Assert.True(pusherZMax - pusherZMin > 1.5f, "the pusher should slide across the pipe");
    }

    [Fact]
    public void TheScriptedPathRestsOnTheRampAndThePipeWall()
    {
        GameBoot.Start(_world.Host.Engine, GameOptions.Parse(["--scene", "physics-demo"]));
        var path = Quenby.Platform.Scene.GameObject.FindByName("Ball")!.GetComponent<DemoBallPath>()!;
        var pipeAxisY = PhysicsDemo.PipeRadius;
        for (float t = 0; t <= path.LapSeconds; t += 0.05f)
        {
            var p = path.PositionAt(t);
            if (p.X <= PhysicsDemo.RampFootX)
            {
                Assert.True(p.Y >= PhysicsDemo.RampSurfaceY(p.X) + PhysicsDemo.BallRadius, $"at {t:0.00}s the ball sinks into the ramp");
                continue;
            }
            float fromAxis = new Vector2(p.Y - pipeAxisY, p.Z).Length();
            Assert.Equal(PhysicsDemo.PipeRadius - PhysicsDemo.BallRadius, fromAxis, 3);
        }
    }
}
