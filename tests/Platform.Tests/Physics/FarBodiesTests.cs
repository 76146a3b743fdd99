using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Physics;

/// <summary>Kinematic bodies and moved static colliders far from every dynamic body cost the library nothing, and are where game code put them once a body comes near.</summary>
public sealed class FarBodiesTests
{
    /// <summary>Turns its kinematic body about Z and slides it along X every step, reading its pose back as game code does.</summary>
    private sealed class Swinger : Component
    {
        public float DegreesPerStep = 3f;
        public float SlidePerStep;
        protected internal override void OnPhysicsStep()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.MoveRotation(rb.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, DegreesPerStep * MathF.PI / 180f));
            if (SlidePerStep != 0f) rb.MovePosition(rb.Position + new Vector3(SlidePerStep, 0f, 0f));
        }
    }

    /// <summary>Pushes its ball along +X at a steady speed.</summary>
    private sealed class Roll : Component
    {
        public float Speed = 6f;
        protected internal override void OnPhysicsStep()
        {
            var rb = GetComponent<Rigidbody>()!;
            var v = rb.Velocity;
            rb.Velocity = new Vector3(Speed, v.Y, 0f);
        }
    }

    private static Rigidbody Swinging(PhysicsScene scene, Vector3 at, float slide = 0f)
    {
        var box = scene.Box("Hammer", at, new Vector3(4f, 0.4f, 0.4f), kinematic: true);
        var swinger = box.GameObject.AddComponent<Swinger>();
        swinger.SlidePerStep = slide;
        return box.GetComponent<Rigidbody>()!;
    }

    /// <summary>Where the hammer got to after three seconds of play, resting or not.</summary>
    private static (Vector3 Position, Quaternion Rotation, bool Rested) SwingFor3Seconds(bool restsFarBodies, float slide, bool ballComesNear)
    {
        using var scene = new PhysicsScene();
        scene.World.RestsFarBodies = restsFarBodies;
        scene.Floor(size: 200f);
        scene.Ball(new Vector3(-60f, 0.5f, 0f));
        var hammer = Swinging(scene, new Vector3(0f, 3f, 0f), slide);
        scene.Run(3f);
        bool rested = hammer.IsResting;
        // Its object goes on moving as game code says, and game code reads the pose it gave; only the library is not told.
        if (rested) Assert.Equal(hammer.Rotation, hammer.Transform.Rotation);
        Assert.True(Vector3.Distance(hammer.Position, hammer.Transform.Position) < 1e-4f);
        var reached = (hammer.Transform.Position, hammer.Transform.Rotation, rested);
        if (ballComesNear)
        {
            scene.Ball(new Vector3(-4f, 0.5f, 0f));
            scene.Run(0.04f);
            Assert.False(hammer.IsResting);
            Assert.True(Vector3.Distance(hammer.Transform.Position, hammer.Position) < 1e-4f);
        }
        return reached;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    public void AFarMoverRestsYetItsObjectMovesAsGameCodeSaysAndItWakesWhenABallComesNear(float slide)
    {
        var awake = SwingFor3Seconds(restsFarBodies: false, slide, ballComesNear: false);
        var resting = SwingFor3Seconds(restsFarBodies: true, slide, ballComesNear: true);

        Assert.False(awake.Rested);
        Assert.True(resting.Rested);
        // The same pose as in the world where nothing rests, to within the library's own rounding.
        Assert.True(Vector3.Distance(awake.Position, resting.Position) < 0.02f, $"{awake.Position} against {resting.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(awake.Rotation, resting.Rotation)) > 0.9999f, $"{awake.Rotation} against {resting.Rotation}");
    }

    [Fact]
    public void ABallRollingUpToARestingMoverIsStoppedByIt()
    {
        using var scene = new PhysicsScene();
        scene.Floor(size: 200f);
        var wall = scene.Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 2f, 6f), kinematic: true);
        wall.GameObject.AddComponent<Swinger>().DegreesPerStep = 0f;
        var ball = scene.Ball(new Vector3(-40f, 0.5f, 0f));
        scene.Run(0.5f);
        Assert.True(wall.GetComponent<Rigidbody>()!.IsResting);
        ball.GameObject.AddComponent<Roll>();

        scene.Run(8f);

        Assert.InRange(ball.Transform.Position.X, -1.5f, -0.6f);
        Assert.False(wall.GetComponent<Rigidbody>()!.IsResting);
    }

    [Fact]
    public void AStaticColliderMovedFarAwayStopsABallThatComesNearLater()
    {
        using var scene = new PhysicsScene();
        scene.Floor(size: 200f);
        var ball = scene.Ball(new Vector3(-60f, 0.5f, 10f));
        var post = scene.Box("Post", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 6f));
        scene.Run(0.2f);
        post.Transform.Position = new Vector3(0f, 1f, 10f);
        scene.Run(0.2f);
        ball.GameObject.AddComponent<Roll>();

        scene.Run(12f);

        Assert.InRange(ball.Transform.Position.X, -1.5f, -0.6f);
    }

    [Fact]
    public void ARayMeetsAStaticColliderWhereGameCodeMovedItFarFromEveryBody()
    {
        using var scene = new PhysicsScene();
        scene.Floor(size: 200f);
        scene.Ball(new Vector3(-60f, 0.5f, 0f));
        var post = scene.Box("Post", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f));
        scene.Run(0.2f);
        post.Transform.Position = new Vector3(0f, 1f, 10f);
        scene.Run(0.2f);
        // A ray that passes neither place first: the post must still be followed for the next one.
        Assert.False(scene.World.Raycast(new Vector3(-5f, 1f, 40f), Vector3.UnitX, out _, 10f));

        Assert.True(scene.World.Raycast(new Vector3(-5f, 1f, 10f), Vector3.UnitX, out var hit, 10f));
        Assert.Same(post, hit.Collider);
        Assert.False(scene.World.Raycast(new Vector3(-5f, 1f, 0f), Vector3.UnitX, out _, 10f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStaticColliderMovedAgainAfterItWasFollowedIsFollowedAgain(bool secondColliderOnIt)
    {
        using var scene = new PhysicsScene();
        scene.Floor(size: 200f);
        var ball = scene.Ball(new Vector3(-10f, 0.5f, 0f));
        var post = scene.Box("Post", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 6f));
        // A knob on top, out of the ball's way: both colliders of the object follow it.
        if (secondColliderOnIt) post.GameObject.AddComponent<SphereCollider>().Center = new Vector3(0f, 3f, 0f);
        scene.Run(0.1f);
        post.Transform.Position = new Vector3(3f, 1f, 0f);
        scene.Run(0.1f);
        post.Transform.Position = new Vector3(6f, 1f, 0f);
        ball.GameObject.AddComponent<Roll>();

        scene.Run(4f);

        // Stopped against the post's last place, not the one before.
        Assert.InRange(ball.Transform.Position.X, 4.4f, 5.2f);
    }
}
