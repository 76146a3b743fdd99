/*
 * Checks that a log capture records the lines of the flow that opened it, including threads and
 * tasks started from there, and that nested captures work side by side. Lines are compared by
 * level and message through LogLine equality.
 */
using Quenby.Platform.Logging;

namespace Quenby.Platform.Tests.Logging;

public sealed class LogCaptureTests
{
    [Fact]
    public async Task Parallel_flows_see_only_their_own_lines()
    {
        // The first meeting holds both flows until both captures are open; the second holds them
        // until both have logged. Without it one flow could finish before the other began, and a
        // leak between them would go unseen.
        using var bothStarted = new Barrier(2);
        async Task<IReadOnlyList<LogLine>> Flow(string name)
        {
            await Task.Yield();
            using var capture = Log.Capture();
            bothStarted.SignalAndWait();
            for (int i = 0; i < 50; i++)
                Log.Info($"{name} {i}");
            // A thread started inside the flow belongs to it.
            var thread = new Thread(() => Log.Error($"{name} from a thread"));
            thread.Start();
            thread.Join();
            await Task.Run(() => Log.Warning($"{name} from a task"));
            bothStarted.SignalAndWait();
            return capture.Lines;
        }

        var results = await Task.WhenAll(Task.Run(() => Flow("A")), Task.Run(() => Flow("B")));

        foreach (var (lines, name) in results.Zip(["A", "B"]))
        {
            // 50 from the loop, one from the thread and one from the task.
            Assert.Equal(52, lines.Count);
            Assert.All(lines, l => Assert.StartsWith(name + " ", l.Message));
            Assert.Contains(new LogLine(LogLevel.Error, $"{name} from a thread"), lines);
            Assert.Contains(new LogLine(LogLevel.Warning, $"{name} from a task"), lines);
        }
    }

    [Fact]
    public void Nested_captures_both_record_and_a_disposed_one_stops()
    {
        using var outer = Log.Capture();
        Log.Info("one");
        var inner = Log.Capture();
        Log.Warning("two");
        inner.Dispose();
        // A second Dispose must leave the outer capture recording.
        inner.Dispose();
        Log.Error("three");

        Assert.Equal([new(LogLevel.Warning, "two")], inner.Lines);
        Assert.Equal(
            [new(LogLevel.Info, "one"), new(LogLevel.Warning, "two"), new(LogLevel.Error, "three")],
            outer.Lines);
    }
}
