namespace Quenby.Platform.Runtime;

/// <summary>
/// Flat drawing on the window in pixels (origin top left), for draw layers that paint interface
/// elements. The window host offers one as an engine service; headless runs have none.
/// Main thread only, and only inside a draw layer.
/// </summary>
public interface IScreenPainter
{
    /// <summary>Fills a rectangle.</summary>
    void FillRect(float x, float y, float width, float height, Rgba colour);

    /// <summary>Draws the outline of a rectangle.</summary>
    void OutlineRect(float x, float y, float width, float height, float thickness, Rgba colour);

    /// <summary>Draws one line of text with its top left corner at (x, y).</summary>
    void DrawText(string text, float x, float y, float size, Rgba colour);

    /// <summary>The width in pixels of a line of text at that size.</summary>
    float MeasureText(string text, float size);
}
