using System.Numerics;

namespace Quenby.Platform.UI;

/// <summary>
/// A renderer without a window: counts what would be drawn and measures text with fixed advances
/// (half the size for Latin characters, the full size for wide ones). Headless runs, tests and the
/// benchmark draw through it.
/// </summary>
public sealed class CountingUIRenderer : IUIRenderer
{
    private int _clipDepth;

    public int Triangles { get; private set; }
    public int TextLines { get; private set; }
    public int MaxClipDepth { get; private set; }

    /// <summary>The last text drawn and where; tests read it.</summary>
    public string? LastText { get; private set; }
    public Vector2 LastTextPosition { get; private set; }

    public void Reset()
    {
        Triangles = 0;
        TextLines = 0;
        MaxClipDepth = 0;
        _clipDepth = 0;
    }

    public void PushClip(in UIRect screenRect)
    {
        _clipDepth++;
        if (_clipDepth > MaxClipDepth) MaxClipDepth = _clipDepth;
    }

    public void PopClip() => _clipDepth--;

    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<UIVertex> vertices, Rgba colour, UIMaterial? material) =>
        Triangles += vertices.Length / 3;

    public Vector2 MeasureText(string text, float size) => Measure(text, size);

    /// <summary>The fixed-advance measure: wide (CJK) characters are square, others half as wide.</summary>
    public static Vector2 Measure(string text, float size)
    {
        float w = 0;
        foreach (char c in text) w += c >= 0x2E80 ? size : size * 0.5f;
        return new Vector2(w, size);
    }

    public void DrawText(string text, Vector2 topLeft, float pixelSize, float rotationDegrees, Rgba colour)
    {
        TextLines++;
        LastText = text;
        LastTextPosition = topLeft;
    }
}
