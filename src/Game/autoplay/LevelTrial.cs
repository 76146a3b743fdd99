using System.Globalization;
using System.Numerics;
using Quenby.Platform.Hosts;
using Quenby.Platform.Runtime;

namespace Quenby.Game;

/// <summary>How a played level ended.</summary>
public enum TrialOutcome
{
    /// <summary>The goal was reached.</summary>
    Won,

    /// <summary>The last ball was lost: the lose screen opened.</summary>
    Lost,

    /// <summary>Neither within the time allowed (the ball stuck, or going round).</summary>
    OutOfTime,

    /// <summary>The main menu never came, or play never started from it.</summary>
    NotStarted,
}

/// <summary>What one play of a level gave.</summary>
/// <param name="Outcome">How it ended.</param>
/// <param name="LivesUsed">Balls played: every ball lost, and the one on the course at the end unless the last was lost.</param>
/// <param name="Seconds">Game time from the start of play to the end.</param>
/// <param name="BestProgress">Highest value of the progress bar (1 at the goal).</param>
/// <param name="FurthestWaypoint">Furthest waypoint of the route the ball headed for.</param>
/// <param name="Waypoints">Waypoints of the route.</param>
public readonly record struct TrialResult(TrialOutcome Outcome, int LivesUsed, float Seconds, float BestProgress, int FurthestWaypoint, int Waypoints)
{
    public bool Won => Outcome == TrialOutcome.Won;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Outcome}, {LivesUsed} lives, {Seconds:0.0} s, progress {BestProgress:0.00}, waypoint {FurthestWaypoint}/{Waypoints}");
}

/// <summary>
/// Plays one level of the whole game headless, from the start scene: the game boots at the level,
/// the player presses on the main menu and plays with a number of lives until the goal, the lose
/// screen or the time allowed. Tests and the bench use it, one fresh game per play.
/// </summary>
public static class LevelTrial
{
    /// <summary>Plays <paramref name="level"/> in a game not yet started on <paramref name="host"/>.</summary>
    /// <param name="host">A fresh host; the game is started on it (and left there for the caller to dispose).</param>
    /// <param name="level">Level number.</param>
    /// <param name="player">Who plays.</param>
    /// <param name="seed">Seed of the player's random draws.</param>
    /// <param name="lives">Balls to play with, the first included (the game's spare balls are one fewer).</param>
    /// <param name="maxSeconds">Game time allowed from the start of play.</param>
    /// <param name="wrap">Puts something between the autopilot and the player's hand (to watch it), or null.</param>
    public static TrialResult Play(HeadlessHost host, int level, AutoplayPlayer player, int seed, int lives, float maxSeconds, Func<IHand, IHand>? wrap = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentOutOfRangeException.ThrowIfLessThan(lives, 1);
        // The packages open on worker threads while the level's movers already turn: each frame
        // waits for the opens it needs, so the menu comes up on the same frame in every process.
        host.Engine.FramesWaitForTasks = true;
        GameBoot.Start(host.Engine, GameOptions.Parse(["--level", level.ToString(CultureInfo.InvariantCulture)]));
        // The player sits down only once the menu is up, and what follows goes the same way for
        // the same seed.
        if (!RunUntil(host, () => UIMgr.Instance.IsAvtiveUIctrl("UI_Main"), 30))
            return new TrialResult(TrialOutcome.NotStarted, 0, 0f, 0f, 0, 0);
        var hand = player.MakeHand(host.Input, new Vector2(Application.ScreenWidth, Application.ScreenHeight), seed);
        var pilot = new Autopilot(wrap is null ? hand : wrap(hand), hand as IJudgement);
        Action<int> feed = _ => pilot.Feed();
        host.BeforeFrame += feed;
        try
        {
            return Run(host, pilot, lives, maxSeconds);
        }
        finally
        {
            host.BeforeFrame -= feed;
        }
    }

    private static TrialResult Run(HeadlessHost host, Autopilot pilot, int lives, float maxSeconds)
    {
        GameLocalMgr.Instance.BallNum = lives - 1;
        bool won = false;
        int deaths = 0;
        float best = float.NegativeInfinity;
        var events = EventMgr.Instance;
        event_handler onWin = (_, _) => won = true;
        event_handler onDeath = (_, _) => deaths++;
        event_handler onProgress = (_, p) =>
        {
            if (p is float f && f > best) best = f;
        };
        events.AddListener(EventName.gameWin, onWin);
        events.AddListener(EventName.ballDie, onDeath);
        events.AddListener(EventName.updateGameProgress, onProgress);
        try
        {
            // The player's reaction to the menu is part of the play; the clock starts with the level.
            float allowStart = 10f, waited = 0f;
            while (!Common.Instance.isGame && waited < allowStart)
            {
                host.Step();
                waited += host.FrameSeconds;
            }
            if (!Common.Instance.isGame) return new TrialResult(TrialOutcome.NotStarted, 0, 0f, 0f, 0, pilot.WaypointCount);

            float played = 0f;
            int furthest = 0;
            var outcome = TrialOutcome.OutOfTime;
            while (true)
            {
                host.Step();
                played += host.FrameSeconds;
                furthest = Math.Max(furthest, pilot.WaypointIndex);
                if (won) { outcome = TrialOutcome.Won; break; }
                if (UIMgr.Instance.IsAvtiveUIctrl("UI_GameLose")) { outcome = TrialOutcome.Lost; break; }
                if (played >= maxSeconds) break;
            }
            int used = deaths + (outcome == TrialOutcome.Lost ? 0 : 1);
            return new TrialResult(outcome, used, played, outcome == TrialOutcome.Won ? 1f : MathF.Max(0f, best), furthest, pilot.WaypointCount);
        }
        finally
        {
            events.RemoveListener(EventName.gameWin, onWin);
            events.RemoveListener(EventName.ballDie, onDeath);
            events.RemoveListener(EventName.updateGameProgress, onProgress);
        }
    }

    private static bool RunUntil(HeadlessHost host, Func<bool> condition, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            host.Step();
            if (!condition()) Thread.Sleep(1);
        }
        return true;
    }
}
