using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using Quenby.Tests.Shared;

namespace Quenby.Game.Tests.content;

/// <summary>
/// Runs the real executable once for each spoiled piece of content, several at a time, when the
/// first case asks for its run.
/// </summary>
public sealed class BadContentRuns : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly Lazy<Task<IReadOnlyDictionary<string, GameCopyRun>>> _runs = new(RunAll);

    internal GameCopyRun For(BadContent bad) => _runs.Value.GetAwaiter().GetResult()[bad.Name];

    private static async Task<IReadOnlyDictionary<string, GameCopyRun>> RunAll()
    {
        var runs = new ConcurrentDictionary<string, GameCopyRun>();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, 6) };
        await Parallel.ForEachAsync(BadContent.All, options, (bad, _) =>
        {
            using var copy = new GameCopy();
            bad.Spoil(copy);
            runs[bad.Name] = copy.Run(bad.CommandLine, Timeout);
            return ValueTask.CompletedTask;
        });
        return runs;
    }

    public void Dispose()
    {
    }
}

/// <summary>
/// A spoiled package, template or table never stops the game: the run ends normally, the log
/// names what is wrong and where, and says it once rather than every frame.
/// </summary>
public sealed class BadContentRunTests(BadContentRuns runs) : IClassFixture<BadContentRuns>
{
    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        foreach (var bad in BadContent.All) data.Add(bad.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGameGoesOnAndNamesWhatIsWrongOnce(string name)
    {
        var bad = Array.Find(BadContent.All, b => b.Name == name)!;
        var run = runs.For(bad);
        var problems = run.Problems().ToList();
        string report = $"exit {run.ExitCode}\n--- problems:\n{string.Join("\n", problems.Take(20))}\n--- stderr:\n{Tail(run.Errors)}";

        Assert.True(run.ExitCode == 0, report);
        Assert.Contains("headless run finished", run.Log);
        Assert.True(problems.Exists(p => Array.TrueForAll(bad.Named, word => p.Contains(word, StringComparison.Ordinal))),
            $"no warning or error names {string.Join(" + ", bad.Named)}\n{report}");
        // Reported once, not once a frame: a few lines at most, none of them over and over.
        Assert.True(problems.Count <= 12, $"{problems.Count} warnings and errors\n{report}");
        foreach (var (line, times) in Told(problems))
            Assert.True(times <= 2, $"told {times} times: {line}");
    }

    // How often each line was told: its copies, and the repeats the log counted instead of writing them.
    private static Dictionary<string, int> Told(IEnumerable<string> problems)
    {
        var told = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var problem in problems)
        {
            var counted = Regex.Match(problem, @"^(?<line>.*) \[repeated (?<n>\d+) more times in [\d.]+ s\]$");
            var line = counted.Success ? counted.Groups["line"].Value : problem;
            told[line] = told.GetValueOrDefault(line) + (counted.Success ? int.Parse(counted.Groups["n"].Value, CultureInfo.InvariantCulture) : 1);
        }
        return told;
    }

    private static string Tail(string text) => text.Length <= 3000 ? text : text[^3000..];
}
