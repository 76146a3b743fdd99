/*
 * Measures what the sky adds to a frame as a difference of medians: one scene, a camera and a
 * wall, is rendered in four setups made by switching the wall and the sky material on or off. Run
 * adds a skipped row and leaves when there is no display or picture; otherwise it builds the scene
 * once, warms up, times the setups in turn and reports. The setups share one host and the global
 * RenderSettings, so both switches are set again before each timed run.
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
/// What the picture sky adds to a 540 × 960 window's frame: with the whole view open to it, and
/// with a wall hiding all of it (where it should cost next to nothing), each against the same
/// view with no sky, rounds taken in turns. Needs a display (Xvfb).
/// </summary>
public sealed class SkyBench : IBenchSection
{
    private const int FramesPerRound = 60;
    private const int Rounds = 9;

    public string Name => "sky";

    public void Run(BenchTable table)
    {
        if (WindowHost.DisplayProblem() is { } problem)
        {
            table.Add(Name, $"skipped: {problem}", "-");
            return;
        }
        var picture = FindPanorama();
        if (picture is null)
        {
            table.Add(Name, "skipped: no sky picture found under content/skybox", "-");
            return;
        }
        try
        {
            // MaxFrames ends each host.Run, so it must stay equal to the divisor used for the time
            // per frame.
            using var host = new WindowHost(new WindowOptions { Width = 540, Height = 960, MaxFrames = FramesPerRound, Resizable = false });
            // No frame cap: waiting for the next frame would hide the difference between the
            // setups.
            Application.TargetFrameRate = -1;
            RenderSettings.Shadows = ShadowMode.None;
            var sky = new SkyMaterial { Name = "Bench", Kind = SkyKind.Panorama, Texture = picture };
            var camera = new GameObject("camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            camera.Transform.LookAt(new Vector3(0.3f, 0.2f, 1f));
            var wall = new GameObject("wall");
            // Measured from the world origin, so the wall stands in front of the camera only while
            // the camera stays there.
            wall.Transform.Position = camera.Transform.Forward * 3f;
            wall.Transform.LookAt(camera.Transform.Position);
            wall.Transform.LocalScale = new Vector3(40f, 40f, 0.1f);
            wall.AddComponent<MeshShape>().Mesh = MeshBuilder.Shared("Cube");
            wall.AddComponent<MeshRenderer>().Material = new Material { Name = "Wall", Colour = new Rgba(0.5f, 0.5f, 0.5f) };

            // Open view without and with the sky, then the walled view without and with it.
            var frame = new List<double>[4];
            for (int c = 0; c < frame.Length; c++) frame[c] = new List<double>();
            RenderSettings.Skybox = sky;
            host.Run(); // warm-up: uploads the picture, compiles the shaders
            for (int r = 0; r < Rounds; r++)
                for (int c = 0; c < frame.Length; c++)
                {
                    wall.SetActive(c >= 2);
                    // Odd c has the sky and c >= 2 the wall, so c = 3 is the sky behind the wall.
                    // Taking all four in each round spreads a drift in machine load over them.
                    RenderSettings.Skybox = c % 2 == 1 ? sky : null;
                    var sw = Stopwatch.StartNew();
                    host.Run();
                    frame[c].Add(sw.Elapsed.TotalMilliseconds / FramesPerRound);
                }
            double open = Median(frame[1]) - Median(frame[0]), hidden = Median(frame[3]) - Median(frame[2]);
            table.Add(Name, "machine", BenchOptions.MachineLoad());
            table.Add(Name, "540x960, ms per frame: no sky / sky over the whole view", $"{Median(frame[0]):0.000} / {Median(frame[1]):0.000}");
            table.Add(Name, "540x960, ms per frame: wall, no sky / wall hiding the sky", $"{Median(frame[2]):0.000} / {Median(frame[3]):0.000}");
            // The floor only keeps the printed ratio from dividing by zero; the verdict multiplies
            // instead. With open = 2.0 ms and hidden = 0.3 ms it prints 0.15 and passes, as 0.3 <=
            // 0.5.
            table.Add(Name, "sky hidden behind the wall: its cost / its cost over the whole view", (hidden / Math.Max(1e-6, open)).ToString("0.00"), "<= 0.25", hidden <= 0.25 * open);
        }
        catch (DisplayUnavailableException e)
        {
            table.Add(Name, $"stopped: {e.Message}", "-", "", false);
        }
    }

    /// <summary>
    /// Climbs from the executable's folder towards the drive root and takes the nearest match; null
    /// once no parent is left.
    /// </summary>
    private static string? FindPanorama()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "content", "skybox", "Sky_01.png");
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. Nine rounds give index 4, the middle
    /// one; an empty list would throw.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
