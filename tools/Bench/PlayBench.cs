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
/// step with. Every frame and step is timed alone after the same pause; each replay is paired
/// with the round of play before it and with the one after it, so either side goes first as
/// often. Our physics layer's own step is timed inside the play frames. The figures are medians
/// over the pairs of the ratio within each pair, whose sides ran within a fraction of a second of
/// each other on a machine whose load drifts.</para>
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
        MeasureLongCourse(table, options.SpacingMs);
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
        public string Name = $"level {level}";
        public double PlayMs => Median(Rounds.Select(x => x.Play));
        public double RawMs => Median(Rounds.Select(x => x.Raw));
        public readonly List<(double Play, double Ours, double Raw, int Frames)> Rounds = new();
        public readonly List<(int Frame, long Bytes)> Allocating = new();
        public long FirstFrameBytes, SteadyBytes, EventBytes, MaxEventBytes, OtherThreadBytes;
        public long KinematicFrames, RestingFrames, DynamicFrames, AwakeFrames;
        public int SteadyFrames, EventFrames, Collections, Frames, Bodies, MeshColliders;
        public double WallSeconds;
        // Milliseconds the library spent in each stage of its steps in play, summed.
        public readonly double[] LibraryStages = new double[(int)Jitter2.World.Timings.Last];
        public int LibrarySteps;

        public void AddLibraryTimes(ReadOnlySpan<double> stages)
        {
            for (int i = 0; i < stages.Length && i < LibraryStages.Length; i++) LibraryStages[i] += stages[i];
            LibrarySteps++;
        }

        /// <summary>The library's costliest stages in play, microseconds per step.</summary>
        public string TopStages()
        {
            var named = Enumerable.Range(0, LibraryStages.Length)
                .Select(i => (Name: ((Jitter2.World.Timings)i).ToString(), Us: LibraryStages[i] * 1000 / Math.Max(1, LibrarySteps)))
                .OrderByDescending(x => x.Us).Take(12);
            return string.Join(", ", named.Select(x => $"{x.Name} {x.Us:0.0}"));
        }
        public readonly List<double> Drifts = new();
        public long RawContacts, OurContacts;
        public bool Won;

        public double PlayPerRaw => Median(Rounds.Select(r => r.Play / r.Raw));
        public double OursPerRaw => Median(Rounds.Select(r => r.Ours / r.Raw));
        public double PlayPerOurs => Median(Rounds.Select(r => r.Play / r.Ours));
    }

    /// <summary>
    /// The long course (level 20 laid five times end to end) against level 20 itself, measured
    /// just before it: the frame, the physics step and the game's share should not grow with the course.
    /// </summary>
    private void MeasureLongCourse(BenchTable table, int spacingMs)
    {
        const int level = LongCourse.DefaultLevel;
        // Level 20 just before and just after, so a drift of the machine's load between the runs
        // minutes apart counts for half against either side.
        var before = MeasureLevel(level, spacingMs);
        LongCourse.UseInPlaceOf(level);
        LevelResult? longer;
        try
        {
            longer = MeasureLevel(level, spacingMs, MaxPlayFrames * LongCourse.DefaultTimes);
        }
        finally
        {
            LongCourse.Stop();
        }
        var after = MeasureLevel(level, spacingMs);
        if (before is null || longer is null || after is null)
        {
            table.Add(Name, "long course: play did not start", "-", "", false);
            return;
        }
        longer.Name = $"level {level} x{LongCourse.DefaultTimes}";
        before.Name = $"level {level} (just before)";
        after.Name = $"level {level} (just after)";
        Report(table, before);
        Report(table, longer);
        Report(table, after);
        double single = (before.PlayMs + after.PlayMs) / 2, singleRaw = (before.RawMs + after.RawMs) / 2;
        double play = longer.PlayMs / single, raw = longer.RawMs / singleRaw;
        double share = longer.PlayPerRaw / ((before.PlayPerRaw + after.PlayPerRaw) / 2);
        table.Add(Name, $"long course / level {level} (before and after): play frame (raw Jitter2 step {raw:0.00}; play/raw {share:0.00})",
            play.ToString("0.00"), "<= 1.3", play <= 1.3);
        Console.Error.WriteLine($"play: long course: {longer.PlayMs:0.0000} ms against {before.PlayMs:0.0000} and {after.PlayMs:0.0000} ms, {(longer.Won ? "won" : "not won")} in {longer.Frames} frames");
    }

    private static LevelResult? MeasureLevel(int level, int spacingMs, int maxFrames = MaxPlayFrames)
    {
        using var game = BenchGame.Start(level);
        if (game is null) return null;
        var host = game.Host;
        var scene = host.Engine.Scene;
        var world = PhysicsWorld.Current;
        world.Flush();
        var result = new LevelResult(level);
        using var mirror = new RawMirror(world);
        // Our layer's own step is timed inside the play frames, as it runs there.
        var timed = new TimedPhysics(world);
        host.Engine.RemoveFixedSystem(world);
        host.Engine.AddFixedSystem(timed);
        var playMs = new double[FramesPerRound];
        var rawMs = new double[FramesPerRound * 8];
        var bodies = new List<Rigidbody>();

        var pairs = new PairTally();
        var hooks = BenchOptions.Current.ListHooks ? new HookTally() : null;
        if (hooks is not null) scene.HookTimer = hooks.Took;
        var meshes = new List<MeshCollider>();
        scene.FindComponents(meshes);
        result.MeshColliders = meshes.Count;
        result.Bodies = mirror.BodyCount;

        long main0 = GC.GetAllocatedBytesForCurrentThread();
        long all0 = GC.GetTotalAllocatedBytes(precise: true);
        int gc0 = GC.CollectionCount(0);
        var wall = Stopwatch.StartNew();
        double rawBefore = double.NaN;
        var probe = BenchOptions.Current.ListGrowth ? new GrowthProbe(world) : null;
        while (game.Wins == 0 && result.Frames < maxFrames)
        {
            mirror.Sync();
            mirror.BeginNoting();
            bodies.Clear();
            scene.FindComponents(bodies);
            long ourTicks = 0;
            int n = 0;
            for (; n < FramesPerRound && game.Wins == 0; n++)
            {
                if (spacingMs > 0) Thread.Sleep(spacingMs);
                game.Eventful = false;
                var held = BenchGame.Held();
                game.PilotTicks = 0;
                mirror.NoteTicks = 0;
                timed.Ticks = 0;
                probe?.Before();
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                host.Step();
                long ticks = Stopwatch.GetTimestamp() - start - game.PilotTicks - mirror.NoteTicks;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                playMs[n] = ticks * 1000.0 / Stopwatch.Frequency;
                if (probe is not null && bytes > 0 && result.Frames > 0)
                    Console.Error.WriteLine($"grew: {result.Name} frame {result.Frames} {bytes} B{(game.Eventful ? " (event)" : "")}: {string.Join("; ", probe.After())}");
                ourTicks += timed.Ticks - mirror.NoteTicks;
                if (world.Library.DebugTimings.Length > 0 && timed.Ticks > 0) result.AddLibraryTimes(world.Library.DebugTimings);
                if (BenchOptions.Current.ListPairs) pairs.Tally(world);
                CountKinematic(bodies, result);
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
            int steps = Math.Min(mirror.NotedSteps, rawMs.Length);
            if (steps == 0) continue;
            mirror.Replay(0, steps, spacingMs, BenchGame.StepSeconds, rawMs);
            double rawSum = 0, playSum = 0;
            for (int i = 0; i < steps; i++) rawSum += rawMs[i];
            for (int i = 0; i < n; i++) playSum += playMs[i];
            double raw = rawSum / n, play = playSum / n, ours = ourTicks * 1000.0 / Stopwatch.Frequency / n;
            // Each replay is paired with the play round before it and the one after it, so that
            // either side goes first as often.
            result.Rounds.Add((play, ours, raw, n));
            if (!double.IsNaN(rawBefore)) result.Rounds.Add((play, ours, rawBefore, n));
            rawBefore = raw;
            // How faithful the copy is: where its ball ended the round, and how many touches it holds.
            var ball = bodies.Find(b => b.GameObject.Tag == CollisionName.player);
            if (ball?.Physics is { } ballBody)
            {
                float drift = mirror.Drift(ballBody.Body);
                if (float.IsFinite(drift)) result.Drifts.Add(drift);
            }
            var (rawContacts, ourContacts) = mirror.Contacts;
            if (probe is not null && rawContacts > ourContacts + 4) Console.Error.WriteLine($"touches: {result.Name} frame {result.Frames}: {mirror.KindsBoth}");
            result.RawContacts += rawContacts;
            result.OurContacts += ourContacts;
        }
        result.WallSeconds = wall.Elapsed.TotalSeconds;
        if (BenchOptions.Current.ListPairs) pairs.Print(Console.Error, result.Name);
        if (hooks is not null)
        {
            scene.HookTimer = null;
            hooks.Print(Console.Error, result.Name, result.Frames);
        }
        result.Collections = GC.CollectionCount(0) - gc0;
        long mainBytes = GC.GetAllocatedBytesForCurrentThread() - main0;
        result.OtherThreadBytes = GC.GetTotalAllocatedBytes(precise: true) - all0 - mainBytes;
        result.Won = game.Wins > 0;
        return result;
    }

    /// <summary>Steps our physics world for the engine, timing each step.</summary>
    private sealed class TimedPhysics(PhysicsWorld world) : Quenby.Platform.Runtime.IFixedStepSystem
    {
        public long Ticks;

        public void Step(float fixedDeltaSeconds)
        {
            long start = Stopwatch.GetTimestamp();
            world.Step(fixedDeltaSeconds);
            Ticks += Stopwatch.GetTimestamp() - start;
        }
    }

    private static void CountKinematic(List<Rigidbody> bodies, LevelResult result)
    {
        foreach (var body in bodies)
        {
            if (!body.IsDestroyed && body.MotionType == MotionType.Dynamic)
            {
                result.DynamicFrames++;
                if (!body.IsSleeping) result.AwakeFrames++;
            }
            if (body.IsDestroyed || body.MotionType != MotionType.Kinematic) continue;
            result.KinematicFrames++;
            if (body.IsResting) result.RestingFrames++;
        }
    }

    private void Report(BenchTable table, LevelResult r)
    {
        string at = r.Name;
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
        table.Add(Name, $"{at}: the library's costliest stages in play, µs per step (its own clock)", r.TopStages());
        table.Add(Name, $"{at}: kinematic bodies resting far from the ball, share of body-frames / dynamic bodies awake, mean",
            $"{r.RestingFrames / (double)Math.Max(1, r.KinematicFrames):0.00} of {r.KinematicFrames / (double)Math.Max(1, r.Frames):0.0} / {r.AwakeFrames / (double)Math.Max(1, r.Frames):0.0} of {r.DynamicFrames / (double)Math.Max(1, r.Frames):0.0}");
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
