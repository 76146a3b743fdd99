using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Platform.UI;

/// <summary>Shows frames per second at the top left, averaged over half a second of real time.</summary>
public sealed class FrameRateDisplay : Component
{
    private float _since;
    private int _frames;
    private string _label = "-- fps";

    /// <summary>Top left of the label in window pixels.</summary>
    public System.Numerics.Vector2 Position { get; set; } = new(8, 8);

    /// <summary>The last figure shown.</summary>
    public float Fps { get; private set; }

    protected internal override void OnFrame()
    {
        _since += Time.UnscaledDeltaTime;
        _frames++;
        if (_since < 0.5f) return;
        Fps = _frames / _since;
        _label = $"{Fps:0} fps";
        _since = 0;
        _frames = 0;
    }

    protected internal override void OnGui() => Gui.Label(new UIRect(Position.X, Position.Y, 120, Gui.LineHeight), _label);
}
