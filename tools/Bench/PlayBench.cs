using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Quenby.Game;
using Quenby.Platform.Assets;
using Quenby.Platform.Hosts;
using Quenby.Platform.Physics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Storage;

namespace Quenby.Bench;

/// <summary>
/// Level 1 played headless by the autopilot from the game's start scene, one fixed step per frame.
/// The runtime optimises code in the background a while after it first runs; a player's frames
/// come 16 ms apart, so within seconds of play the game runs optimised code, but back-to-back
/// frames would be measured before that. So level 1 is first played through to the win at a paced
/// few milliseconds a frame, and the measurement is made in two fresh games after it.
/// Each round of play frames is paired with the same physics bodies stepping alone: the world is
/// put back where the round began and stepped again with every kinematic body moved through the
/// poses it took in play and the ball given the velocity it had, no game code running (contacts
/// are found and paired, no hook is called). The autopilot's own time, which stands for the
/// player's hand, is taken out of the play frames. The ratio is the median over the pairs of both
/// games. Managed bytes are counted apart for frames with a pickup, a death or the win. Then a
/// level change (restart: destroy, load, reset) is timed.
/// </summary>
public sealed class PlayBench : IBenchSection
{
    private const float StepSeconds = 0.02f;
    private const int Rounds = 21, FramesPerRound = 40, WarmupFrames = 150, PacedFrameMs = 2, MeasuredGames = 2;

    public string Name => "play";

    public void Run(BenchTable table)
    {
        var dataBefore = DataPaths.DataDirectory;
        var data = Directory.CreateTempSubdirectory("quenby-bench-play").FullName;
        DataPaths.DataDirectory = data;
        try
        {
            Measure(table);
        }
        finally
        {
            DataPaths.DataDirectory = dataBefore;
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private void Measure(BenchTable table)
    {
        Resources.Root = Resources.DefaultRoot();
        Quenby.Platform.Logging.Log.ConsoleEnabled = false;
        Application.SystemLanguage = "en-US";
        Application.Platform = RuntimePlatform.Desktop;
        using (var warmup = StartLevel1())
        {
            if (warmup is null)
            {
                table.Add(Name, "level play: level 1 did not start", "-", "", false);
                return;
            }
            var won = false;
            EventMgr.Instance.AddListener(EventName.gameWin, (_, _) => won = true);
            for (int i = 0; i < 6000 && !won; i++)
            {
                warmup.Step();
                Thread.Sleep(PacedFrameMs);
            }
            Thread.Sleep(500);
        }
        var results = new Results();
        HeadlessHost? host = null;
        try
        {
            for (int game = 0; game < MeasuredGames; game++)
            {
                host?.Dispose();
                GameBoot.ForgetGame();
                host = StartLevel1();
                if (host is null)
                {
                    table.Add(Name, "level play: level 1 did not start again", "-", "", false);
                    return;
                }
                MeasureGame(host, results);
            }
            Report(table, results);
            MeasureLevelChange(table, host!);
        }
        finally
        {
            host?.Dispose();
        }
    }

    /// <summary>What the measured games gave: per round of frames, and the allocations.</summary>
    private sealed class Results
    {
        public readonly List<double> PlayMs = new(), AloneMs = new(), Ratios = new();
        public long SteadyBytes, EventBytes;
        public int SteadyFrames, EventFrames, Bodies;
        // Which steady frames allocated (the engine's frame number) and how much: where to look next.
        public readonly List<(int Frame, long Bytes)> Allocating = new();
    }

    /// <summary>Level 1 played in rounds of frames, each paired with its bodies stepping alone, until the win.</summary>
    private static void MeasureGame(HeadlessHost host, Results results)
    {
        var wins = 0;
        EventMgr.Instance.AddListener(EventName.gameWin, (_, _) => wins++);
        // A frame with a pickup, a death or the win saves, shows and makes things; steady play is
        // every other frame. The progress report is raised every frame and is not such an event.
        bool eventful = false;
        foreach (var field in typeof(EventName).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.IsLiteral && field.GetRawConstantValue() is string name && name != EventName.updateGameProgress)
                EventMgr.Instance.AddListener(name, (_, _) => eventful = true);
        var save = GameLocalMgr.Instance;
        for (int i = 0; i < WarmupFrames; i++) host.Step();
        var bodies = new List<Rigidbody>();
        host.Engine.Scene.FindComponents(bodies);
        var ball = bodies.First(b => b.GameObject.Tag == CollisionName.player);
        var world = PhysicsWorld.Current;
        var replay = new Replay(bodies, FramesPerRound);
        var sw = new Stopwatch();
        for (int round = 0; round < Rounds && wins == 0; round++)
        {
            replay.Begin();
            s_pilotTicks = 0;
            sw.Restart();
            for (int i = 0; i < FramesPerRound; i++)
            {
                eventful = false;
                long before = GC.GetAllocatedBytesForCurrentThread();
                var held = (save.Coin, save.Key, save.BallNum);
                host.Step();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                eventful |= held != (save.Coin, save.Key, save.BallNum);
                if (eventful) { results.EventBytes += allocated; results.EventFrames++; }
                else
                {
                    results.SteadyBytes += allocated;
                    results.SteadyFrames++;
                    if (allocated > 0) results.Allocating.Add((Time.FrameCount, allocated));
                }
                replay.Note(i);
            }
            double playMs = (sw.Elapsed.TotalMilliseconds - Stopwatch.GetElapsedTime(0, s_pilotTicks).TotalMilliseconds) / FramesPerRound;

            replay.Rewind();
            // The contacts are still found and paired, but no component hears of them.
            world.DeliversHooks = false;
            sw.Restart();
            for (int i = 0; i < FramesPerRound; i++)
            {
                replay.Drive(i, ball);
                world.Step(StepSeconds);
            }
            double aloneMs = sw.Elapsed.TotalMilliseconds / FramesPerRound;
            world.DeliversHooks = true;
            replay.Restore();
            results.PlayMs.Add(playMs);
            results.AloneMs.Add(aloneMs);
            results.Ratios.Add(playMs / aloneMs);
        }
        results.Bodies = world.BodyCount;
    }

    private void Report(BenchTable table, Results results)
    {
        int rounds = results.Ratios.Count;
        double play = Median(results.PlayMs), alone = Median(results.AloneMs), ratio = Median(results.Ratios);
        double bytes = results.SteadyBytes / (double)Math.Max(1, results.SteadyFrames);

        table.Add(Name, $"level 1 play: ms per frame (game + physics), {rounds} rounds of {MeasuredGames} games", play.ToString("0.0000"));
        table.Add(Name, "level 1 play: ms per step of the same bodies alone", alone.ToString("0.0000"));
        table.Add(Name, "level 1 play: frame / bodies alone (median of pairs)", ratio.ToString("0.000"), "<= 1.15", ratio <= 1.15);
        table.Add(Name, $"level 1 play: managed bytes per frame, steady ({results.SteadyFrames} frames)", bytes.ToString("0.0"), "0", bytes == 0);
        table.Add(Name, "level 1 play: steady frames that allocated (frame: bytes)", Listed(results.Allocating));
        table.Add(Name, $"level 1 play: managed KB per frame with a game event ({results.EventFrames} frames)", (results.EventBytes / 1024.0 / Math.Max(1, results.EventFrames)).ToString("0.0"));
        table.Add(Name, "level 1 play: bodies", results.Bodies.ToString());
    }

    // Time spent by the autopilot, which stands for the player's hand: it is taken out of the frame.
    private static long s_pilotTicks;

    /// <summary>A game booted at level 1 and played by the autopilot until the ball rolls; null if it never does.</summary>
    private static HeadlessHost? StartLevel1()
    {
        var host = new HeadlessHost(frameSeconds: StepSeconds);
        GameBoot.Start(host.Engine, GameOptions.Parse(["--level", "1"]));
        var pilot = new Autopilot(host.Engine.Input, new Vector2(Application.ScreenWidth, Application.ScreenHeight));
        host.BeforeFrame += _ =>
        {
            long start = Stopwatch.GetTimestamp();
            pilot.Feed();
            s_pilotTicks += Stopwatch.GetTimestamp() - start;
        };
        if (RunUntil(host, () => UIMgr.Instance.IsAvtiveUIctrl("UI_Main")) && RunUntil(host, () => Common.Instance.isGame)) return host;
        host.Dispose();
        return null;
    }

    /// <summary>A restart of the level: the event, then the frame in which the old level is destroyed.</summary>
    private void MeasureLevelChange(BenchTable table, HeadlessHost host)
    {
        const int changes = 9;
        var ms = new double[changes];
        var sw = new Stopwatch();
        for (int i = 0; i < changes; i++)
        {
            host.RunFrames(5);
            sw.Restart();
            EventMgr.Instance.Emit(EventName.gameRestarte, null);
            host.Step();
            ms[i] = sw.Elapsed.TotalMilliseconds;
        }
        double median = Median(ms);
        double worst = ms.Max();
        table.Add(Name, "level change (restart level 1): ms median", median.ToString("0.00"), "< 50", median < 50);
        table.Add(Name, "level change (restart level 1): ms worst", worst.ToString("0.00"));
    }

    private static bool RunUntil(HeadlessHost host, Func<bool> condition, double seconds = 20)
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

    /// <summary>The count, then the first few frames with their bytes.</summary>
    private static string Listed(List<(int Frame, long Bytes)> frames)
    {
        const int shown = 5;
        if (frames.Count == 0) return "0";
        var first = string.Join(", ", frames.Take(shown).Select(f => $"{f.Frame}: {f.Bytes} B"));
        return $"{frames.Count} ({first}{(frames.Count > shown ? ", ..." : "")})";
    }

    private static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>Poses and velocities of every body: as a round begins, after each of its frames.</summary>
    private sealed class Replay
    {
        private readonly List<Rigidbody> _bodies;
        private readonly State[] _start;
        private readonly State[,] _frames;

        public Replay(List<Rigidbody> bodies, int frames)
        {
            _bodies = bodies;
            _start = new State[bodies.Count];
            _frames = new State[frames, bodies.Count];
        }

        private record struct State(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity);

        private static State Of(Rigidbody b) => new(b.Position, b.Rotation, b.Velocity, b.AngularVelocity);

        public void Begin()
        {
            for (int b = 0; b < _bodies.Count; b++) _start[b] = Of(_bodies[b]);
        }

        public void Note(int frame)
        {
            for (int b = 0; b < _bodies.Count; b++) _frames[frame, b] = Of(_bodies[b]);
        }

        public void Rewind() => Put(b => _start[b]);

        public void Restore() => Put(b => _frames[_frames.GetLength(0) - 1, b]);

        private void Put(Func<int, State> state)
        {
            for (int b = 0; b < _bodies.Count; b++)
            {
                var body = _bodies[b];
                if (body.IsDestroyed || !body.IsActiveAndEnabled) continue;
                var s = state(b);
                body.Teleport(s.Position, s.Rotation);
                if (body.MotionType == MotionType.Dynamic)
                {
                    body.Velocity = s.Velocity;
                    body.AngularVelocity = s.AngularVelocity;
                }
            }
        }

        /// <summary>Moves the kinematic bodies to their poses after this frame; the ball gets the speed it began the frame with.</summary>
        public void Drive(int frame, Rigidbody ball)
        {
            for (int b = 0; b < _bodies.Count; b++)
            {
                var body = _bodies[b];
                if (body.MotionType != MotionType.Kinematic || body.IsDestroyed || !body.IsActiveAndEnabled) continue;
                var s = _frames[frame, b];
                body.MovePosition(s.Position);
                body.MoveRotation(s.Rotation);
            }
            int i = _bodies.IndexOf(ball);
            var began = frame == 0 ? _start[i] : _frames[frame - 1, i];
            ball.Velocity = began.Velocity;
            ball.AngularVelocity = began.AngularVelocity;
        }
    }
}

