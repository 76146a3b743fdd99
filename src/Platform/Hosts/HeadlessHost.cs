using System.Numerics;
using Quenby.Platform.Input;
using Quenby.Platform.Runtime;

namespace Quenby.Platform.Hosts;

/// <summary>
/// Runs the engine without a window, GPU or sound card, at a fixed frame time, with input fed by
/// the caller. Tests and tools use it; the frame loop is the same as the window's.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameSeconds = 1f / 60f, int screenWidth = 540, int screenHeight = 960)
    {
        if (frameSeconds <= 0f) throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        FrameSeconds = frameSeconds;
        Engine = new Engine();
        Engine.Clock.SimulatedRealtime = true;
        Application.ScreenWidth = screenWidth;
        Application.ScreenHeight = screenHeight;
    }

    public Engine Engine { get; }

    /// <summary>Frame time fed to every frame, in seconds.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Also run the draw layers each frame (off by default: nothing can draw without a window).</summary>
    public bool RunDrawLayers { get; set; }

    public InputState Input => Engine.Input;

    /// <summary>Called before each frame, with the frame number about to run; scripts feed input here.</summary>
    public event Action<int>? BeforeFrame;

    public void Step()
    {
        BeforeFrame?.Invoke(Engine.Clock.FrameCount);
        Engine.RunFrame(FrameSeconds, RunDrawLayers);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Application.QuitRequested; i++) Step();
    }

    /// <summary>Runs frames for the given seconds of unscaled time.</summary>
    public void RunFor(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Runs until the condition holds; false if it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Moves the pointer and sets the left button, effective from the next frame.</summary>
    public void Pointer(Vector2 position, bool down)
    {
        Engine.Input.FeedPointer(position);
        Engine.Input.FeedButton(0, down);
    }

    /// <summary>Presses the left button at <paramref name="from"/>, moves it to <paramref name="to"/> over the given frames, and releases it.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Pointer(from, true);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Pointer(Vector2.Lerp(from, to, i / (float)frames), true);
            Step();
        }
        Pointer(to, false);
        Step();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void TapKey(Key key)
    {
        HoldKey(key, true);
        Step();
        HoldKey(key, false);
        Step();
    }

    /// <summary>Holds a key down or lets it go, effective from the next frame until changed.</summary>
    public void HoldKey(Key key, bool held = true) => Engine.Input.FeedKey(key, held);

    /// <summary>
    /// Plugs in a simulated gamepad (or pulls it out) with its left stick at <paramref name="stick"/>
    /// (x right, y up, each −1 to 1) and the given buttons held, the others released; effective
    /// from the next frame until changed.
    /// </summary>
    public void Gamepad(Vector2 stick, params GamepadButton[] held) => Gamepad(true, stick, held);

    /// <summary>Takes the simulated gamepad away: its stick and buttons read as released.</summary>
    public void UnplugGamepad() => Gamepad(false, Vector2.Zero);

    private void Gamepad(bool connected, Vector2 stick, params GamepadButton[] held)
    {
        var input = Engine.Input;
        input.FeedGamepadConnected(connected);
        input.FeedGamepadStick(stick);
        foreach (var button in Enum.GetValues<GamepadButton>()) input.FeedGamepadButton(button, Array.IndexOf(held, button) >= 0);
    }

    /// <summary>Presses and releases a gamepad button over two frames, the stick centred.</summary>
    public void TapGamepadButton(GamepadButton button)
    {
        Gamepad(Vector2.Zero, button);
        Step();
        Gamepad(Vector2.Zero);
        Step();
    }

    public void Dispose() => Engine.Dispose();
}
