using System.Diagnostics;
using System.Globalization;
using Quenby.Game;

namespace Quenby.Bench;

/// <summary>
/// Level changes as the main menu makes them after a level (the restart event behind the mask's
/// fade: the old level destroyed, the next one built and its ball and camera put on the start),
/// headless, to every level in turn in one game: first to levels whose template has not been built
/// in this process yet, then to each again. Before each change the level is played for a while,
/// as a player would, so the work the game does in the background while a level is played (the
/// next level's template read, its scenery merged) has had its time. A change is the frame of the
/// event and the two after it, where the new level's objects take their first frame and its
/// colliders join the physics world; the figure is their time together, the old level's destroy
/// included, and the longest of them.
/// </summary>
/// <remarks>
/// Baseline: a play frame of the same game, a few milliseconds; the target is 50 ms for each
/// change and 80 ms for the long course. The changes run in a process of their own with the
/// game's garbage collector (concurrent, as the game ships), not the bench's.
/// </remarks>
public sealed class LevelChangeBench : IBenchSection
{
    public const string Child = "change-child";
    private const string RowPrefix = "change-row\t";
    private const int FramesPerChange = 3;
    private const double TargetMs = 50;
    private const double LongTargetMs = 80;

    /// <summary>How long a level is played before the change from it (a player takes half a minute or more).</summary>
    private static readonly TimeSpan PlayedBefore = TimeSpan.FromMilliseconds(500);

    /// <summary>How long level 19 is played before the change to the long course, which is five levels' work to read ahead.</summary>
    private static readonly TimeSpan PlayedBeforeLong = TimeSpan.FromSeconds(3);

    public string Name => "change";

    public void Run(BenchTable table)
    {
        var levels = BenchOptions.Current.Levels;
        var lines = BenchChild.Lines(RowPrefix, new Dictionary<string, string> { ["DOTNET_gcConcurrent"] = "1" },
            Child, "--levels", BenchOptions.Shown(levels), "--spacing-ms", BenchOptions.Current.SpacingMs.ToString(CultureInfo.InvariantCulture));
        if (lines.Count == 0)
        {
            table.Add(Name, "the change process gave no figures", "-", "", false);
            return;
        }
        foreach (var line in lines)
        {
            var f = line[RowPrefix.Length..].Split('\t');
            table.Add(Name, f[0], f[1], f[2], f[3] switch { "yes" => true, "no" => false, _ => null });
        }
    }

    /// <summary>The child's entry: measures and prints each row for the parent.</summary>
    public static int RunChild(IReadOnlyList<string> args)
    {
        if (BenchOptions.Parse(new List<string>(args), out string? error) is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var rows = new List<(string Measure, string Value, string Target, bool? Ok)>();
        void Add(string measure, string value, string target = "", bool? ok = null) => rows.Add((measure, value, target, ok));
        BenchGame.InTempData("quenby-bench-change", () => Measure(Add));
        foreach (var (measure, value, target, ok) in rows)
            Console.WriteLine($"{RowPrefix}{measure}\t{value}\t{target}\t{(ok is null ? "" : ok.Value ? "yes" : "no")}");
        return 0;
    }

    private delegate void Row(string measure, string value, string target = "", bool? ok = null);

    private static void Measure(Row add)
    {
        add("machine as the section starts", BenchOptions.MachineLoad());
        add("garbage collector", System.Runtime.GCSettings.IsServerGC ? "server" : $"workstation, {(System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.Batch ? "not concurrent" : "concurrent")}, as the game");
        add("what a change counts", $"the event's frame and {FramesPerChange - 1} after it, the old level's destroy included; each level played {PlayedBefore.TotalSeconds:0.0} s before ({PlayedBeforeLong.TotalSeconds:0} s before the long course)");
        MeasureLevels(add);
        MeasureLongCourse(add);
        add("machine as the section ends", BenchOptions.MachineLoad());
    }

    private static void MeasureLevels(Row add)
    {
        using var game = BenchGame.Start(1);
        if (game is null)
        {
            add("level 1 did not start", "-", "", false);
            return;
        }
        var levels = BenchOptions.Current.Levels;
        // Level 1 was built by the start; the first pass changes to every level but it first, so
        // each change of the first pass builds its template for the first time.
        var first = new Dictionary<int, Figure>();
        var again = new Dictionary<int, List<Figure>>();
        foreach (int level in levels.Where(l => l != 1).Append(1))
            first[level] = Change(game, level);
        for (int pass = 0; pass < 3; pass++)
            foreach (int level in levels)
            {
                if (!again.TryGetValue(level, out var list)) again[level] = list = new();
                list.Add(Change(game, level));
            }

        double worst = 0, collected = 0;
        int worstLevel = 0, collections = 0, changes = 0;
        foreach (int level in levels)
        {
            var f = first[level];
            var repeats = again[level];
            double repeatWorst = repeats.Max(r => r.Sum);
            double median = Median(repeats);
            double levelWorst = Math.Max(f.Sum, repeatWorst);
            if (levelWorst > worst) (worst, worstLevel) = (levelWorst, level);
            foreach (var r in repeats.Append(f))
            {
                collected += r.CollectedMs;
                collections += r.Collections;
                changes++;
            }
            add($"level {level}: ms, first build (longest frame) / again, median and worst of {repeats.Count}",
                $"{f.Sum:0.0} ({f.Longest:0.0}) / {median:0.0}, {repeatWorst:0.0}", $"<= {TargetMs:0}", levelWorst <= TargetMs);
        }
        add($"all {levels.Count} levels: worst change, ms", $"{worst:0.0} (level {worstLevel})", $"<= {TargetMs:0}", worst <= TargetMs);
        add($"collections inside the {changes} changes: count, pause ms", $"{collections}, {collected:0.0}");
    }

    /// <summary>
    /// Changes to the long course (level 20 laid five times end to end) in a game of its own: first
    /// from level 19, as after a win, so it was read while level 19 was played; then back to level
    /// 1 and to it again, a few times.
    /// </summary>
    private static void MeasureLongCourse(Row add)
    {
        const int level = LongCourse.DefaultLevel;
        LongCourse.UseInPlaceOf(level);
        try
        {
            using var game = BenchGame.Start(level - 1);
            if (game is null)
            {
                add($"long course: level {level - 1} did not start", "-", "", false);
                return;
            }
            var first = Change(game, level, PlayedBeforeLong);
            var again = new List<Figure>();
            for (int i = 0; i < 4; i++)
            {
                Change(game, 1);
                again.Add(Change(game, level));
            }
            double worst = Math.Max(first.Sum, again.Max(r => r.Sum));
            add($"level {level} x{LongCourse.DefaultTimes}: ms, first build from level {level - 1} (longest frame) / again from level 1, median and worst of {again.Count}",
                $"{first.Sum:0.0} ({first.Longest:0.0}) / {Median(again):0.0}, {again.Max(r => r.Sum):0.0}",
                $"<= {LongTargetMs:0}", worst <= LongTargetMs);
        }
        finally
        {
            LongCourse.Stop();
        }
    }

    private static double Median(List<Figure> figures) => figures.Select(r => r.Sum).Order().ElementAt(figures.Count / 2);

    /// <summary>A change's frames together, the longest of them, and the collections made during them.</summary>
    private readonly record struct Figure(double Sum, double Longest, int Collections, double CollectedMs);

    /// <summary>One change to <paramref name="level"/>, after the level before has been played a while.</summary>
    private static Figure Change(BenchGame game, int level, TimeSpan? playedBefore = null)
    {
        var host = game.Host;
        var played = Stopwatch.StartNew();
        while (played.Elapsed < (playedBefore ?? PlayedBefore))
        {
            host.Step();
            Thread.Sleep(BenchOptions.Current.SpacingMs);
        }
        GameLocalMgr.Instance.OutLevel = level;
        double sum = 0, longest = 0;
        int collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        for (int i = 0; i < FramesPerChange; i++)
        {
            long start = Stopwatch.GetTimestamp();
            if (i == 0) EventMgr.Instance.Emit(EventName.gameRestarte, null);
            host.Step();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            sum += ms;
            longest = Math.Max(longest, ms);
        }
        var figure = new Figure(sum, longest, GC.CollectionCount(0) - collections, (GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
        return figure;
    }
}
