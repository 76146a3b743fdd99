/*
 * Drives a running game from outside: the tests fill in save fields, start a PlayWorld, then emit
 * events, write state or step frames, and read back the level, skin, camera rig, ball, save and
 * logs. Values that decide what gets loaded must be in the save before Start, because Start picks
 * the level, skin and sky from them. Timed checks step the world just past the end of a movement
 * before comparing positions. A second class repeats the level choice with a package of only five
 * levels.
 */
using System.Numerics;
using Quenby.Platform.Input;
using Quenby.Platform.Logging;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.gameplay;

public sealed class LevelSessionTests : IDisposable
{
    /// <summary>
    /// Log texts as the game writes them. The first is expected at OutLevel 20, the second when
    /// OutLevel is past 20 and CurLevel stands at 20; LevelNow is a prefix that the new CurLevel
    /// follows.
    /// </summary>
    private const string TopReached = "总关卡已是最大关---";
    private const string CycleReached = "当前关已是最大关---";
    private const string LevelNow = "当前关卡：";

    /// <summary>
    /// xUnit builds a new instance for every test and theory row, so each one gets a world of its
    /// own.
    /// </summary>
    private readonly PlayWorld _play = new();

    public LevelSessionTests()
    {
        for (int n = 1; n <= 20; n++) _play.Level(n);
    }

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Parses the stored setting string instead of reading the live object, so a change made only
    /// in memory and never written fails the check.
    /// </summary>
    private static SaveData Saved() => SaveData.BeJson(SettingMgr.Instance.GetString("Quenby"));

    [Fact]
    public void StartLoadsSkyLevelSkinAndControllerAndPutsBallAndCameraOnTheStart()
    {
        // Indexes count from 0 and the item names from 1, so index 1 must load Item_2 for both the
        // ball and the sky.
        _play.Save.ballIndex = 1;
        _play.Save.skyboxIndex = 1;
        _play.Save.OutLevel = 3;
        var root = _play.Start();

        Assert.Equal(["skybox/Item_2"], _play.Services.Skies);
        Assert.Equal("Level3", root.CurrentLevel!.Name);
        Assert.Same(root.Transform.Find("LevelRoot"), root.CurrentLevel.Transform.Parent);
        Assert.Equal("Item_2", root.FollowBall!.Name);
        Assert.Same(root.FollowBall.Transform, _play.Controller._followBall);
        Assert.Same(root.CameraRoot, _play.Controller._cameraRoot);
        // Two ahead of the start point and half a unit up.
        AssertNear(new Vector3(0f, 0.5f, 2f), root._ballStartPos);
        AssertNear(new Vector3(0f, 0.5f, 2f), root.CameraRoot!.Position);
        AssertNear(new Vector3(0f, 3f, -7f), root.CameraNode!.LocalPosition);
        AssertNear(new Vector3(15f, 0f, 0f), root.CameraNode.LocalEulerAngles);
        // The death surface sits under the start at the level's death height.
        Assert.Equal(-10f, root.Transform.Find("DeadCollider")!.Position.Y, 3);
    }

    /// <summary>
    /// Rows are OutLevel, CurLevel and the level expected. OutLevel still decides at 20, so (20, 7)
    /// plays Level20; from 21 on CurLevel decides, so (21, 4) plays Level4.
    /// </summary>
    public static TheoryData<int, int, int> LevelChoices => new()
    {
        { 1, 1, 1 },
        { 20, 7, 20 },
        { 21, 4, 4 },
        { 57, 13, 13 },
    };

    [Theory]
    [MemberData(nameof(LevelChoices))]
    public void TheLevelIsOutLevelUpToTwentyThenCurLevel(int outLevel, int curLevel, int expected)
    {
        _play.Save.OutLevel = outLevel;
        _play.Save.CurLevel = curLevel;
        using var log = Log.Capture();

        var root = _play.Start();

        Assert.Equal("Level" + expected, root.CurrentLevel!.Name);
        bool logged = log.Lines.Any(l => l.Message == "当前超过最大，当前关卡：" + curLevel);
        Assert.Equal(outLevel > 20, logged);
    }

    /// <summary>
    /// In the last column null expects no level message at all, an empty string expects only the
    /// current-level line, and a text must be the first message logged. Bounds of 2 and 5 stand for
    /// a random draw; equal bounds are a fixed result, as when CurLevel 9 becomes 10.
    /// </summary>
    public static TheoryData<int, int, int, int, string?> Cycles => new()
    {
        // OutLevel, CurLevel before, lowest and highest CurLevel after, the "reached" log
        { 7, 1, 1, 1, null },
        { 19, 5, 5, 5, null },
        { 20, 1, 2, 5, TopReached },
        { 25, 20, 2, 5, CycleReached },
        { 25, 9, 10, 10, "" },
        { 30, 19, 20, 20, "" },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void AWinMovesTheCycleOnPastTheLastLevel(int outLevel, int curLevel, int low, int high, string? reached)
    {
        _play.Save.OutLevel = outLevel;
        _play.Save.CurLevel = Math.Min(curLevel, 20);
        _play.Start();
        _play.Save.CurLevel = curLevel;
        // Opened after Start, so messages from loading stay out and messages[0] is the first one
        // the win produces.
        using var log = Log.Capture();

        EventMgr.Instance.Emit(EventName.gameWin, null);

        int now = _play.Save.CurLevel;
        Assert.InRange(now, low, high);
        Assert.Equal(outLevel, _play.Save.OutLevel);
        var messages = log.Lines.Select(l => l.Message).ToList();
        if (reached is null)
        {
            Assert.DoesNotContain(messages, m => m.StartsWith(LevelNow, StringComparison.Ordinal) || m.Contains("已是最大关"));
            return;
        }
        if (reached.Length > 0) Assert.Equal(reached, messages[0]);
        else Assert.DoesNotContain(messages, m => m.Contains("已是最大关"));
        Assert.Contains(LevelNow + now, messages);
    }

    [Fact]
    public void AfterTheLastLevelTheRandomRestartCoversTwoToFive()
    {
        for (int n = 2; n <= 5; n++) _play.Level(n);
        _play.Start();
        var seen = new HashSet<int>();
        // Stops once four different levels have turned up, or after 200 draws. If the draw is
        // even, missing a given level every time has odds of 0.75 to the power 200, so a failure
        // points at the range and not at luck. A draw outside 2 to 5 stays in the set and fails
        // the comparison.
        for (int i = 0; i < 200 && seen.Count < 4; i++)
        {
            _play.Save.OutLevel = 20;
            EventMgr.Instance.Emit(EventName.gameWin, null);
            seen.Add(_play.Save.CurLevel);
            // The level drawn is read ahead while the win plays out.
            Assert.Equal($"level/Level{_play.Save.CurLevel}", _play.Services.Prepared[^1]);
        }
        Assert.Equal([2, 3, 4, 5], seen.Order());
    }

    /// <summary>
    /// The values follow 1 - d²/D², where d is the ball's distance to the goal and D the 40 units
    /// from start to goal. At z 20 that is 1 - 400/1600 = 0.75; at z -10 it is 1 - 2500/1600 =
    /// -0.5625, so a ball behind the start reports a negative value.
    /// </summary>
    public static TheoryData<float, float> Progress => new()
    {
        { 0f, 0f },
        { 40f, 1f },
        { 20f, 0.75f },
        { -10f, -0.5625f },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void ProgressUsesSquaredDistancesUnclamped(float z, float expected)
    {
        var root = _play.Start();
        var sent = new List<float>();
        EventMgr.Instance.AddListener(EventName.updateGameProgress, (_, p) => sent.Add((float)p!));
        _play.Common.isGame = true;
        root.PlayerBall!.Position = new Vector3(0f, 0f, z);

        root.changeGameProgress();

        Assert.Equal(expected, Assert.Single(sent), 4);
    }

    [Fact]
    public void NoProgressIsSentOutsidePlay()
    {
        _play.Start();
        int sent = 0;
        EventMgr.Instance.AddListener(EventName.updateGameProgress, (_, _) => sent++);
        _play.Frames(5);
        Assert.Equal(0, sent);
        // From here each frame sends one report, so five frames must give exactly five.
        _play.Common.isGame = true;
        _play.Frames(5);
        Assert.Equal(5, sent);
    }

    [Fact]
    public void ADeathWithSpareBallsReturnsTheBallToTheCheckpointAndSaves()
    {
        var root = _play.Start();
        _play.Play();
        _play.Save.BallNum = 3;
        int resets = 0;
        EventMgr.Instance.AddListener(EventName.updateResetBall, (_, _) => resets++);
        // Writes a checkpoint straight into the root, away from the level's own start at z 2, so a
        // return to the wrong place would show.
        root._ballStartPos = new Vector3(0f, 0.5f, 12f);
        root._ballStartRot = new Vector3(0f, 30f, 0f);
        _play.Body.Position = new Vector3(3f, 2f, 30f);
        _play.Body.Velocity = new Vector3(0f, -4f, 5f);
        // Spinning hard, as a ball that went over the edge under a drag does.
        _play.Body.AngularVelocity = new Vector3(20f, 6f, -15f);
        root.CameraRoot!.Position = new Vector3(9f, 9f, 9f);

        EventMgr.Instance.Emit(EventName.ballDie, null);

        Assert.Equal(2, _play.Save.BallNum);
        // The stored copy must already hold the new count, with no further step to save it.
        Assert.Equal(2, Saved().BallNum);
        Assert.Equal(1, resets);
        AssertNear(new Vector3(0f, 0.5f, 12f), _play.Ball.Transform.Position);
        Assert.Equal(Vector3.Zero, _play.Body.Velocity);
        Assert.Equal(Vector3.Zero, _play.Body.AngularVelocity);
        Assert.False(_play.Body.IsKinematic);
        AssertNear(new Vector3(0f, 0.5f, 12f), root.CameraRoot.Position);
        Assert.True(_play.Common.isGame);
        Assert.Empty(_play.Services.Screens);

        // Left alone, it stays where it was put and the view keeps facing down the course.
        _play.Seconds(1f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0.5f, 12f), _play.Ball.Transform.Position) < 0.05f, $"ball at {_play.Ball.Transform.Position}");
        // The last argument is a tolerance of half a degree, not a number of decimals. The 30 is
        // the yaw stored with the checkpoint.
        Assert.Equal(30f, root.CameraRoot.EulerAngles.Y, 0.5f);
    }

    [Fact]
    public void ADeathWithoutSpareBallsOpensTheLoseScreenAndLeavesTheBallFalling()
    {
        var root = _play.Start();
        _play.Play();
        // With nothing to spend, the count must stay at 0 and not go negative.
        _play.Save.BallNum = 0;
        _play.Body.Position = new Vector3(0f, 5f, 30f);
        root.CameraRoot!.Position = new Vector3(9f, 9f, 9f);

        EventMgr.Instance.Emit(EventName.ballDie, null);

        Assert.Equal(["UI_GameLose"], _play.Services.Screens);
        Assert.Equal(0, _play.Save.BallNum);
        Assert.False(_play.Common.isGame);
        AssertNear(root._ballStartPos, root.CameraRoot.Position);
        AssertNear(new Vector3(0f, 5f, 30f), _play.Ball.Transform.Position);
        _play.Frames(10);
        Assert.True(_play.Ball.Transform.Position.Y < 5f);
    }

    /// <summary>
    /// The rows with 2 and 3 keys sit on either side of the switch to the box screen.
    /// </summary>
    [Theory]
    [InlineData(0, "UI_GameWin")]
    [InlineData(2, "UI_GameWin")]
    [InlineData(3, "UI_OpenBox")]
    public void TheWinPlaysOutThenOpensTheScreenByKeys(int keys, string screen)
    {
        // Must exist before the win is emitted. The particles sit on the child, so the recorded
        // name is Burst and not GameWin.
        _play.World.Resource("Effects/GameWin.json", """{"name": "GameWin", "children": [{"name": "Burst"}]}""");
        var root = _play.Start();
        _play.Play();
        _play.Save.Key = keys;

        EventMgr.Instance.Emit(EventName.gameWin, null);

        // Checked before any frame has run: the event itself ends play and makes the body
        // kinematic, so forces no longer move the ball while the win plays out.
        Assert.False(_play.Common.isGame);
        Assert.True(_play.Body.IsKinematic);
        var burst = Assert.Single(_play.Services.Particles);
        Assert.Equal("Burst", burst.Name);
        AssertNear(new Vector3(0f, 2f, 40f), burst.Position);

        // Stops between two phases: ball and camera have arrived, but no screen is open. After
        // another 1.04 s, 2.54 s in all, the skin has risen to height 7, the screen is up and the
        // body is handed back to physics.
        _play.Seconds(1.5f);
        AssertNear(new Vector3(0f, 0.5f, 40f), _play.Ball.Transform.Position);
        AssertNear(new Vector3(0f, 6f, 30f), root.CameraRoot!.Position);
        Assert.Empty(_play.Services.Screens);

        _play.Seconds(1.04f);
        AssertNear(new Vector3(0f, 7f, 40f), root.FollowBall!.Transform.Position);
        Assert.Equal([screen], _play.Services.Screens);
        Assert.False(_play.Body.IsKinematic);
    }

    [Fact]
    public void RestartLoadsAFreshLevelAndKeepsSkinAndController()
    {
        var root = _play.Start();
        var first = root.CurrentLevel!;
        var skin = root.FollowBall;
        var controller = _play.Controller;
        _play.Save.OutLevel = 2;
        _play.Body.Position = new Vector3(0f, 0.5f, 30f);

        EventMgr.Instance.Emit(EventName.gameRestarte, null);
        // Lets the destruction of the old level take effect. The ball is also simulated during
        // this frame, hence the wider tolerance of 0.05 below.
        _play.Frames(1);

        Assert.True(first.IsDestroyed);
        Assert.Equal("Level2", root.CurrentLevel!.Name);
        Assert.Same(skin, root.FollowBall);
        Assert.Same(controller, _play.Controller);
        AssertNear(new Vector3(0f, 0.5f, 2f), _play.Ball.Transform.Position, 0.05f);
    }

    [Fact]
    public void ASkinChangeReplacesTheSkinAtTheBallAndTheControllerDrivesIt()
    {
        var root = _play.Start();
        var old = root.FollowBall!;
        _play.Body.Position = new Vector3(1f, 0.5f, 5f);

        // The number is a zero-based index, so 2 gives Item_3. Only the skin shown changes;
        // ballIndex in the save stays 0.
        EventMgr.Instance.Emit(EventName.updateBall, 2);
        _play.Frames(1);

        Assert.True(old.IsDestroyed);
        Assert.Equal("Item_3", root.FollowBall!.Name);
        Assert.Same(root.FollowBall.Transform, _play.Controller._followBall);
        Assert.Equal(0, _play.Save.ballIndex);
    }

    /// <summary>
    /// Index 2 still resolves, so 3 lies just past the end and -1 before the start. The index has
    /// to be rejected before the current skin is given up.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void ABallIndexOutsideTheRecordsLeavesTheSkin(int index)
    {
        var root = _play.Start();
        var skin = root.FollowBall!;
        using var log = Log.Capture();

        EventMgr.Instance.Emit(EventName.updateBall, index);
        _play.Frames(1);

        Assert.False(skin.IsDestroyed);
        Assert.Same(skin, root.FollowBall);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ThePreviewSpinsTheSkinAndClosingItRestoresTheRig()
    {
        var root = _play.Start();
        // The event that carries skin indexes also carries the values that open and close the
        // preview.
        EventMgr.Instance.Emit(EventName.updateBall, EventName.value_OpenBall);
        _play.Seconds(0.52f);
        Assert.True(root.isUpdateBall);
        AssertNear(new Vector3(0f, 1f, -3f), root.CameraNode!.LocalPosition);
        Assert.Equal(110f, root.CameraRoot!.EulerAngles.Y, 1);
        float y0 = root.FollowBall!.Transform.LocalEulerAngles.Y;
        _play.Seconds(1f);
        // Precision 0 compares whole degrees, so a turn of 19.8 passes as 20 and the frame steps
        // need not add up exactly.
        Assert.Equal(20f, root.FollowBall.Transform.LocalEulerAngles.Y - y0, 0);

        EventMgr.Instance.Emit(EventName.updateBall, EventName.value_CloseBall);
        // The flag drops at once, while the camera needs the following 0.72 s to get back.
        Assert.False(root.isUpdateBall);
        _play.Seconds(0.72f);
        AssertNear(new Vector3(0f, 3f, -7f), root.CameraNode.LocalPosition);
        Assert.Equal(0f, root.CameraRoot.EulerAngles.Y, 1);
        float y1 = root.FollowBall.Transform.LocalEulerAngles.Y;
        _play.Seconds(0.5f);
        Assert.Equal(y1, root.FollowBall.Transform.LocalEulerAngles.Y);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void SpacePutsTheBallOnTheGoalOnlyInDeveloperMode(bool developer, bool onGoal)
    {
        DeveloperMode.Enabled = developer;
        _play.Start();
        _play.World.Host.TapKey(Platform.Input.Key.Space);
        // A ball resting at height 0.5 on the goal is 0.5 away from this point, within the limit
        // of 0.6; from the start it is about 38 away.
        Assert.Equal(onGoal, Vector3.Distance(new Vector3(0f, 0f, 40f), _play.Ball.Transform.Position) < 0.6f);
    }

    [Fact]
    public void DestroyingTheRootRemovesItsListeners()
    {
        var root = _play.Start();
        string[] names = [EventName.updateSkyBox, EventName.updateBall, EventName.addLevelReset, EventName.ballDie, EventName.gameRestarte, EventName.gameWin];
        // Establishes one listener per name first, so the zeros at the end prove a removal.
        Assert.All(names, n => Assert.Equal(1, EventMgr.Instance.ListenerCount(n)));

        GameObject.Destroy(root.GameObject);
        _play.Frames(1);

        Assert.All(names, n => Assert.Equal(0, EventMgr.Instance.ListenerCount(n)));
    }

    [Fact]
    public void TheRootRegistersBeforeTheScreensSoItHearsTheWinFirst()
    {
        _play.Start();
        var order = new List<string>();
        // Added after Start, as a screen's listener would be. The root clears isGame when it hears
        // the win, so the flag seen here tells which of the two ran first.
        EventMgr.Instance.AddListener(EventName.gameWin, (_, _) => order.Add(_play.Common.isGame ? "screen before root" : "screen after root"));
        _play.Common.isGame = true;
        EventMgr.Instance.Emit(EventName.gameWin, null);
        Assert.Equal(["screen after root"], order);
    }

    /// <summary>
    /// Measures the distance between the points, not each axis alone: errors of 0.006 on all three
    /// axes add up to about 0.0104 and fail the default limit.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>A level package that holds fewer levels than the progression counts.</summary>
public sealed class ShortLevelPackageTests : IDisposable
{
    private readonly PlayWorld _play = new();

    public ShortLevelPackageTests()
    {
        // Level6 and above are left out on purpose, which forces the fallback for any higher
        // number.
        for (int n = 1; n <= 5; n++) _play.Level(n);
    }

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// A missing level n is replaced by ((n - 1) mod 5) + 1, so 12 plays 2 and 20 plays 5. In the
    /// last row OutLevel is past 20, so CurLevel 8 is wanted and 3 is played.
    /// </summary>
    public static TheoryData<int, int, int> ShortPackage => new()
    {
        // OutLevel, CurLevel, the template played when the package holds Level1..Level5 only
        { 5, 1, 5 },
        { 6, 1, 1 },
        { 12, 1, 2 },
        { 20, 1, 5 },
        { 25, 8, 3 },
    };

    [Theory]
    [MemberData(nameof(ShortPackage))]
    public void LevelsBeyondThePackageReplayTheShippedOnesInTurn(int outLevel, int curLevel, int expected)
    {
        _play.Save.OutLevel = outLevel;
        _play.Save.CurLevel = curLevel;
        using var log = Log.Capture();

        var root = _play.Start();

        Assert.Equal("Level" + expected, root.CurrentLevel!.Name);
        // Repeats the choice between OutLevel and CurLevel, because the warning names the level
        // asked for and not the one played in its place.
        int wanted = outLevel <= 20 ? outLevel : curLevel;
        bool warned = log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains($"\"Level{wanted}\" is not in the package"));
        Assert.Equal(wanted > 5, warned);
    }
}
