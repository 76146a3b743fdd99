/*
 * Plays each shipped level at three frame rates and requires a win within a limit of game time.
 * The constructor registers the component types and offers every level file as an asset; each test
 * then sets the frame rate and the save, starts the game root, and feeds the autopilot before each
 * frame. Wins and deaths arrive through EventMgr listeners, and progress goes to the test output
 * to help explain a failed run.
 */
using System.Numerics;
using Quenby.Game.Tests.gameplay;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;
using Xunit.Abstractions;

namespace Quenby.Game.Tests.autoplay;

/// <summary>The shipped levels on the shipped game root, played by the autopilot through pointer drags alone.</summary>
[Collection(WholeLevelCollection.Name)]
public sealed class AutopilotTests : IDisposable
{
    // The longest courses take a minute and a half; a knock or two back to a reset point costs more.
    private const float WinWithinSeconds = 200f;

    private readonly PlayWorld _play = new(balls: 1, skys: 1);
    private readonly ITestOutputHelper _output;

    public AutopilotTests(ITestOutputHelper output)
    {
        _output = output;
        ComponentRegistry.RegisterAssembly(typeof(BoxCollider).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameRootCtrl).Assembly);
        // The shipped reset object, so the reset points the ball rolls through are the game's.
        _play.World.Resource("Prop/Obj_ResetObj.json", File.ReadAllText(Path.Combine(GameWorld.RepoRoot, "resources", "Prop", "Obj_ResetObj.json")));
        // All levels are parsed for every test, whichever one it plays, so one broken level file
        // fails them all. The template is declared inside the loop so that each asset function
        // captures its own, and each call gives a new instance.
        for (int n = 1; n <= ShippedLevels; n++)
        {
            var template = Template.Parse(File.ReadAllText(LevelFile(n)), $"level/Level{n}");
            _play.Services.Assets[$"level/Level{n}"] = () => template.Instantiate();
        }
    }

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Files are counted, then addressed as Level1 to LevelN, so the numbering must have no gaps.
    /// </summary>
    private static readonly int ShippedLevels = Directory.GetFiles(Path.Combine(GameWorld.RepoRoot, "content", "level"), "Level*.json").Length;

    private static string LevelFile(int n) => Path.Combine(GameWorld.RepoRoot, "content", "level", $"Level{n}.json");

    /// <summary>
    /// Steps one frame before returning, so the caller must have set the frame rate and the save
    /// beforehand.
    /// </summary>
    private GameRootCtrl StartRoot()
    {
        var template = Template.Parse(File.ReadAllText(Path.Combine(GameWorld.RepoRoot, "resources", "GameRoot.json")), "GameRoot");
        var root = template.Instantiate().AddComponent<GameRootCtrl>();
        _play.Frames(1);
        return root;
    }

    public static TheoryData<int, int> LevelsAndFrameRates()
    {
        var rows = new TheoryData<int, int>();
        // The window's rate, and a slow and a fast machine: the drag is per frame, physics per fixed step.
        foreach (int fps in new[] { 60, 30, 144 })
            for (int level = 1; level <= ShippedLevels; level++) rows.Add(level, fps);
        return rows;
    }

    [Theory]
    [MemberData(nameof(LevelsAndFrameRates))]
    public void TheAutopilotWinsTheLevelInTime(int level, int fps)
    {
        float frameSeconds = 1f / fps;
        _play.World.Host.FrameSeconds = frameSeconds;
        _play.Save.OutLevel = level;
        _play.Save.BallNum = 3;
        var root = StartRoot();
        var host = _play.World.Host;
        // No menu is opened in this test, so StartsPlay leaves the start of play to the pilot.
        var pilot = new Autopilot(host.Engine.Input, new Vector2(540f, 960f)) { StartsPlay = true };
        host.BeforeFrame += _ => pilot.Feed();
        bool won = false;
        int deaths = 0;
        EventMgr.Instance.AddListener(EventName.gameWin, (_, _) => won = true);
        EventMgr.Instance.AddListener(EventName.ballDie, (_, _) => deaths++);

        int frames = 0;
        // The limit counts simulated time, not the clock on the wall: about 6000 frames at 30 fps,
        // 12000 at 60 and 28800 at 144.
        while (!won && frames < WinWithinSeconds / frameSeconds)
        {
            host.Step();
            frames++;
            if (frames % 120 == 0)
                _output.WriteLine($"{frames * frameSeconds,6:0.0}s waypoint {pilot.WaypointIndex}/{pilot.WaypointCount} ball {root.PlayerBall!.Position} v {root.PlayerBall!.GameObject.GetComponent<Rigidbody>()!.Velocity.Length():0.0} grd {root.PlayerBall.GameObject.GetComponent<BallController>()?.isGround} deaths {deaths}");
        }

        _output.WriteLine($"Level{level} at {fps} fps: {(won ? "won" : "not won")} after {frames * frameSeconds:0.0} s, {deaths} deaths, coins {_play.Save.Coin}, keys {_play.Save.Key}");
        Assert.True(won, $"Level{level} was not won within {WinWithinSeconds} s (waypoint {pilot.WaypointIndex} of {pilot.WaypointCount}, {deaths} deaths)");
    }
}
