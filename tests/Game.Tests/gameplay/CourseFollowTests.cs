using System.Numerics;

namespace Quenby.Game.Tests.gameplay;

/// <summary>The camera rig and the progress bar read the level's route where it has one.</summary>
public sealed class CourseFollowTests : IDisposable
{
    private readonly PlayWorld _play = new();

    public void Dispose() => _play.Dispose();

    // Up the course along +z, then a right-hand bend onto +x.
    private static readonly Vector3[] Bend = [new(0f, 0.5f, 0f), new(0f, 0.5f, 20f), new(30f, 0.5f, 20f)];

    /// <summary>Plays a level (with <see cref="Bend"/> as its route, or none) whose floor is far below, the ball hanging with gravity off.</summary>
    private GameRootCtrl PlayInTheAir(bool route)
    {
        _play.Level(1, level =>
        {
            level.Transform.Find("Floor")!.Position = new Vector3(0f, -100f, 20f);
            if (route) PlayWorld.Route(level, Bend);
        });
        var root = _play.Start();
        _play.Body.UseGravity = false;
        _play.Play();
        _play.Frames(30);
        return root;
    }

    private static float Yaw(GameRootCtrl root) => root.CameraRoot!.EulerAngles.Y is var y && y > 180f ? y - 360f : y;

    public static TheoryData<string, bool, float, float, float, float, float, float, float> Views => new()
    {
        // what, route, ball x, z, velocity x, z, rig yaw at the start, yaw wanted after two seconds, and how far off it may be
        { "stopped against the left rail, facing it", true, 0f, 8f, 0f, 0f, -90f, 0f, 5f },
        { "stopped against the right rail, facing it", true, 0f, 8f, 0f, 0f, 80f, 0f, 5f },
        { "creeping along the rail, facing it", true, 0f, 8f, 0.4f, 0.3f, 75f, 0f, 5f },
        { "stopped past the bend, facing its outer rail", true, 10f, 20f, 0f, 0f, 0f, 90f, 5f },
        { "rolling back toward a camera that faces back", true, 0f, 8f, 0f, 5f, 180f, 0f, 30f }, // once under 90 degrees off, the travel's own gentler follow takes over
        { "rolling back down a climb", true, 0f, 8f, 0f, -4f, 0f, 0f, 5f },
        { "stopped a little off the course keeps the view", true, 0f, 8f, 0f, 0f, 12f, 12f, 0.5f },
        { "without a route a stopped ball keeps the view", false, 0f, 8f, 0f, 0f, 80f, 80f, 5f },
        { "without a route travel back keeps the view", false, 0f, 8f, 0f, 5f, 180f, 180f, 5f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void WhereTheTravelIsNoGuideTheRigTurnsDownTheCourse(string what, bool route, float x, float z, float vx, float vz, float from, float wanted, float most)
    {
        var root = PlayInTheAir(route);
        _play.Ball.Transform.Position = new Vector3(x, 0.5f, z);
        root.CameraRoot!.Position = _play.Ball.Transform.Position;
        root.CameraRoot.LocalEulerAngles = new Vector3(0f, from, 0f);
        var v = new Vector3(vx, 0f, vz);
        _play.World.Host.BeforeFrame += _ =>
        {
            _play.Body.Velocity = v;
            // The ball stays put, so the place on the course does too.
            _play.Ball.Transform.Position = new Vector3(x, 0.5f, z);
        };

        _play.Seconds(2f);

        float off = MathF.Abs(((Yaw(root) - wanted) % 360f + 540f) % 360f - 180f);
        Assert.True(off < most, $"{what}: rig yaw {Yaw(root):0.0}, wanted {wanted}");
    }

    [Fact]
    public void RoundABendTheRigTurnsWithTheRoadAndDoesNotLagTowardTheOuterRail()
    {
        // 20 m up +z, a quarter circle of radius 10 to the right, then 20 m along +x.
        var points = new List<Vector3> { new(0f, 0.5f, 0f), new(0f, 0.5f, 20f) };
        for (int i = 1; i <= 12; i++)
        {
            float a = i / 12f * MathF.PI / 2f;
            points.Add(new Vector3(10f - 10f * MathF.Cos(a), 0.5f, 20f + 10f * MathF.Sin(a)));
        }
        points.Add(new Vector3(30f, 0.5f, 30f));
        _play.Level(1, level =>
        {
            level.Transform.Find("Floor")!.Position = new Vector3(0f, -100f, 20f);
            PlayWorld.Route(level, [.. points]);
        });
        var root = _play.Start();
        _play.Body.UseGravity = false;
        _play.Play();
        var line = new CourseLine(points);
        float along = 0f, worst = 0f;
        // The ball keeps to the road at 6 m/s, its travel along it.
        _play.World.Host.BeforeFrame += _ =>
        {
            if (along is > 22f and < 36f)
            {
                // How far the view, as the last frame left it, looks off the road there.
                var f = root.CameraRoot!.Forward;
                float cos = Vector3.Dot(Vector3.Normalize(new Vector3(f.X, 0f, f.Z)), line.Forward(along));
                worst = MathF.Max(worst, MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI);
            }
            along = MathF.Min(along + 6f * PlayWorld.Step, line.Length);
            _play.Body.Velocity = 6f * line.Forward(along);
            _play.Ball.Transform.Position = line.At(along);
        };

        _play.Seconds(line.Length / 6f);

        Assert.True(worst < 8f, $"the rig lagged {worst:0.0} degrees behind the road in the bend");
    }

    [Fact]
    public void TheNextLevelBuiltBehindTheMenuIsTheCourseTheRigTurnsAlong()
    {
        // The first level bends right onto +x, the next one left onto -x.
        _play.Level(2, level =>
        {
            level.Transform.Find("Floor")!.Position = new Vector3(0f, -100f, 20f);
            PlayWorld.Route(level, new Vector3(0f, 0.5f, 0f), new Vector3(0f, 0.5f, 20f), new Vector3(-30f, 0.5f, 20f));
        });
        var root = PlayInTheAir(route: true);
        Common.Instance.isGame = false;
        _play.Save.OutLevel = 2;
        EventMgr.Instance.Emit(EventName.gameRestarte, null);
        _play.Frames(1);
        _play.Play();
        // Stopped past the next level's bend, facing its outer rail.
        var at = new Vector3(-10f, 0.5f, 20f);
        _play.World.Host.BeforeFrame += _ =>
        {
            _play.Body.Velocity = Vector3.Zero;
            _play.Ball.Transform.Position = at;
        };
        _play.Frames(2);
        root.CameraRoot!.LocalEulerAngles = Vector3.Zero;

        _play.Seconds(2f);

        Assert.Equal("Level2", root.CurrentLevel!.Name);
        Assert.True(MathF.Abs(Yaw(root) + 90f) < 5f, $"rig yaw {Yaw(root):0.0}, wanted -90 along the next level's course");
    }

    // Out along +z, round and down, then back under the first leg 4 m lower, to the goal.
    private static readonly Vector3[] Winding =
    [
        new(0f, 0.5f, 0f), new(0f, 0.5f, 30f), new(15f, -1f, 30f), new(15f, -2.5f, 10f), new(0f, -3.5f, 10f), new(-15f, -3.5f, 10f),
    ];

    private List<float> RecordProgress()
    {
        var seen = new List<float>();
        EventMgr.Instance.AddListener(EventName.updateGameProgress, (_, p) => { if (p is float f) seen.Add(f); });
        return seen;
    }

    [Fact]
    public void ProgressRisesAlongAWindingRouteThatPassesUnderItselfAndIsWholeAtTheGoal()
    {
        _play.Level(1, level =>
        {
            level.Transform.Find("Floor")!.Position = new Vector3(0f, -100f, 20f);
            level.Transform.Find("PointRoot/UFO")!.Position = Winding[^1];
            PlayWorld.Route(level, Winding);
        });
        _play.Start();
        _play.Body.UseGravity = false;
        _play.Play();
        var line = new CourseLine(Winding);
        float along = 0f;
        // The ball rolls the course at 8 m/s, swaying a metre either side of the line and riding a little above it.
        _play.World.Host.BeforeFrame += _ =>
        {
            along = MathF.Min(along + 8f * PlayWorld.Step, line.Length);
            var ahead = line.Forward(along);
            var side = new Vector3(ahead.Z, 0f, -ahead.X);
            _play.Body.Velocity = Vector3.Zero;
            _play.Ball.Transform.Position = line.At(along) + new Vector3(0f, 0.4f, 0f) + MathF.Sin(along * 0.7f) * side;
        };
        _play.Frames(2);
        var seen = RecordProgress();

        _play.Seconds(line.Length / 8f + 0.5f);

        Assert.True(seen.Count > 100);
        Assert.True(seen[0] < 0.05f, $"progress at the start {seen[0]}");
        for (int i = 1; i < seen.Count; i++)
            Assert.True(seen[i] >= seen[i - 1] - 1e-4f, $"progress fell from {seen[i - 1]:0.000} to {seen[i]:0.000} at frame {i}");
        Assert.Equal(1f, seen[^1], 3);
    }

    [Fact]
    public void ProgressCountsFromTheStartWhereTheRouteBeginsFurtherOn()
    {
        _play.Level(1, level =>
        {
            level.Transform.Find("Floor")!.Position = new Vector3(0f, -100f, 20f);
            PlayWorld.Route(level, new Vector3(0f, 0.5f, 10f), new Vector3(0f, 0.5f, 40f));
        });
        _play.Start();
        _play.Body.UseGravity = false;
        _play.Play();
        _play.World.Host.BeforeFrame += _ =>
        {
            _play.Body.Velocity = Vector3.Zero;
            _play.Ball.Transform.Position = new Vector3(0f, 0.5f, 5f);
        };
        var seen = RecordProgress();
        _play.Frames(3);
        Assert.Equal(5f / 40f, seen[^1], 3);
    }

    public static TheoryData<float, float> StraightLine => new()
    {
        // ball z on the course (no route, goal at z 40), progress sent
        { 20f, 0.75f },
        { 40f, 1f },
        { -10f, -0.5625f },
    };

    [Theory]
    [MemberData(nameof(StraightLine))]
    public void WithoutARouteProgressIsTheStraightLineMeasure(float z, float progress)
    {
        _play.Level(1, level => level.Transform.Find("Floor")!.Position = new Vector3(0f, -100f, 20f));
        _play.Start();
        _play.Body.UseGravity = false;
        _play.Play();
        _play.World.Host.BeforeFrame += _ =>
        {
            _play.Body.Velocity = Vector3.Zero;
            _play.Ball.Transform.Position = new Vector3(0f, 0f, z);
        };
        var seen = RecordProgress();
        _play.Frames(3);
        Assert.Equal(progress, seen[^1], 3);
    }
}

public sealed class CourseLineTests
{
    // A loop whose second pass crosses the first at (0, y, 10), 1.5 m higher.
    private static readonly Vector3[] Loop =
    [
        new(0f, 0f, 0f), new(0f, 0f, 20f), new(10f, 0.75f, 20f), new(10f, 0.75f, 10f), new(-10f, 1.5f, 10f),
    ];

    public static TheoryData<string, float, float> Crossings => new()
    {
        // what, the distance along the line the ball has been tracked to, where the crossing is then placed
        { "on the first pass", 8f, 10f },
        { "on the second pass", 48f, 50f },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void AtACrossingTheBallStaysOnThePassItIsOn(string what, float before, float wanted)
    {
        var line = new CourseLine(Loop);
        for (float s = 0f; s <= before; s += 0.5f) line.Track(line.At(s));
        // Between the two passes, a little nearer the other one.
        var between = new Vector3(0f, 0.75f, 10f) + new Vector3(0f, wanted < 20f ? 0.1f : -0.1f, 0f);
        float along = line.Track(between);
        Assert.True(MathF.Abs(along - wanted) < 0.05f, $"{what}: found at {along}");
    }

    [Fact]
    public void AJumpAwayFromTheTrackedPlaceIsFoundAnywhereOnTheLine()
    {
        var line = new CourseLine(Loop);
        for (float s = 0f; s <= 45f; s += 0.5f) line.Track(line.At(s));
        // Back on a checkpoint near the start.
        Assert.Equal(3f, line.Track(new Vector3(0.5f, 0.4f, 3f)), 3);
    }

    [Fact]
    public void TheForwardDirectionTurnsRoundACornerInsteadOfSnapping()
    {
        var line = new CourseLine(Loop);
        Assert.Equal(Vector3.UnitZ, line.Forward(10f));
        var corner = line.Forward(20f);
        Assert.True(corner.X > 0.5f && corner.Z > 0.5f, $"at the corner {corner}");
        Assert.Equal(Vector3.UnitX, line.Forward(25f));
    }
}
