using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;
using Quenby.Tools.LevelGen;

namespace Quenby.Game.Tests.gameplay;

/// <summary>
/// The boost pad, turning disc, lift and falling tiles, each as the level generator lays it out
/// (so template and component are tried together) with the ball on a real course.
/// </summary>
public sealed class CourseObjectTests : IDisposable
{
    private const string Head = "course Level1\npalette floor=#808080 slope=#808080 curve=#808080 rail=#FFFFFF pipe=#808080 accent=#FFB627 danger=#D64550\n";
    private readonly PlayWorld _play = new();

    public CourseObjectTests()
    {
        ComponentRegistry.RegisterAssembly(typeof(BoxCollider).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameRootCtrl).Assembly);
    }

    public void Dispose() => _play.Dispose();

    /// <summary>Plays the course of <paramref name="lines"/> (between the name and palette and the goal) as level 1, the ball on its start.</summary>
    private void Play(string lines)
    {
        string json = CourseFile.Parse(Head + lines + "goal at=4\n", "test.course").ToJson();
        _play.Services.Assets["level/Level1"] = () => Template.Parse(json, "test.course").Instantiate();
        _play.Start();
        _play.Frames(2);
    }

    private List<T> All<T>() where T : Component
    {
        var found = new List<T>();
        _play.Root!.CurrentLevel!.GetComponentsInChildren(found);
        return found;
    }

    private void PutBall(Vector3 at, Vector3 velocity)
    {
        _play.Body.Teleport(at, Quaternion.Identity);
        _play.Body.Velocity = velocity;
        _play.Body.AngularVelocity = Vector3.Zero;
    }

    private static float Yaw(Quaternion q) => 2f * MathF.Asin(Math.Clamp(q.Y, -1f, 1f)) * 180f / MathF.PI;

    public static TheoryData<float, float, float, float> Boosts => new()
    {
        // Speed along and across on entry, then along and across on the way out.
        { 3f, 1.5f, 12f, 1.5f },
        { -2f, 0f, 12f, 0f },
        { 15f, 0f, 15f, 0f },
    };

    [Theory]
    [MemberData(nameof(Boosts))]
    public void ABoostPadRaisesTheSpeedAlongItsHeadingAndKeepsTheRest(float along, float across, float alongAfter, float acrossAfter)
    {
        Play("boost at=8 speed=12\nstraight length=30\n");
        var pad = All<BoostPad>().Single();
        // Turned a quarter right, the pad boosts along +x.
        pad.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Floating without drag, so only the pad changes the ball's speed.
        _play.Body.UseGravity = false;
        _play.Body.Drag = 0f;
        PutBall(new Vector3(along >= 0f ? -3f : 3f, 0.6f, 8f - across * 0.3f), new Vector3(along, 0f, across));

        bool boosted = _play.World.Host.RunUntil(() => _play.Services.Sounds.Contains(SoundName.trampoline), 100);

        Assert.Equal(alongAfter != along, boosted);
        if (!boosted) return;
        Assert.Equal(alongAfter, _play.Body.Velocity.X, 2);
        Assert.Equal(acrossAfter, _play.Body.Velocity.Z, 2);
    }

    public static TheoryData<float, float> Turns => new()
    {
        { 0f, 40f },
        // Turning back after half a second: where it started after one.
        { 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void ATurningDiscTurnsItsSpeedEverySecondAndBackWhenItSwaps(float swap, float turned)
    {
        Play($"straight length=4\nturning-disc radius=4 speed=40 swap={swap}\nstraight length=10\n");
        var disc = All<TurningDisc>().Single();
        var body = disc.GetComponent<Rigidbody>()!;
        float before = Yaw(body.Rotation);
        _play.Seconds(1f);
        Assert.Equal(turned, Yaw(body.Rotation) - before, 0);
    }

    [Fact]
    public void ATurningDiscCarriesTheBallRoundAndItsBarsTurnWithIt()
    {
        Play("straight length=4\nturning-disc radius=4 speed=60 bars=1\nstraight length=10\n");
        var disc = All<TurningDisc>().Single();
        var centre = disc.Transform.Position;
        var bar = disc.Transform.Find("Bar_01")!;
        Assert.Equal(CollisionName.obstacle, bar.GameObject.Tag);
        var side = centre + new Vector3(2.5f, 0.55f, 0f);
        PutBall(side, Vector3.Zero);
        float barBefore = Yaw(bar.Rotation);

        _play.Seconds(1f);

        Assert.Equal(60f, Yaw(bar.Rotation) - barBefore, 0);
        // The ball has been moved off its place by the floor under it, and is still on the disc.
        Assert.True(Vector3.Distance(side, _play.Ball.Transform.Position) > 0.5f, $"ball at {_play.Ball.Transform.Position}");
        Assert.InRange(_play.Ball.Transform.Position.Y, centre.Y + 0.4f, centre.Y + 0.7f);
    }

    [Fact]
    public void ABallLetGoOnTheOutsideOfABankedBendRollsDownToTheInside()
    {
        // A right bend about (12, 0, 6): its middle piece lies near (3.5, 0, 14.5), the outside to the left.
        Play("straight length=6\nturn angle=90 radius=12 width=6 bank=14 rails=no\nstraight length=10\n");
        var centre = new Vector2(12f, 6f);
        var outside = new Vector3(12f - 14.2f * MathF.Cos(MathF.PI / 4f), 0f, 6f + 14.2f * MathF.Sin(MathF.PI / 4f));
        // On a leaning road the surface under the outer side is higher than the centre line.
        PutBall(outside + new Vector3(0f, 1.2f, 0f), Vector3.Zero);

        _play.Seconds(1.5f);

        var at = _play.Ball.Transform.Position;
        float radius = Vector2.Distance(new Vector2(at.X, at.Z), centre);
        Assert.True(radius < 13.2f, $"ball at {at}, {radius:0.0} from the bend's centre");
        Assert.True(at.Y > 0f, $"ball at {at} fell off");
    }

    [Fact]
    public void ALiftWaitsForTheBallRisesWaitsAndComesBackDown()
    {
        Play("straight length=6\nlift length=6 rise=3 speed=2 delay=0.3 stop=1\nstraight length=10\n");
        var lift = All<Lift>().Single();
        var body = lift.GetComponent<Rigidbody>()!;
        float bottom = body.Position.Y;
        _play.Seconds(2f);
        Assert.Equal(Lift.Stage.Waiting, lift.State);
        Assert.Equal(bottom, body.Position.Y, 3);

        // Dropped onto it, the ball is carried up: 0.3 s of waiting, then 1.5 s at 2 a second.
        PutBall(body.Position + new Vector3(0f, 1.2f, 0f), Vector3.Zero);
        Assert.True(_play.World.Host.RunUntil(() => lift.State == Lift.Stage.Rising, 60));
        _play.Seconds(1.6f);
        Assert.Equal(Lift.Stage.AtTop, lift.State);
        Assert.Equal(bottom + 3f, body.Position.Y, 3);
        Assert.InRange(_play.Ball.Transform.Position.Y, bottom + 3.8f, bottom + 4.2f);

        _play.Seconds(1f + 1.6f);
        Assert.Equal(bottom, body.Position.Y, 3);
    }

    [Fact]
    public void ABallPushedOntoALiftIsHeldByTheWallAndRollsOnAtTheTop()
    {
        Play("straight length=6\nlift length=6 rise=3\nstraight length=10\n");
        PutBall(new Vector3(0f, 0.55f, 4f), new Vector3(0f, 0f, 3f));
        bool onTop = _play.World.Host.RunUntil(() =>
        {
            // A steady push along the road, as a held drag would give.
            _play.Body.AddForce(new Vector3(0f, 0f, 2.5f * _play.Body.Mass));
            return _play.Ball.Transform.Position is { Z: > 13f, Y: > 3.3f };
        }, 400);
        Assert.True(onTop, $"ball at {_play.Ball.Transform.Position}");
    }

    [Fact]
    public void TouchedTilesDropAfterTheirDelayAndAreBackInPlaceLater()
    {
        Play("straight length=4\nfalling-tiles length=12 count=4 delay=0.5 back=3\nstraight length=10\n");
        var tiles = All<FallingTile>();
        Assert.Equal(4, tiles.Count);
        var first = tiles[0];
        var home = first.GetComponent<Rigidbody>()!.Position;
        _play.Seconds(1f);
        Assert.All(tiles, t => Assert.Equal(FallingTile.Stage.Waiting, t.State));

        PutBall(home + new Vector3(0f, 0.85f, 0f), Vector3.Zero);
        Assert.True(_play.World.Host.RunUntil(() => first.State == FallingTile.Stage.Shaking, 30));
        _play.Seconds(0.4f);
        Assert.Equal(home, first.GetComponent<Rigidbody>()!.Position);
        _play.Seconds(0.5f);
        Assert.Equal(FallingTile.Stage.Falling, first.State);
        Assert.True(first.GetComponent<Rigidbody>()!.Position.Y < home.Y - 0.1f);
        // The ball went down with it; the tiles it did not touch stay.
        Assert.True(_play.Ball.Transform.Position.Y < home.Y);
        Assert.All(tiles.Skip(1), t => Assert.Equal(FallingTile.Stage.Waiting, t.State));

        _play.Seconds(3f);
        Assert.Equal(FallingTile.Stage.Waiting, first.State);
        Assert.Equal(home, first.GetComponent<Rigidbody>()!.Position);
    }

    [Fact]
    public void TheWorkshopSampleHasEachNewerObject()
    {
        var course = CourseFile.Read(Path.Combine(GameWorld.RepoRoot, "tools", "LevelGen", "samples", "objects.course"));
        var level = Template.Parse(course.ToJson(), "objects.course").Instantiate();
        int Count<T>() where T : Component
        {
            var found = new List<T>();
            level.GetComponentsInChildren(found);
            return found.Count;
        }
        Assert.Equal(1, Count<BoostPad>());
        Assert.Equal(1, Count<TurningDisc>());
        Assert.Equal(1, Count<Lift>());
        Assert.Equal(4, Count<FallingTile>());
        GameObject.Destroy(level);
    }
}
