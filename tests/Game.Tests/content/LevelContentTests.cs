/*
 * Holds the committed level templates and the game-root template to what play relies on: named
 * nodes, colliders, tags, waypoints and kinematic bodies. LevelContentTests mostly instantiates a
 * template and inspects its node tree, with LevelNumbers running a theory once for each course.
 * RoadJointTests goes further and steps the physics, rolling a ball over the waypoints of levels 1
 * to 5. Both classes set up a PlayWorld and register the component assemblies before a template is
 * instantiated, and dispose of the world afterwards.
 */
using System.Numerics;
using Quenby.Game.Tests.gameplay;
using Quenby.Platform.Physics;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;
using Quenby.Tools.LevelGen;
using Quenby.Tools.LevelGen.Preview;

namespace Quenby.Game.Tests.content;

/// <summary>The game-root template and the level templates of package "level", as the level session relies on them.</summary>
public sealed class LevelContentTests : IDisposable
{
    private static IReadOnlyList<Course> Courses() => CourseFile.ReadAll(CourseFile.Folder(GameWorld.RepoRoot));

    /// <summary>
    /// Numbers 1 to the count of course files, so levels are taken to be numbered without gaps.
    /// This runs in the type's static initialisation: a course file that cannot be read fails the
    /// whole class, not one test.
    /// </summary>
    private static readonly int[] Levels = Enumerable.Range(1, Courses().Count).ToArray();
    private readonly PlayWorld _play = new(balls: 1, skys: 1);

    public LevelContentTests()
    {
        // Has to come before a template is instantiated, since the templates hold components from
        // both the platform and the game assembly.
        ComponentRegistry.RegisterAssembly(typeof(BoxCollider).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameRootCtrl).Assembly);
    }

    public void Dispose() => _play.Dispose();

    private static string LevelFile(int n) => Path.Combine(GameWorld.RepoRoot, "content", "level", $"Level{n}.json");

    private static GameObject Instantiate(string file) => Template.Parse(File.ReadAllText(file), Path.GetFileName(file)).Instantiate();

    [Fact]
    public void TheCommittedLevelsAreWhatTheGeneratorWrites()
    {
        // Course names must be "Level" and a number: "Level12" is cut to "12" and leads to
        // Level12.json. The texts are compared exactly, so a difference in layout or number format
        // fails as well.
        var courses = Courses();
        foreach (var course in courses)
            Assert.True(course.ToJson() == File.ReadAllText(LevelFile(int.Parse(course.Name["Level".Length..]))),
                $"{course.Name}.json is not what tools/LevelGen writes from its course description; run it.");
        // No level file the generator no longer writes, and one for every level the progression counts.
        Assert.Equal(courses.Select(c => c.Name + ".json").Order(), Directory.GetFiles(Path.GetDirectoryName(LevelFile(1))!, "*.json").Select(Path.GetFileName).Order());
        Assert.Equal(new Common().maxLevelNum, courses.Count);
    }

    [Fact]
    public void TheGameRootHasTheSceneContract()
    {
        var root = Instantiate(Path.Combine(GameWorld.RepoRoot, "resources", "GameRoot.json")).Transform;

        var rig = root.Find("CameraRoot")!;
        // The camera is fetched by index, so a node placed before it under CameraRoot fails here.
        Assert.Equal("Camera3D", rig.GetChild(0).GameObject.Name);
        Assert.NotNull(rig.GetChild(0).GameObject.GetComponent<Camera>());
        Assert.NotNull(root.Find("LevelRoot"));
        var ball = root.Find("PlayerRoot/Ball_Rg")!.GameObject;
        Assert.Equal(CollisionName.player, ball.Tag);
        Assert.NotNull(ball.GetComponent<Rigidbody>());
        Assert.Equal(0.5f, ball.GetComponent<SphereCollider>()!.Radius);
        var dead = root.Find("DeadCollider")!.GameObject;
        Assert.Equal(CollisionName.dead_Panel, dead.Tag);
        // Solid: the ball reports the death surface on contact, not on overlap.
        Assert.False(dead.GetComponent<BoxCollider>()!.IsTrigger);
        var lights = new List<DirectionalLight>();
        root.GameObject.GetComponentsInChildren(lights);
        Assert.NotEmpty(lights);
    }

    public static TheoryData<int> LevelNumbers => new(Levels);

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void EveryLevelHasThePointsOfTheContractAGoalAndARouteAboveTheDeathHeight(int n)
    {
        var level = Instantiate(LevelFile(n)).Transform;

        Assert.Equal($"Level{n}", level.GameObject.Name);
        foreach (var path in new[] { "PointRoot/Point_Start", "PointRoot/UFO", "PointRoot/Point_Die", "PointRoot/CameraPoint", "ResetRoot" })
            Assert.True(level.Find(path) is not null, $"Level{n} lacks {path}");
        // The goal collider may sit on the UFO node or anywhere below it, but one that is solid
        // and tagged winPoint has to be there; a trigger does not count.
        var goal = new List<Collider>();
        level.Find("PointRoot/UFO")!.GameObject.GetComponentsInChildren(goal);
        Assert.Contains(goal, c => c.GameObject.Tag == CollisionName.winPoint && !c.IsTrigger);
        Assert.NotEqual(level.Find("PointRoot/Point_Start")!.Position, level.Find("PointRoot/UFO")!.Position);

        var route = level.Find("Route")!;
        Assert.True(route.ChildCount >= 2);
        // Waypoints must lie more than 5 above this height: with Point_Die at -10, a waypoint at
        // -5 is already too low.
        float die = level.Find("PointRoot/Point_Die")!.Position.Y;
        for (int i = 0; i < route.ChildCount; i++)
        {
            var point = route.GetChild(i);
            Assert.NotNull(point.GameObject.GetComponent<RoutePoint>());
            Assert.True(point.Position.Y > die + 5f, $"Level{n} waypoint {point.GameObject.Name} is near the death height");
        }
        // The route ends on the goal.
        Assert.True(System.Numerics.Vector3.Distance(route.GetChild(route.ChildCount - 1).Position, level.Find("PointRoot/UFO")!.Position) < 1f);
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void FromTheStartAndEveryResetPointTheNearestWaypointLiesOnTheRoadAhead(int n)
    {
        // A ball put down there (at the start, or back at a reset point) is driven toward the
        // waypoint nearest to it, or the one after when it is already past it, as the autopilot
        // does: on a course that passes over or beside itself, that must be the road it stands on.
        var level = Instantiate(LevelFile(n)).Transform;
        var route = level.Find("Route")!;
        var points = Enumerable.Range(0, route.ChildCount).Select(i => route.GetChild(i).Position).ToList();
        var start = level.Find("PointRoot/Point_Start")!;
        // The ball is tried 2 ahead of the start point and 0.5 up, and at the reset points 0.6 up.
        // The name goes along for the failure message.
        var spots = new List<(string, Vector3)> { ("the start", start.Position + 2f * start.Forward + new Vector3(0f, 0.5f, 0f)) };
        var resets = level.Find("ResetRoot")!;
        for (int i = 0; i < resets.ChildCount; i++) spots.Add((resets.GetChild(i).GameObject.Name, resets.GetChild(i).Position + new Vector3(0f, 0.6f, 0f)));
        foreach (var (name, spot) in spots)
        {
            // Index of the nearest waypoint; on a tie the earlier one stays, as the comparison is
            // strict.
            int best = 0;
            for (int i = 1; i < points.Count; i++)
                if (Vector3.DistanceSquared(spot, points[i]) < Vector3.DistanceSquared(spot, points[best])) best = i;
            // The first leg runs from the start itself.
            float near = MathF.Min(ToSegment(spot, best > 0 ? points[best - 1] : start.Position, points[best]),
                best + 1 < points.Count ? ToSegment(spot, points[best], points[best + 1]) : float.MaxValue);
            // The distance is to the nearer of the two legs that meet at the waypoint, the one
            // leading in and the one leading out. After the last waypoint there is no leg out, and
            // float.MaxValue leaves the leg in to decide.
            Assert.True(near < 2.5f, $"Level{n}: from {name} at {spot} the nearest waypoint is {route.GetChild(best).GameObject.Name} at {points[best]}, on a road {near:0.0} away");
        }
    }

    /// <summary>
    /// Distance from p to the segment a-b, not to the endless line through it: p is projected on
    /// the line and the result is held between the ends.
    /// </summary>
    private static float ToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        // With a at the origin, b at (10, 0, 0) and p at (12, 0, 3), the projection is 120 / 100 =
        // 1.2, held to 1, so the distance is measured to b: about 3.6. A segment of no length
        // takes t = 0, which avoids dividing by zero.
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void EveryRoadLiesOverTheDeathSurface(int n)
    {
        // The surface that takes a falling ball is a square centred under the start; a ball that
        // falls beside it would fall for ever.
        var root = Instantiate(Path.Combine(GameWorld.RepoRoot, "resources", "GameRoot.json")).Transform;
        // Half the width less a margin of 20: a surface 1000 wide lets roads reach just under 480
        // from the origin. The same bound serves both directions, and the Y of a plan corner is
        // the world's Z.
        float half = root.Find("DeadCollider")!.GameObject.GetComponent<BoxCollider>()!.Size.X / 2f - 20f;
        var plan = LevelPlan.FromJson(File.ReadAllText(LevelFile(n)));
        foreach (var corner in plan.Footprints.Where(f => f.Road).SelectMany(f => f.Outline))
            Assert.True(MathF.Abs(corner.X) < half && MathF.Abs(corner.Y) < half, $"Level{n}: road at {corner} is beyond the death surface (±{half} with a margin)");
    }

    [Fact]
    public void BetweenThemTheLevelsUseEveryLevelObjectKind()
    {
        var used = new HashSet<string>();
        int resetAnchors = 0;
        bool spinningHammer = false, swingingHammer = false;
        foreach (int n in Levels)
        {
            var level = Instantiate(LevelFile(n));
            var components = new List<Component>();
            level.GetComponentsInChildren(components);
            // Records the exact type name, so a subclass would not count as its base.
            foreach (var c in components) used.Add(c.GetType().Name);
            foreach (var hammer in components.OfType<Hammer>())
            {
                // Gathered over all levels together: one level may spin its hammers and another
                // swing them.
                spinningHammer |= hammer.isCircle;
                swingingHammer |= !hammer.isCircle;
            }
            resetAnchors += level.Transform.Find("ResetRoot")!.ChildCount;
        }

        string[] kinds = [nameof(Coin), nameof(Key), nameof(Hammer), nameof(MovingPlatform), nameof(Obj_QiaoQiaoBan), nameof(Obj_Spring), nameof(Cylinder), nameof(Prop_BoxOrBall), nameof(StartStop),
            nameof(BoostPad), nameof(TurningDisc), nameof(Lift), nameof(FallingTile)];
        Assert.All(kinds, kind => Assert.Contains(kind, used));
        Assert.True(resetAnchors > 0);
        Assert.True(spinningHammer && swingingHammer);
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void MovingPlatformsSitUnderUnturnedParentsAtTheOrigin(int n)
    {
        // A platform records its start as a local position and moves in world space.
        var level = Instantiate(LevelFile(n));
        var platforms = new List<MovingPlatform>();
        level.GetComponentsInChildren(platforms);
        // Walks from the platform's parent up to the root. With no offset, turn or scale on the
        // way, local and world coordinates are the same numbers. The platform's own transform is
        // free.
        foreach (var platform in platforms)
            for (var p = platform.Transform.Parent; p is not null; p = p.Parent)
            {
                Assert.Equal(System.Numerics.Vector3.Zero, p.Position);
                Assert.Equal(System.Numerics.Quaternion.Identity, p.Rotation);
                Assert.Equal(System.Numerics.Vector3.One, p.LossyScale);
            }
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void KinematicObstaclesAndMovingFloorsCarryAKinematicBody(int n)
    {
        var level = Instantiate(LevelFile(n));
        var movers = new List<Component>();
        level.GetComponentsInChildren(movers);
        // A level without such movers passes.
        foreach (var mover in movers.Where(c => c is Hammer or MovingPlatform or Cylinder))
            Assert.True(mover.GameObject.GetComponent<Rigidbody>() is { IsKinematic: true }, $"Level{n}: {mover.GameObject.Name} has no kinematic body");
    }
}

/// <summary>The road of the opening levels as the ball meets it: where one piece of road meets the next.</summary>
public sealed class RoadJointTests : IDisposable
{
    private readonly PlayWorld _play = new(balls: 1, skys: 1);

    public RoadJointTests()
    {
        ComponentRegistry.RegisterAssembly(typeof(BoxCollider).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameRootCtrl).Assembly);
    }

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Ten cases: levels 1 to 5, each at 3 and at 6 m/s.
    /// </summary>
    public static TheoryData<int, float> LevelsAndSpeeds()
    {
        var rows = new TheoryData<int, float>();
        for (int level = 1; level <= 5; level++)
            foreach (float speed in new[] { 3f, 6f }) rows.Add(level, speed);
        return rows;
    }

    /// <summary>
    /// For a waypoint inside one run of road, the ball is set 3 before it and sent towards it at
    /// the given speed, already rolling. The steps that follow record the largest change of speed
    /// between two steps and the largest gap under the ball. One ball serves all joints of the
    /// level.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelsAndSpeeds))]
    public void ABallRolledAcrossEachJointOfTheRoadKeepsItsSpeedAndDoesNotJump(int level, float speed)
    {
        var file = Path.Combine(GameWorld.RepoRoot, "content", "level", $"Level{level}.json");
        var course = Template.Parse(File.ReadAllText(file), Path.GetFileName(file)).Instantiate();
        var route = course.Transform.Find("Route")!;
        var physics = PhysicsWorld.Current;
        var ball = new GameObject("Ball");
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 100f;
        // Leaves room for the spin set below: 6 m/s on a radius of 0.5 needs 12 rad/s.
        body.MaxAngularVelocity = 50f;
        int joints = 0;
        // The first and last waypoints are left out, since a joint needs a leg on both sides.
        for (int i = 1; i + 1 < route.ChildCount; i++)
        {
            var before = route.GetChild(i - 1).Position;
            var joint = route.GetChild(i).Position;
            var after = route.GetChild(i + 1).Position;
            var into = Vector3.Normalize(joint - before);
            var from = joint - into * 3f;
            // Only joints within one run of road: the surface under the ball on both sides is the same.
            var under = physics.Raycast(from, -Vector3.UnitY, out var below, 3f) && below.Distance < 0.6f ? below.Collider : null;
            // Skips a joint when the ball would not start on a "Run_" piece, when the leg before
            // is too short for the 3 of run-up or the leg after for the probe at 0.8, or when that
            // probe finds a different collider.
            if (under is null || !under.GameObject.Name.StartsWith("Run_", StringComparison.Ordinal) ||
                Vector3.Distance(joint, before) < 3.1f || Vector3.Distance(after, joint) < 1f ||
                !ReferenceEquals(Surface(physics, joint + Vector3.Normalize(after - joint) * 0.8f), under)) continue;
            joints++;

            // The body is kinematic while it is moved and dynamic again before its velocities are
            // set. Setting both velocities replaces the motion left over from the previous joint.
            body.IsKinematic = true;
            ball.Transform.Position = from;
            body.IsKinematic = false;
            body.Velocity = into * speed;
            // Rolling without slip: speed over radius, about the axis across the direction of
            // travel. Heading along +Z the axis is +X, and the point touching the road is at rest.
            // Without this spin, friction would change the speed before the joint is reached.
            body.AngularVelocity = Vector3.Cross(Vector3.UnitY, into) * (speed / 0.5f);
            float last = speed, biggestChange = 0f, highest = 0f;
            // Time enough to cover 4 at the starting speed: the 3 up to the joint and 1 beyond it.
            int steps = (int)(4f / speed / PlayWorld.Step);
            for (int s = 0; s < steps; s++)
            {
                _play.World.Host.Step();
                // Speed is taken without direction, so following a bend in the slope does not
                // count as a change by itself.
                float now = body.Velocity.Length();
                biggestChange = MathF.Max(biggestChange, MathF.Abs(now - last));
                last = now;
                // Distance is measured straight down, so multiplying by the normal's Y gives the
                // distance square to the surface. On a slope with normal Y 0.8, a resting ball
                // reads 0.625 down: 0.625 * 0.8 - 0.5 = 0.
                if (physics.Raycast(ball.Transform.Position, -Vector3.UnitY, out var hit, 3f))
                    highest = MathF.Max(highest, hit.Distance * hit.Normal.Y - 0.5f);
            }
            string where = $"Level{level} at {route.GetChild(i).GameObject.Name} {joint}, {speed} m/s";
            Assert.True(biggestChange < 0.12f, $"{where}: the speed changed by {biggestChange} m/s in one step");
            Assert.True(highest < 0.02f, $"{where}: the ball left the road by {highest}");
        }
        // Keeps the test from passing because the conditions above skipped nearly all waypoints.
        Assert.True(joints >= 2, $"Level{level} has only {joints} joints within a run");
    }

    /// <summary>
    /// The collider straight below the point within 3, or null when there is none.
    /// </summary>
    private static Collider? Surface(PhysicsWorld physics, Vector3 above) =>
        physics.Raycast(above, -Vector3.UnitY, out var hit, 3f) ? hit.Collider : null;
}
