using System.Diagnostics;
using Quenby.Platform.Storage;
using Xunit.Abstractions;

namespace Quenby.Platform.Tests.Storage;

/// <summary>
/// Kills a child process that keeps writing and flushing the store, at random moments, and
/// checks after each kill that the store opens and holds at least the last flushed value.
/// </summary>
public sealed class KeyValueStoreKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 25;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(18);
    private static readonly TimeSpan FirstFlushTimeout = TimeSpan.FromSeconds(10);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Flushed_values_survive_kill_9_at_random_moments()
    {
        int seed = Environment.TickCount;
        var random = new Random(seed);
        string storePath = _folder.File("store.db");
        var clock = Stopwatch.StartNew();
        int lastReported = 0;
        int round = 0;
        int killsAfterFlush = 0;

        // Stops early on a slow machine; the floor below keeps the test meaningful.
        for (; round < Rounds && clock.Elapsed < Budget; round++)
        {
            // Every fourth child dies at a random moment of its start-up and first open,
            // the others while they are writing.
            bool duringStartUp = round % 4 == 0;
            var child = new ChildRun(storePath);
            if (duringStartUp)
            {
                Thread.Sleep(random.Next(0, 150));
            }
            else
            {
                Assert.True(child.FirstFlush.Wait(FirstFlushTimeout),
                    $"round {round} (seed {seed}): the child flushed nothing within {FirstFlushTimeout}; stderr: {child.Errors}");
                Thread.Sleep(random.Next(0, 40));
            }
            int reported = child.Kill();
            if (reported > 0)
                killsAfterFlush++;
            lastReported = Math.Max(lastReported, reported);

            using var store = KeyValueStore.Open(storePath);
            int counter = store.GetInt("counter");
            string context = $"round {round} (seed {seed}): stored {counter}, last reported {lastReported}";
            Assert.True(counter >= lastReported, context);
            // At most the one flush between the last report and the kill can be ahead.
            Assert.True(counter <= lastReported + 1, context);
            Assert.True(store.GetString("payload") == (counter == 0 ? "" : Payload(counter)), context + ": the payload is not the counter's");
            Assert.Empty(Directory.GetFiles(_folder.Path, "store.db.corrupt-*"));
            lastReported = counter;
        }

        output.WriteLine($"{round} kills ({killsAfterFlush} after a flush) in {clock.ElapsedMilliseconds} ms, counter {lastReported}");
        Assert.True(round >= 8, $"only {round} rounds fit in {Budget}");
        Assert.True(killsAfterFlush >= round / 2, $"only {killsAfterFlush} of {round} children flushed before the kill");
    }

    // The same payload the child writes with each counter value, so a torn transaction shows.
    private static string Payload(int n) => string.Concat(Enumerable.Repeat(n.ToString("D8"), 512));

    private sealed class ChildRun
    {
        private readonly Process _process;
        private readonly Task _stdout;
        private readonly Task<string> _stderr;
        private volatile int _reported;

        public ChildRun(string storePath)
        {
            var start = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StoreCrashChild.dll"));
            start.ArgumentList.Add(storePath);
            _process = Process.Start(start)!;
            _stderr = _process.StandardError.ReadToEndAsync();
            _stdout = Task.Run(async () =>
            {
                while (await _process.StandardOutput.ReadLineAsync() is { } line)
                {
                    _reported = int.Parse(line);
                    FirstFlush.Set();
                }
            });
        }

        public ManualResetEventSlim FirstFlush { get; } = new();

        public string Errors => _stderr.IsCompleted ? _stderr.Result : "(still running)";

        /// <summary>Sends SIGKILL, waits for the end and returns the last value the child reported.</summary>
        public int Kill()
        {
            Assert.False(_process.HasExited, $"the child ended by itself: {Errors}");
            _process.Kill();
            _process.WaitForExit();
            // Lines already in the pipe still count as reported.
            _stdout.Wait(TimeSpan.FromSeconds(10));
            _process.Dispose();
            return _reported;
        }

        private static string DotnetHost()
        {
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host))
                return host;
            string? self = Environment.ProcessPath;
            if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
                return self;
            return "dotnet";
        }
    }
}
