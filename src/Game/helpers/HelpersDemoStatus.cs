using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>
/// The helpers demo's status line: the stick's direction, what the pointer is over (UI and 3D)
/// and how much of the card is scratched. It also scratches a stroke and copies the screen once
/// by itself, so a screenshot of the demo shows both.
/// </summary>
public sealed class HelpersDemoStatus : Component
{
    public Text? Label;
    public joystick? Stick;
    public ScratchTest? Card;
    public GameObject? Canvas;

    /// <summary>Frames of the stroke scratched by itself, and the frame the screen is copied.</summary>
    public const int StrokeStart = 10, StrokeEnd = 40, ShotFrame = 50;

    private int _frames;
    private string _shown = "";

    protected override void OnFrame()
    {
        _frames++;
        ScriptedStroke();
        if (_frames == ShotFrame) GetComponent<ScreenShot>()?.TakeShot();
        if (Label is null || (_frames % 10 != 1)) return;
        // Rebuilt six times a second, not every frame.
        var dir = Stick?.dir ?? default;
        var ui = MouseOverController.GetOverUI(Canvas)?.Name ?? "-";
        var world = MouseOverController.GetOverObject(Quenby.Platform.Rendering.Camera.Main?.GameObject)?.Name ?? "-";
        var text = $"stick ({dir.X:0.00}, {dir.Y:0.00})\nover UI: {ui}   over 3D: {world}\nscratched {Card?.Fate ?? 0:0.00}%";
        if (text != _shown) Label.text = _shown = text;
    }

    private void ScriptedStroke()
    {
        if (Card?.uiTex?.RectTransform is not { } rect || _frames < StrokeStart || _frames > StrokeEnd) return;
        float t = (_frames - StrokeStart) / (float)(StrokeEnd - StrokeStart);
        var local = new System.Numerics.Vector2(-220f + 440f * t, 40f * System.MathF.Sin(t * 9f));
        var screen = rect.LocalToScreen(local);
        if (_frames == StrokeStart) Card.PointerDown(screen);
        else if (_frames == StrokeEnd) Card.PointerUp();
        else Card.Drag(screen);
    }
}
