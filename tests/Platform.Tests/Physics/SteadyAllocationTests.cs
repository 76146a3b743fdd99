using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Physics;

public sealed class SteadyAllocationTests
{
    private sealed class TouchCount : Component
    {
        public int Enters;

        protected internal override void OnContactEnter(Contact contact) => Enters++;
    }

    // A ball rolling down a road of pieces meets a body it has never touched every few steps; the
    // first touch of a body must not allocate, or play allocates all the way through a level.
    [Fact]
    public void ABallRollingOntoPiecesItNeverTouchedAllocatesNothing()
    {
        const int pieces = 160, warmupPieces = 30;
        using var scene = new PhysicsScene();
        for (int i = 0; i < pieces; i++)
        {
            // Every fourth piece is kinematic, as a platform is: a moving pair keeps more books.
            var piece = scene.Box("Piece", new Vector3(0f, -0.25f, i), new Vector3(4f, 0.5f, 1f), kinematic: i % 4 == 3);
            piece.GameObject.Tag = "Floor";
        }
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        var count = ball.GameObject.AddComponent<TouchCount>();
        void RollTo(float z)
        {
            while (ball.Transform.Position.Z < z)
            {
                ball.Velocity = new Vector3(0f, ball.Velocity.Y, 6f);
                scene.Host.Step();
            }
        }
        // Warm-up: the same road twice over its first stretch, so that what grows once has grown.
        RollTo(warmupPieces / 2f);
        ball.Teleport(new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        RollTo(warmupPieces);
        int entersBefore = count.Enters;

        long before = GC.GetAllocatedBytesForCurrentThread();
        RollTo(pieces - 5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(count.Enters - entersBefore >= pieces - 5 - warmupPieces - 2, $"the ball met {count.Enters - entersBefore} pieces");
        Assert.Equal(0, allocated);
    }
}
