using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>An immediate-mode window over the demo: a movable window with a scroll view of lines and a button.</summary>
public sealed class DebugOverlayDemo : Component
{
    private UIRect _window = new(250, 700, 270, 230);
    private System.Numerics.Vector2 _scroll;
    private int _presses;
    private readonly string[] _lines = new string[20];

    protected override void OnCreate()
    {
        for (int i = 0; i < _lines.Length; i++) _lines[i] = $"日志 {i + 1}: log line";
    }

    protected override void OnGui()
    {
        _window = Gui.Window(1, _window, "调试 · debug", DrawBody);
    }

    private void DrawBody(int id)
    {
        if (Gui.Button($"清除 · clear ({_presses})")) _presses++;
        _scroll = Gui.BeginScrollView(_scroll, 0, 150);
        for (int i = 0; i < _lines.Length; i++) Gui.Label(_lines[i]);
        Gui.EndScrollView();
    }
}
