/*
 * Runs small physics scenes and checks how bodies move, rest, collide, hinge and switch state.
 * Most tests build a PhysicsScene, place shapes with its helpers, advance it with Run or single
 * host steps, and compare positions against ranges worked out from sizes, speeds and gravity.
 * Roller, Mover and Spinner are components that drive a body from OnPhysicsStep, once per physics
 * step. Where a scene has to settle first, it runs for a moment before the driving component or
 * velocity is added. Gravity pulls along negative Y.
 */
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
        /// <summary>
        /// Added afresh in each step, because a force acts over one step. The object must already
        /// have a Rigidbody.
        /// </summary>
        protected internal override void OnPhysicsStep() => GetComponent<Rigidbody>()!.AddTorque(Torque);
    }

    /// <summary>Moves its kinematic body at a constant velocity with MovePosition.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Velocity;
        protected internal override void OnPhysicsStep()
        {
            var rb = GetComponent<Rigidbody>()!;
            // The target is one step ahead: at 2 m/s and a 0.02 s step, 0.04 m further on.
            rb.MovePosition(rb.Position + Velocity * PhysicsScene.Step);
        }
    }

    // Our space is left-handed; a spin about +X turns +Y towards +Z, so the ball rolls forward.
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, false)]
    [InlineData(-1f, 0f, 0f, 0f, 0f, -1f, false)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 0f, false)]
    [InlineData(0f, 0f, -1f, 1f, 0f, 0f, false)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, true)]
    public void ABallUnderTorqueRollsTheExpectedWay(float tx, float ty, float tz, float dx, float dy, float dz, bool asleepFirst)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        // Lets the ball fall asleep first, so that this row shows torque waking it.
        if (asleepFirst)
        {
            scene.Run(4f);
            Assert.True(ball.IsSleeping);
        }
        ball.GameObject.AddComponent<Roller>().Torque = new Vector3(tx, ty, tz) * 2f;

        scene.Run(2f);

        // Drops the height, leaving the movement over the floor.
        var moved = ball.Transform.Position * new Vector3(1f, 0f, 1f);
        var expected = new Vector3(dx, dy, dz);
        Assert.True(Vector3.Dot(moved, expected) > 1f, $"moved {moved}, expected along {expected}");
        // The cross product gives the horizontal direction at right angles to the expected one.
        // For an expected +Z it is −X, so this limits the drift along X.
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
        // Floor top 1 plus radius 0.5 gives 1.5.
        Assert.InRange(p.Y, 1.45f, 1.55f);
        // It must also stay within 0.1 m of where it was dropped; the mesh floor's triangles must
        // not push it aside.
        Assert.InRange(p.X, 0.2f, 0.4f);
        Assert.InRange(p.Z, -0.8f, -0.6f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"still moving at {ball.Velocity}");
    }

    public static TheoryData<float, float, float> RollsAcrossTriangles => new()
    {
        // speed, heading in degrees from +z, cell size of the grid
        { 9f, 0f, 1.2f },
        { 9f, 30f, 1.2f },
        { 3f, 0f, 1.2f },
        { 6f, 65f, 2f },
    };

    [Theory]
    [MemberData(nameof(RollsAcrossTriangles))]
    public void ABallRollingOverAMeshFloorCrossesItsTrianglesWithoutAPop(float speed, float heading, float cell)
    {
        using var scene = new PhysicsScene();
        scene.MeshFloor(cells: 30, cellSize: cell);
        var ball = scene.Ball(new Vector3(0.3f, 0.5f, 0.2f));
        ball.Drag = 0.3f;
        // Rolling at 9 m/s on a 0.5 m radius needs 18 rad/s, so the cap is set well above that and
        // cannot cut the spin.
        ball.MaxAngularVelocity = 50f;
        // Settles the contact with the floor before the ball is set rolling.
        scene.Run(0.2f);
        float turn = heading * MathF.PI / 180f;
        var along = new Vector3(MathF.Sin(turn), 0f, MathF.Cos(turn));
        ball.Velocity = along * speed;
        // Rolling, not sliding: the spin that matches the speed.
        ball.AngularVelocity = Vector3.Cross(Vector3.UnitY, along) * (speed / 0.5f);

        float highest = 0f, fastestUp = 0f;
        // Stepping singly catches a pop that lasts one step and would be over by the end of the
        // run.
        for (int i = 0; i < 50; i++)
        {
            scene.Host.Step();
            highest = MathF.Max(highest, ball.Transform.Position.Y);
            fastestUp = MathF.Max(fastestUp, ball.Velocity.Y);
        }

        Assert.True(fastestUp < 0.02f && highest < 0.505f, $"popped up at {fastestUp} m/s, to a height of {highest}");
        // Drag of 0.3 alone leaves about 0.74 of the speed after one second, so falling below 0.6
        // means that the triangle edges braked the ball.
        Assert.True(Vector3.Dot(ball.Velocity, along) > 0.6f * speed, $"slowed to {ball.Velocity}");
    }

    /// <summary>Turns its kinematic body about Y at a constant rate with MoveRotation, as a hammer does.</summary>
    private sealed class Spinner : Component
    {
        public float DegreesPerSecond;
        public float Angle;
        protected internal override void OnPhysicsStep()
        {
            // Grows without wrapping, so a test can read the whole turn from it; at 180° per
            // second it gains 3.6° a step.
            Angle += DegreesPerSecond * PhysicsScene.Step;
            GetComponent<Rigidbody>()!.MoveRotation(EulerMath.FromEuler(0f, Angle, 0f));
        }
    }

    [Fact]
    public void ABallMovedBeforeItsFirstStepKeepsItsColliderOnIt()
    {
        // Frames shorter than the step: the first frame runs no step, and the ball is put on the
        // course in it, before its collider has joined the body.
        using var host = new Quenby.Platform.Hosts.HeadlessHost(frameSeconds: 1f / 60f);
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var ball = new GameObject("Ball");
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        // Set after the collider and body were added, which is the order under test.
        ball.Transform.Position = new Vector3(2f, 0.5f, 3f);

        host.RunFor(1f);

        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.True(PhysicsWorld.Current.Raycast(new Vector3(2f, 3f, 3f), -Vector3.UnitY, out var hit, 5f));
        Assert.Same(ball, hit.GameObject);
        // The ball's top is at 0.5 + 0.5. A collider left at the origin would let the ray through
        // to the floor at 0.
        Assert.Equal(1f, hit.Point.Y, 1);
    }

    [Fact]
    public void ASpinningKinematicArmKnocksTheBallAway()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        // The arm reaches 3 m to each side of its centre, so a ball 2 m away lies in its sweep.
        var arm = scene.Box("Arm", new Vector3(0f, 0.5f, 0f), new Vector3(6f, 0.6f, 0.4f), kinematic: true);
        var spinner = arm.GameObject.AddComponent<Spinner>();
        spinner.DegreesPerSecond = 180f;
        // A quarter turn ahead of the arm's +X end, turning towards it: positive Y turns +X towards −Z.
        var ball = scene.Ball(new Vector3(0f, 0.5f, -2f));

        scene.Run(1f);

        Assert.True(spinner.Angle > 170f);
        // Angle is not wrapped, so it is brought into the range of EulerAngles before comparing.
        Assert.Equal(EulerMath.Wrap(spinner.Angle), arm.Transform.EulerAngles.Y, 1);
        // The body itself turned there by its velocity, not only its object.
        var body = arm.GetComponent<Rigidbody>()!;
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // of 0.9999 allows an error of about 1.6°.
        Assert.True(MathF.Abs(Quaternion.Dot(body.Rotation, EulerMath.FromEuler(0f, spinner.Angle, 0f))) > 0.9999f, $"body at {EulerMath.ToEuler(body.Rotation)}");
        // Struck at a quarter turn, the ball flies off along the arm end's path, towards −X.
        Assert.True(ball.Transform.Position.X < -1f, $"ball at {ball.Transform.Position}");
    }

    // Each shape dropped onto the floor comes to rest at its own half height: the shape is the size it says.
    [Theory]
    [InlineData("box", 0.4f)]
    [InlineData("capsule lying", 0.3f)]
    [InlineData("cylinder standing", 0.6f)]
    [InlineData("hull", 0.5f)]
    [InlineData("scaled sphere", 0.75f)]
    public void EachShapeRestsOnTheFloorAtItsSize(string shape, float restingHeight)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var go = new GameObject(shape);
        go.Transform.Position = new Vector3(0f, 2f, 0f);
        switch (shape)
        {
            case "box": go.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.8f, 1f); break;
            case "capsule lying":
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.3f;
                capsule.Height = 2f;
                // Lies along X, so it rests on its side at its radius of 0.3 and not on an end.
                capsule.Direction = 0;
                break;
            case "cylinder standing":
                var cylinder = go.AddComponent<CylinderCollider>();
                cylinder.Radius = 0.5f;
                cylinder.Height = 1.2f;
                break;
            case "hull":
                var points = new List<Vector3>();
                // The three bits of i choose a corner of a unit cube: i = 5 is binary 101 and
                // gives (0.5, −0.5, 0.5).
                for (int i = 0; i < 8; i++) points.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
                // A point inside the hull, which must not change the shape or its resting height.
                points.Add(Vector3.Zero);
                go.AddComponent<ConvexHullCollider>().Points = points.ToArray();
                break;
            case "scaled sphere":
                go.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
                // The radius stays at its default. Resting at 0.75 under a scale of 1.5 means a
                // default of 0.5 and a scale that reaches the collider.
                go.AddComponent<SphereCollider>();
                break;
        }
        var rb = go.AddComponent<Rigidbody>();

        scene.Run(3f);

        // A shape bigger or smaller than it says would rest above or below this band.
        Assert.InRange(go.Transform.Position.Y, restingHeight - 0.03f, restingHeight + 0.03f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
    }

    // A ball on a platform that starts sideways rolls (it keeps 2/7 of the speed, as a real one
    // would), so sideways carrying is shown with a crate and lifting with the ball.
    [Theory]
    [InlineData("lift ball", 0f, 1f)]
    [InlineData("slide crate", 1f, 0f)]
    [InlineData("lift ball on a mesh", 0f, 1f)]
    public void AKinematicPlatformCarriesWhatRestsOnIt(string what, float vx, float vy)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        Collider platform;
        if (what.EndsWith("mesh", StringComparison.Ordinal))
        {
            platform = scene.MeshFloor(top: 0.25f, cells: 2);
            platform.GameObject.AddComponent<Rigidbody>().MotionType = MotionType.Kinematic;
        }
        else platform = scene.Box("Platform", new Vector3(0f, 0.25f, 0f), new Vector3(4f, 0.5f, 4f), kinematic: true);
        Transform rider = what.StartsWith("lift ball", StringComparison.Ordinal)
            ? scene.Ball(new Vector3(0.3f, 1f, 0.3f)).Transform
            : scene.Box("Crate", new Vector3(0f, 1f, 0f), new Vector3(0.8f, 0.8f, 0.8f)).Transform;
        // The crate gets its body here, as Box is not asked for a kinematic one; the ball already
        // has its own.
        if (what == "slide crate") rider.GameObject.AddComponent<Rigidbody>();
        scene.Run(0.5f);
        // Taken after the rider has settled and before the platform moves, so the drop onto the
        // platform does not count as drift.
        var offset = rider.Position - platform.Transform.Position;
        var velocity = new Vector3(vx, vy, 0f);
        platform.GameObject.AddComponent<Mover>().Velocity = velocity;

        scene.Run(2f);

        // Two seconds at 1 m/s make 2 m; the allowance of 0.05 m is a little over two steps of
        // travel.
        Assert.InRange(Vector3.Distance(platform.Transform.Position, new Vector3(0f, 0.25f, 0f) + velocity * 2f), 0f, 0.05f);
        var drift = rider.Position - platform.Transform.Position - offset;
        Assert.True(drift.Length() < 0.15f, $"the rider drifted {drift} from its place on the platform");
    }

    [Fact]
    public void ADynamicMeshBodyWarnsAndStillFalls()
    {
        using var scene = new PhysicsScene();
        // Opened before the body is added, so the warning cannot come too early to be recorded.
        using var log = Quenby.Platform.Logging.Log.Capture();
        var mesh = scene.MeshFloor(top: 5f, cells: 2);
        mesh.GameObject.AddComponent<Rigidbody>();

        scene.Run(0.5f);

        Assert.Contains(log.Lines, l => l.Message.Contains("no inertia", StringComparison.Ordinal));
        // Half a second of free fall takes about 1.2 m off the starting 5 m. The finite check
        // catches a position of negative infinity, which would pass the first comparison.
        Assert.True(mesh.Transform.Position.Y < 4f && float.IsFinite(mesh.Transform.Position.Y));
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
        // The pusher itself ends near x = 2.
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
        // With no gravity the ball stays clear of contacts, and with no angular drag below nothing
        // slows the spin, so the cap alone decides the speed.
        scene.World.Gravity = Vector3.Zero;
        var ball = scene.Ball(new Vector3(0f, 5f, 0f));
        ball.MaxAngularVelocity = max;
        ball.AngularDrag = 0f;
        float peak = 0f;
        scene.Host.BeforeFrame += _ =>
        {
            ball.AddTorque(new Vector3(500f, 0f, 300f), mode);
            // Read straight after the torque, so an impulse or velocity change that passes the cap
            // shows before the next step can trim it.
            peak = MathF.Max(peak, ball.AngularVelocity.Length());
        };

        scene.Run(1f);

        // The lower end matters too: the spin must reach its maximum, not merely stay under it.
        Assert.InRange(peak, max * 0.95f, max * 1.001f);
        Assert.InRange(ball.AngularVelocity.Length(), max * 0.95f, max * 1.001f);
    }

    [Fact]
    public void GravityAndDragSwitches()
    {
        using var scene = new PhysicsScene();
        var floating = scene.Ball(new Vector3(0f, 5f, 0f));
        floating.UseGravity = false;
        // The balls stand 3 m apart, so they fall without touching.
        var falling = scene.Ball(new Vector3(3f, 5f, 0f));
        var dragged = scene.Ball(new Vector3(6f, 5f, 0f));
        dragged.Drag = 5f;

        scene.Run(0.5f);

        Assert.InRange(floating.Transform.Position.Y, 4.99f, 5.01f);
        // Free fall over half a second: about 1.2 m; drag slows it to a fraction of that.
        Assert.InRange(5f - falling.Transform.Position.Y, 1.1f, 1.35f);
        // With a drag of 5 the fall comes to about 0.6 m.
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
        // An impulse is divided by the mass: 8 / 4 = 2 m/s, visible without a step.
        Assert.Equal(2f, heavy.Velocity.X, 3);
        heavy.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        // A velocity change ignores the mass and adds its full 1 m/s.
        Assert.Equal(3f, heavy.Velocity.X, 3);

        heavy.AddForce(new Vector3(0f, 0f, 200f));
        // Without a mode the push is a force, which waits for the next step.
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

        // The body's own position, not the transform's, shows that the move reached the
        // simulation.
        Assert.InRange(ball.Position.X, 9.9f, 10.1f);
        Assert.InRange(ball.Position.Z, 2.9f, 3.1f);
        // Ray queries must find the ball at its new place as well.
        Assert.True(scene.World.Raycast(new Vector3(10f, 5f, 3f), -Vector3.UnitY, out var hit));
        Assert.Same(ball.GameObject, hit.GameObject);
    }

    [Fact]
    public void TurningTheBallKinematicStopsItAndItFallsAgainAfter()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        ball.Velocity = new Vector3(0f, 0f, 5f);
        scene.Run(0.2f);

        // As when the ball is put back at a start point: stop it, move it, let it go.
        ball.IsKinematic = true;
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        scene.Run(0.5f);
        // Compared exactly, since gravity must not move a kinematic body at all.
        Assert.Equal(new Vector3(0f, 3f, 0f), ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);

        ball.IsKinematic = false;
        scene.Run(2f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        // If the 5 m/s from before had come back, the ball would have travelled along Z during the
        // fall.
        Assert.InRange(MathF.Abs(ball.Transform.Position.Z), 0f, 0.05f);
    }

    [Fact]
    public void DisablingABodyTakesItOutAndEnablingPutsItBack()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var ball = scene.Ball(new Vector3(0f, 3f, 0f));
        scene.Run(0.3f);
        ball.GameObject.SetActive(false);
        float y = ball.Transform.Position.Y;
        // The ray stops 7 m down, at a height of 3, so the floor at 0 cannot be what it hits.
        Assert.False(scene.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 7f));

        scene.Run(0.5f);
        // Exact, because a body taken out must not move by even one step.
        Assert.Equal(y, ball.Transform.Position.Y);

        ball.GameObject.SetActive(true);
        scene.Run(2f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(scene.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(ball.GameObject, hit.GameObject);
    }

    [Theory]
    [InlineData(false, 10f, 90f)]
    [InlineData(true, 7f, 8.6f)]
    public void AHingedSeesawTipsTowardsTheBall(bool limited, float minTilt, float maxTilt)
    {
        using var scene = new PhysicsScene();
        // Far enough below the plank that its end does not touch the floor while tipping.
        scene.Floor(top: -3f);
        var plank = scene.Box("Seesaw", new Vector3(0f, 1f, 0f), new Vector3(6f, 0.2f, 1f));
        var body = plank.GameObject.AddComponent<Rigidbody>();
        body.Mass = 2f;
        var hinge = plank.GameObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        hinge.UseLimits = limited;
        hinge.MinAngle = -8f;
        hinge.MaxAngle = 8f;
        // Lands 2.5 m out on a plank that reaches 3 m, which gives it the leverage to tip the +X
        // end down.
        scene.Ball(new Vector3(2.5f, 2f, 0f)).Mass = 3f;

        scene.Run(1f);

        Assert.True(hinge.IsActive);
        // The hinge must hold the middle of the plank in place while it turns.
        Assert.InRange(Vector3.Distance(plank.Transform.Position, new Vector3(0f, 1f, 0f)), 0f, 0.05f);
        // The +X end went down: the plank's right axis now points below the horizon.
        float tilt = MathF.Asin(-plank.Transform.Right.Y) * 180f / MathF.PI;
        Assert.InRange(tilt, minTilt, maxTilt);
        // Compared without its sign, as the hinge may count the angle the other way.
        Assert.InRange(MathF.Abs(hinge.Angle), minTilt, maxTilt);
    }

    [Fact]
    public void APendulumHingedToAMovingPostSwingsAboutItsAnchor()
    {
        using var scene = new PhysicsScene();
        var post = scene.Box("Post", new Vector3(0f, 5f, 0f), new Vector3(0.2f, 0.2f, 0.2f), kinematic: true);
        // A bob 2 m out along +X, hinged about Z at the post: it swings down under gravity.
        var bob = scene.Box("Bob", new Vector3(2f, 5f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        bob.GameObject.AddComponent<Rigidbody>();
        var hinge = bob.GameObject.AddComponent<HingeJoint>();
        // Given from the bob's own centre: 2 m back along X from (2, 5, 0) is the post at (0, 5,
        // 0).
        hinge.Anchor = new Vector3(-2f, 0f, 0f);
        hinge.Axis = Vector3.UnitZ;
        hinge.ConnectedBody = post.GetComponent<Rigidbody>();
        scene.Run(0.5f);
        Assert.True(bob.Transform.Position.Y < 4f, $"bob at {bob.Transform.Position}");
        // The post is moved through its transform, 0.01 m a frame; the 25 frames of the next half
        // second add up to 0.25 m.
        scene.Host.BeforeFrame += _ => post.Transform.Position += new Vector3(0f, 0f, 0.01f);

        scene.Run(0.5f);

        Assert.True(hinge.IsActive);
        Assert.InRange(post.Transform.Position.Z, 0.24f, 0.26f);
        // The bob must stay 2 m from the post, whatever its swing.
        Assert.InRange(Vector3.Distance(bob.Transform.Position, post.Transform.Position), 1.95f, 2.05f);
        // The hinge turns about Z only: the bob keeps to the post's plane as the post moves.
        Assert.InRange(bob.Transform.Position.Z - post.Transform.Position.Z, -0.06f, 0.06f);
    }

    [Fact]
    public void BodiesAndCollidersComeFromTemplates()
    {
        using var scene = new PhysicsScene();
        // Has to come before the template is used, so that type names such as "Rigidbody" in it
        // can be resolved.
        ComponentRegistry.RegisterAssembly(typeof(Rigidbody).Assembly);
        var template = Template.Parse("""
            {"name": "Level", "children": [
              {"name": "Floor", "tag": "Floor", "components": [
                {"type": "MeshCollider", "friction": 0.8,
                 "vertices": [[-5, 0, -5], [5, 0, -5], [-5, 0, 5], [5, 0, 5]], "indices": [0, 2, 1, 1, 2, 3]}]},
              {"name": "Lift", "position": [3, 0.25, 0], "components": [
                {"type": "BoxCollider", "size": [2, 0.5, 2]},
                {"type": "Rigidbody", "motionType": "Kinematic"}]},
              {"name": "Ball", "tag": "Player", "position": [0, 3, 0], "components": [
                {"type": "SphereCollider", "radius": 0.25, "bounciness": 0.2},
                {"type": "Rigidbody", "mass": 2, "maxAngularVelocity": 30, "useGravity": true}]}
            ]}
            """, "level.json");

        var level = template.Instantiate();
        scene.Run(3f);

        var ball = level.Find("Ball")!;
        var rb = ball.GetComponent<Rigidbody>()!;
        Assert.Equal(2f, rb.Mass);
        Assert.Equal(30f, rb.MaxAngularVelocity);
        Assert.Equal(MotionType.Kinematic, level.Find("Lift")!.GetComponent<Rigidbody>()!.MotionType);
        // Radius 0.25 above a mesh floor at height 0.
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(scene.World.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out var hit));
        // The mesh floor also lies under this ray, so the hit shows that the Lift stands above it
        // and has not fallen.
        Assert.Equal("Lift", hit.GameObject.Name);
    }
}
