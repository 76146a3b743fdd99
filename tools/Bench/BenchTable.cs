/*
 * Collects benchmark figures as text rows and prints them as one aligned table; two static probes
 * time a delegate or count its allocations. Rows keep the order of the Add calls until Print
 * writes them, and AllPassed folds their verdicts into one. The probes add no rows: they return
 * plain numbers for the caller to format and judge.
 */
using System.Diagnostics;

namespace Quenby.Bench;

/// <summary>Rows of figures with an optional target each; printed at the end.</summary>
public sealed class BenchTable
{
    private readonly List<(string Section, string Measure, string Value, string Target, bool? Passed)> _rows = new();

    /// <summary>
    /// A null verdict means reported but not judged, so only an explicit false fails; an empty
    /// table passes.
    /// </summary>
    public bool AllPassed => _rows.TrueForAll(r => r.Passed != false);

    public void Add(string section, string measure, string value, string target = "", bool? passed = null) =>
        _rows.Add((section, measure, value, target, passed));

    public void Print(TextWriter w)
    {
        string[] head = ["section", "measure", "value", "target", "ok"];
        var cells = _rows.Select(r => new[] { r.Section, r.Measure, r.Value, r.Target, r.Passed switch { true => "yes", false => "NO", null => "" } }).ToList();
        // Max throws on an empty sequence, so with no rows the headings alone set the widths.
        var widths = head.Select((h, i) => Math.Max(h.Length, cells.Count == 0 ? 0 : cells.Max(c => c[i].Length))).ToArray();
        void Line(string[] c) => w.WriteLine(string.Join(" | ", c.Select((x, i) => x.PadRight(widths[i]))));
        Line(head);
        w.WriteLine(string.Join("-|-", widths.Select(x => new string('-', x))));
        foreach (var c in cells) Line(c);
    }

    /// <summary>Median milliseconds per call of <paramref name="body"/> over several rounds, after a warm-up.</summary>
    public static double MedianMs(Action body, int callsPerRound, int rounds = 9, int warmupCalls = 200)
    {
        for (int i = 0; i < warmupCalls; i++) body();
        var samples = new double[rounds];
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            sw.Restart();
            for (int i = 0; i < callsPerRound; i++) body();
            samples[r] = sw.Elapsed.TotalMilliseconds / callsPerRound;
        }
        Array.Sort(samples);
        // The default 9 rounds give index 4, the middle; an even count gives the upper of the two
        // middle samples.
        return samples[rounds / 2];
    }

    /// <summary>Managed bytes allocated per call on this thread, after a warm-up.</summary>
    public static double BytesPerCall(Action body, int calls = 1000, int warmupCalls = 200)
    {
        for (int i = 0; i < warmupCalls; i++) body();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++) body();
        // The cast keeps fractions: 1500 bytes over 1000 calls is 1.5.
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }
}
