/*
 * Checks which contact and trigger hooks a collision world raises, in what order and how often.
 * Each test builds its own small scene, puts a HookLog on one or more of its objects, steps the
 * world for a stretch of simulated seconds and then compares the log with the expected events. The
 * world runs 50 steps a second, so expected stay counts follow from the time run. Events are
 * compared as whole lists in most places, which makes an extra, missing or misplaced enter or exit
 * fail the test.
 */
using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Physics;

public sealed class ContactHookTests
{
    /// <summary>Notes every contact and trigger hook its object receives.</summary>
    private sealed class HookLog : Component
    {
        /// <summary>
        /// Holds enters and exits in the order they arrive. Stays are only counted, since an entry
        /// per step would make whole-list comparison impossible. Contact entries carry the other
        /// collider's tag and trigger entries the other object's name, so the same ball appears as
        /// "enter Player" but "trigger enter Ball".
        /// </summary>
        public readonly List<string> Events = new();
        /// <summary>
        /// Keeps the contact itself for each enter, in the same order as the "enter" entries, so a
        /// test can look at its normal, point and velocity.
        /// </summary>
        public readonly List<Contact> Enters = new();
        public int Stays;
        public int TriggerStays;

        protected internal override void OnContactEnter(Contact contact)
        {
            Events.Add($"enter {contact.OtherTag}");
            Enters.Add(contact);
        }

        protected internal override void OnContactStay(Contact contact) => Stays++;
        protected internal override void OnContactExit(Contact contact) => Events.Add($"exit {contact.OtherTag}");
        protected internal override void OnTriggerEnter(GameObject other) => Events.Add($"trigger enter {other.Name}");
        protected internal override void OnTriggerStay(GameObject other) => TriggerStays++;
        protected internal override void OnTriggerExit(GameObject other) => Events.Add($"trigger exit {other.Name}");
    }

    [Fact]
    public void AFastRollingBallStaysInContactWithItsFloor()
    {
        using var scene = new PhysicsScene();
        scene.Floor(size: 200f);
        var ball = scene.Ball(new Vector3(0f, 0.5f, -80f));
        var log = ball.GameObject.AddComponent<HookLog>();
        // The cap has to lie above the 20 rad/s set below, or the ball would slip instead of roll.
        ball.MaxAngularVelocity = 50f;
        // Lets the first touch happen before the launch, so the single enter is already logged and
        // every later event would come from the rolling.
        scene.Run(0.5f);
        // Rolling without slipping at 10 m/s: the contact point drifts far more than the library's
        // break distance within each step.
        ball.Velocity = new Vector3(0f, 0f, 10f);
        // With a radius of 0.5 m, 20 rad/s about X gives 10 m/s along Z, matching the velocity.
        ball.AngularVelocity = new Vector3(20f, 0f, 0f);
        int staysBefore = log.Stays;

        scene.Run(3f);

        Assert.Equal(["enter Floor"], log.Events);
        // 3 s at 50 steps a second is 150 steps, and a touch that never breaks gives about one
        // stay in each.
        Assert.InRange(log.Stays - staysBefore, 145, 151);
    }

    [Fact]
    public void TriggerEnterAndExitFireOnceEach()
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var gate = scene.Box("Gate", new Vector3(0f, 1f, 5f), new Vector3(3f, 3f, 1f));
        gate.IsTrigger = true;
        var gateLog = gate.GameObject.AddComponent<HookLog>();
        var ball = scene.Ball(new Vector3(0f, 1f, 0f));
        var ballLog = ball.GameObject.AddComponent<HookLog>();
        // Without drag or gravity the ball keeps its 4 m/s, and the times below depend on that.
        ball.Drag = 0f;
        ball.Velocity = new Vector3(0f, 0f, 4f);

        // The gate spans Z 4.5 to 5.5, so the ball's front reaches it at 1 s, with its centre at
        // 4. At 1.25 s the centre is at 5, in the middle of the gate, with the enter logged but no
        // exit yet.
        scene.Run(1.25f);
        Assert.Equal(["trigger enter Ball"], gateLog.Events);
        Assert.Equal(["trigger enter Gate"], ballLog.Events);
        Assert.True(gateLog.TriggerStays > 0 && ballLog.TriggerStays == gateLog.TriggerStays);
        int staysInside = gateLog.TriggerStays;

        // The ball leaves at 1.5 s, with its centre at 6, and by 2.75 s has reached about Z 11.
        scene.Run(1.5f);
        Assert.Equal(["trigger enter Ball", "trigger exit Ball"], gateLog.Events);
        Assert.Equal(["trigger enter Gate", "trigger exit Gate"], ballLog.Events);
        // Passing 2 m (1 m of gate and the ball's width) at 4 m/s takes about 25 steps.
        Assert.InRange(gateLog.TriggerStays, 20, 30);
        Assert.True(gateLog.TriggerStays > staysInside);
        // A trigger does not stop what passes through it.
        Assert.InRange(ball.Velocity.Z, 3.9f, 4.01f);
        Assert.True(ball.Transform.Position.Z > 10f);
    }

    [Fact]
    public void ASolidColliderTurnedTriggerLetsTheBallThroughAndBack()
    {
        using var scene = new PhysicsScene();
        var lid = scene.Floor(tag: "Lid");
        var log = lid.GameObject.AddComponent<HookLog>();
        var ball = scene.Ball(new Vector3(0f, 1f, 0f));
        scene.Run(0.5f);
        Assert.Equal(["enter Player"], log.Events);

        lid.IsTrigger = true;
        scene.Run(0.5f);
        Assert.True(ball.Transform.Position.Y < 0f, "the ball should fall through a trigger");
        // Turning the touching collider into a trigger must end the contact first and only then
        // open the trigger overlap.
        Assert.Equal(["enter Player", "exit Player", "trigger enter Ball"], log.Events);

        lid.IsTrigger = false;
        ball.Teleport(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        scene.Run(0.5f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        // Only the last entry is checked, which leaves open what the switch back and the teleport
        // log before the new landing.
        Assert.Equal("enter Player", log.Events[^1]);
    }

    [Fact]
    public void ABallRestingInATriggerStaysInside()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var zone = scene.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        zone.IsTrigger = true;
        var log = zone.GameObject.AddComponent<HookLog>();
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));

        scene.Run(5f);
        // Taken after five seconds, when the ball has had time to fall asleep, so the next second
        // counts stays for a sleeping body.
        int stays = log.TriggerStays;
        scene.Run(1f);

        Assert.True(ball.IsSleeping, "the ball should be asleep by now");
        Assert.Equal(["trigger enter Ball"], log.Events);
        // A sleeping ball is still inside: the stay hook keeps coming every step.
        Assert.Equal(stays + 50, log.TriggerStays);
    }

    [Fact]
    public void ContactHooksReportTheTagOfTheOtherCollider()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor(tag: "Floor");
        var floorLog = floor.GameObject.AddComponent<HookLog>();
        scene.Box("Wall", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 4f), tag: "Wall");
        var ball = scene.Ball(new Vector3(0f, 2f, 0f), tag: "Player");
        var ballLog = ball.GameObject.AddComponent<HookLog>();

        scene.Run(1f);
        Assert.Equal(["enter Floor"], ballLog.Events);
        Assert.Equal(["enter Player"], floorLog.Events);
        Assert.True(ballLog.Stays > 10);
        var contact = ballLog.Enters[0];
        Assert.Same(floor.GameObject, contact.Other);
        // The normal points from the floor towards the ball, at the bottom of the ball.
        Assert.True(contact.Normal.Y > 0.9f, $"normal {contact.Normal}");
        Assert.InRange(contact.Point.Y, -0.1f, 0.1f);
        // Both sides get the same touch with opposite normals: up for the ball, down for the
        // floor.
        Assert.True(floorLog.Enters[0].Normal.Y < -0.9f);
        Assert.True(ballLog.Enters[0].RelativeVelocity.Y < -1f, "the ball met the floor falling");

        // The wall's near face is at X 2.5, so the ball meets it with its centre at 2, after
        // roughly half a second.
        ball.Velocity = new Vector3(4f, 0f, 0f);
        scene.Run(1f);
        Assert.Contains("enter Wall", ballLog.Events);

        ball.Teleport(new Vector3(-10f, 10f, 0f), Quaternion.Identity);
        scene.Run(0.1f);
        Assert.Contains("exit Floor", ballLog.Events);
        // Counts are compared instead of the whole list, so a bounce that breaks and renews the
        // floor touch is allowed as long as each enter has its exit.
        Assert.Equal(ballLog.Events.Count(e => e == "enter Floor"), ballLog.Events.Count(e => e == "exit Floor"));
    }

    [Fact]
    public void AMeshFloorReportsOneTouchAcrossItsTriangles()
    {
        using var scene = new PhysicsScene();
        scene.MeshFloor(tag: "Pipe");
        var ball = scene.Ball(new Vector3(-3f, 0.5f, 0f));
        var log = ball.GameObject.AddComponent<HookLog>();
        // Spin about -Z rolls the ball towards +X. It gets no linear velocity, so friction with
        // the mesh has to carry it the 1.2 m checked below.
        ball.AngularVelocity = new Vector3(0f, 0f, -6f);

        scene.Run(2f);

        // Rolling over many triangles of one collider is one touch.
        Assert.Equal(["enter Pipe"], log.Events);
        Assert.True(ball.Transform.Position.X > -1.8f, $"rolled only to {ball.Transform.Position}");
    }

    [Fact]
    public void AHookThatThrowsIsReportedAndTheStepGoesOn()
    {
        using var scene = new PhysicsScene();
        // With this off, an exception in a hook is logged and does not come out of the run below.
        scene.Host.Engine.RethrowHookExceptions = false;
        scene.Floor();
        var ball = scene.Ball(new Vector3(0f, 1f, 0f));
        ball.GameObject.AddComponent<Thrower>();
        var log = ball.GameObject.AddComponent<HookLog>();
        // Opened before the run, because the message is written while the world steps.
        using var capture = Quenby.Platform.Logging.Log.Capture();

        scene.Run(1f);

        Assert.Equal(["enter Floor"], log.Events);
        Assert.Contains(capture.Lines, l => l.Message.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// Fails in its enter hook. The test looks for its message in the captured log, and expects the
    /// HookLog on the same ball to get its enter all the same.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected internal override void OnContactEnter(Contact contact) => throw new InvalidOperationException("boom");
    }

    // Stepped without hooks (a replay), the world still pairs its touches: hooks resume with a stay, not a second enter.
    [Fact]
    public void AWorldSteppedWithoutHooksKeepsItsTouchesPaired()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        var log = ball.GameObject.AddComponent<HookLog>();
        // Switched off before the first step, so the ball, which starts resting on the floor,
        // begins its touch while no hook is delivered.
        scene.World.DeliversHooks = false;
        scene.Run(0.5f);
        Assert.Empty(log.Events);
        Assert.Equal(0, log.Stays);

        scene.World.DeliversHooks = true;
        scene.Run(0.1f);

        Assert.Empty(log.Events);
        Assert.True(log.Stays > 0);
    }
}
