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

    private void MeasureColdStart(BenchTable table)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Quenby.dll");
        var data = Directory.CreateTempSubdirectory("quenby-bench-start").FullName;
        try
        {
            var ms = new List<double>();
            for (int i = 0; i < Starts; i++)
            {
                double? t = TimeToMenu(game, Path.Combine(data, i == 0 ? "first" : "again"));
                if (t is null)
                {
                    table.Add(Name, "cold start: the main menu did not turn interactive", "-", "", false);
                    return;
                }
                ms.Add(t.Value);
            }
            // The first start makes the save store; the others open it, as a player's later starts do.
            var again = ms.Skip(1).Order().ToArray();
            double median = again[again.Length / 2];
            table.Add(Name, "cold start to an interactive main menu: ms, first start (new store)", ms[0].ToString("0"), "< 1500", ms[0] < 1500);
            table.Add(Name, $"cold start to an interactive main menu: ms, median of {again.Length} later starts", median.ToString("0"), "< 1500", median < 1500);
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

    /// <summary>Milliseconds from process start to the interactive line, or null when it never comes.</summary>
    private static double? TimeToMenu(string game, string dataFolder)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { game, "--headless", "--frames", "100000", "--data", dataFolder }) start.ArgumentList.Add(arg);
        var sw = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double? at = null;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            var line = process.StandardOutput.ReadLine();
            if (line is null) break;
            if (line.Contains(InteractiveLine, StringComparison.Ordinal))
            {
                at = sw.Elapsed.TotalMilliseconds;
                break;
            }
        }
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        return at;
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
