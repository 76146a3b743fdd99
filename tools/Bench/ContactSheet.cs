using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quenby.Game;
using Quenby.Platform;
using Quenby.Platform.Assets;
using Quenby.Platform.Hosts;
using Quenby.Platform.Logging;
using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.Storage;

namespace Quenby.Bench;

/// <summary>
/// Contact sheets of the game as it is played, to look at the worlds side by side:
/// <c>-- contact-sheet levels [out.png]</c> takes one picture of every level part way along its
/// route, as soon as an obstacle stands ahead in view (a row per world, five levels a row); <c>-- contact-sheet skies [out.png]</c> takes the
/// middle level of each world under each sky (a row per world, a column per sky). Options:
/// <c>--levels 1-5</c>, <c>--at 0.5</c> (how far along the route, 0 to 1), <c>--jobs 3</c> (runs at
/// once), <c>--shadows map|blob|none</c>. Each picture is the window of a game process of its own,
/// 540 × 960, with the autopilot at the ball and every frame counted as 1/60 s, so a slow or busy
/// machine takes the same picture, only later. Needs a display (Xvfb).
/// </summary>
public static class ContactSheet
{
    /// <summary>The bench's first argument that asks for a sheet.</summary>
    public const string Command = "contact-sheet";

    /// <summary>The argument that makes the bench process one picture's child.</summary>
    public const string Child = "--contact-shot";

    private const int Width = 540, Height = 960, Shrink = 2, Gap = 4;
    private const int Skies = 6;
    private const int LevelsPerWorld = 5;

    // Gives up on reaching the point of the route after this many frames (two and a half minutes of play) and takes the picture anyway.
    private const int MostFrames = 60 * 150;

    /// <summary>Makes the sheet the arguments ask for; 0 when every picture was taken.</summary>
    public static int Write(string[] args)
    {
        var rest = new List<string>(args);
        string kind = rest.Count > 0 ? rest[0] : "";
        if (kind is not ("levels" or "skies"))
        {
            Console.Error.WriteLine("usage: contact-sheet levels|skies [out.png] [--levels 1-20] [--at 0.5] [--jobs 3] [--shadows map|blob|none]");
            return 2;
        }
        rest.RemoveAt(0);
        float at = Take(rest, "--at", 0.5f);
        int jobs = (int)Take(rest, "--jobs", 3f);
        string shadows = TakeText(rest, "--shadows") ?? "map";
        if (BenchOptions.Parse(rest, out string? error) is not { } options)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        string output = Path.GetFullPath(rest.Count > 0 ? rest[0] : $"/tmp/quenby-{kind}.png");
        if (!WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("contact-sheet needs a display: run it under xvfb-run.");
            return 2;
        }

        // (level, sky or 0, column, row)
        var shots = new List<(int Level, int Sky, int Column, int Row)>();
        if (kind == "levels")
        {
            foreach (int level in options.Levels)
                shots.Add((level, 0, (level - 1) % LevelsPerWorld, (level - 1) / LevelsPerWorld));
        }
        else
        {
            var worlds = options.Levels.Select(l => (l - 1) / LevelsPerWorld).Distinct().Order().ToArray();
            for (int w = 0; w < worlds.Length; w++)
                for (int sky = 1; sky <= Skies; sky++)
                    shots.Add((worlds[w] * LevelsPerWorld + LevelsPerWorld / 2 + 1, sky, sky - 1, w));
        }
        int top = shots.Min(s => s.Row);
        foreach (var i in Enumerable.Range(0, shots.Count)) shots[i] = shots[i] with { Row = shots[i].Row - top };

        // The pictures are kept beside the sheet, at full size.
        var folder = Path.ChangeExtension(output, null) + "-shots";
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        var files = new string?[shots.Count];
        // A window that loses the focus pauses the game, so windows open at once need displays of their own.
        bool ownDisplays = jobs > 1 && OnPath("xvfb-run");
        Parallel.For(0, shots.Count, new ParallelOptions { MaxDegreeOfParallelism = ownDisplays ? jobs : 1 }, i =>
        {
            var (level, sky, _, _) = shots[i];
            string file = Path.Combine(folder, $"level{level:00}{(sky > 0 ? $"-sky{sky}" : "")}.png");
            File.Delete(file);
            string? line = Shoot(ownDisplays, level.ToString(CultureInfo.InvariantCulture), sky.ToString(CultureInfo.InvariantCulture),
                at.ToString(CultureInfo.InvariantCulture), shadows, file);
            files[i] = File.Exists(file) ? file : null;
            Console.WriteLine($"level {level,2}{(sky > 0 ? $" sky {sky}" : "")}: {line ?? "no picture"}");
        });

        int columns = shots.Max(s => s.Column) + 1, rows = shots.Max(s => s.Row) + 1;
        int cellW = Width / Shrink, cellH = Height / Shrink;
        var sheet = new Texture(columns * cellW + (columns + 1) * Gap, rows * cellH + (rows + 1) * Gap, new Rgba(0.12f, 0.12f, 0.14f));
        int missing = 0;
        for (int i = 0; i < shots.Count; i++)
        {
            var picture = files[i] is { } f ? Texture.FromPath(f) : null;
            if (picture is null)
            {
                missing++;
                continue;
            }
            Paste(picture, sheet, Gap + shots[i].Column * (cellW + Gap), Gap + shots[i].Row * (cellH + Gap));
        }
        sheet.SavePng(output);
        Console.WriteLine($"{output}: {shots.Count - missing} of {shots.Count} pictures, {columns} × {rows}, in {clock.Elapsed.TotalSeconds:0} s (machine {BenchOptions.MachineLoad()})");
        return missing == 0 ? 0 : 1;
    }

    /// <summary>Runs one picture's child, under a display of its own when asked; the child's last "shot" line, or null.</summary>
    private static string? Shoot(bool ownDisplay, params string[] args)
    {
        // Displays are numbered by the first free one found: starts too close together would pick the same.
        lock (s_starting)
        {
            var wait = s_lastStart + TimeSpan.FromSeconds(2) - DateTime.UtcNow;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            s_lastStart = DateTime.UtcNow;
        }
        var start = new ProcessStartInfo(ownDisplay ? "xvfb-run" : Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The software rasteriser takes a thread per core by default; several shots at once share the machine.
        if (ownDisplay && Environment.GetEnvironmentVariable("LP_NUM_THREADS") is null) start.Environment["LP_NUM_THREADS"] = "4";
        if (ownDisplay)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", Environment.ProcessPath! }) start.ArgumentList.Add(a);
        }
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(ContactSheet).Assembly.Location);
        start.ArgumentList.Add(Child);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? result = null;
        for (var line = process.StandardOutput.ReadLine(); line is not null; line = process.StandardOutput.ReadLine())
            if (line.StartsWith("shot ", StringComparison.Ordinal)) result = line[5..];
        process.WaitForExit();
        return result;
    }

    private static readonly object s_starting = new();
    private static DateTime s_lastStart;

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    /// <summary>Shrinks <paramref name="picture"/> by averaging each block of pixels and puts it at (x, y) of <paramref name="sheet"/>.</summary>
    private static void Paste(Texture picture, Texture sheet, int x, int y)
    {
        var from = picture.Pixels;
        var to = sheet.Pixels;
        int w = Math.Min(picture.Width / Shrink, Width / Shrink), h = Math.Min(picture.Height / Shrink, Height / Shrink);
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
                for (int c = 0; c < 4; c++)
                {
                    int sum = 0;
                    for (int dy = 0; dy < Shrink; dy++)
                        for (int dx = 0; dx < Shrink; dx++)
                            sum += from[(((row * Shrink + dy) * picture.Width) + col * Shrink + dx) * 4 + c];
                    to[(((y + row) * sheet.Width) + x + col) * 4 + c] = c == 3 ? (byte)255 : (byte)(sum / (Shrink * Shrink));
                }
    }

    /// <summary>
    /// The child: plays <c>level</c> under <c>sky</c> (0: the player's own) in a window until the
    /// autopilot has passed the given share of the route's waypoints and an obstacle stands ahead in
    /// view, then writes the window to a PNG.
    /// </summary>
    public static int RunChild(string[] args)
    {
        int level = int.Parse(args[1], CultureInfo.InvariantCulture);
        int sky = int.Parse(args[2], CultureInfo.InvariantCulture);
        float at = float.Parse(args[3], CultureInfo.InvariantCulture);
        var mode = args[4] switch { "blob" => ShadowMode.Blob, "none" => ShadowMode.None, _ => ShadowMode.Map };
        string file = args[5];
        var data = Directory.CreateTempSubdirectory("quenby-sheet-shot").FullName;
        DataPaths.DataDirectory = data;
        Log.ConsoleEnabled = false;
        Resources.Root = Resources.DefaultRoot();
        var game = new List<string> { "--level", level.ToString(CultureInfo.InvariantCulture) };
        if (sky > 0) game.AddRange(["--sky", sky.ToString(CultureInfo.InvariantCulture)]);
        string result = "no picture";
        using (var host = new WindowHost(new WindowOptions { Width = Width, Height = Height, Resizable = false, FrameSeconds = 1f / 60f }))
        {
            GameBoot.Start(host.Engine, GameOptions.Parse(game));
            var pilot = new Autopilot(host.Engine.Input, new Vector2(Width, Height));
            bool asked = false, sparesGiven = false;
            int reachedAt = -1;
            var obstacles = new List<Transform>();
            host.BeforeFrame += frame =>
            {
                Application.TargetFrameRate = -1;
                RenderSettings.ShadowFallback = false;
                RenderSettings.Shadows = mode;
                pilot.Feed();
                // Spare balls, so a fall on the way does not end the run before its picture.
                if (!sparesGiven && UIMgr.Instance.IsAvtiveUIctrl("UI_Main"))
                {
                    sparesGiven = true;
                    GameLocalMgr.Instance.BallNum = 3;
                }
                if (frame % 600 == 0)
                    Console.WriteLine($"frame {frame}: {(Common.Instance.isGame ? "playing" : "not playing")}, waypoint {pilot.WaypointIndex} of {pilot.WaypointCount}");
                if (asked) return;
                bool there = Common.Instance.isGame && pilot.WaypointCount > 0 && pilot.WaypointIndex >= at * pilot.WaypointCount;
                if (there && reachedAt < 0) reachedAt = frame;
                // From there on, the first moment an obstacle stands in view ahead (or ten seconds later).
                bool inView = there && (frame - reachedAt >= 600 || ObstacleAhead(obstacles));
                if (!inView && frame < MostFrames) return;
                asked = true;
                int waypoint = pilot.WaypointIndex, of = pilot.WaypointCount;
                ScreenCapture.For(host.Engine).Request(picture =>
                {
                    picture.SavePng(file);
                    result = $"waypoint {waypoint} of {of}, frame {frame}";
                    Application.Quit();
                });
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
        Console.WriteLine($"shot {result}");
        return File.Exists(file) ? 0 : 1;
    }

    // The level objects a player has to deal with (not coins, keys, reset points or the road).
    private static readonly HashSet<string> s_obstacles = new(StringComparer.Ordinal)
    {
        nameof(Hammer), nameof(Obj_Spring), nameof(MovingPlatform), nameof(Cylinder), nameof(TurningDisc), nameof(Lift),
        nameof(FallingTile), nameof(BoostPad), nameof(Obj_QiaoQiaoBan), nameof(Prop_BoxOrBall),
    };

    /// <summary>Whether an obstacle of the level stands 6 to 30 units ahead of the camera, near the middle of its view.</summary>
    private static bool ObstacleAhead(List<Transform> obstacles)
    {
        if (obstacles.Count == 0 && GameObject.FindByName("GameRoot")?.GetComponent<GameRootCtrl>()?.CurrentLevel is { } level)
        {
            var all = new List<Component>();
            level.GetComponentsInChildren(all);
            foreach (var c in all)
                if (s_obstacles.Contains(c.GetType().Name)) obstacles.Add(c.Transform);
        }
        if (Camera.Main is not { } camera) return false;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        foreach (var o in obstacles)
        {
            var to = o.Position - eye;
            float ahead = Vector3.Dot(to, forward);
            if (ahead < 6f || ahead > 30f) continue;
            if ((to - forward * ahead).Length() < ahead * 0.35f) return true;
        }
        return false;
    }

    private static float Take(List<string> args, string name, float fallback) =>
        TakeText(args, name) is { } text ? float.Parse(text, CultureInfo.InvariantCulture) : fallback;

    private static string? TakeText(List<string> args, string name)
    {
        int i = args.IndexOf(name);
        if (i < 0 || i + 1 >= args.Count) return null;
        string value = args[i + 1];
        args.RemoveRange(i, 2);
        return value;
    }
}
