/*
 * Runs GameCrashChild.dll on a temporary folder and follows its standard output, where lines
 * starting with "saved " and "closed " carry the record's text. Child wraps one run and ends it by
 * Kill or Signal, which wait for the remaining output, so the reports are compared only after
 * that. CheckStore then opens the store in this process and returns a Record to hold against the
 * child's reports and the round before. The kill test does this in parallel lanes and accepts
 * progress newer than reported; the signal test runs one child at a time and wants the very same
 * text.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Quenby.Platform.Storage;
using Xunit.Abstractions;

namespace Quenby.Game.Tests.EndToEnd;

/// <summary>
/// The whole game, headless and played by the autopilot in a child process, is killed at random
/// moments and started again on the same data folder; after each kill the store must open and
/// pass its integrity check, the record must read, and every level won and coin saved before the
/// kill must be there. A signal that asks the game to close must lose nothing at all.
/// </summary>
/// <remarks>
/// Set QUENBY_CRASH_KILLS to run more kills than the default (the figure of 200 is taken that
/// way, outside CI); QUENBY_CRASH_SEED repeats a run.
/// </remarks>
public sealed class CrashSafetyTests(ITestOutputHelper output)
{
    private const int Lanes = 4;
    private static readonly TimeSpan FirstSaveTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// An unset, unreadable, zero or negative value gives 120.
    /// </summary>
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("QUENBY_CRASH_KILLS"), out int n) && n > 0 ? n : 120;

    /// <summary>
    /// TickCount moves between calls, so the kill test reads this once and prints that value for a
    /// repeat run.
    /// </summary>
    private static int Seed => int.TryParse(Environment.GetEnvironmentVariable("QUENBY_CRASH_SEED"), out int s) ? s : Environment.TickCount;

    [Fact]
    public void Saved_progress_survives_kill_9_at_random_moments()
    {
        int seed = Seed;
        // Rounds up so that no fewer kills are made than asked for: 120 gives 30 rounds in each
        // lane, and 121 gives 31, which makes 124 kills.
        int rounds = (Kills + Lanes - 1) / Lanes;
        var clock = Stopwatch.StartNew();
        // Adding the lane number gives each lane waits of its own that still follow from the one
        // seed.
        var lanes = Enumerable.Range(0, Lanes)
            .Select(lane => Task.Run(() => KillLane(seed + lane, rounds)))
            .ToArray();
        // WaitAll throws if a check failed in any lane, so the line written below, with its zeros
        // as fixed text, is reached only when there was no such failure.
        Task.WaitAll(lanes);
        var totals = lanes.Select(l => l.Result).Aggregate((a, b) => a + b);
        output.WriteLine($"seed {seed}: {totals.Kills} kills in {clock.Elapsed.TotalSeconds:0} s; {totals.KillsAfterASave} after a save, " +
                         $"{totals.KillsWithUnreportedSave} with a save in flight; levels won {totals.LevelsWon}; " +
                         $"stores failing to open or check 0, records lost 0, saved progress lost 0");
        // Kills must also land after saves, or the test proves nothing.
        Assert.True(totals.KillsAfterASave >= totals.Kills / 2, $"only {totals.KillsAfterASave} of {totals.Kills} kills came after a save");
        Assert.True(totals.LevelsWon > 0, "no level was won between kills");
    }

    public static TheoryData<string> Signals => new() { "SIGTERM", "SIGINT", "SIGHUP" };

    [Theory]
    [MemberData(nameof(Signals))]
    public void A_signal_closes_the_game_like_a_clean_exit_and_loses_nothing(string signal)
    {
        var random = new Random(Seed);
        using var folder = new Folder();
        var lastStored = Record.None;
        for (int round = 0; round < 3; round++)
        {
            var child = new Child(folder.Path);
            Assert.True(child.FirstSave.Wait(FirstSaveTimeout), $"{signal} round {round}: nothing saved; {child.Errors}");
            Thread.Sleep(random.Next(200, 2500));
            int code = child.Signal(signal);
            string context = $"{signal} round {round}: exit {code}; {child.Errors}";
            Assert.Equal(0, code);
            Assert.NotNull(child.Closed);
            // After a clean close three texts must agree: the last one reported saved, the one
            // reported at closing, and the one read from the store below.
            Assert.Equal(child.LastSaved, child.Closed);
            var stored = CheckStore(folder.Path, context);
            Assert.Equal(child.LastSaved, stored.Text);
            // The text changes as the game goes on, so rounds are compared only by the counts that
            // play adds to.
            Assert.True(stored.AtLeast(lastStored), $"{context}: progress went back from {lastStored} to {stored}");
            lastStored = stored;
            Assert.Contains($"Closing on {signal}.", File.ReadAllText(Path.Combine(folder.Path, "quenby.log")));
        }
    }

    private readonly record struct Totals(int Kills, int KillsAfterASave, int KillsWithUnreportedSave, int LevelsWon)
    {
        public static Totals operator +(Totals a, Totals b) =>
            new(a.Kills + b.Kills, a.KillsAfterASave + b.KillsAfterASave, a.KillsWithUnreportedSave + b.KillsWithUnreportedSave, a.LevelsWon + b.LevelsWon);
    }

    /// <summary>
    /// All rounds of a lane share one folder, so each child carries on from what the killed one
    /// left, and progress may stay or rise but not fall. A failed check throws and ends the lane.
    /// </summary>
    private static Totals KillLane(int seed, int rounds)
    {
        var random = new Random(seed);
        using var folder = new Folder();
        var totals = new Totals();
        var stored = Record.None;
        int firstLevel = 1;
        for (int round = 0; round < rounds; round++)
        {
            var child = new Child(folder.Path);
            // Every fifth child dies during its start-up, the others while playing.
            if (round % 5 == 0) Thread.Sleep(random.Next(0, 400));
            else
            {
                Assert.True(child.FirstSave.Wait(FirstSaveTimeout), $"seed {seed} round {round}: nothing saved; {child.Errors}");
                Thread.Sleep(random.Next(0, 3000));
            }
            child.Kill();
            var reported = child.LastSaved is { } last ? Record.Of(last) : Record.None;
            string context = $"seed {seed} round {round}: reported {reported}, before the round {stored}";
            var now = CheckStore(folder.Path, context);
            Assert.True(now.AtLeast(reported), $"{context}: stored {now} lacks what was saved before the kill");
            Assert.True(now.AtLeast(stored), $"{context}: stored {now} went back");
            if (child.LastSaved is not null) totals = totals with { KillsAfterASave = totals.KillsAfterASave + 1 };
            // A text unlike the last report means that the child stored a newer record and died
            // before telling of it. That is no loss, as the checks above have found at least the
            // reported progress.
            if (child.LastSaved is not null && now.Text != child.LastSaved) totals = totals with { KillsWithUnreportedSave = totals.KillsWithUnreportedSave + 1 };
            // Round 0 is killed in start-up and may leave no record, which reads as level 0; the
            // base is then 1. A lane that ends at level 9 from there counts 8 levels won.
            if (round == 0) firstLevel = Math.Max(1, now.OutLevel);
            stored = now;
            totals = totals with { Kills = totals.Kills + 1 };
        }
        return totals with { LevelsWon = Math.Max(0, stored.OutLevel - firstLevel) };
    }

    /// <summary>Opens the store as the game would and checks the file and the record; the record found.</summary>
    private static Record CheckStore(string folder, string context)
    {
        string file = Path.Combine(folder, "store.db");
        string? text = null;
        // The block closes the store before the same file is opened again for the integrity check.
        using (var store = KeyValueStore.Open(file))
        {
            Assert.True(store.Problem is null, $"{context}: the store does not open: {store.Problem}");
            Assert.True(store.WasRead, $"{context}: the store was not read");
            if (store.HasKey("Quenby")) text = store.GetString("Quenby");
        }
        Assert.Empty(Directory.GetFiles(folder, "store.db.corrupt-*"));
        // Without pooling, disposing the connection really closes the file, so no handle is left
        // when the next child starts or the folder is deleted.
        using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar() as string);
        }
        // A missing record is allowed, since a child killed early may not have saved yet. If
        // progress had been stored before, the callers' AtLeast checks fail on the zeros of None.
        if (text is null) return Record.None;
        try
        {
            return Record.Of(text);
        }
        catch (FormatException e)
        {
            throw new Xunit.Sdk.XunitException($"{context}: the stored record does not read ({e.Message}): {text}");
        }
    }

    /// <summary>The progress a record holds, as far as play only adds to it: levels won and coins.</summary>
    private readonly record struct Record(string? Text, int OutLevel, int Coin)
    {
        public static readonly Record None = new(null, 0, 0);

        public static Record Of(string text)
        {
            var data = SaveData.BeJson(text);
            return new Record(text, data.OutLevel, data.Coin);
        }

        /// <summary>
        /// Both counts must hold: level 5 with 10 coins is not at least level 4 with 12 coins.
        /// </summary>
        public bool AtLeast(Record other) => OutLevel >= other.OutLevel && Coin >= other.Coin;

        public override string ToString() => Text is null ? "(nothing)" : $"level {OutLevel}, {Coin} coins";
    }

    private sealed class Folder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("quenby-crash").FullName;

        public void Dispose()
        {
            // An exception from Dispose would hide a failed check that is already on its way out,
            // so a folder that can't be deleted is left behind.
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>One run of the game in a child process, with what it reported.</summary>
    private sealed class Child
    {
        private readonly Process _process;
        private readonly Task _stdout;
        private readonly Task<string> _stderr;
        /// <summary>
        /// Written by the task that reads the output and read by the test's thread, hence volatile.
        /// </summary>
        private volatile string? _lastSaved;
        private volatile string? _closed;

        public Child(string folder)
        {
            var start = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(System.IO.Path.Combine(AppContext.BaseDirectory, "GameCrashChild.dll"));
            start.ArgumentList.Add(folder);
            _process = Process.Start(start)!;
            // Both streams are read from the start, because a redirected pipe that nobody empties
            // fills up and blocks the child.
            _stderr = _process.StandardError.ReadToEndAsync();
            _stdout = Task.Run(async () =>
            {
                while (await _process.StandardOutput.ReadLineAsync() is { } line)
                {
                    if (line.StartsWith("saved ", StringComparison.Ordinal))
                    {
                        // The text is stored before the event is set, so whoever has waited on
                        // FirstSave finds LastSaved filled.
                        _lastSaved = line["saved ".Length..];
                        FirstSave.Set();
                    }
                    else if (line.StartsWith("closed ", StringComparison.Ordinal))
                    {
                        _closed = line["closed ".Length..];
                    }
                }
            });
        }

        public ManualResetEventSlim FirstSave { get; } = new();

        /// <summary>The last record the child reported written.</summary>
        public string? LastSaved => _lastSaved;

        /// <summary>The record the store held after a clean close, or null.</summary>
        public string? Closed => _closed;

        /// <summary>
        /// Result would block while the child still holds its error stream open, so a fixed text
        /// stands in until then.
        /// </summary>
        public string Errors => _stderr.IsCompleted ? _stderr.Result : "(still running)";

        public void Kill()
        {
            Assert.False(_process.HasExited, $"the child ended by itself: {Errors}");
            // On Unix this sends SIGKILL, which a process can't catch, so the child has no chance
            // to save or close its store.
            _process.Kill();
            End();
        }

        /// <summary>Sends the signal and waits for the child to close; its exit code.</summary>
        public int Signal(string signal)
        {
            Assert.False(_process.HasExited, $"the child ended by itself: {Errors}");
            int number = signal switch { "SIGHUP" => 1, "SIGINT" => 2, _ => 15 };
            Assert.Equal(0, kill(_process.Id, number));
            // A child that doesn't react is killed before the test fails, so it doesn't live on
            // and keep the folder in use.
            if (!_process.WaitForExit(TimeSpan.FromSeconds(15)))
            {
                _process.Kill();
                throw new Xunit.Sdk.XunitException($"the child did not close within 15 s of {signal}");
            }
            return End();
        }

        /// <summary>
        /// The order matters: the process must have ended before its output can be complete, and
        /// the exit code must be read before Dispose. Each child is ended once.
        /// </summary>
        private int End()
        {
            _process.WaitForExit();
            // Lines already in the pipe still count as reported.
            _stdout.Wait(TimeSpan.FromSeconds(10));
            int code = _process.ExitCode;
            _process.Dispose();
            return code;
        }

        /// <summary>
        /// Process.Kill can't send a signal of choice, so the call goes to the C library; it
        /// returns 0 on success, which Signal asserts.
        /// </summary>
        [DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int sig);

        /// <summary>
        /// The child is a dll and needs the dotnet host to run it. The variable counts only if its
        /// file exists; next comes this process's own program, if that is dotnet and not a separate
        /// test runner; last the bare name, left to the search path.
        /// </summary>
        private static string DotnetHost()
        {
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host))
                return host;
            string? self = Environment.ProcessPath;
            if (self != null && System.IO.Path.GetFileNameWithoutExtension(self) == "dotnet")
                return self;
            return "dotnet";
        }
    }
}
