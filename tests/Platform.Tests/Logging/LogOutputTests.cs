/*
 * Runs the log against a temporary data folder and redirected console writers, then checks what
 * reached the file, stdout, stderr and open captures. The constructor redirects and Dispose
 * restores, once for each test case, since xUnit creates a new instance per case. A test sets the
 * switches, logs, and reads the file back with ReadLog, which flushes first unless told not to.
 * Messages and Describe then cut the time off each line through LinePattern, so that expected
 * texts can be compared exactly.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Quenby.Platform.Logging;
using Quenby.Platform.Storage;

namespace Quenby.Platform.Tests.Logging;

/// <summary>The log's switches, its file and the console: process-wide, so these run alone.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed partial class LogOutputTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the fields below hold the
    /// process's values from before the redirection.
    /// </summary>
    private readonly string _dataDirectory = DataPaths.DataDirectory;
    private readonly LogLevel _minimumLevel = Log.MinimumLevel;
    private readonly bool _consoleEnabled = Log.ConsoleEnabled;
    private readonly bool _fileEnabled = Log.FileEnabled;
    private readonly TextWriter _out = Console.Out;
    private readonly TextWriter _error = Console.Error;
    private readonly StringWriter _consoleOut = new();
    private readonly StringWriter _consoleError = new();

    public LogOutputTests()
    {
        // A text that an earlier test logged would otherwise count as a repeat here and be held
        // back.
        Log.ForgetRepeats();
        DataPaths.DataDirectory = _folder.Path;
        Console.SetOut(_consoleOut);
        Console.SetError(_consoleError);
    }

    public void Dispose()
    {
        Log.MaxFileBytes = Log.DefaultMaxFileBytes;
        Log.RepeatWindow = TimeSpan.FromSeconds(10);
        Log.ForgetRepeats();
        // The file stays off while the console and the folder are put back. Its saved value
        // returns once DataDirectory points to the old folder again, and the temporary folder is
        // released last, when the log no longer refers to it.
        Log.FileEnabled = false;
        Console.SetOut(_out);
        Console.SetError(_error);
        DataPaths.DataDirectory = _dataDirectory;
        Log.MinimumLevel = _minimumLevel;
        Log.ConsoleEnabled = _consoleEnabled;
        Log.FileEnabled = _fileEnabled;
        _folder.Dispose();
    }

    /// <summary>
    /// Group 1 is the level and group 2 the message.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(INFO|WARN|ERROR)\] (.*)$")]
    private static partial Regex LinePattern();

    [Theory]
    [InlineData(LogLevel.Info, "i w e")]
    [InlineData(LogLevel.Warning, "w e")]
    [InlineData(LogLevel.Error, "e")]
    public void Minimum_level_drops_lower_lines_everywhere(LogLevel minimum, string kept)
    {
        Log.MinimumLevel = minimum;
        Log.ConsoleEnabled = true;
        Log.FileEnabled = true;
        using var capture = Log.Capture();
        Log.Info("i");
        Log.Warning("w");
        Log.Error("e");

        Assert.Equal(kept.Split(' '), capture.Lines.Select(l => l.Message));
        Assert.Equal(kept.Split(' '), Messages(ReadLog()));
        // Reading stdout before stderr keeps the order of logging, because the information line
        // comes first and is the one that goes to stdout.
        Assert.Equal(kept.Split(' '), Messages(_consoleOut.ToString() + _consoleError));
        Assert.Equal(minimum <= LogLevel.Info, Log.IsEnabled(LogLevel.Info));
    }

    [Fact]
    public void Lines_are_appended_to_the_file_and_split_between_stdout_and_stderr()
    {
        Log.ConsoleEnabled = true;
        Log.FileEnabled = true;
        // Text already in the file must survive, which shows that the log appends.
        File.WriteAllText(DataPaths.LogFile, "an earlier run\n");
        Log.Info("started");
        Log.Warning("careful");
        Log.Error("failed");

        string[] file = ReadLog().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("an earlier run", file[0]);
        Assert.Equal(["INFO started", "WARN careful", "ERROR failed"], file[1..].Select(Describe));
        Assert.Equal(["INFO started"], Lines(_consoleOut.ToString()).Select(Describe));
        Assert.Equal(["WARN careful", "ERROR failed"], Lines(_consoleError.ToString()).Select(Describe));
    }

    [Fact]
    public void Warnings_reach_the_file_at_once_and_information_lines_soon_after()
    {
        Log.FileEnabled = true;
        Log.Info("held");
        Log.Warning("now");
        // Read without a flush: the warning must have written itself and also the information line
        // held before it, in order.
        Assert.Equal(["held", "now"], Messages(ReadLog(flush: false)));

        Log.Info("soon");
        // Nothing here forces the line out, so the test polls until it appears. After ten seconds
        // the loop gives up and the assertion below reports what is missing, so a failure cannot
        // hang the run.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!ReadLog(flush: false).Contains("soon") && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.Equal(["held", "now", "soon"], Messages(ReadLog(flush: false)));
    }

    [Fact]
    public void The_file_follows_a_change_of_data_folder()
    {
        Log.FileEnabled = true;
        Log.Info("first");
        // LogFile follows DataDirectory, so the old path has to be taken before the change.
        string firstFile = DataPaths.LogFile;
        DataPaths.DataDirectory = Path.Combine(_folder.Path, "moved");
        Log.Info("second");

        // No flush comes before this read: "first" must be in the old file by the time "second"
        // has been logged.
        Assert.Equal(["first"], Messages(File.ReadAllText(firstFile)));
        Assert.Equal(["second"], Messages(ReadLog()));
    }

    [Fact]
    public void A_large_file_is_kept_as_old_and_a_new_one_started()
    {
        Log.FileEnabled = true;
        // MaxFileBytes is left at its default here, so 5 MiB must be enough to make the next line
        // start a new file.
        File.WriteAllText(DataPaths.LogFile, new string('x', 5 * 1024 * 1024));
        Log.Info("fresh");

        Assert.Equal(5 * 1024 * 1024, new FileInfo(DataPaths.LogFile + ".old").Length);
        Assert.Equal(["fresh"], Messages(ReadLog()));
    }

    [Fact]
    public void The_file_is_kept_under_its_size_while_the_game_runs()
    {
        Log.MaxFileBytes = 20_000;
        Log.FileEnabled = true;
        for (int i = 0; i < 1000; i++) Log.Info($"line {i:0000} " + new string('x', 80));
        Log.Flush();

        long line = 32 + 10 + 80 + 1;
        Assert.InRange(new FileInfo(DataPaths.LogFile).Length, 1, 20_000 + line);
        // The old file was closed at the limit, give or take the one line that reached it.
        Assert.InRange(new FileInfo(DataPaths.LogFile + ".old").Length, 20_000 - line, 20_000 + line);
        Assert.StartsWith("line 0999", Messages(ReadLog())[^1]);
    }

    [Fact]
    public void A_line_that_comes_again_and_again_is_written_once_with_its_count()
    {
        // Longer than the loop can take, so no count is written before Flush.
        Log.RepeatWindow = TimeSpan.FromMinutes(1);
        Log.ConsoleEnabled = true;
        Log.FileEnabled = true;
        using var capture = Log.Capture();
        for (int frame = 0; frame < 300; frame++)
        {
            // The two texts alternate, so repeats must be tracked for each text and not just
            // against the line before.
            Log.Error("The level \"Level1\" is not in the package \"level\".");
            Log.Warning("The sky is not changed.");
        }
        Log.Info("something else");
        // Flush writes the pending counts, which is why they follow "something else". Of 300 equal
        // lines the first was written at once, leaving 299.
        Log.Flush();

        Assert.Equal(
        [
            "The level \"Level1\" is not in the package \"level\".",
            "The sky is not changed.",
            "something else",
            "The level \"Level1\" is not in the package \"level\". [repeated 299 more times in 0 s]",
            "The sky is not changed. [repeated 299 more times in 0 s]",
        ], Messages(ReadLog()));
        // Two first lines and two counts.
        Assert.Equal(4, Lines(_consoleError.ToString()).Length);
        // The capture takes the repeats one by one and no count lines: 2 × 300 + 1.
        Assert.Equal(601, capture.Lines.Count);
    }

    [Fact]
    public void A_line_that_never_stops_gets_a_count_once_a_window()
    {
        Log.RepeatWindow = TimeSpan.FromMilliseconds(100);
        Log.FileEnabled = true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 550)
        {
            Log.Error("every frame");
            Thread.Sleep(5);
        }
        Log.Flush();

        var messages = Messages(ReadLog());
        Assert.Equal("every frame", messages[0]);
        // About five windows end within 550 ms, so the first line, five counts and the rest from
        // Flush make about seven. The range leaves room for a slow machine.
        Assert.InRange(messages.Length, 4, 8);
        Assert.All(messages[1..], m => Assert.Matches(@"^every frame \[repeated \d+ more times in 0(\.\d)? s\]$", m));
    }

    [Theory]
    [InlineData("folder is a file")]
    [InlineData("file is a folder")]
    public void A_file_that_cannot_be_opened_leaves_the_console(string obstacle)
    {
        if (obstacle == "folder is a file")
        {
            // A file stands where a parent folder is needed, so the data folder cannot be created.
            File.WriteAllText(_folder.File("blocker"), "");
            DataPaths.DataDirectory = Path.Combine(_folder.File("blocker"), "data");
        }
        else
        {
            // A folder already has the log file's own name.
            Directory.CreateDirectory(DataPaths.LogFile);
        }
        Log.ConsoleEnabled = true;
        Log.FileEnabled = true;

        Log.Info("one");
        Log.Error("two");

        Assert.Equal(["one"], Messages(_consoleOut.ToString()));
        // The notice comes once, not on every line.
        var errors = Lines(_consoleError.ToString());
        // "one" already brought the notice out, so it stands before "two" and is not repeated.
        Assert.Equal(2, errors.Length);
        Assert.Contains("cannot be opened", errors[0]);
        Assert.EndsWith("[ERROR] two", errors[1]);
    }

    [Fact]
    public void Lines_from_many_threads_reach_the_file_whole()
    {
        const int threads = 8;
        const int perThread = 500;
        Log.FileEnabled = true;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++)
                Log.Info($"t{t} n{i}");
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        string[] messages = Messages(ReadLog());
        Assert.Equal(threads * perThread, messages.Length);
        // A torn line would become "?" or a text of its own, and a doubled one would lower this
        // count, so both checks together show 4,000 whole lines.
        Assert.Equal(threads * perThread, messages.Distinct().Count());
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("fr-FR")]
    [InlineData("zh-CN")]
    public void An_interpolated_line_reads_as_the_joined_string_would(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        // French writes the number with a decimal comma, so the handler has to format by the
        // current culture, as string joining does.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Log.FileEnabled = true;
            float speed = 0.012345f;
            int steps = 12345;
            string name = "ball";
            string joined = "衰减中----" + speed + " steps " + steps + " of " + name + " " + Vector2.One + " " + new string('x', 300);
            Log.Info($"衰减中----{speed} steps {steps} of {name} {Vector2.One} {new string('x', 300)}");
            Assert.Equal([joined], Messages(ReadLog()));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void An_interpolated_number_line_allocates_nothing()
    {
        Log.ConsoleEnabled = false;
        Log.FileEnabled = true;
        float speed = 1.5f;
        // The first call pays for one-time set-up, so it stays outside the measurement.
        Log.Info($"衰减中----{speed}");
        // Counts this thread alone; what a background writer allocates is not included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Each text must differ, or the lines would be folded into a repeat count and the file
            // would not hold 201.
            speed *= 0.9f;
            Log.Info($"衰减中----{speed} {i}");
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(201, Messages(ReadLog()).Length);
    }

    [Fact]
    public void A_line_and_its_repeats_allocate_nothing_after_collections()
    {
        Log.ConsoleEnabled = false;
        Log.FileEnabled = true;
        float speed = 5f;
        Log.Info($"衰减中----{speed}");
        // Warms up the path of a repeated line as well as that of a new one.
        Log.Info($"衰减中----{speed}");
        long allocated = 0;
        for (int round = 0; round < 3; round++)
        {
            // What a level's loading does between two lines in play; the shared pool may let its arrays go then.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Makes the next line new again, so each round measures one new line and one repeat.
            speed *= 0.1f;
            Log.Info($"衰减中----{speed}");
            Log.Info($"衰减中----{speed}");
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_dropped_line_allocates_nothing()
    {
        Log.MinimumLevel = LogLevel.Error;
        Log.ConsoleEnabled = true;
        Log.FileEnabled = true;
        using var capture = Log.Capture();
        const string message = "dropped";
        Log.Info(message);
        Log.Warning(message);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            Log.Info(message);
            Log.Warning(message);
            // The level has to be checked before formatting, or each turn would build a string
            // from i.
            Log.Info($"{message} {i}");
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Empty(capture.Lines);
    }

    private static string ReadLog(bool flush = true)
    {
        if (flush) Log.Flush();
        // Sharing for writing lets this open succeed while the log still has the file open.
        using var stream = new FileStream(DataPaths.LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static string[] Messages(string text) =>
        Lines(text).Select(l => LinePattern().Match(l)).Select(m => m.Success ? m.Groups[2].Value : "?").ToArray();

    private static string Describe(string line)
    {
        var match = LinePattern().Match(line);
        return match.Success ? $"{match.Groups[1].Value} {match.Groups[2].Value}" : "unparsed: " + line;
    }
}
