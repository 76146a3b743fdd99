using System.Numerics;
using System.Runtime.InteropServices;
using Quenby.Platform.Input;
using Quenby.Platform.Logging;
using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;
using Raylib_cs;

namespace Quenby.Platform.Hosts;

/// <summary>Options of the desktop window.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Quenby";
    public bool Resizable { get; init; } = true;
    public bool Hidden { get; init; }

    /// <summary>Stop after this many frames (0: run until the window closes).</summary>
    public int MaxFrames { get; init; }

    /// <summary>Write a PNG of the window after <see cref="ScreenshotFrame"/> frames (or the last frame).</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrame { get; init; }

    /// <summary>
    /// Seconds each frame counts, whatever the clock says (0: the real time between frames). A
    /// run that must reach the same moment of play however slowly its frames are drawn sets it.
    /// </summary>
    public float FrameSeconds { get; init; }
}

/// <summary>
/// Runs the engine in a desktop window (raylib): feeds mouse, keyboard and the first gamepad, runs the frame loop
/// capped at the target frame rate, draws the layers, and closes cleanly.
/// </summary>
/// <remarks>
/// The window's close button ends the loop like the game's own quit. When the display itself
/// goes away (the desktop logs out or its server dies), X ends the process from inside a call of
/// the window library; the host first raises <see cref="Application.Quitting"/> there, so what
/// the game keeps is written out.
/// </remarks>
public sealed partial class WindowHost : IDisposable
{
    private readonly WindowOptions _options;
    private bool _open;
    private int _appliedFps = int.MinValue;
    private static bool s_firstEngineFrameReported;

    public WindowHost(WindowOptions options)
    {
        _options = options;
        // The window library cannot stop once it has failed to reach the display: it goes on into
        // OpenGL with no context and the process dies of a segmentation fault. So ask X first, and
        // stay connected until the window is open: an X server starts afresh when its last client
        // leaves (as the window before this one closed), refusing connections for a moment.
        var probe = OpenDisplay(null, out var problem);
        if (problem is not null) throw new DisplayUnavailableException(problem);
        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (probe != IntPtr.Zero) XCloseDisplay(probe);
        if (!Raylib.IsWindowReady()) throw new DisplayUnavailableException("The window could not be opened.");
        // The window shows its colour at once, not whatever the desktop left there, while the
        // engine and the game start; start-up is measured up to this line.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToColor(ClearColour));
        Raylib.EndDrawing();
        Log.Info("first frame shown");
        Raylib.SetExitKey(KeyboardKey.Null);
        _open = true;
        WatchDisplay();
        Engine = new Engine { RethrowHookExceptions = false };
        SceneRenderer.AttachTo(Engine);
        Audio.AudioSystem.Current.OpenDevice();
        Application.ScreenWidth = Raylib.GetScreenWidth();
        Application.ScreenHeight = Raylib.GetScreenHeight();
    }

    public Engine Engine { get; }

    /// <summary>Colour behind everything.</summary>
    public Rgba ClearColour { get; set; } = new(0.36f, 0.62f, 0.86f);

    /// <summary>Raised before every frame with the frames run so far, after the mouse, keys and gamepad are fed (scripted input may override them).</summary>
    public event Action<int>? BeforeFrame;

    /// <summary>Lines drawn at the top left over everything (frame rate, state), or null.</summary>
    public Func<string>? Overlay { get; set; }

    /// <summary>Whether the overlay is drawn; F3 switches it.</summary>
    public bool OverlayVisible { get; set; } = true;

    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Why no window can be opened on the display named by <c>DISPLAY</c> (or <paramref name="display"/>),
    /// or null when one can: the variable is unset, or the X server it names does not answer (it
    /// was never started, or has gone away). Without an X library at hand, only the variable is checked.
    /// </summary>
    public static string? DisplayProblem(string? display = null)
    {
        var connection = OpenDisplay(display, out var problem);
        if (connection != IntPtr.Zero) XCloseDisplay(connection);
        return problem;
    }

    /// <summary>How long a display that refuses a connection is asked again: a server starting afresh takes a moment.</summary>
    private static readonly TimeSpan s_displayPatience = TimeSpan.FromSeconds(3);

    /// <summary>A connection to the display (zero without an X library to ask), or the problem that there is none.</summary>
    private static IntPtr OpenDisplay(string? display, out string? problem)
    {
        problem = null;
        display ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (!HasDisplay()) problem = "No display: set DISPLAY (for example run under xvfb-run) or use --headless.";
            return IntPtr.Zero;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            IntPtr connection;
            try
            {
                connection = XOpenDisplay(display);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return IntPtr.Zero;
            }
            if (connection != IntPtr.Zero) return connection;
            if (clock.Elapsed >= s_displayPatience) break;
            Thread.Sleep(50);
        }
        problem = $"The display \"{display}\" (DISPLAY) does not answer: its X server is not running or has stopped. Start one (for example run under xvfb-run) or use --headless.";
        return IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Runs frames until the window is closed, the game quits or the frame limit is reached.</summary>
    public void Run()
    {
        int frame = 0;
        int shotAt = _options.ScreenshotFrame > 0 ? _options.ScreenshotFrame : _options.MaxFrames;
        bool shot = false;
        long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
        {
            ReportLongFrame(frame, ref frameStart);
            ApplyFrameRate();
            FeedInput();
            // F11 is the desktop's full-screen switch; a borderless window at the monitor's size
            // keeps the desktop's resolution, unlike an exclusive mode change.
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) OverlayVisible = !OverlayVisible;
            BeforeFrame?.Invoke(frame);
            Application.ScreenWidth = Raylib.GetScreenWidth();
            Application.ScreenHeight = Raylib.GetScreenHeight();
            Application.NotifyFocus(Raylib.IsWindowFocused());
            Application.NotifyPause(Raylib.IsWindowMinimized());

            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToColor(ClearColour));
            Engine.RunFrame(_options.FrameSeconds > 0 ? _options.FrameSeconds : Raylib.GetFrameTime(), draw: true);
            Engine.Scene.CallGui();
            DrawOverlay();
            Raylib.EndDrawing();
            if (frame == 0 && !s_firstEngineFrameReported)
            {
                s_firstEngineFrameReported = true;
                Log.Info("first engine frame shown");
            }
            frame++;

            if (!shot && _options.ScreenshotPath is not null && shotAt > 0 && frame >= shotAt)
            {
                SaveScreenshot(_options.ScreenshotPath);
                shot = true;
            }
            if (_options.MaxFrames > 0 && frame >= _options.MaxFrames) break;
        }
        if (!shot && _options.ScreenshotPath is not null) SaveScreenshot(_options.ScreenshotPath);
        Application.NotifyQuitting();
    }

    /// <summary>A frame that held the window longer than this is written to the log, with its length.</summary>
    public const double LongFrameMs = 250;

    // The time from the start of the last frame to this one's; a stall a player sees is named in the log.
    private static void ReportLongFrame(int frame, ref long frameStart)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds;
        frameStart = now;
        if (frame > 0 && ms > LongFrameMs) Log.Warning($"Frame {frame - 1} held the window for {ms:0} ms.");
    }

    private static Color ToColor(Rgba c) => new(c.R8, c.G8, c.B8, (byte)255);

    /// <summary>Writes what the window shows now to a PNG file.</summary>
    public static void SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) Log.Warning($"Could not write the screenshot {path}.");
            else Log.Info($"Screenshot written to {path}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static bool s_displayLost;

    // X calls this when the connection to the display breaks, then ends the process: the last
    // moment to write out what the game keeps.
    [UnmanagedCallersOnly]
    private static int OnDisplayLost(IntPtr display)
    {
        if (s_displayLost) return 0;
        s_displayLost = true;
        try
        {
            Log.Warning("The display went away; closing.");
            Application.NotifyQuitting();
            Log.Flush();
        }
        catch (Exception e)
        {
            Log.Error($"Closing after the display went away failed: {e.Message}");
            Log.Flush();
        }
        return 0;
    }

    private static unsafe void WatchDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            XSetIOErrorHandler(&OnDisplayLost);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not X: the window library reports a lost display as a close request.
        }
    }

    [LibraryImport("libX11.so.6")]
    private static unsafe partial IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    private void ApplyFrameRate()
    {
        int fps = Application.TargetFrameRate;
        if (fps == _appliedFps) return;
        Raylib.SetTargetFPS(fps < 0 ? 0 : fps);
        _appliedFps = fps;
    }

    private void FeedInput()
    {
        var input = Engine.Input;
        input.FeedPointer(Raylib.GetMousePosition());
        input.FeedButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.FeedButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.FeedButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.FeedScroll(Raylib.GetMouseWheelMoveV());
        foreach (var key in TrackedKeys) input.FeedKey(key, Raylib.IsKeyDown((KeyboardKey)(int)key));
        // A key pressed and let go again since the last frame (a quick tap) is held for this one,
        // so no tap is lost between frames; it reads as let go on the next.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (code < InputState.KeyCount) input.FeedKey((Key)code, true);
        FeedGamepad(input);
    }

    private static readonly Key[] TrackedKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    // The first gamepad the desktop knows; raylib's stick reads y downwards, ours upwards.
    private static void FeedGamepad(InputState input)
    {
        const int pad = 0;
        bool connected = Raylib.IsGamepadAvailable(pad);
        input.FeedGamepadConnected(connected);
        if (!connected) return;
        input.FeedGamepadStick(new Vector2(
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
        foreach (var (ours, theirs) in PadButtons) input.FeedGamepadButton(ours, Raylib.IsGamepadButtonDown(pad, theirs));
    }

    private static readonly (Input.GamepadButton Ours, Raylib_cs.GamepadButton Theirs)[] PadButtons =
    [
        (Input.GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (Input.GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (Input.GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (Input.GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (Input.GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (Input.GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Input.GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (Input.GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (Input.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Input.GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (Input.GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (Input.GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
    ];

    private void DrawOverlay()
    {
        if (!OverlayVisible) return;
        var text = Overlay?.Invoke();
        if (string.IsNullOrEmpty(text)) return;
        Raylib.DrawText(text, 10, 10, 20, Color.White);
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (_open)
        {
            Raylib.CloseWindow();
            _open = false;
        }
    }

    /// <summary>Whether a PNG is a blank frame: a single colour everywhere (or unreadable).</summary>
    public static bool IsBlankImage(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width == 0 || image.Height == 0) return true;
            var first = Raylib.GetImageColor(image, 0, 0);
            int stepX = Math.Max(1, image.Width / 64), stepY = Math.Max(1, image.Height / 64);
            for (int y = 0; y < image.Height; y += stepY)
                for (int x = 0; x < image.Width; x += stepX)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R != first.R || c.G != first.G || c.B != first.B) return false;
                }
            return true;
        }
        finally { Raylib.UnloadImage(image); }
    }
}

/// <summary>No window could be opened: the display is missing, does not answer, or refused the window.</summary>
public sealed class DisplayUnavailableException(string message) : InvalidOperationException(message);
