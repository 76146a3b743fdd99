/*
 * Draws straight into raylib's current frame, so the drawing calls belong between its BeginDrawing
 * and EndDrawing, and later shapes cover earlier ones.
 */
using System.Numerics;
using Quenby.Platform.Runtime;
using Raylib_cs;

namespace Quenby.Platform.Hosts;

/// <summary>The window's <see cref="IScreenPainter"/>, with raylib's shapes and built-in font.</summary>
internal sealed class RaylibScreenPainter : IScreenPainter
{
    public void FillRect(float x, float y, float width, float height, Rgba colour) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), ToColor(colour));

    /// <summary>
    /// The border lies inside the rectangle, so thickness does not enlarge its outer bounds.
    /// </summary>
    public void OutlineRect(float x, float y, float width, float height, float thickness, Rgba colour) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, width, height), thickness, ToColor(colour));

    public void DrawText(string text, float x, float y, float size, Rgba colour) =>
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, new Vector2(x, y), size, Spacing(size), ToColor(colour));

    /// <summary>
    /// Uses the same font and spacing as DrawText; if they differed, measured widths would no
    /// longer match drawn text.
    /// </summary>
    public float MeasureText(string text, float size) =>
        Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, Spacing(size)).X;

    // raylib's own DrawText spaces letters by a tenth of the size.
    private static float Spacing(float size) => MathF.Max(1f, size / 10f);

    private static Color ToColor(Rgba c) => new(c.R8, c.G8, c.B8, Byte(c.A));

    /// <summary>
    /// Rounds before clamping, so 0.5 gives 128 and 1.2 (306) stops at 255 instead of wrapping.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
