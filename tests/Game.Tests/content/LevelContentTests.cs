using Quenby.Game.Tests.gameplay;
using Quenby.Platform.Physics;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;
using Quenby.Tools.LevelGen;

namespace Quenby.Game.Tests.content;

/// <summary>The game-root template and the level templates of package "level", as the level session relies on them.</summary>
public sealed class LevelContentTests : IDisposable
{
    private static IReadOnlyList<Course> Courses() => CourseFile.ReadAll(CourseFile.Folder(GameWorld.RepoRoot));

    private static readonly int[] Levels = Enumerable.Range(1, Courses().Count).ToArray();
    private readonly PlayWorld _play = new(balls: 1, skys: 1);

    public LevelContentTests()
    {
        ComponentRegistry.RegisterAssembly(typeof(BoxCollider).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameRootCtrl).Assembly);
    }

    public void Dispose() => _play.Dispose();

    private static string LevelFile(int n) => Path.Combine(GameWorld.RepoRoot, "content", "level", $"Level{n}.json");

    private static GameObject Instantiate(string file) => Template.Parse(File.ReadAllText(file), Path.GetFileName(file)).Instantiate();

    [Fact]
    public void TheCommittedLevelsAreWhatTheGeneratorWrites()
    {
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
        var goal = new List<Collider>();
        level.Find("PointRoot/UFO")!.GameObject.GetComponentsInChildren(goal);
        Assert.Contains(goal, c => c.GameObject.Tag == CollisionName.winPoint && !c.IsTrigger);
        Assert.NotEqual(level.Find("PointRoot/Point_Start")!.Position, level.Find("PointRoot/UFO")!.Position);

        var route = level.Find("Route")!;
        Assert.True(route.ChildCount >= 2);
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
            foreach (var c in components) used.Add(c.GetType().Name);
            foreach (var hammer in components.OfType<Hammer>())
            {
                spinningHammer |= hammer.isCircle;
                swingingHammer |= !hammer.isCircle;
            }
            resetAnchors += level.Transform.Find("ResetRoot")!.ChildCount;
        }

        string[] kinds = [nameof(Coin), nameof(Key), nameof(Hammer), nameof(MovingPlatform), nameof(Obj_QiaoQiaoBan), nameof(Obj_Spring), nameof(Cylinder), nameof(Prop_BoxOrBall), nameof(StartStop)];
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
        foreach (var mover in movers.Where(c => c is Hammer or MovingPlatform or Cylinder))
            Assert.True(mover.GameObject.GetComponent<Rigidbody>() is { IsKinematic: true }, $"Level{n}: {mover.GameObject.Name} has no kinematic body");
    }
}
