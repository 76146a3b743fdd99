using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Physics;

public sealed class BodyMotionTests
{
    /// <summary>Applies a torque every physics step, as a ball controller does.</summary>
    private sealed class Roller : Component
    {
        public Vector3 Torque;
        protected internal override void OnPhysicsStep() => GetComponent<Rigidbody>()!.AddTorque(Torque);
    }

    /// <summary>Moves its kinematic body at a constant velocity with MovePosition.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Velocity;
        protected internal override void OnPhysicsStep()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.Position + Velocity * PhysicsScene.Step);
        }
    }

    // Our space is left-handed; a spin about +X turns +Y towards +Z, so the ball rolls forward.
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(-1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, 1f, 0f, 0f)]
    public void ABallUnderTorqueRollsTheExpectedWay(float tx, float ty, float tz, float dx, float dy, float dz)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        ball.GameObject.AddComponent<Roller>().Torque = new Vector3(tx, ty, tz) * 2f;

        scene.Run(2f);

        var moved = ball.Transform.Position - new Vector3(0f, 0.5f, 0f);
        var expected = new Vector3(dx, dy, dz);
        Assert.True(Vector3.Dot(moved, expected) > 1f, $"moved {moved}, expected along {expected}");
        Assert.True(MathF.Abs(Vector3.Dot(moved, Vector3.Normalize(Vector3.Cross(expected, Vector3.UnitY)))) < 0.2f, $"moved {moved} sideways");
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.6f);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void ADroppedBallComesToRest(string floor)
    {
        using var scene = new PhysicsScene();
        if (floor == "box") scene.Floor(top: 1f);
        else scene.MeshFloor(top: 1f);
        var ball = scene.Ball(new Vector3(0.3f, 4f, -0.7f), radius: 0.5f);

        scene.Run(4f);

        var p = ball.Transform.Position;
        Assert.InRange(p.Y, 1.45f, 1.55f);
        Assert.InRange(p.X, 0.2f, 0.4f);
        Assert.InRange(p.Z, -0.8f, -0.6f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"still moving at {ball.Velocity}");
    }

    // A ball on a platform that starts sideways rolls (it keeps 2/7 of the speed, as a real one
    // would), so sideways carrying is shown with a crate and lifting with the ball.
    [Theory]
    [InlineData("lift ball", 0f, 1f)]
    [InlineData("slide crate", 1f, 0f)]
    public void AKinematicPlatformCarriesWhatRestsOnIt(string what, float vx, float vy)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var platform = scene.Box("Platform", new Vector3(0f, 0.25f, 0f), new Vector3(4f, 0.5f, 4f), kinematic: true);
        Transform rider = what == "lift ball"
            ? scene.Ball(new Vector3(0f, 1f, 0f)).Transform
            : scene.Box("Crate", new Vector3(0f, 1f, 0f), new Vector3(0.8f, 0.8f, 0.8f)).Transform;
        if (what != "lift ball") rider.GameObject.AddComponent<Rigidbody>();
        scene.Run(0.5f);
        var offset = rider.Position - platform.Transform.Position;
        var velocity = new Vector3(vx, vy, 0f);
        platform.GameObject.AddComponent<Mover>().Velocity = velocity;

        scene.Run(2f);

        Assert.InRange(Vector3.Distance(platform.Transform.Position, new Vector3(0f, 0.25f, 0f) + velocity * 2f), 0f, 0.05f);
        var drift = rider.Position - platform.Transform.Position - offset;
        Assert.True(drift.Length() < 0.15f, $"the rider drifted {drift} from its place on the platform");
    }

    [Fact]
    public void AKinematicPusherPushesTheBallAhead()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var pusher = scene.Box("Pusher", new Vector3(-2f, 0.5f, 0f), new Vector3(1f, 1f, 3f), kinematic: true);
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        scene.Run(0.5f);
        pusher.GameObject.AddComponent<Mover>().Velocity = new Vector3(2f, 0f, 0f);

        scene.Run(2f);

        // The pusher reached the ball after about 0.5 s and drove it ahead at its own speed at least.
        Assert.True(ball.Transform.Position.X > pusher.Transform.Position.X + 0.9f, "the ball went into the pusher");
        Assert.True(ball.Transform.Position.X > 2.5f, $"ball at {ball.Transform.Position}");
        Assert.InRange(MathF.Abs(ball.Transform.Position.Z), 0f, 0.3f);
    }

    [Theory]
    [InlineData(7f, ForceMode.Force)]
    [InlineData(2f, ForceMode.Force)]
    [InlineData(2f, ForceMode.VelocityChange)]
    [InlineData(20f, ForceMode.Impulse)]
    public void AngularVelocityRespectsItsMaximum(float max, ForceMode mode)
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var ball = scene.Ball(new Vector3(0f, 5f, 0f));
        ball.MaxAngularVelocity = max;
        ball.AngularDrag = 0f;
        float peak = 0f;
        scene.Host.BeforeFrame += _ =>
        {
            ball.AddTorque(new Vector3(500f, 0f, 300f), mode);
            peak = MathF.Max(peak, ball.AngularVelocity.Length());
        };

        scene.Run(1f);

        Assert.InRange(peak, max * 0.95f, max * 1.001f);
        Assert.InRange(ball.AngularVelocity.Length(), max * 0.95f, max * 1.001f);
    }

    [Fact]
    public void GravityAndDragSwitches()
    {
        using var scene = new PhysicsScene();
        var floating = scene.Ball(new Vector3(0f, 5f, 0f));
        floating.UseGravity = false;
        var falling = scene.Ball(new Vector3(3f, 5f, 0f));
        var dragged = scene.Ball(new Vector3(6f, 5f, 0f));
        dragged.Drag = 5f;

        scene.Run(0.5f);

        Assert.InRange(floating.Transform.Position.Y, 4.99f, 5.01f);
        // Free fall over half a second: about 1.2 m; drag slows it to a fraction of that.
        Assert.InRange(5f - falling.Transform.Position.Y, 1.1f, 1.35f);
        Assert.InRange(5f - dragged.Transform.Position.Y, 0.1f, 0.8f);
    }

    [Fact]
    public void ImpulseAndVelocityChangeActAtOnceForcesOverTheStep()
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var heavy = scene.Ball(new Vector3(0f, 5f, 0f));
        heavy.Mass = 4f;
        heavy.Drag = 0f;

        heavy.AddForce(new Vector3(8f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(2f, heavy.Velocity.X, 3);
        heavy.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        Assert.Equal(3f, heavy.Velocity.X, 3);

        heavy.AddForce(new Vector3(0f, 0f, 200f));
        Assert.Equal(0f, heavy.Velocity.Z, 3);
        scene.Host.Step();
        // 200 N on 4 kg for one 0.02 s step: 1 m/s.
        Assert.InRange(heavy.Velocity.Z, 0.98f, 1.01f);
    }

    [Fact]
    public void GameCodeMovingTheTransformTeleportsTheBody()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        scene.Run(0.2f);

        ball.Transform.Position = new Vector3(10f, 0.5f, 3f);
        scene.Host.Step();

        Assert.InRange(ball.Position.X, 9.9f, 10.1f);
        Assert.InRange(ball.Position.Z, 2.9f, 3.1f);
        Assert.True(scene.World.Raycast(new Vector3(10f, 5f, 3f), -Vector3.UnitY, out var hit));
        Assert.Same(ball.GameObject, hit.GameObject);
    }

    [Fact]
    public void AHingedSeesawTipsTowardsTheBall()
    {
        using var scene = new PhysicsScene();
        var plank = scene.Box("Seesaw", new Vector3(0f, 1f, 0f), new Vector3(6f, 0.2f, 1f));
        var body = plank.GameObject.AddComponent<Rigidbody>();
        body.Mass = 2f;
        var hinge = plank.GameObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        scene.Ball(new Vector3(2.5f, 2f, 0f)).Mass = 3f;

        scene.Run(1f);

        Assert.True(hinge.IsActive);
        Assert.InRange(Vector3.Distance(plank.Transform.Position, new Vector3(0f, 1f, 0f)), 0f, 0.05f);
        // The +X end went down: the plank's right axis now points below the horizon.
        Assert.True(plank.Transform.Right.Y < -0.2f, $"right axis {plank.Transform.Right}");
        Assert.True(MathF.Abs(hinge.Angle) > 10f);
    }

    [Fact]
    public void BodiesAndCollidersComeFromTemplates()
    {
        using var scene = new PhysicsScene();
        ComponentRegistry.RegisterAssembly(typeof(Rigidbody).Assembly);
        scene.Floor();
        var template = Template.Parse("""
            {"name": "Ball", "tag": "Player", "position": [0, 3, 0],
             "components": [
               {"type": "SphereCollider", "radius": 0.25, "bounciness": 0.2},
               {"type": "Rigidbody", "mass": 2, "maxAngularVelocity": 30, "useGravity": true}
             ]}
            """, "ball.json");

        var ball = template.Instantiate();
        scene.Run(3f);

        var rb = ball.GetComponent<Rigidbody>()!;
        Assert.Equal(2f, rb.Mass);
        Assert.Equal(30f, rb.MaxAngularVelocity);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }
}
