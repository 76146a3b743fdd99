using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quenby.Game;
using Quenby.Platform.Assets;
using Quenby.Platform.Hosts;
using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;
using Quenby.Platform.Storage;

namespace Quenby.Bench;

/// <summary>
/// The game as a player meets it, each run in a process of its own: the wall time from starting
/// the executable to the main menu taking input (the line "main menu interactive" in its log), and
/// the frame times of level 1 played by the autopilot in a window (needs a display, e.g. Xvfb).
/// </summary>
public sealed class StartupBench : IBenchSection
{
    /// <summary>Argument that makes the bench process the window run's child.</summary>
    public const string WindowPlayChild = "--window-play-child";

    private const string InteractiveLine = "main menu interactive";
    private const int Starts = 5;
    private const int WindowFrames = 1500;

    public string Name => "startup";

    public void Run(BenchTable table)
    {
        MeasureColdStart(table);
        MeasureWindowPlay(table);
    }

    /// <summary>Lines of the game's log the start is measured by, in the order they come.</summary>
    private const string EngineFrameLine = "first engine frame shown", FirstFrameLine = "first frame shown", PreloadLine = "启动预加载", PackageLine = "当前加载AB数量：";

    /// <summary>The loading bar fills at half the frame's time each frame: two seconds from the loading screen's first frame.</summary>
    private const double DesignedFillMs = 2000;

    /// <summary>Milliseconds from process start to each stage of one start; NaN for a stage that never came.</summary>
    private sealed record StartTimes(double EngineFrame, double FirstFrame, double Preload, double LastPackage, int Packages, double Menu);

    private void MeasureColdStart(BenchTable table)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Quenby.dll");
        var data = Directory.CreateTempSubdirectory("quenby-bench-start").FullName;
        try
        {
            table.Add(Name, "machine as the starts begin", BenchOptions.MachineLoad());
            foreach (bool window in new[] { false, true })
            {
                if (window && !WindowHost.HasDisplay())
                {
                    table.Add(Name, "start in a window: skipped, no display (run under xvfb-run)", "-");
                    continue;
                }
                string how = window ? "window" : "headless";
                var starts = new List<StartTimes>();
                for (int i = 0; i < Starts; i++)
                {
                    var t = TimeStart(game, Path.Combine(data, $"{how}-{(i == 0 ? "first" : "again")}"), window);
                    if (t is null || double.IsNaN(t.Menu))
                    {
                        table.Add(Name, $"start ({how}): the main menu did not turn interactive", "-", "", false);
                        return;
                    }
                    starts.Add(t);
                }
                Report(table, how, window, starts);
            }
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private void Report(BenchTable table, string how, bool window, List<StartTimes> starts)
    {
        // The first start makes the save store; the others open it, as a player's later starts do.
        var later = starts.Skip(1).ToList();
        static double Median(IEnumerable<double> v) { var s = v.Order().ToArray(); return s[s.Length / 2]; }
        static double Worst(IEnumerable<double> v) => v.Max();
        var first = starts[0];
        table.Add(Name, $"start ({how}): ms to an interactive main menu, first start (new store) / median of {later.Count} later",
            $"{first.Menu:0} / {Median(later.Select(s => s.Menu)):0}");
        // The menu may come only after the last package, and at most 0.3 s after the bar's designed fill.
        double early = Worst(starts.Select(s => s.LastPackage - s.Menu));
        table.Add(Name, $"start ({how}): menu interactive after the last of {first.Packages} packages opened, ms (least of {starts.Count})",
            $"{-early:0}", ">= 0", early <= 0);
        // In a window the bar starts with the loading screen's first frame; headless, with the preload.
        double late = Worst(starts.Select(s => s.Menu - ((window ? s.EngineFrame : s.Preload) + DesignedFillMs)));
        table.Add(Name, $"start ({how}): menu interactive after the loading bar's designed fill ends, ms (most of {starts.Count})",
            $"{late:0}", window ? "<= 300" : "", window ? late <= 300 : null);
        table.Add(Name, $"start ({how}): stages, ms from process start (median): {(window ? "first frame / first engine frame / " : "")}preload starts / last package / menu",
            (window ? $"{Median(starts.Select(s => s.FirstFrame)):0} / {Median(starts.Select(s => s.EngineFrame)):0} / " : "")
            + $"{Median(starts.Select(s => s.Preload)):0} / {Median(starts.Select(s => s.LastPackage)):0} / {Median(starts.Select(s => s.Menu)):0}");
        if (window)
        {
            double firstFrame = Worst(starts.Select(s => s.FirstFrame));
            table.Add(Name, $"start (window): first frame shown, ms from process start (most of {starts.Count})", firstFrame.ToString("0"), "<= 500", firstFrame <= 500);
        }
    }

    /// <summary>The stages of one start of the game, headless or in a window; null when it never reached the menu.</summary>
    private static StartTimes? TimeStart(string game, string dataFolder, bool window)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        if (!window) start.ArgumentList.Add("--headless");
        foreach (var arg in new[] { "--frames", "100000", "--data", dataFolder }) start.ArgumentList.Add(arg);
        var sw = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double engine = double.NaN, frame = double.NaN, preload = double.NaN, package = double.NaN, menu = double.NaN;
        int packages = 0;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            var line = process.StandardOutput.ReadLine();
            if (line is null) break;
            double at = sw.Elapsed.TotalMilliseconds;
            if (line.EndsWith(EngineFrameLine, StringComparison.Ordinal)) engine = at;
            else if (line.EndsWith(FirstFrameLine, StringComparison.Ordinal)) frame = at;
            else if (line.Contains(PreloadLine, StringComparison.Ordinal)) preload = at;
            else if (line.Contains(PackageLine, StringComparison.Ordinal))
            {
                package = at;
                packages++;
            }
            else if (line.Contains(InteractiveLine, StringComparison.Ordinal))
            {
                menu = at;
                // A package may still open after the menu: read on a moment to see.
                var more = DateTime.UtcNow.AddMilliseconds(500);
                Task<string?>? read = null;
                while (DateTime.UtcNow < more && !process.HasExited)
                {
                    read ??= process.StandardOutput.ReadLineAsync();
                    if (!read.Wait(TimeSpan.FromMilliseconds(50))) continue;
                    var late = read.Result;
                    read = null;
                    if (late is null) break;
                    if (late.Contains(PackageLine, StringComparison.Ordinal))
                    {
                        package = sw.Elapsed.TotalMilliseconds;
                        packages++;
                    }
                }
                break;
            }
        }
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        return new StartTimes(engine, frame, preload, package, packages, menu);
    }

    private void MeasureWindowPlay(BenchTable table)
    {
        if (!WindowHost.HasDisplay())
        {
            table.Add(Name, "window play: skipped, no display (run under xvfb-run)", "-");
            return;
        }
        string? result = BenchChild.LastLine("frames ", WindowPlayChild);
        var parts = result?.Split(' ');
        if (parts is not { Length: 9 })
        {
            table.Add(Name, "window play: the child run reported nothing", "-", "", false);
            return;
        }
        int frames = int.Parse(parts[1], CultureInfo.InvariantCulture);
        double median = double.Parse(parts[3], CultureInfo.InvariantCulture);
        double worst = double.Parse(parts[5], CultureInfo.InvariantCulture);
        int slow = int.Parse(parts[7], CultureInfo.InvariantCulture);
        double fps = 1000.0 / median;
        table.Add(Name, $"window play, level 1 (autopilot, {frames} frames): median frame ms", median.ToString("0.00"), "<= 16.9 (60 fps)", median <= 16.9);
        table.Add(Name, "window play, level 1: worst frame ms", worst.ToString("0.00"));
        table.Add(Name, "window play, level 1: frames over 20 ms", slow.ToString(CultureInfo.InvariantCulture));
        table.Add(Name, "window play, level 1: frames per second (from the median)", fps.ToString("0.0"));
    }

    /// <summary>The child: level 1 in a window from the start scene, played by the autopilot; prints frame times.</summary>
    public static int RunWindowPlayChild()
    {
        var data = Directory.CreateTempSubdirectory("quenby-bench-window").FullName;
        DataPaths.DataDirectory = data;
        Log.ConsoleEnabled = false;
        Resources.Root = Resources.DefaultRoot();
        var frameMs = new List<double>();
        using (var host = new WindowHost(new WindowOptions { Width = 540, Height = 960, MaxFrames = WindowFrames, Resizable = false }))
        {
            GameBoot.Start(host.Engine, GameOptions.Parse(["--level", "1"]));
            var pilot = new Autopilot(host.Engine.Input, new Vector2(540, 960));
            long last = 0;
            host.BeforeFrame += _ =>
            {
                pilot.Feed();
                long now = Stopwatch.GetTimestamp();
                // Frames of play only: the loading screen and the win choreography are not play.
                if (last != 0 && Common.Instance.isGame) frameMs.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                last = now;
            };
            host.Run();
        }
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        if (frameMs.Count == 0) return 1;
        // The first play frames build the level's GPU meshes; the rest is what the player sees.
        var play = frameMs.Skip(Math.Min(10, frameMs.Count - 1)).ToArray();
        var sorted = play.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {play.Length} median {sorted[sorted.Length / 2]:0.00} worst {sorted[^1]:0.00} slow {play.Count(ms => ms > 20)} end"));
        return 0;
    }
}
