using System.Diagnostics;
using Quenby.Game;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Bench;

/// <summary>
/// Every level played headless by the autopilot from the game's start scene, one fixed step per
/// frame, each frame after a pause as a player's frames come apart (the rest of a player's frame
/// is drawing and waiting), until the win.
/// </summary>
/// <remarks>
/// <para>Baseline: the same bodies stepped by Jitter2 called directly. The game's world is copied
/// into a world of the library's own (<see cref="RawMirror"/>), and each round of play frames is
/// followed by that copy replaying the round's steps from the state every moving body began each
/// step with. A third side replays the round through our physics layer alone on the game's own
/// bodies, without game code (<see cref="OurReplay"/>). The two replays take turns going first;
/// every frame and step is timed alone after the same pause. The figures are medians over the
/// rounds of the ratio within each round, whose sides ran within a fraction of a second of each
/// other on a machine whose load drifts.</para>
/// <para>The runtime optimises code in the background a while after it first runs; so level 1 is
/// first played through at a paced few milliseconds a frame, and each measured level is a fresh game.</para>
/// <para>Managed bytes are counted from the first play frame on: on the main thread frame by
/// frame, frames with a pickup, a death or the win apart; for the other threads over the whole
/// level, with the garbage collections.</para>
/// </remarks>
public sealed class PlayBench : IBenchSection
{
    private const int FramesPerRound = 25;
    private const int MaxPlayFrames = 120 * 50;
    private const int PacedWarmupMs = 2;

    public string Name => "play";

    public void Run(BenchTable table) => BenchGame.InTempData("quenby-bench-play", () => Measure(table));

    private void Measure(BenchTable table)
    {
        var options = BenchOptions.Current;
        table.Add(Name, "machine as the section starts", BenchOptions.MachineLoad());
        if (!WarmUp())
        {
            table.Add(Name, "level 1 did not start", "-", "", false);
            return;
        }
        var results = new List<LevelResult>();
        foreach (int level in options.Levels)
        {
            var result = MeasureLevel(level, options.SpacingMs);
            if (result is null)
            {
                table.Add(Name, $"level {level}: play did not start", "-", "", false);
                continue;
            }
            results.Add(result);
            Report(table, result);
            Console.Error.WriteLine($"play: level {level}: play/raw {result.PlayPerRaw:0.000}, ours/raw {result.OursPerRaw:0.000}, {result.Rounds.Count} rounds, {BenchOptions.MachineLoad()}");
        }
        if (results.Count > 0)
        {
            var worstPlay = results.MaxBy(r => r.PlayPerRaw)!;
            var worstOurs = results.MaxBy(r => r.OursPerRaw)!;
            table.Add(Name, $"all {results.Count} levels: worst play / raw Jitter2", $"{worstPlay.PlayPerRaw:0.000} (level {worstPlay.Level})", "<= 1.25", worstPlay.PlayPerRaw <= 1.25);
            table.Add(Name, $"all {results.Count} levels: worst our layer / raw Jitter2", $"{worstOurs.OursPerRaw:0.000} (level {worstOurs.Level})", "<= 1.10", worstOurs.OursPerRaw <= 1.10);
            long steady = results.Sum(r => r.SteadyBytes);
            table.Add(Name, $"all {results.Count} levels: main-thread bytes in steady frames", steady.ToString(), "0", steady == 0);
            int gcs = results.Sum(r => r.Collections);
            table.Add(Name, $"all {results.Count} levels: garbage collections during play", gcs.ToString(), "0", gcs == 0);
        }
        table.Add(Name, "machine as the section ends", BenchOptions.MachineLoad());
    }

    /// <summary>Level 1 played to the win at a paced few milliseconds a frame, so the code measured is the optimised code a player runs.</summary>
    private static bool WarmUp()
    {
        using var game = BenchGame.Start(1);
        if (game is null) return false;
        for (int i = 0; i < MaxPlayFrames && game.Wins == 0; i++)
        {
            game.Host.Step();
            Thread.Sleep(PacedWarmupMs);
        }
        Thread.Sleep(500);
        return true;
    }

    private sealed class LevelResult(int level)
    {
        public readonly int Level = level;
        public readonly List<(double Play, double Ours, double Raw, int Frames)> Rounds = new();
        public readonly List<(int Frame, long Bytes)> Allocating = new();
        public long FirstFrameBytes, SteadyBytes, EventBytes, MaxEventBytes, OtherThreadBytes;
        public long KinematicFrames, RestingFrames;
        public int SteadyFrames, EventFrames, Collections, Frames, Bodies, MeshColliders;
        public double WallSeconds;
        public readonly List<double> Drifts = new();
        public long RawContacts, OurContacts;
        public bool Won;

        public double PlayPerRaw => Median(Rounds.Select(r => r.Play / r.Raw));
        public double OursPerRaw => Median(Rounds.Select(r => r.Ours / r.Raw));
        public double PlayPerOurs => Median(Rounds.Select(r => r.Play / r.Ours));
    }

    private static LevelResult? MeasureLevel(int level, int spacingMs)
    {
        using var game = BenchGame.Start(level);
        if (game is null) return null;
        var host = game.Host;
        var scene = host.Engine.Scene;
        var world = PhysicsWorld.Current;
        world.Flush();
        var ball = FindBall(scene);
        if (ball is null) return null;
        var result = new LevelResult(level);
        using var mirror = new RawMirror(world);
        var ours = new OurReplay();
        var stepsPerFrame = new int[FramesPerRound];
        var playMs = new double[FramesPerRound];
        var oursMs = new double[FramesPerRound];
        var rawMs = new double[FramesPerRound * 8];

        var meshes = new List<MeshCollider>();
        scene.FindComponents(meshes);
        result.MeshColliders = meshes.Count;
        result.Bodies = mirror.BodyCount;

        long main0 = GC.GetAllocatedBytesForCurrentThread();
        long all0 = GC.GetTotalAllocatedBytes(precise: true);
        int gc0 = GC.CollectionCount(0);
        var wall = Stopwatch.StartNew();
        for (int round = 0; game.Wins == 0 && result.Frames < MaxPlayFrames; round++)
        {
            mirror.Sync();
            ours.Begin(scene, FramesPerRound);
            mirror.BeginNoting();
            int n = 0;
            for (; n < FramesPerRound && game.Wins == 0; n++)
            {
                if (spacingMs > 0) Thread.Sleep(spacingMs);
                game.Eventful = false;
                var held = BenchGame.Held();
                game.PilotTicks = 0;
                mirror.NoteTicks = 0;
                int noted = mirror.NotedSteps;
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                host.Step();
                long ticks = Stopwatch.GetTimestamp() - start - game.PilotTicks - mirror.NoteTicks;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                playMs[n] = ticks * 1000.0 / Stopwatch.Frequency;
                stepsPerFrame[n] = mirror.NotedSteps - noted;
                ours.Note(n);
                ours.CountKinematic(ref result.KinematicFrames, ref result.RestingFrames);
                bool eventful = game.Eventful || held != BenchGame.Held() || game.Wins > 0;
                if (result.Frames == 0) result.FirstFrameBytes = bytes;
                else if (eventful)
                {
                    result.EventFrames++;
                    result.EventBytes += bytes;
                    result.MaxEventBytes = Math.Max(result.MaxEventBytes, bytes);
                }
                else
                {
                    result.SteadyFrames++;
                    result.SteadyBytes += bytes;
                    if (bytes > 0) result.Allocating.Add((result.Frames, bytes));
                }
                result.Frames++;
            }
            mirror.EndNoting();
            if (n == 0) break;
            int steps = mirror.NotedSteps;
            double oursSum, rawSum;
            if (round % 2 == 0)
            {
                oursSum = ReplayOurs();
                rawSum = ReplayRaw();
            }
            else
            {
                rawSum = ReplayRaw();
                oursSum = ReplayOurs();
            }
            double playSum = 0;
            for (int i = 0; i < n; i++) playSum += playMs[i];
            if (steps > 0 && rawSum > 0) result.Rounds.Add((playSum / n, oursSum / n, rawSum / n, n));
            // How faithful the copy is: where its ball ended the round, and how many touches it holds.
            if (ball.Physics is { } ballBody)
            {
                float drift = mirror.Drift(ballBody.Body);
                if (float.IsFinite(drift)) result.Drifts.Add(drift);
            }
            var (rawContacts, ourContacts) = mirror.Contacts;
            result.RawContacts += rawContacts;
            result.OurContacts += ourContacts;

            double ReplayOurs()
            {
                ours.Replay(world, ball, stepsPerFrame, n, spacingMs, BenchGame.StepSeconds, oursMs);
                double sum = 0;
                for (int i = 0; i < n; i++) sum += oursMs[i];
                return sum;
            }

            double ReplayRaw()
            {
                int count = Math.Min(steps, rawMs.Length);
                mirror.Replay(0, count, spacingMs, BenchGame.StepSeconds, rawMs);
                double sum = 0;
                for (int i = 0; i < count; i++) sum += rawMs[i];
                return sum;
            }
        }
        result.WallSeconds = wall.Elapsed.TotalSeconds;
        result.Collections = GC.CollectionCount(0) - gc0;
        long mainBytes = GC.GetAllocatedBytesForCurrentThread() - main0;
        result.OtherThreadBytes = GC.GetTotalAllocatedBytes(precise: true) - all0 - mainBytes;
        result.Won = game.Wins > 0;
        return result;
    }

    private static Rigidbody? FindBall(SceneGraph scene)
    {
        var bodies = new List<Rigidbody>();
        scene.FindComponents(bodies);
        return bodies.FirstOrDefault(b => b.GameObject.Tag == CollisionName.player);
    }

    private void Report(BenchTable table, LevelResult r)
    {
        string at = $"level {r.Level}";
        double play = Median(r.Rounds.Select(x => x.Play)), ours = Median(r.Rounds.Select(x => x.Ours)), raw = Median(r.Rounds.Select(x => x.Raw));
        table.Add(Name, $"{at}: ms per frame, play / our layer / raw Jitter2 (medians; {r.Bodies} bodies, {r.MeshColliders} mesh colliders)",
            $"{play:0.0000} / {ours:0.0000} / {raw:0.0000}");
        table.Add(Name, $"{at}: play / raw Jitter2, median of {r.Rounds.Count} paired rounds ({r.Frames} frames, {(r.Won ? "won" : "NOT WON")})",
            r.PlayPerRaw.ToString("0.000"), "<= 1.25", r.PlayPerRaw <= 1.25);
        table.Add(Name, $"{at}: our layer / raw Jitter2 (play / our layer {r.PlayPerOurs:0.000})", r.OursPerRaw.ToString("0.000"), "<= 1.10", r.OursPerRaw <= 1.10);
        double perFrame = r.SteadyBytes / (double)Math.Max(1, r.SteadyFrames);
        table.Add(Name, $"{at}: main-thread bytes per steady frame ({r.SteadyFrames} frames; allocating: {Listed(r.Allocating)})", perFrame.ToString("0.0"), "0", r.SteadyBytes == 0);
        table.Add(Name, $"{at}: first play frame B / {r.EventFrames} event frames KB (mean, most) / other threads KB/s / GCs",
            $"{r.FirstFrameBytes} / {r.EventBytes / 1024.0 / Math.Max(1, r.EventFrames):0.0}, {r.MaxEventBytes / 1024.0:0.0} / {r.OtherThreadBytes / 1024.0 / Math.Max(1e-9, r.WallSeconds):0.0} / {r.Collections}");
        table.Add(Name, $"{at}: kinematic bodies resting far from the ball, share of body-frames",
            $"{r.RestingFrames / (double)Math.Max(1, r.KinematicFrames):0.00} of {r.KinematicFrames / (double)Math.Max(1, r.Frames):0.0} kinematic bodies");
        table.Add(Name, $"{at}: the copy's ball from the game's at round ends, m (median, most) / touches held, copy per game",
            $"{Median(r.Drifts):0.000}, {(r.Drifts.Count > 0 ? r.Drifts.Max() : double.NaN):0.000} / {r.RawContacts / (double)Math.Max(1, r.OurContacts):0.00}");
    }

    /// <summary>The count, then the first few frames (counted from the first play frame) with their bytes.</summary>
    private static string Listed(List<(int Frame, long Bytes)> frames)
    {
        const int shown = 4;
        if (frames.Count == 0) return "none";
        var first = string.Join(", ", frames.Take(shown).Select(f => $"#{f.Frame} {f.Bytes} B"));
        return $"{frames.Count}: {first}{(frames.Count > shown ? ", ..." : "")}";
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }
}
