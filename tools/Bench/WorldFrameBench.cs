using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quenby.Game;
using Quenby.Platform.Assets;
using Quenby.Platform.Hosts;
using Quenby.Platform.Logging;
using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;
using Quenby.Platform.Storage;

namespace Quenby.Bench;

/// <summary>
/// Every level as it is played, in a 540 × 960 window with no frame cap, the autopilot at the
/// ball: frame times with the sun's shadows drawn by the depth map, by blobs and not at all, the
/// three taking turns every 60 frames so each meets the same stretches of the course. Each level
/// runs in a process of its own. Needs a display (Xvfb). `-- worlds --levels 18` plays level 18 alone.
/// </summary>
public sealed class WorldFrameBench : IBenchSection
{
    /// <summary>Argument that makes the bench process a level run's child.</summary>
    public const string Child = "--world-frames-child";

    private const int Frames = 2400;
    private const int Turn = 60;
    private static readonly ShadowMode[] Modes = [ShadowMode.Map, ShadowMode.Blob, ShadowMode.None];

    public string Name => "worlds";

    public void Run(BenchTable table)
    {
        if (!WindowHost.HasDisplay())
        {
            table.Add(Name, "skipped: no display (run under xvfb-run)", "-");
            return;
        }
        table.Add(Name, "machine as the levels start", BenchOptions.MachineLoad());
        (int Level, double MapMs)? heaviest = null;
        foreach (int level in BenchOptions.Current.Levels)
        {
            var result = RunChild(level);
            if (result is null)
            {
                table.Add(Name, $"level {level}: the child run reported nothing", "-", "", false);
                continue;
            }
            var (frames, calls, ms) = result.Value;
            double map = ms[0].Median, blob = ms[1].Median, none = ms[2].Median;
            table.Add(Name, $"level {level,2} ({frames} play frames, up to {calls} draws): median frame ms, map / blob / none",
                $"{map:0.00} / {blob:0.00} / {none:0.00}");
            table.Add(Name, $"level {level,2}: with the shadow map, 95th percentile frame ms and fps from the median", $"{ms[0].Slow:0.00}, {1000 / map:0}", "<= 16.7", ms[0].Slow <= 16.7);
            if (heaviest is null || map > heaviest.Value.MapMs) heaviest = (level, map);
        }
        table.Add(Name, "machine as the levels end", BenchOptions.MachineLoad());
        if (heaviest is { } h) table.Add(Name, $"heaviest level: {h.Level}, fps with the shadow map (from the median)", (1000 / h.MapMs).ToString("0.0"), ">= 60", 1000 / h.MapMs >= 60);
    }

    private static (int Frames, int Calls, (double Median, double Slow)[] Ms)? RunChild(int level)
    {
        string? line = BenchChild.LastLine("frames ", Child, level.ToString(CultureInfo.InvariantCulture));
        var p = line?.Split(' ');
        if (p is not { Length: 10 }) return null;
        double D(int i) => double.Parse(p[i], CultureInfo.InvariantCulture);
        return (int.Parse(p[1], CultureInfo.InvariantCulture), int.Parse(p[3], CultureInfo.InvariantCulture),
            [(D(4), D(5)), (D(6), D(7)), (D(8), D(9))]);
    }

    /// <summary>The child: one level from the start scene, played by the autopilot; prints the frame times of each shadow mode.</summary>
    public static int RunChild(string[] args)
    {
        int level = int.Parse(args[1], CultureInfo.InvariantCulture);
        var data = Directory.CreateTempSubdirectory("quenby-bench-worlds").FullName;
        DataPaths.DataDirectory = data;
        Log.ConsoleEnabled = false;
        Resources.Root = Resources.DefaultRoot();
        var times = Modes.Select(_ => new List<double>()).ToArray();
        int maxCalls = 0, playFrames = 0;
        using (var host = new WindowHost(new WindowOptions { Width = 540, Height = 960, MaxFrames = Frames, Resizable = false }))
        {
            GameBoot.Start(host.Engine, GameOptions.Parse(["--level", level.ToString(CultureInfo.InvariantCulture)]));
            var pilot = new Autopilot(host.Engine.Input, new Vector2(540, 960));
            long last = 0;
            int drawn = -1;
            host.BeforeFrame += _ =>
            {
                Application.TargetFrameRate = -1;
                // Each mode is measured as asked, never given up for another.
                RenderSettings.ShadowFallback = false;
                pilot.Feed();
                long now = Stopwatch.GetTimestamp();
                bool play = Common.Instance.isGame;
                // The frame that just ended was drawn in the mode chosen before it.
                if (last != 0 && play && drawn >= 0)
                {
                    times[drawn].Add((now - last) * 1000.0 / Stopwatch.Frequency);
                    if (host.Engine.GetService<SceneRenderer>() is { } renderer) maxCalls = Math.Max(maxCalls, renderer.DrawCalls);
                }
                last = now;
                if (play) playFrames++;
                // The first play frames upload the level's meshes; they are nobody's mode.
                drawn = play && playFrames > 10 ? playFrames / Turn % Modes.Length : -1;
                RenderSettings.Shadows = drawn >= 0 ? Modes[drawn] : ShadowMode.Map;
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
        if (times.Any(t => t.Count == 0)) return 1;
        string Stats(List<double> t)
        {
            var sorted = t.Order().ToArray();
            return string.Create(CultureInfo.InvariantCulture, $"{sorted[sorted.Length / 2]:0.000} {sorted[(int)(sorted.Length * 0.95)]:0.000}");
        }
        Console.WriteLine($"frames {times.Sum(t => t.Count)} calls {maxCalls} {Stats(times[0])} {Stats(times[1])} {Stats(times[2])}");
        return 0;
    }
}
