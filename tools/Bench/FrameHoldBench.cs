using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quenby.Game;
using Quenby.Platform.Hosts;
using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;

namespace Quenby.Bench;

/// <summary>
/// Whether a level holds 60 frames a second as a player meets it: played by the autopilot in a
/// 540 × 960 window with the sun's shadow map (never given up), stretches of frames with no cap
/// (the frame's cost: median and 99th percentile) take turns with stretches capped at 60 (the
/// refreshes of a 60 Hz screen that went by with no new frame). `-- hold --levels 18` plays level
/// 18, then the long course; with no levels named it plays <see cref="DefaultLevel"/>, then the long course. Each run is a process of its own. Needs a display (Xvfb).
/// </summary>
public sealed class FrameHoldBench : IBenchSection
{
    /// <summary>Argument that makes the bench process one run's child.</summary>
    public const string Child = "--frame-hold-child";

    /// <summary>The level played when none is named: one of the heaviest to draw (many pieces, movers and shadow casters).</summary>
    public const int DefaultLevel = 18;

    private const int Turn = 300;
    private const int Turns = 8;
    private const int Skipped = 30;
    private const double Refresh = 1000.0 / 60.0;

    public string Name => "hold";

    public void Run(BenchTable table)
    {
        if (!WindowHost.HasDisplay())
        {
            table.Add(Name, "skipped: no display (run under xvfb-run)", "-");
            return;
        }
        var levels = BenchOptions.Current.LevelsGiven ? BenchOptions.Current.Levels : [DefaultLevel];
        var runs = levels.Select(l => (Level: l, Long: false)).Append((LongCourse.DefaultLevel, true)).ToList();
        foreach (var (level, isLong) in runs)
        {
            string what = isLong ? $"long course (level {level} x{LongCourse.DefaultTimes})" : $"level {level}";
            string load = BenchOptions.MachineLoad();
            string? line = isLong
                ? BenchChild.LastLine("hold ", Child, level.ToString(CultureInfo.InvariantCulture), LongCourse.Marker)
                : BenchChild.LastLine("hold ", Child, level.ToString(CultureInfo.InvariantCulture));
            var p = line?.Split(' ');
            if (p is not { Length: 12 })
            {
                table.Add(Name, $"{what}: the child run reported nothing", "-", "", false);
                continue;
            }
            double D(int i) => double.Parse(p[i], CultureInfo.InvariantCulture);
            double p50 = D(2), p99 = D(4);
            int capped = (int)D(6), missed = (int)D(8), refreshes = (int)D(10);
            table.Add(Name, $"{what}: machine as it started", load);
            table.Add(Name, $"{what}, 540x960, shadow map, uncapped: ms per frame p50 / p99", $"{p50:0.00} / {p99:0.00}", "p99 <= 16.7", p99 <= Refresh);
            double share = refreshes == 0 ? 1 : missed / (double)refreshes;
            table.Add(Name, $"{what}, capped at 60: refreshes missed of {refreshes} ({capped} frames)", $"{missed} ({share:P1})", "<= 1 %", share <= 0.01);
        }
    }

    /// <summary>The child: prints <c>hold p50 P p99 Q capped-frames N missed M refreshes R end</c>.</summary>
    public static int RunChild(string[] args)
    {
        int level = int.Parse(args[1], CultureInfo.InvariantCulture);
        var data = Directory.CreateTempSubdirectory("quenby-bench-hold").FullName;
        BenchGame.Prepare(data);
        if (args.Length > 2) LongCourse.UseInPlaceOf(level);
        var uncapped = new List<double>();
        long cappedFrames = 0, missed = 0;
        double cappedMs = 0;
        using (var host = new WindowHost(new WindowOptions { Width = 540, Height = 960, Resizable = false }))
        {
            host.OverlayVisible = false;
            GameBoot.Start(host.Engine, GameOptions.Parse(["--level", level.ToString(CultureInfo.InvariantCulture)]));
            var pilot = new Autopilot(host.Engine.Input, new Vector2(540, 960));
            int played = 0;
            bool sparesGiven = false;
            long last = 0;
            host.BeforeFrame += _ =>
            {
                long now = Stopwatch.GetTimestamp();
                RenderSettings.ShadowFallback = false;
                pilot.Feed();
                if (!sparesGiven && UIMgr.Instance.IsAvtiveUIctrl("UI_Main"))
                {
                    sparesGiven = true;
                    GameLocalMgr.Instance.BallNum = 3;
                }
                if (!Common.Instance.isGame)
                {
                    // Play over (won or lost) before the last turn: what was measured is reported.
                    if (played > 0) Application.Quit();
                    last = 0;
                    Application.TargetFrameRate = -1;
                    return;
                }
                // The frame that just ended ran under the cap set before it.
                bool wasCapped = Application.TargetFrameRate > 0;
                if (last != 0 && ++played > Skipped)
                {
                    double ms = (now - last) * 1000.0 / Stopwatch.Frequency;
                    if (wasCapped)
                    {
                        cappedFrames++;
                        cappedMs += ms;
                        // Each whole refresh beyond the first that the frame spanned showed the old picture again.
                        missed += Math.Max(0, (long)Math.Floor(ms / Refresh + 0.25) - 1);
                    }
                    else uncapped.Add(ms);
                }
                int turn = Math.Max(0, played - Skipped) / Turn;
                if (turn >= Turns) Application.Quit();
                Application.TargetFrameRate = turn % 2 == 0 ? -1 : 60;
                last = Stopwatch.GetTimestamp();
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
        if (uncapped.Count == 0 || cappedFrames == 0) return 1;
        var sorted = uncapped.Order().ToArray();
        long refreshes = (long)Math.Round(cappedMs / Refresh);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"hold p50 {sorted[sorted.Length / 2]:0.000} p99 {sorted[(int)(sorted.Length * 0.99)]:0.000} capped-frames {cappedFrames} missed {missed} refreshes {refreshes} end"));
        return 0;
    }
}
