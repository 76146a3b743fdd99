/*
 * Tries pickups, reset points and moving obstacles one at a time, each in its own PlayWorld. Tests
 * that need the ball describe level 1 with Level, which has to come before Start, then send the
 * ball along +z and run until the object's flag or sound shows the contact, and read the save,
 * sounds, tips and events. The hammers, platform, seesaw and cylinders need no level: they are put
 * straight into the scene and measured by their angle or position after a set time.
 */
using System.Numerics;
using Quenby.Platform.Logging;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;
using static Quenby.Game.Tests.gameplay.LevelSessionTests;

namespace Quenby.Game.Tests.gameplay;

public sealed class LevelObjectTests : IDisposable
{
    private readonly PlayWorld _play = new();

    /// <summary>
    /// The reset point templates name BoxCollider as text, so the physics components are registered
    /// before a template is built.
    /// </summary>
    public LevelObjectTests() => ComponentRegistry.RegisterAssembly(typeof(BoxCollider).Assembly);

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Reads the record back from the settings store instead of from _play.Save, so a test can tell
    /// a value that was written from one only changed in memory. Null when nothing is stored yet.
    /// </summary>
    private static SaveData? Saved()
    {
        string text = SettingMgr.Instance.GetString("Quenby");
        return string.IsNullOrEmpty(text) ? null : SaveData.BeJson(text);
    }

    /// <summary>A trigger pickup on the course at z, with the given component and child nodes.</summary>
    private static T Pickup<T>(GameObject level, string name, float z, params string[] children) where T : Component, new()
    {
        var go = PlayWorld.Box(level, name, new Vector3(0f, 0.5f, z), new Vector3(2f, 1.5f, 1f), GameObject.Untagged, trigger: true);
        var parent = go;
        // Each child hangs under the one before it, not beside it: "key", "circle" gives
        // key/circle. The component is added last, when its child nodes are already there.
        foreach (var child in children) parent = PlayWorld.Child(parent, child);
        return go.AddComponent<T>();
    }

    /// <summary>Sends the ball along the course at a steady speed, as a roll would.</summary>
    private void Roll(float speed = 6f)
    {
        _play.Body.Velocity = new Vector3(0f, 0f, speed);
        // The spin that matches rolling without slipping toward +z is speed over radius about +x;
        // with any other spin, friction with the floor would change the speed.
        _play.Body.AngularVelocity = new Vector3(speed / PlayWorld.BallRadius, 0f, 0f);
    }

    [Fact]
    public void ACoinPaysTenAtOnceRidesAboveTheBallAndGoesHalfASecondLater()
    {
        Coin? coin = null;
        _play.Level(1, level => coin = Pickup<Coin>(level, "Obj_Coin", 6f, "Coin"));
        _play.Start();
        Vector3? sent = null;
        EventMgr.Instance.AddListener(EventName.playGetCoinParticle, (_, p) => sent = (Vector3)p!);
        _play.Save.Coin = 40;
        var coinAt = coin!.Transform.Position;
        Roll();

        Assert.True(_play.World.Host.RunUntil(() => coin.isEat, 120));

        Assert.Equal(50, _play.Save.Coin);
        Assert.Equal([TipsEnum.getCoin], _play.Services.Tips);
        Assert.Equal([SoundName.eatCoin], _play.Services.Sounds);
        // The event carries the spot one unit above where the coin lay, not where it rides
        // afterwards, which is why coinAt was read before the roll.
        AssertNear(coinAt + new Vector3(0f, 1f, 0f), sent!.Value);
        // Coins are written with the next save of the record, not by the coin.
        Assert.NotEqual(50, Saved()?.Coin ?? 0);
        _play.Frames(1);
        AssertNear(_play.Ball.Transform.Position + new Vector3(0f, 1f, 0f), coin.Transform.Position, 0.2f);

        // The rise started in the frame of the pickup.
        _play.Seconds(0.42f);
        // One frame of 0.02 s and then 0.42 s make 0.44 s since the pickup, with the coin still
        // there; 0.06 s more makes 0.50 s and it is gone.
        Assert.False(coin.GameObject.IsDestroyed);
        _play.Seconds(0.06f);
        Assert.True(coin.GameObject.IsDestroyed);
    }

    [Fact]
    public void APickupIgnoresWhatIsNotTheBall()
    {
        Coin? coin = null;
        _play.Level(1, level => coin = Pickup<Coin>(level, "Obj_Coin", 6f, "Coin"));
        _play.Start();
        // The crate lies inside the coin's trigger and has a body and collider of its own, so only
        // its not being the ball keeps the coin uneaten. The ball is not sent rolling here.
        var box = new GameObject("Crate") { Tag = CollisionName.obstacle };
        box.Transform.Position = new Vector3(0f, 0.5f, 6f);
        box.AddComponent<SphereCollider>().Radius = 0.3f;
        box.AddComponent<Rigidbody>();
        _play.Frames(10);
        Assert.False(coin!.isEat);
        Assert.Empty(_play.Services.Sounds);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    public void AKeyAddsOneUpToThreeAndSavesAtOnce(int before, int after)
    {
        Key? key = null;
        _play.Level(1, level => key = Pickup<Key>(level, "Obj_Key", 6f, "key", "circle"));
        _play.Start();
        _play.Save.Key = before;
        _play.Frames(20);
        // The circle turns while the key waits, so after 20 frames its angle has left zero.
        Assert.NotEqual(0f, key!.circle!.LocalEulerAngles.Y);
        Roll();

        Assert.True(_play.World.Host.RunUntil(() => key.isEat, 120));

        Assert.Equal(after, _play.Save.Key);
        // Unlike the coin, the key writes the record itself, so the stored count already matches
        // in the step of the pickup.
        Assert.Equal(after, Saved()!.Key);
        Assert.Equal([SoundName.eatKey], _play.Services.Sounds);
        Assert.Equal([TipsEnum.getKey], _play.Services.Tips);
        _play.Seconds(0.52f);
        Assert.True(key.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The template holds nothing but a trigger box; the ResetBall that tests read from it is put
    /// on by the game. Call this before Play, after which the marker is looked up under its anchor.
    /// </summary>
    private void ResetObjTemplate() =>
        _play.World.Resource("Prop/Obj_ResetObj.json", """
            {"name": "Obj_ResetObj", "components": [{"type": "BoxCollider", "size": [3, 2, 1], "isTrigger": true}]}
            """);

    [Theory]
    [InlineData(2, 3)]
    [InlineData(5, 5)]
    public void AResetPointMovesTheCheckpointAndAddsASpareBallUpToFive(int before, int after)
    {
        ResetObjTemplate();
        _play.Level(1, level =>
        {
            var anchor = PlayWorld.Child(level.Transform.Find("ResetRoot")!.GameObject, "Point1");
            anchor.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
            anchor.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        });
        var root = _play.Start();
        _play.Save.BallNum = before;
        int updates = 0;
        EventMgr.Instance.AddListener(EventName.updateResetBall, (_, _) => updates++);
        _play.Play();
        _play.Frames(1);
        var point = root.CurrentLevel!.Transform.Find("ResetRoot/Point1/Obj_ResetObj")!.GameObject.GetComponent<ResetBall>()!;
        var spare = point._ball!;
        Assert.Equal("Item_1", spare.Name);
        AssertNear(new Vector3(0f, 1f, 0f), spare.Transform.LocalPosition);
        Roll();

        Assert.True(_play.World.Host.RunUntil(() => point.isGet, 150));

        // The checkpoint is the anchor's own place raised by 0.6, with the anchor's turn: (0, 0,
        // 10) at 30° gives (0, 0.6, 10) facing 30°. Where the ball touched the trigger plays no
        // part.
        AssertNear(new Vector3(0f, 0.6f, 10f), root._ballStartPos);
        AssertNear(new Vector3(0f, 30f, 0f), root._ballStartRot);
        Assert.Equal(after, _play.Save.BallNum);
        Assert.Equal(after, Saved()!.BallNum);
        Assert.Equal(1, updates);
        Assert.Single(_play.Services.Sounds, SoundName.spawnPoint);
        Assert.Equal([TipsEnum.getHp], _play.Services.Tips);
        _play.Frames(1);
        // Only the spare ball on show goes; the marker itself stays in the level.
        Assert.True(spare.IsDestroyed);
        Assert.False(point.GameObject.IsDestroyed);

        // A death right after it puts the ball on the point.
        EventMgr.Instance.Emit(EventName.ballDie, null);
        // No frame runs between the event and this check, so the ball has to be put back while the
        // event is being handled.
        AssertNear(new Vector3(0f, 0.6f, 10f), _play.Ball.Transform.Position);
        AssertNear(new Vector3(0f, 30f, 0f), _play.Ball.Transform.LocalEulerAngles, 0.05f);
    }

    // The marker's own trigger is 2.4 wide; a ball rolling 2.5 beside it takes it only where the
    // anchor says the road is wider, and comes back on the marker, not where it passed.
    [Theory]
    [InlineData(null, false)]
    [InlineData(2f, false)] // never narrower than the marker's own
    [InlineData(7f, true)]
    public void AResetPointSpansTheRoadItsAnchorNames(float? road, bool taken)
    {
        _play.World.Resource("Prop/Obj_ResetObj.json", """
            {"name": "Obj_ResetObj", "components": [{"type": "BoxCollider", "size": [2.4, 2.2, 2.4], "center": [0, 1.1, 0], "isTrigger": true}]}
            """);
        _play.Level(1, level =>
        {
            var anchor = PlayWorld.Child(level.Transform.Find("ResetRoot")!.GameObject, "Point1");
            // Centred on x 2.5, a 2.4 wide trigger reaches from 1.3 to 3.7 and misses a ball
            // rolling along x 0. A width of 7 reaches from -1 to 6 and takes it.
            anchor.Transform.LocalPosition = new Vector3(2.5f, 0f, 8f);
            if (road is { } width) anchor.AddComponent<ResetSpan>().Width = width;
        });
        var root = _play.Start();
        _play.Play();
        _play.Frames(1);
        var point = root.CurrentLevel!.Transform.Find("ResetRoot/Point1/Obj_ResetObj")!.GameObject.GetComponent<ResetBall>()!;
        Roll();
        // Ends on the pickup or once the ball is well past the marker at z 8, so a miss is a real
        // pass and not a ball that never got there.
        _play.World.Host.RunUntil(() => point.isGet || _play.Ball.Transform.Position.Z > 12f, 150);

        Assert.Equal(taken, point.isGet);
        if (taken) AssertNear(new Vector3(2.5f, 0.6f, 8f), root._ballStartPos);
    }

    [Fact]
    public void ResetPointsCarryTheTrialSkinDuringATrial()
    {
        ResetObjTemplate();
        _play.Level(1, level => PlayWorld.Child(level.Transform.Find("ResetRoot")!.GameObject, "Point1"));
        var root = _play.Start();
        // The trial is set before Play, since the spare ball is chosen as the points are made.
        // Index 2 gives Item_3: names count from one, the index from zero.
        _play.Common.isSkinTrial = true;
        _play.Common.curSkinTrialIndex = 2;
        _play.Play();
        var point = root.CurrentLevel!.Transform.Find("ResetRoot/Point1/Obj_ResetObj")!.GameObject.GetComponent<ResetBall>()!;
        Assert.Equal("Item_3", point._ball!.Name);
        Assert.Same(root, point._gameRootCtrl);
    }

    private static (GameObject Go, Rigidbody Body) Kinematic(string name)
    {
        // A kinematic body moves only as its component drives it, so gravity and contacts cannot
        // disturb the measured path.
        var go = new GameObject(name);
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 1f);
        var body = go.AddComponent<Rigidbody>();
        body.MotionType = MotionType.Kinematic;
        return (go, body);
    }

    /// <summary>
    /// Holds for a turn about z alone, where the quaternion's z is the sine of half the angle: 0.4
    /// gives about 47.2°. The clamp keeps a rounding error just past 1 from giving NaN.
    /// </summary>
    private static float ZAngle(Quaternion q) => 2f * MathF.Asin(Math.Clamp(q.Z, -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void APendulumHammerStartsEachSwingAtDoubleSpeedAndTurnsBackAtTheQuaternionLimit()
    {
        var (go, body) = Kinematic("Hammer");
        var hammer = go.AddComponent<Hammer>();
        float peak = 0f;
        Assert.True(_play.World.Host.RunUntil(() =>
        {
            peak = MathF.Max(peak, ZAngle(body.Rotation));
            return !hammer.left;
        }, 200));
        // The limit is on the quaternion's z: 2 asin 0.4, about 47.2°, not 40°. The body reports
        // its turn once the step has run, so the swing ends within a step past the limit.
        Assert.InRange(peak, 47.16f, 50f);
        Assert.Equal(2f, hammer.addSpeed, 2);

        // Right after the reversal about 100° per second back, a second later 50.
        float a0 = ZAngle(body.Rotation);
        _play.Frames(1);
        // One frame is 0.02 s, so about 2° of turn reads as 100 a second. The boost is already
        // fading within that frame, hence the band up to -96.
        Assert.InRange((ZAngle(body.Rotation) - a0) / 0.02f, -100f, -96f);
        _play.Seconds(1f);
        float a1 = ZAngle(body.Rotation);
        _play.Frames(1);
        Assert.Equal(-50f, (ZAngle(body.Rotation) - a1) / 0.02f, 1);
    }

    [Fact]
    public void ASpinningHammerTurnsSteadily()
    {
        var (go, body) = Kinematic("Hammer");
        var hammer = go.AddComponent<Hammer>();
        hammer.isCircle = true;
        hammer.Speed = 90f;
        _play.Seconds(1f);
        // A second at 90° a second, less the 1.8° of one 0.02 s step that the node has not shown
        // yet.
        Assert.Equal(90f - 1.8f, go.Transform.EulerAngles.Z, 0);
    }

    [Fact]
    public void AMovingPlatformWaitsTravelsWaitsAndComesBack()
    {
        var (go, body) = Kinematic("Platform");
        var platform = go.AddComponent<MovingPlatform>();
        platform.speed = 5f;
        platform.stopTime = 2f;
        platform.EndPosition = new Vector3(10f, 0f, 0f);

        // With a 2 s wait and 10 units at 5 a second, the platform leaves at 2 s, arrives at 4,
        // leaves again at 6 and is home at 8. The checks fall at 1.9, 3.0, 4.2, 5.7 and 8.3 s.
        _play.Seconds(1.9f);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        _play.Seconds(1.1f);
        Assert.InRange(go.Transform.Position.X, 3.5f, 5.5f);
        _play.Seconds(1.2f);
        AssertNear(new Vector3(10f, 0f, 0f), go.Transform.Position);
        // OnTheMove stays true while the platform stands waiting at the far end; it is false again
        // only once it is back at the start.
        Assert.True(platform.OnTheMove);
        _play.Seconds(1.5f);
        AssertNear(new Vector3(10f, 0f, 0f), go.Transform.Position);
        _play.Seconds(2.6f);
        AssertNear(Vector3.Zero, go.Transform.Position);
        Assert.False(platform.OnTheMove);
    }

    [Fact]
    public void ASeesawRocksWithinItsLimitsEitherSideOfLevel()
    {
        var seesaw = new GameObject("Seesaw");
        var board = PlayWorld.Child(seesaw, "Board");
        var rocker = seesaw.AddComponent<Obj_QiaoQiaoBan>();
        rocker.Speed = 20f;
        float low = 0f, high = 0f;
        for (int i = 0; i < 250; i++)
        {
            _play.Frames(1);
            float x = board.Transform.LocalEulerAngles.X;
            // Angles are read back from 0 to 360, so a tilt of -10° arrives as 350 and is folded
            // to its signed value before the extremes are taken.
            if (x > 180f) x -= 360f;
            low = MathF.Min(low, x);
            high = MathF.Max(high, x);
        }
        // Both ends must reach about 10°, with up to half a degree for the step that carries the
        // board past its limit.
        Assert.InRange(low, -10.5f, -9.9f);
        Assert.InRange(high, 9.9f, 10.5f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(100f)]
    public void ASpringAddsItsVelocityWhateverTheMass(float mass)
    {
        _play.Level(1, level => Pickup<Obj_Spring>(level, "Obj_Spring", 6f).addForce = new Vector3(0f, 15f, 0f));
        _play.Start();
        _play.Body.Mass = mass;
        // Without gravity the upward speed comes from the spring alone, so 15 can be checked
        // directly. An impulse would give the 100 mass a hundredth of what it gives the 1.
        _play.Body.UseGravity = false;
        _play.Body.Position = new Vector3(0f, 0.6f, 2f);
        _play.Body.Velocity = new Vector3(0f, 0f, 6f);

        Assert.True(_play.World.Host.RunUntil(() => _play.Services.Sounds.Contains(SoundName.trampoline), 120));

        Assert.Equal(15f, _play.Body.Velocity.Y, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACylinderTurnsItsSpeedInDegreesEveryStep(bool kinematic)
    {
        var go = kinematic ? Kinematic("Cylinder").Go : new GameObject("Cylinder");
        go.AddComponent<Cylinder>().speed = 2f;
        _play.Frames(5);
        float z0 = go.Transform.EulerAngles.Z;
        _play.Seconds(0.5f);
        // Half a second is 25 steps of 0.02 s, and 2° a step makes 50°. The same must hold with a
        // kinematic body and with a bare node.
        Assert.Equal(50f, go.Transform.EulerAngles.Z - z0, 1);
    }

    [Fact]
    public void ALooseBoxIsDestroyedOnTheDeathSurface()
    {
        _play.Level(1);
        _play.Start();
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(20f, -5f, 0f);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<Prop_BoxOrBall>();
        Assert.True(_play.World.Host.RunUntil(() => crate.IsDestroyed, 120));
    }

    [Fact]
    public void TheStartingLineLogsAndOnlyShrinksItsCopyOfTheSpinLimit()
    {
        StartStop? line = null;
        _play.Level(1, level => line = Pickup<StartStop>(level, "StartStop", 2f));
        // Capturing starts before the level does, so messages from the very first frames are
        // caught.
        using var log = Log.Capture();
        _play.Start();
        _play.Frames(5);

        Assert.True(line!.isEndCollide);
        Assert.Contains(log.Lines, l => l.Message == "碰到起点，速度衰减");
        Assert.Contains(log.Lines, l => l.Message.StartsWith("衰减中----", StringComparison.Ordinal));
        Assert.True(line.playerSpeed < 1f);
        // The body still has its limit of 50 although playerSpeed has dropped below 1: the
        // shrinking value is not passed on to the body.
        Assert.Equal(50f, _play.Body.MaxAngularVelocity);
    }
}
