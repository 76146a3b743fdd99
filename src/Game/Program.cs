using Quenby.Platform.Hosts;
using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;
using Quenby.Platform.Storage;

namespace Quenby.Game;

/// <summary>Command line entry of the game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (ArgumentException error)
        {
            Console.Error.WriteLine($"quenby: {error.Message}");
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }
        if (!GameBoot.IsKnownScene(options.Scene))
        {
            Console.Error.WriteLine($"quenby: unknown scene \"{options.Scene}\"; the scenes are {string.Join(", ", GameBoot.Scenes.Select(s => s.Name))}");
            return 2;
        }
        if (options.CheckImagePath is not null) return CheckImage(options.CheckImagePath);
        if (options.DataDirectory is not null) DataPaths.DataDirectory = Path.GetFullPath(options.DataDirectory);

        if (options.Headless) return RunHeadless(options);
        if (WindowHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine($"quenby: {problem}");
            return 3;
        }
        int code;
        try
        {
            code = RunWindow(options);
        }
        catch (DisplayUnavailableException e)
        {
            // The display answered a moment ago and not now (stopped, or two servers claim its number).
            Console.Error.WriteLine($"quenby: {e.Message}");
            code = 3;
        }
        Log.Flush();
        return code;
    }

    private static int RunHeadless(GameOptions options)
    {
        using (var host = new HeadlessHost(1f / 60f, options.Width, options.Height))
        using (var signals = ShutdownSignals.Listen(host.Engine, LastFlushOf(host.Engine)))
        {
            // As in the window: a failing object is reported and the frame goes on.
            host.Engine.RethrowHookExceptions = false;
            // The autopilot's play repeats frame for frame: a frame waits for the package opens it needs.
            host.Engine.FramesWaitForTasks = options.Developer && options.Autoplay;
            GameBoot.Start(host.Engine, options);
            if (options.Autoplay) host.BeforeFrame += AutopilotFor(host.Engine.Input, options);
            int frames = options.Frames > 0 ? options.Frames : 600;
            for (int i = 0; i < frames && !Application.QuitRequested; i++)
            {
                host.Step();
                // Packages open on worker threads while the loading screen shows. Frames here cost
                // next to nothing, so the loading is given real time, as the window's frames give it.
                if (GameBoot.IsLoading) Thread.Sleep(1);
            }
            Application.NotifyQuitting();
            Log.Info(signals.Received is { } signal
                ? $"headless run closed on {signal} after {Time.FrameCount} frames"
                : $"headless run finished after {frames} frames");
        }
        Log.Flush();
        return 0;
    }

    /// <summary>
    /// What a signal handler does before it ends the process itself: waits a moment for the
    /// store's writer (safe from any thread; what the game saved is already handed to it).
    /// </summary>
    private static Action LastFlushOf(Platform.Runtime.Engine engine) => () =>
    {
        try
        {
            engine.GetService<KeyValueStore>()?.AwaitWrites(TimeSpan.FromSeconds(2));
        }
        catch (ObjectDisposedException)
        {
        }
    };

    private static int RunWindow(GameOptions options)
    {
        using var host = new WindowHost(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            MaxFrames = options.Frames,
            // A shot at a waypoint is taken by the autopilot's hook below, not by the host.
            ScreenshotPath = options.ScreenshotWaypoint is null ? options.ScreenshotPath : null,
            ScreenshotFrame = options.ScreenshotFrame,
        });
        using var signals = ShutdownSignals.Listen(host.Engine, LastFlushOf(host.Engine));
        host.Overlay = () => GameBoot.Status(host.Engine);
        // The state line is for demos and debugging; players see it only after pressing F3.
        host.OverlayVisible = options.Scene is not null;
        GameBoot.Start(host.Engine, options);
        if (options.Autoplay) host.BeforeFrame += AutopilotFor(host.Engine.Input, options);
        host.Run();
        if (signals.Received is { } signal) Log.Info($"window closed on {signal}");
        return 0;
    }

    /// <summary>
    /// The autopilot's drag for every frame, through the hand the options name; it starts play
    /// from the main menu by a press on the level.
    /// </summary>
    private static Action<int> AutopilotFor(Platform.Input.InputState input, GameOptions options)
    {
        var screen = new System.Numerics.Vector2(options.Width, options.Height);
        var pilot = new Autopilot(options.AutoplayPlayer.MakeHand(input, screen, options.AutoplaySeed));
        if (options.ScreenshotWaypoint is not { } waypoint || options.ScreenshotPath is not { } path) return _ => pilot.Feed();
        bool shot = false;
        return _ =>
        {
            // Before this frame is drawn the window still holds the last one: the view on reaching the waypoint.
            if (!shot && pilot.WaypointIndex >= waypoint && pilot.WaypointCount > 0)
            {
                shot = true;
                WindowHost.SaveScreenshot(path);
                Application.Quit();
            }
            pilot.Feed();
        };
    }

    private static int CheckImage(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"quenby: no image at {path}");
            return 1;
        }
        bool blank = WindowHost.IsBlankImage(path);
        Console.WriteLine(blank ? $"{path}: blank" : $"{path}: not blank");
        return blank ? 1 : 0;
    }
}
