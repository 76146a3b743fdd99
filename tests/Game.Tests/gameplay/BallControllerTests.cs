using System.Numerics;
using static Quenby.Game.Tests.gameplay.LevelSessionTests;

namespace Quenby.Game.Tests.gameplay;

public sealed class BallControllerTests : IDisposable
{
    private readonly PlayWorld _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>A level whose floor is far below, so the ball hangs in the air with gravity off.</summary>
    private void StartInTheAir()
    {
        _play.Level(1, level => level.Transform.Find("Floor")!.Position = new Vector3(0f, -100f, 20f));
        _play.Start();
        _play.Body.UseGravity = false;
        _play.Play();
        _play.Frames(30);
    }

    [Fact]
    public void TheSpinLimitIsFiftyAfterStart()
    {
        _play.Level(1);
        _play.Start();
        _play.Frames(1);
        Assert.Equal(50f, _play.Body.MaxAngularVelocity);
    }

    public static TheoryData<bool, float, bool> GroundStates => new()
    {
        // isGround, GroundTime, torque expected (else air force)
        { true, 0f, true },
        { true, 0.49f, true },
        { true, 0.5f, false },
        { false, 0f, false },
    };

    [Theory]
    [MemberData(nameof(GroundStates))]
    public void TheDragTurnsTheBallOnTheGroundAndPushesItInTheAir(bool ground, float groundTime, bool torque)
    {
        StartInTheAir();
        var controller = _play.Controller;
        _play.World.Host.BeforeFrame += _ =>
        {
            controller.isGround = ground;
            controller.GroundTime = groundTime;
        };

        _play.Drag(new Vector2(0f, -6f), 10);

        float spin = _play.Body.AngularVelocity.Length();
        float speed = _play.Body.Velocity.Length();
        if (torque)
        {
            Assert.True(spin > 1f, $"spin {spin}");
            Assert.True(speed < 0.01f, $"speed {speed}");
            // Dragging up turns the ball about the rig's right axis: away from the camera.
            Assert.True(_play.Body.AngularVelocity.X > 0f);
        }
        else
        {
            Assert.True(spin < 0.01f, $"spin {spin}");
            // Air force along the drag in world space: forward, 3000 N on the ball's mass.
            Assert.True(_play.Body.Velocity.Z > 1f, $"velocity {_play.Body.Velocity}");
        }
    }

    [Fact]
    public void CoastingWhileTheButtonIsUpAppliesNothingAndTheRampFalls()
    {
        StartInTheAir();
        _play.Drag(new Vector2(0f, -6f), 10);
        // Full after 0.1 s of drive; the release frame already takes 2 per second off.
        Assert.Equal(0.96f, _play.Controller.AddIncrement, 3);
        var v = _play.Body.Velocity;
        var host = _play.World.Host;
        for (int i = 0; i < 10; i++)
        {
            host.Pointer(new Vector2(270f, 300f - 6f * i), false);
            host.Step();
        }
        AssertNear(v, _play.Body.Velocity, 0.001f);
        Assert.Equal(1f - 2f * 0.02f * 11, _play.Controller.AddIncrement, 3);
    }

    public static TheoryData<float, float, float, bool> Falls => new()
    {
        { 0f, 0f, 0f, true },
        { 0f, -1f, 0f, true },
        { -5f, -1f, 0f, true },
        { 0f, -1f, -5f, true },
        { 5f, -1f, 0f, false },
        { 0f, -1f, 5f, false },
        { 1f, -1f, 1f, true },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void FallingComparesTheHorizontalPartsWithTheirSigns(float x, float y, float z, bool falling)
    {
        StartInTheAir();
        _play.Body.Velocity = new Vector3(x, y, z);
        Assert.Equal(falling, _play.Controller.isFall);
    }

    [Fact]
    public void OffTheGroundAtRestTheGroundTimeGrows()
    {
        StartInTheAir();
        _play.Controller.isGround = false;
        _play.Controller.GroundTime = 0f;
        _play.Frames(25);
        Assert.Equal(0.5f, _play.Controller.GroundTime, 2);
    }

    [Fact]
    public void ARollOnTheFloorSetsTheGroundAndSwingsTheRigBehindTheTravel()
    {
        _play.Level(1);
        var root = _play.Start();
        _play.Play();
        _play.Frames(20);

        // Up and to the right: the ball rolls away and to the right, the rig turns after it.
        _play.Drag(new Vector2(4f, -6f), 60);

        Assert.True(_play.Controller.isGround);
        var v = _play.Body.Velocity;
        Assert.True(v.Z > 2f && v.X > 0.5f, $"velocity {v}");
        Assert.True(root.CameraRoot!.EulerAngles.Y is > 1f and < 90f, $"rig yaw {root.CameraRoot.EulerAngles.Y}");
        // The rig trails the ball and the skin sits on it.
        Assert.True(Vector3.Distance(root.CameraRoot.Position, _play.Ball.Transform.Position) < 3f);
        AssertNear(_play.Ball.Transform.Position, root.FollowBall!.Transform.Position, 0.001f);
    }

    public static TheoryData<float, float, float, bool> Travels => new()
    {
        // velocity x, y, z (the rig faces +z), whether the rig turns toward it
        { 3f, 0f, 3f, true },        // ahead and to the right: the rig follows
        { -2f, 0f, 3f, true },
        { 1f, 0f, -3f, false },      // rolled back down a climb: the view holds
        { 3f, 0f, -0.2f, false },    // knocked straight sideways, a little back
        { 0.3f, -5f, 0.2f, false },  // dropped onto a checkpoint: no travel to follow
        { 0.5f, 0f, 0.6f, false },   // creeping after a bump
    };

    [Theory]
    [MemberData(nameof(Travels))]
    public void TheRigTurnsOnlyAfterTravelWithAForwardPart(float x, float y, float z, bool turns)
    {
        StartInTheAir();
        var rig = _play.Root!.CameraRoot!;
        var v = new Vector3(x, y, z);
        _play.World.Host.BeforeFrame += _ => _play.Body.Velocity = v;

        _play.Frames(30);

        float yaw = rig.EulerAngles.Y > 180f ? rig.EulerAngles.Y - 360f : rig.EulerAngles.Y;
        if (turns) Assert.True(MathF.Sign(yaw) == MathF.Sign(x) && MathF.Abs(yaw) > 3f, $"rig yaw {yaw}");
        else Assert.True(MathF.Abs(yaw) < 0.01f, $"rig yaw {yaw}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKnockFromSomethingMovingDoesNotTurnTheRigAfterIt(bool route)
    {
        // On a course with a route the rig turns along it where the travel is no guide; a knock still must not turn it.
        var root = KnockedByABar(route);
        float yaw = root.CameraRoot!.EulerAngles.Y;
        Assert.True(yaw < 3f || yaw > 357f, $"rig yaw {yaw} v {_play.Body.Velocity}");
    }

    public static TheoryData<string, float, float, float, float> Bends => new()
    {
        // what, turn of the travel (degrees a second), sway either side (degrees), seconds per sway, most lag or yaw allowed at the end
        { "a long bend at 5 m/s round 11.5 m", 25f, 0f, 0f, 10f },
        { "a long bend the other way", -25f, 0f, 0f, 10f },
        { "drift: steering a little to either side", 0f, 8f, 0.5f, 3f },
        { "drift: half a second of steering to either side, as on the keys", 0f, 20f, 1f, 6f },
    };

    [Theory]
    [MemberData(nameof(Bends))]
    public void TheRigLooksAlongALongBendButHoldsThroughDrift(string what, float turn, float sway, float period, float most)
    {
        StartInTheAir();
        var rig = _play.Root!.CameraRoot!;
        float time = 0f, heading = 0f;
        _play.World.Host.BeforeFrame += _ =>
        {
            time += Platform.Runtime.Time.DeltaTime;
            heading = turn * time + (sway > 0f ? sway * MathF.Sign(MathF.Sin(2f * MathF.PI * time / period)) : 0f);
            float h = heading * MathF.PI / 180f;
            _play.Body.Velocity = 5f * new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
        };

        // A bend is judged by how far the rig lags the travel, drift by how far the rig swings.
        float Off()
        {
            float yaw = rig.EulerAngles.Y;
            return turn != 0f ? MathF.Abs(((heading - yaw) % 360f + 540f) % 360f - 180f) : MathF.Abs(yaw > 180f ? yaw - 360f : yaw);
        }
        _play.Seconds(2f);
        float worst = 0f;
        for (int i = 0; i < 50; i++)
        {
            _play.Frames(1);
            worst = MathF.Max(worst, Off());
        }
        Assert.True(worst < most, $"{what}: up to {worst:0.0} degrees off (travel {heading:0.0}, rig {rig.EulerAngles.Y:0.0})");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterAKnockTheRigEasesBackInsteadOfWhippingRound(bool route)
    {
        var root = KnockedByABar(route);

        // The ball goes on fast and well off to the right, as after a hammer's blow.
        _play.World.Host.BeforeFrame += _ => _play.Body.Velocity = new Vector3(8f, 0f, 6f);
        float Yaw() => root.CameraRoot!.EulerAngles.Y is var y && y > 180f ? y - 360f : y;
        float before = Yaw();
        _play.Seconds(0.5f);
        Assert.True(Yaw() - before < 15f, $"the rig whipped round {Yaw() - before:0.0} degrees in half a second");
        _play.Seconds(3f);
        Assert.True(Yaw() > 30f, $"the rig never followed: {Yaw():0.0}");
    }

    // A kinematic bar sweeps in from the left and knocks the ball, rolling ahead at 5 m/s, to the right;
    // 0.8 s later the knock is checked to have happened.
    private GameRootCtrl KnockedByABar(bool route)
    {
        _play.Level(1, level =>
        {
            var bar = PlayWorld.Box(level, "Bar", new Vector3(-2.5f, 0.6f, 4f), new Vector3(2f, 1f, 1.5f), CollisionName.obstacle);
            bar.AddComponent<Platform.Physics.Rigidbody>().IsKinematic = true;
            bar.AddComponent<Pusher>();
            if (route) PlayWorld.Route(level, new Vector3(0f, 0.5f, 0f), new Vector3(0f, 0.5f, 40f));
        });
        var root = _play.Start();
        _play.Play();
        _play.Frames(10);
        _play.Body.Velocity = new Vector3(0f, 0f, 5f);
        _play.Body.AngularVelocity = new Vector3(10f, 0f, 0f);
        _play.Seconds(0.8f);
        Assert.True(_play.Body.Velocity.X > 1f, $"not knocked: {_play.Body.Velocity}");
        return root;
    }

    /// <summary>Moves its kinematic body to the right at 6 m/s.</summary>
    private sealed class Pusher : Platform.Scene.Component
    {
        protected override void OnPhysicsStep()
        {
            var body = GetComponent<Platform.Physics.Rigidbody>()!;
            body.MovePosition(body.Position + new Vector3(6f * PlayWorld.Step, 0f, 0f));
        }
    }

    [Fact]
    public void NothingHappensOutsidePlay()
    {
        _play.Level(1);
        _play.Start();
        _play.Frames(20);
        _play.Drag(new Vector2(0f, -8f), 30);
        Assert.True(_play.Body.Velocity.Length() < 0.05f);
        Assert.Equal(0f, _play.Controller.AddIncrement);
    }

    [Fact]
    public void ABallRolledIntoTheGoalEmitsTheWinOnce()
    {
        _play.Level(1, level => PlayWorld.Box(level, "Goal", new Vector3(0f, 1f, 16f), new Vector3(8f, 2f, 1f), CollisionName.winPoint));
        _play.Start();
        _play.Play();
        int wins = 0;
        EventMgr.Instance.AddListener(EventName.gameWin, (_, _) => wins++);
        _play.Frames(20);

        for (int i = 0; i < 4 && wins == 0; i++) _play.Drag(new Vector2(0f, -8f), 60);
        _play.Frames(60);

        Assert.Equal(1, wins);
        Assert.Equal(60f, _play.Services.FieldOfView);
        Assert.True(_play.Services.StopAllCount >= 1);
    }

    [Fact]
    public void ABallRolledOffTheEdgeDiesAndComesBackWithASpareBall()
    {
        _play.Level(1);
        var root = _play.Start();
        _play.Play();
        _play.Save.BallNum = 1;
        int deaths = 0;
        EventMgr.Instance.AddListener(EventName.ballDie, (_, _) => deaths++);
        _play.Frames(20);

        // Sideways off the 8-wide floor and down onto the death surface 10 below.
        _play.Drag(new Vector2(10f, 0f), 60);
        Assert.True(_play.World.Host.RunUntil(() => deaths > 0, 300));

        Assert.Equal(1, deaths);
        Assert.Equal(0, _play.Save.BallNum);
        Assert.Contains(SoundName.respawnBall, _play.Services.Sounds);
        AssertNear(root._ballStartPos, _play.Ball.Transform.Position, 0.05f);
        Assert.True(_play.Common.isGame);
    }

    [Fact]
    public void RollingFastOnTheFloorLoopsTheFloorSoundAndSlowingDownStopsIt()
    {
        _play.Level(1, level => level.Transform.Find("Floor")!.LocalScale = new Vector3(1f, 1f, 4f));
        _play.Start();
        _play.Play();
        _play.Frames(20);

        _play.Drag(new Vector2(0f, -12f), 60);

        var loop = Assert.Single(_play.Services.Playing, p => p.Clip == SoundName.slidePath);
        Assert.True(loop.Loop);
        Assert.Contains(_play.Services.Volumes, v => v.Channel == loop.Channel && v.Volume > 0f);
        Assert.DoesNotContain(SoundName.slidePipe, _play.Services.Sounds);

        _play.Body.Velocity = Vector3.Zero;
        _play.Body.AngularVelocity = Vector3.Zero;
        _play.Frames(3);
        Assert.Contains(loop.Channel, _play.Services.Stopped);
        Assert.Contains((loop.Channel, 1f), _play.Services.Volumes);
    }

    [Theory]
    [InlineData(4.9f, null)]
    [InlineData(10f, 0.5f)]
    [InlineData(20f, 1f)]
    public void TheFloorLoopFollowsTheHorizontalSpeed(float h, float? volume)
    {
        _play.Level(1, level => level.Transform.Find("Floor")!.LocalScale = new Vector3(1f, 1f, 8f));
        _play.Start();
        _play.Play();
        _play.Frames(10);
        _play.World.Host.BeforeFrame += _ =>
        {
            _play.Body.Velocity = new Vector3(0f, 0f, h);
            _play.Body.AngularVelocity = new Vector3(h / PlayWorld.BallRadius, 0f, 0f);
        };
        _play.Frames(10);

        var loops = _play.Services.Playing.Where(p => p.Clip == SoundName.slidePath).ToList();
        if (volume is null)
        {
            Assert.Empty(loops);
            return;
        }
        var loop = Assert.Single(loops);
        Assert.Equal(volume.Value, _play.Services.Volumes.Last(v => v.Channel == loop.Channel).Volume, 1);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(0.3f, false)]
    public void LandingHardOnTheFloorPlaysTheImpact(float height, bool impact)
    {
        _play.World.Resource("Effects/GameCollision.json", """{"name": "GameCollision", "children": [{"name": "Puff"}]}""");
        _play.Level(1);
        _play.Start();
        _play.Play();
        _play.Frames(30);
        _play.Body.Position = new Vector3(0f, 0.5f + height, 4f);
        _play.Body.Velocity = Vector3.Zero;
        _play.Body.AngularVelocity = Vector3.Zero;

        _play.Seconds(1.2f);

        Assert.Equal(impact, _play.Services.Sounds.Contains(SoundName.ballcollision));
        if (!impact) return;
        var puff = Assert.Single(_play.Services.Particles);
        Assert.Equal("Puff", puff.Name);
        // 0.2 in from where it touched the floor (which it entered a little at that speed).
        AssertNear(new Vector3(0f, 0.2f, 4f), puff.Position, 0.15f);
    }

    [Theory]
    [InlineData(12f, true)]
    [InlineData(6f, false)]
    public void HittingAnObstacleFastPlaysItsSound(float speed, bool sound)
    {
        // A glancing hit: the speed is read once the contact has been resolved, so the ball must keep it.
        _play.Level(1, level => PlayWorld.Box(level, "Wall", new Vector3(2f, 3f, 20f), new Vector3(1f, 4f, 40f), CollisionName.obstacle));
        _play.Start();
        _play.Play();
        _play.Frames(30);
        _play.Body.UseGravity = false;
        // No air to slow it on the way: the speed at the wall is the one given.
        _play.Body.Drag = 0f;
        _play.Body.Position = new Vector3(0.8f, 3f, 6f);
        _play.Body.Velocity = new Vector3(1f, 0f, speed);

        _play.Seconds(1f);

        Assert.True(sound == _play.Services.Sounds.Contains(SoundName.obstacle), $"{_play.Ball.Transform.Position} {_play.Body.Velocity} {string.Join(",", _play.Services.Sounds)}");
    }

    [Fact]
    public void ACoinsSparklePlaysWhereTheCoinSentIt()
    {
        _play.World.Resource("Effects/GameGetCion.json", """{"name": "GameGetCion", "children": [{"name": "Sparkle"}]}""");
        _play.Level(1);
        _play.Start();
        _play.Frames(30);

        EventMgr.Instance.Emit(EventName.playGetCoinParticle, new Vector3(1.25f, 2.5f, -3.125f));

        var sparkle = Assert.Single(_play.Services.Particles);
        Assert.Equal("Sparkle", sparkle.Name);
        Assert.Equal(new Vector3(1.25f, 2.5f, -3.125f), sparkle.Position);
    }
}
