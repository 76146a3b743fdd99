/*
 * Benchmarks drawing in a real window, first with a synthetic scene in this process and then with
 * game levels in child processes. Run goes through both stages in that order and leaves early when
 * no display can be had. For the synthetic scene, Measure opens a window, builds the objects,
 * warms up both drawing loops and alternates timed rounds between them before writing medians to
 * the table. For the levels, MeasureLevels starts one child at a time, parses the single text line
 * it reports and turns that into rows. The two stages judge opposite quantities: the first
 * compares frames per second, where higher is better, the second frame times, where lower is
 * better.
 */
using System.Diagnostics;
using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Hosts;
using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Bench;

/// <summary>
/// Frames per second of a level-sized scene (300 boxes and mesh pieces, 20 of them moving, one
/// ball) drawn through our scene renderer, against a bare raylib loop drawing the same GPU meshes
/// with the same shader in the same window, rounds taken in turns. Needs a display (Xvfb).
/// </summary>
public sealed class RenderBench : IBenchSection
{
    private const int Pieces = 300;
    /// <summary>
    /// The moving pieces are the first ones built, so indices 0 to 19 of the renderer list must
    /// carry a Mover; RunBare relies on that.
    /// </summary>
    private const int Movers = 20;
    /// <summary>
    /// Serves as the host's frame limit, the bare loop's frame count and the numerator of both fps
    /// figures, so all three must stay equal.
    /// </summary>
    private const int FramesPerRound = 300;
    /// <summary>
    /// Odd, so that the sorted element at Rounds / 2 (index 2 of 5) is the true median.
    /// </summary>
    private const int Rounds = 5;

    public string Name => "render";

    /// <summary>
    /// Swings a piece along Z, up to 2 units either side of Home. The position is computed afresh
    /// from Home each frame, so no error builds up. RunBare repeats this formula, and the two must
    /// change together.
    /// </summary>
    private sealed class Mover : Component
    {
        public Vector3 Home;
        /// <summary>
        /// Offset in radians added to the sine's argument, so that pieces with different values
        /// move out of step.
        /// </summary>
        public float Phase;
        protected internal override void OnFrame() => Transform.Position = Home + new Vector3(0, 0, 2f * MathF.Sin(Time.TimeSinceStart * 2f + Phase));
    }

    public void Run(BenchTable table)
    {
        // A missing display gives a plain row with no verdict, whereas losing it midway adds a row
        // marked as failed.
        if (WindowHost.DisplayProblem() is { } problem)
        {
            table.Add(Name, $"skipped: {problem}", "-");
            return;
        }
        // The full window with each way of drawing shadows, and a small one where filling pixels
        // costs little and the layer's own work shows. Each opens a window of its own: when the
        // display goes away between them, the section says so and stops.
        try
        {
            foreach (var mode in new[] { ShadowMode.None, ShadowMode.Blob, ShadowMode.Map }) Measure(table, 540, 960, mode);
            Measure(table, 180, 320, ShadowMode.Map);
        }
        catch (DisplayUnavailableException e)
        {
            table.Add(Name, $"stopped: {e.Message}", "-", "", false);
            return;
        }
        MeasureLevels(table);
    }

    /// <summary>
    /// Every level played in a window of its own process, its whole frame against a bare loop
    /// drawing every mesh of the scene (see <see cref="LevelDrawChild"/>), then the long course
    /// against level 20.
    /// </summary>
    private void MeasureLevels(BenchTable table)
    {
        table.Add(Name, "machine as the levels start", BenchOptions.MachineLoad());
        // Zero for the level means that no child has reported yet; the summary row is then left
        // out rather than passing on no data.
        double worst = 0;
        int worstLevel = 0;
        foreach (int level in BenchOptions.Current.Levels)
        {
            var line = RunChild(level, null);
            if (line is null)
            {
                table.Add(Name, $"level {level} in a window: the child reported nothing", "-", "", false);
                continue;
            }
            AddLevelRows(table, $"level {level}", line);
            if (line.Ratio > worst) (worst, worstLevel) = (line.Ratio, level);
        }
        if (worstLevel > 0)
            table.Add(Name, "all levels: worst game frame / bare loop", $"{worst:0.000} (level {worstLevel})", "<= 1.0", worst <= 1.0);
        // The ordinary level is run again right before the long course, even if the loop above
        // covered it, so both sides of the growth ratio are taken close together. For example, 4.0
        // ms growing to 5.0 ms gives 1.25 and passes.
        var single = RunChild(LongCourse.DefaultLevel, null);
        var longer = RunChild(LongCourse.DefaultLevel, LongCourse.Marker);
        if (single is null || longer is null)
        {
            table.Add(Name, "long course in a window: a child reported nothing", "-", "", false);
            return;
        }
        AddLevelRows(table, $"level {LongCourse.DefaultLevel} (just before)", single);
        AddLevelRows(table, $"level {LongCourse.DefaultLevel} x{LongCourse.DefaultTimes}", longer);
        double grows = longer.Game / single.Game;
        table.Add(Name, $"long course / level {LongCourse.DefaultLevel}: game frame in the window", grows.ToString("0.00"), "<= 1.3", grows <= 1.3);
        // WorstRound is in milliseconds per frame, so the target of 60 needs about 16.67 ms or
        // less.
        double fps = 1000.0 / longer.WorstRound;
        table.Add(Name, "long course: frames per second in the slowest round, 540x960", fps.ToString("0"), ">= 60", fps >= 60);
        table.Add(Name, "machine as the levels end", BenchOptions.MachineLoad());
    }

    private void AddLevelRows(BenchTable table, string what, DrawLine line)
    {
        table.Add(Name, $"{what}, 540x960 uncapped: ms per frame, game / bare loop of every mesh (medians of {line.Rounds} rounds)", $"{line.Game:0.000} / {line.Bare:0.000}");
        table.Add(Name, $"{what}: game frame / bare loop (median of paired rounds)", line.Ratio.ToString("0.000"), "<= 1.0", line.Ratio <= 1.0);
        table.Add(Name, $"{what}: draw calls, game / bare loop", $"{line.Calls:0} / {line.BareCalls}");
    }

    /// <summary>
    /// Game, Bare and WorstRound are milliseconds per frame. Ratio is the median of the per-round
    /// ratios as the child reports it, so it need not equal Game / Bare.
    /// </summary>
    private sealed record DrawLine(int Rounds, double Game, double Bare, double Ratio, double Calls, int BareCalls, double WorstRound);

    /// <summary>Runs one level's window child and reads its line; null when it failed.</summary>
    private static DrawLine? RunChild(int level, string? course)
    {
        string? result = course is null
            ? BenchChild.LastLine("draw ", LevelDrawChild.Argument, level.ToString(System.Globalization.CultureInfo.InvariantCulture))
            : BenchChild.LastLine("draw ", LevelDrawChild.Argument, level.ToString(System.Globalization.CultureInfo.InvariantCulture), course);
        // The line still has its "draw " prefix, so word 0 is "draw" and the values read below sit
        // at the even positions 2 to 14. A change to the child's wording that shifts or adds words
        // must be matched here.
        var p = result?.Split(' ');
        if (p is not { Length: 16 }) return null;
        static double D(string s) => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
        Console.Error.WriteLine($"render: level {level}{(course is null ? "" : " (long course)")}: {result}");
        return new DrawLine(int.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture), D(p[4]), D(p[6]), D(p[8]), D(p[10]), int.Parse(p[12], System.Globalization.CultureInfo.InvariantCulture), D(p[14]));
    }

    private void Measure(BenchTable table, int width, int height, ShadowMode shadows)
    {
        using var host = new WindowHost(new WindowOptions { Width = width, Height = height, MaxFrames = FramesPerRound, Resizable = false });
        Application.TargetFrameRate = -1;
        // The scene must exist before Camera.Main is read below, since BuildScene creates the
        // tagged camera.
        var renderers = BuildScene();
        RenderSettings.Shadows = shadows;
        RenderSettings.ShadowFallback = false;
        var bare = new BareDrawLoop(renderers, Camera.Main!) { Shadows = shadows };

        var ours = new double[Rounds];
        var theirs = new double[Rounds];
        host.Run(); // warm-up: uploads meshes, compiles shaders
        // The bare loop gets an untimed round too; its result is dropped.
        RunBare(bare, renderers);
        // Alternating the loops spreads a slow change in machine load over both, instead of
        // charging it to one.
        for (int r = 0; r < Rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            host.Run();
            ours[r] = FramesPerRound / sw.Elapsed.TotalSeconds;
            theirs[r] = RunBare(bare, renderers);
        }
        // Taken after the warm-up and timed rounds, so first-use allocations stay out. Only this
        // thread's allocations count, and the target is exactly zero: 300 bytes over the 300
        // frames would show as 1.0 and fail.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run();
        double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)FramesPerRound;
        bare.Dispose();
        Array.Sort(ours);
        Array.Sort(theirs);
        double o = ours[Rounds / 2], t = theirs[Rounds / 2];
        // Ratio of two separate medians, in frames per second: 270 against 300 gives 0.9, which
        // just passes.
        double ratio = o / t;
        var renderer = host.Engine.GetService<SceneRenderer>();
        string size = $"{width}x{height}, shadows: {shadows.ToString().ToLowerInvariant()}";
        table.Add(Name, $"{size}, {Pieces} pieces + ball, scene renderer: fps", o.ToString("0.0"));
        table.Add(Name, $"{size}, {Pieces} pieces + ball, bare raylib loop: fps", t.ToString("0.0"));
        table.Add(Name, $"{size}, scene renderer / bare loop", ratio.ToString("0.000"), ">= 0.9", ratio >= 0.9);
        table.Add(Name, $"{size}, scene renderer: managed bytes per frame", bytesPerFrame.ToString("0.0"), "0", bytesPerFrame == 0);
        table.Add(Name, $"{size}, draw calls per frame", (renderer?.DrawCalls ?? 0).ToString());
    }

    /// <summary>Frames per second of the reference loop, moving the same pieces the same way.</summary>
    private static double RunBare(BareDrawLoop bare, List<MeshRenderer> renderers)
    {
        var movers = new Mover[Movers];
        // Looked up before the clock starts, so component searches are not charged to the bare
        // loop.
        for (int i = 0; i < Movers; i++) movers[i] = renderers[i].GetComponent<Mover>()!;
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < FramesPerRound; f++)
        {
            float t = (float)sw.Elapsed.TotalSeconds;
            for (int i = 0; i < Movers; i++)
            {
                var m = movers[i];
                var tr = m.Transform;
                var p = m.Home + new Vector3(0, 0, 2f * MathF.Sin(t * 2f + m.Phase));
                // Scale, then rotation, then translation, the order System.Numerics needs for row
                // vectors. The pieces have no parent, so local scale and rotation serve as world
                // values. The index must match the piece's place in the renderer list. The
                // Transform itself is left untouched.
                bare.SetWorldMatrix(i, Matrix4x4.CreateScale(tr.LocalScale) * Matrix4x4.CreateFromQuaternion(tr.LocalRotation) * Matrix4x4.CreateTranslation(p));
            }
            bare.DrawFrame();
        }
        return FramesPerRound / sw.Elapsed.TotalSeconds;
    }

    private static List<MeshRenderer> BuildScene()
    {
        Material[] materials =
        [
            new() { Name = "A", Colour = new Rgba(0.9f, 0.5f, 0.2f) },
            new() { Name = "B", Colour = new Rgba(0.3f, 0.6f, 0.9f) },
            new() { Name = "C", Colour = new Rgba(0.5f, 0.8f, 0.4f) },
            new() { Name = "D", Colour = new Rgba(0.8f, 0.3f, 0.4f) },
        ];
        var box = MeshBuilder.Shared("Cube");
        var ramp = MeshBuilder.Shared("Ramp", new MeshParameters { Width = 3, Length = 4, Height = 1 });
        var pipe = MeshBuilder.Shared("HalfPipe", new MeshParameters { Radius = 2, Length = 4, Thickness = 0.2f, Segments = 32 });
        var list = new List<MeshRenderer>();
        // The fixed seed gives each window the same layout, so the shadow modes are compared on
        // equal scenes. Adding or reordering draws from it changes the pieces that follow.
        var random = new Random(7);
        for (int i = 0; i < Pieces; i++)
        {
            // Of every ten pieces, eight are boxes, one is a ramp and one a half pipe: 240, 30 and
            // 30 in all.
            var mesh = i % 10 == 8 ? ramp : i % 10 == 9 ? pipe : box;
            var o = new GameObject($"piece{i}");
            // A grid of 15 columns and 20 rows, 4 units apart, with X from -28 to 28 and Z from 4
            // to 80. Piece 16 lands in column 1, row 1: X = -24, Z = 8.
            var position = new Vector3((i % 15 - 7) * 4f, (float)random.NextDouble() * 2f, (i / 15) * 4f + 4f);
            o.Transform.Position = position;
            o.Transform.LocalEulerAngles = new Vector3(0, random.Next(0, 4) * 90f, 0);
            if (mesh == box) o.Transform.LocalScale = new Vector3(2f, 0.5f + (float)random.NextDouble(), 2f);
            o.AddComponent<MeshShape>().Mesh = mesh;
            var r = o.AddComponent<MeshRenderer>();
            r.Material = materials[i % materials.Length];
            if (i < Movers)
            {
                var m = o.AddComponent<Mover>();
                m.Home = position;
                m.Phase = i;
            }
            list.Add(r);
        }
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 1, 2);
        ball.AddComponent<MeshShape>().Mesh = MeshBuilder.Shared("Sphere");
        var br = ball.AddComponent<MeshRenderer>();
        br.Material = new Material { Name = "Ball", Colour = Rgba.White };
        // Added after the pieces, at index 300, so the movers keep the lowest indices.
        list.Add(br);

        new GameObject("sun").AddComponent<DirectionalLight>().Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 18, -14);
        camera.Transform.LookAt(new Vector3(0, 0, 30));
        camera.AddComponent<Camera>().ClearFlags = CameraClear.SolidColour;
        return list;
    }
}
