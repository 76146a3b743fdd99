/*
 * Builds shapes in code and puts a ShapeCollider on them: one case lets physics settle a ball on
 * the curved mesh, the other leaves out the MeshCollider and reads the error from the captured
 * log.
 */
using System.Numerics;
using Quenby.Platform.Logging;
using Quenby.Platform.Physics;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.gameplay;

public sealed class ShapeColliderTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ABallDroppedIntoAHalfPipeSettlesOnItsCurvedFloor()
    {
        var pipe = new GameObject("Pipe");
        pipe.AddComponent<MeshShape>().Shape = "HalfPipe";
        pipe.GetComponent<MeshShape>()!.Parameters = new MeshParameters { Radius = 2f, Length = 10f, Thickness = 0f, Segments = 24 };
        pipe.AddComponent<MeshCollider>();
        pipe.AddComponent<ShapeCollider>();
        var ball = new GameObject("Ball");
        // Off the middle: it rolls down the wall and comes to rest at the bottom.
        ball.Transform.Position = new Vector3(1f, 0f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        // Angular drag takes the roll out of the ball, so it is near rest when the six seconds
        // end.
        ball.AddComponent<Rigidbody>().AngularDrag = 2f;

        _world.Host.RunFor(6f);

        var p = ball.Transform.Position;
        // Resting at the bottom, the centre is one ball radius above the pipe's lowest point: −2 +
        // 0.5 = −1.5.
        Assert.InRange(p.Y, -1.6f, -1.4f);
        Assert.InRange(p.X, -0.3f, 0.3f);
    }

    [Fact]
    public void WithoutAMeshColliderItSaysSo()
    {
        // Capture starts before the component is added, because no frame is run and the error is
        // logged by the adding itself.
        using var log = Log.Capture();
        var go = new GameObject("Ramp");
        go.AddComponent<MeshShape>().Shape = "Ramp";
        go.AddComponent<ShapeCollider>();

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"Ramp\"", StringComparison.Ordinal));
    }
}
