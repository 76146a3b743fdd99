using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quenby.Game;
using Quenby.Platform.Hosts;
using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;

namespace Quenby.Bench;

/// <summary>
/// A level played by the autopilot in a 540 × 960 window, uncapped, in a process of its own (the
/// parent reads one line from it): rounds of the game's whole frames (play, physics, drawing, the
/// interface, the swap) alternate with rounds of a bare raylib loop drawing every mesh of the scene
/// as it is at that moment, with the game's lit shader, from the game camera's view.
/// </summary>
internal static class LevelDrawChild
{
    public const string Argument = "--level-draw-child";
    private const int FramesPerRound = 40;
    private const int Rounds = 12;
    private const int SkippedFrames = 30;

    /// <summary>The line the parent reads: <c>draw frames F game G bare B ratio R calls C bare-calls D worst W over X</c>.</summary>
    public static int Run(int level, string? course)
    {
        var data = Directory.CreateTempSubdirectory("quenby-bench-draw").FullName;
        BenchGame.Prepare(data);
        if (course is not null) LongCourse.UseInPlaceOf(level, course == LongCourse.Marker ? null : course);
        var game = new List<double>();
        var bare = new List<double>();
        var gameRounds = new List<double>();
        var bareRounds = new List<double>();
        long calls = 0, callFrames = 0;
        int bareCalls = 0;
        using (var host = new WindowHost(new WindowOptions { Width = 540, Height = 960, Resizable = false }))
        {
            host.OverlayVisible = false;
            GameBoot.Start(host.Engine, GameOptions.Parse(["--level", level.ToString(CultureInfo.InvariantCulture)]));
            var pilot = new Autopilot(host.Engine.Input, new Vector2(540, 960));
            var renderer = host.Engine.GetService<SceneRenderer>()!;
            var renderers = new List<MeshRenderer>();
            BareDrawLoop? loop = null;
            bool sparesGiven = false;
            int wins = 0, played = 0;
            long last = 0;
            host.BeforeFrame += _ =>
            {
                long now = Stopwatch.GetTimestamp();
                Application.TargetFrameRate = -1;
                // The bare loop draws the shadows the scene asks for: so does the game, never giving them up.
                RenderSettings.ShadowFallback = false;
                pilot.Feed();
                if (!sparesGiven && UIMgr.Instance.IsAvtiveUIctrl("UI_Main"))
                {
                    sparesGiven = true;
                    GameLocalMgr.Instance.BallNum = 3;
                    EventMgr.Instance.AddListener(EventName.gameWin, (_, _) => wins++);
                }
                if (!Common.Instance.isGame || wins > 0)
                {
                    if (wins > 0 || gameRounds.Count >= Rounds) Application.Quit();
                    last = 0;
                    return;
                }
                if (last != 0 && ++played > SkippedFrames)
                {
                    game.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                    calls += renderer.DrawCalls;
                    callFrames++;
                    if (game.Count == FramesPerRound)
                    {
                        gameRounds.Add(Median(game));
                        game.Clear();
                        // The scene as the game drew it last, every mesh of it.
                        renderers.Clear();
                        foreach (var r in RenderWorld.Of(host.Engine).Renderers)
                            if (r.Visible && r.Shape?.Mesh is { TriangleCount: > 0 }) renderers.Add(r);
                        if (Camera.Main is { } camera)
                        {
                            if (loop is null) loop = new BareDrawLoop(renderers, camera);
                            else loop.SetScene(renderers, camera);
                            bareCalls = Math.Max(bareCalls, loop.DrawCalls);
                            for (int i = 0; i < FramesPerRound; i++)
                            {
                                long start = Stopwatch.GetTimestamp();
                                loop.DrawFrame();
                                bare.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                            }
                            bareRounds.Add(Median(bare));
                            bare.Clear();
                        }
                        if (gameRounds.Count >= Rounds) Application.Quit();
                    }
                }
                last = Stopwatch.GetTimestamp();
            };
            host.Run();
            loop?.Dispose();
        }
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        if (gameRounds.Count == 0 || bareRounds.Count == 0) return 1;
        // Each bare round is paired with the game round before it and with the one after it, so
        // both orders count alike.
        var ratios = new List<double>();
        for (int k = 0; k < bareRounds.Count; k++)
        {
            ratios.Add(gameRounds[k] / bareRounds[k]);
            if (k + 1 < gameRounds.Count) ratios.Add(gameRounds[k + 1] / bareRounds[k]);
        }
        var all = gameRounds.ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"draw rounds {gameRounds.Count} game {Median(gameRounds):0.000} bare {Median(bareRounds):0.000} ratio {Median(ratios):0.000} calls {calls / (double)Math.Max(1, callFrames):0} bare-calls {bareCalls} worst-round {all.Max():0.000} end"));
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }
}
