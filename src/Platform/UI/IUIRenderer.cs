using System.Numerics;

namespace Quenby.Platform.UI;

/// <summary>
/// Where the UI draws: triangles with an optional picture, text, and clip rectangles. All
/// positions are window pixels (origin top left, y downward).
/// </summary>
public interface IUIRenderer
{
    /// <summary>Clips what follows to the rectangle, inside any clip already pushed.</summary>
    void PushClip(in UIRect screenRect);

    void PopClip();

    /// <summary>Draws triangles (three vertices each), tinted by <paramref name="colour"/>.</summary>
    void DrawTriangles(Sprite? sprite, ReadOnlySpan<UIVertex> vertices, Rgba colour, UIMaterial? material);

    /// <summary>Size of one line of text at a pixel size (or canvas units: the ratio is the same).</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>Draws one line with its top left at <paramref name="topLeft"/>, turned clockwise by <paramref name="rotationDegrees"/> about it.</summary>
    void DrawText(string text, Vector2 topLeft, float pixelSize, float rotationDegrees, Rgba colour);
}
