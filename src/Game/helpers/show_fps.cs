using Quenby.Platform;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>Shows the frame rate at the bottom left, counted over each half second of real time.</summary>
public sealed class show_fps : Component
{
    private float time_delta = 0.5f;
    private float prev_time;
    private float fps;
    private int i_frames;
    private string _label = "FPS:0.00";

    /// <summary>Font size of the label.</summary>
    public const float FontSize = 15f;

    /// <summary>Colour of the label.</summary>
    public static readonly Rgba TextColour = Rgba.White;

    /// <summary>The last figure measured.</summary>
    public float Fps => fps;

    /// <summary>What the label shows: "FPS:" and the figure with two decimals.</summary>
    public string Label => _label;

    protected override void OnCreate() => Application.TargetFrameRate = 60;

    protected override void OnFirstFrame() => prev_time = Time.RealtimeSinceStartup;

    protected override void OnFrame()
    {
        i_frames++;
        float now = Time.RealtimeSinceStartup;
        if (now < prev_time + time_delta) return;
        fps = i_frames / (now - prev_time);
        prev_time = now;
        i_frames = 0;
        // Formatted only when the figure changes, twice a second.
        _label = "FPS:" + fps.ToString("f2", System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnGui() =>
        // The label sits on the bottom 20 pixels, where its line fits (the overlay centres text in the rectangle).
        Gui.Label(new UIRect(0, Application.ScreenHeight - 20, 200, 20), _label, TextColour);
}
