using System.Diagnostics;
using Quenby.Game;

namespace Quenby.Bench;

/// <summary>
/// Level changes as the main menu makes them after a level (the restart event behind the mask's
/// fade: the old level destroyed, the next one built and its ball and camera put on the start),
/// headless, to every level in turn in one game: first to levels whose template has not been built
/// in this process yet, then to each again. A change is the frame of the event and the two after
/// it, where the new level's objects take their first frame and its colliders join the physics
/// world; the figure is their time together and the longest of them.
/// </summary>
/// <remarks>Baseline: a play frame of the same game, a few milliseconds; the target is 50 ms for each change.</remarks>
public sealed class LevelChangeBench : IBenchSection
{
    private const int FramesPerChange = 3;
    private const double TargetMs = 50;

    public string Name => "change";

    public void Run(BenchTable table) => BenchGame.InTempData("quenby-bench-change", () => Measure(table));

    private void Measure(BenchTable table)
    {
        table.Add(Name, "machine as the section starts", BenchOptions.MachineLoad());
        MeasureLevels(table);
        MeasureLongCourse(table);
        table.Add(Name, "machine as the section ends", BenchOptions.MachineLoad());
    }

    private void MeasureLevels(BenchTable table)
    {
        using var game = BenchGame.Start(1);
        if (game is null)
        {
            table.Add(Name, "level 1 did not start", "-", "", false);
            return;
        }
        var levels = BenchOptions.Current.Levels;
        // Level 1 was built by the start; the first pass changes to every level but it first, so
        // each change of the first pass builds its template for the first time.
        var first = new Dictionary<int, (double Sum, double Longest)>();
        var again = new Dictionary<int, List<(double Sum, double Longest)>>();
        foreach (int level in levels.Where(l => l != 1).Append(1))
            first[level] = Change(game, level);
        for (int pass = 0; pass < 3; pass++)
            foreach (int level in levels)
            {
                if (!again.TryGetValue(level, out var list)) again[level] = list = new();
                list.Add(Change(game, level));
            }

        double worst = 0;
        int worstLevel = 0;
        foreach (int level in levels)
        {
            var (firstSum, firstLongest) = first[level];
            var repeats = again[level];
            double repeatWorst = repeats.Max(r => r.Sum);
            double median = repeats.Select(r => r.Sum).Order().ElementAt(repeats.Count / 2);
            double levelWorst = Math.Max(firstSum, repeatWorst);
            if (levelWorst > worst) (worst, worstLevel) = (levelWorst, level);
            table.Add(Name, $"level {level}: ms, first build (longest frame) / again, median and worst of {repeats.Count}",
                $"{firstSum:0.0} ({firstLongest:0.0}) / {median:0.0}, {repeatWorst:0.0}", $"<= {TargetMs:0}", levelWorst <= TargetMs);
        }
        table.Add(Name, $"all {levels.Count} levels: worst change, ms", $"{worst:0.0} (level {worstLevel})", $"<= {TargetMs:0}", worst <= TargetMs);
    }

    /// <summary>Changes to the long course (level 20 laid five times end to end) and back, in a game of their own.</summary>
    private void MeasureLongCourse(BenchTable table)
    {
        const double longTargetMs = 80;
        const int level = LongCourse.DefaultLevel;
        LongCourse.UseInPlaceOf(level);
        try
        {
            using var game = BenchGame.Start(1);
            if (game is null)
            {
                table.Add(Name, "long course: level 1 did not start", "-", "", false);
                return;
            }
            var first = Change(game, level);
            var again = new List<(double Sum, double Longest)>();
            for (int i = 0; i < 4; i++)
            {
                Change(game, 1);
                again.Add(Change(game, level));
            }
            double worst = Math.Max(first.Sum, again.Max(r => r.Sum));
            table.Add(Name, $"level {level} x{LongCourse.DefaultTimes}: ms, first build (longest frame) / again, median and worst of {again.Count}",
                $"{first.Sum:0.0} ({first.Longest:0.0}) / {again.Select(r => r.Sum).Order().ElementAt(again.Count / 2):0.0}, {again.Max(r => r.Sum):0.0}",
                $"<= {longTargetMs:0}", worst <= longTargetMs);
        }
        finally
        {
            LongCourse.Stop();
        }
    }

    /// <summary>One change to <paramref name="level"/>: milliseconds of its frames together, and of the longest.</summary>
    private static (double Sum, double Longest) Change(BenchGame game, int level)
    {
        var host = game.Host;
        // A few ordinary frames between changes, as the fade plays.
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            Thread.Sleep(BenchOptions.Current.SpacingMs);
        }
        GameLocalMgr.Instance.OutLevel = level;
        double sum = 0, longest = 0;
        for (int i = 0; i < FramesPerChange; i++)
        {
            long start = Stopwatch.GetTimestamp();
            if (i == 0) EventMgr.Instance.Emit(EventName.gameRestarte, null);
            host.Step();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            sum += ms;
            longest = Math.Max(longest, ms);
        }
        return (sum, longest);
    }
}
