/*
 * Draws shapes and text by working out for each pixel near a shape how much of it is covered, then
 * mixing the colour in by that share. Polygon, Line and Ring measure the distance from the pixel's
 * centre to the shape, and Rectangle and Disc are special cases of the first two. Text paints
 * whole dots from Font instead. Each of them writes through Blend, which also does the clipping,
 * so later calls paint over earlier ones. Coordinates are in pixels, with y growing downward in
 * text.
 */
using System.Numerics;
using Quenby.ContentGen.Imaging;

namespace Quenby.Tools.LevelGen.Preview;

/// <summary>Anti-aliased shapes and a small block font drawn onto an <see cref="Image"/>, for previews.</summary>
public sealed class Canvas(int width, int height, Vector3 background)
{
    public Image Image { get; } = Filled(width, height, background);

    public int Width => Image.Width;
    public int Height => Image.Height;

    /// <summary>
    /// Static because it runs in a property initialiser, which cannot call instance methods.
    /// </summary>
    private static Image Filled(int width, int height, Vector3 colour)
    {
        var image = new Image(width, height);
        image.Fill((_, _) => new Vector4(colour, 1f));
        return image;
    }

    /// <summary>
    /// Drops pixels outside the image, so callers need not clip their shapes. The result is always
    /// opaque, and repeated calls add up: white at 0.5 over black gives 0.5, and a second time
    /// 0.75.
    /// </summary>
    private void Blend(int x, int y, Vector3 colour, float alpha)
    {
        if (alpha <= 0f || x < 0 || y < 0 || x >= Width || y >= Height) return;
        var under = Image[x, y];
        Image[x, y] = new Vector4(Vector3.Lerp(new Vector3(under.X, under.Y, under.Z), colour, Math.Min(alpha, 1f)), 1f);
    }

    /// <summary>Fills a convex polygon (either winding) with a soft one-pixel edge.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Vector3 colour, float alpha = 1f)
    {
        if (points.Length < 3) return;
        float area = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            // The sum ends as twice the signed area. The square (0,0), (2,0), (2,2), (0,2) gives
            // 8, and the same points in reverse give -8; sign then makes the inside positive for
            // both.
            area += a.X * b.Y - b.X * a.Y;
        }
        float sign = area < 0f ? -1f : 1f;
        Vector2 lo = points[0], hi = points[0];
        foreach (var p in points) (lo, hi) = (Vector2.Min(lo, p), Vector2.Max(hi, p));
        // One pixel wider than the bounds on each side, to leave room for the soft edge.
        for (int y = (int)MathF.Floor(lo.Y) - 1; y <= (int)MathF.Ceiling(hi.Y) + 1; y++)
            for (int x = (int)MathF.Floor(lo.X) - 1; x <= (int)MathF.Ceiling(hi.X) + 1; x++)
            {
                var c = new Vector2(x + 0.5f, y + 0.5f);
                // The smallest distance over the edges decides, since a point is inside a convex
                // shape only when it is inside every edge. A concave outline would lose area here.
                float inside = float.MaxValue;
                for (int i = 0; i < points.Length; i++)
                {
                    var a = points[i];
                    var edge = points[(i + 1) % points.Length] - a;
                    float len = edge.Length();
                    // A repeated point makes an edge without direction, and dividing by its length
                    // would spoil the minimum.
                    if (len < 1e-6f) continue;
                    // Signed distance to the edge's line, positive inside.
                    inside = MathF.Min(inside, sign * (edge.X * (c.Y - a.Y) - edge.Y * (c.X - a.X)) / len);
                }
                // A centre right on the edge gets half the colour; half a pixel further in gets
                // all of it, half a pixel out none.
                Blend(x, y, colour, alpha * Math.Clamp(inside + 0.5f, 0f, 1f));
            }
    }

    /// <summary>A line of <paramref name="thickness"/> pixels with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Vector3 colour, float alpha = 1f)
    {
        float r = thickness / 2f;
        var lo = Vector2.Min(a, b) - new Vector2(r + 1f);
        var hi = Vector2.Max(a, b) + new Vector2(r + 1f);
        var ab = b - a;
        // The floor avoids 0/0 when both ends coincide. Then t is 0 and d is the distance to that
        // point, which is what lets Disc draw a line of no length.
        float ll = MathF.Max(ab.LengthSquared(), 1e-9f);
        for (int y = (int)lo.Y; y <= (int)hi.Y; y++)
            for (int x = (int)lo.X; x <= (int)hi.X; x++)
            {
                var c = new Vector2(x + 0.5f, y + 0.5f);
                // Clamping t to the segment makes pixels beyond an end measure to the end point
                // itself, hence the round ends.
                float t = Math.Clamp(Vector2.Dot(c - a, ab) / ll, 0f, 1f);
                float d = Vector2.Distance(c, a + ab * t);
                Blend(x, y, colour, alpha * Math.Clamp(r - d + 0.5f, 0f, 1f));
            }
    }

    public void Disc(Vector2 centre, float radius, Vector3 colour, float alpha = 1f) => Line(centre, centre, radius * 2f, colour, alpha);

    public void Ring(Vector2 centre, float radius, float thickness, Vector3 colour)
    {
        for (int y = (int)(centre.Y - radius - thickness); y <= (int)(centre.Y + radius + thickness); y++)
            for (int x = (int)(centre.X - radius - thickness); x <= (int)(centre.X + radius + thickness); x++)
            {
                // The radius runs to the middle of the band: radius 10 with thickness 2 colours
                // from 9 to 11.
                float d = MathF.Abs(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) - radius);
                Blend(x, y, colour, Math.Clamp(thickness / 2f - d + 0.5f, 0f, 1f));
            }
    }

    /// <summary>
    /// Whole-number coordinates give crisp sides, as pixel centres then lie at least half a pixel
    /// from each edge.
    /// </summary>
    public void Rectangle(float x, float y, float w, float h, Vector3 colour, float alpha = 1f) =>
        Polygon([new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)], colour, alpha);

    /// <summary>Text in the block font, <paramref name="scale"/> pixels per dot, left-top at (x, y); returns its width.</summary>
    public int Text(int x, int y, string text, Vector3 colour, int scale = 1)
    {
        int left = x;
        foreach (char ch in text.ToUpperInvariant())
        {
            // A character without a glyph, such as a space, draws nothing but still moves x on.
            if (Font.Glyphs.TryGetValue(ch, out var rows))
                for (int r = 0; r < rows.Length; r++)
                    for (int c = 0; c < rows[r].Length; c++)
                        if (rows[r][c] == '#')
                            for (int sy = 0; sy < scale; sy++)
                                for (int sx = 0; sx < scale; sx++)
                                    Blend(x + c * scale + sx, y + r * scale + sy, colour, 1f);
            // Five dots of glyph and one of gap.
            x += 6 * scale;
        }
        return x - left;
    }

    /// <summary>
    /// Agrees with what Text returns, including the gap after the last character: two characters at
    /// scale 2 take 24 pixels.
    /// </summary>
    public static int TextWidth(string text, int scale = 1) => text.Length * 6 * scale;
}

/// <summary>A 5 by 7 dot font of capitals, digits and a few signs.</summary>
internal static class Font
{
    /// <summary>
    /// Each glyph is written as seven rows joined by '|' and split once here; '#' is a painted dot.
    /// Keys are capitals because Text converts to upper case before looking up.
    /// </summary>
    public static readonly IReadOnlyDictionary<char, string[]> Glyphs = new Dictionary<char, string>
    {
        ['A'] = ".###.|#...#|#...#|#####|#...#|#...#|#...#",
        ['B'] = "####.|#...#|#...#|####.|#...#|#...#|####.",
        ['C'] = ".###.|#...#|#....|#....|#....|#...#|.###.",
        ['D'] = "####.|#...#|#...#|#...#|#...#|#...#|####.",
        ['E'] = "#####|#....|#....|####.|#....|#....|#####",
        ['F'] = "#####|#....|#....|####.|#....|#....|#....",
        ['G'] = ".###.|#...#|#....|#.###|#...#|#...#|.####",
        ['H'] = "#...#|#...#|#...#|#####|#...#|#...#|#...#",
        ['I'] = ".###.|..#..|..#..|..#..|..#..|..#..|.###.",
        ['J'] = "..###|...#.|...#.|...#.|...#.|#..#.|.##..",
        ['K'] = "#...#|#..#.|#.#..|##...|#.#..|#..#.|#...#",
        ['L'] = "#....|#....|#....|#....|#....|#....|#####",
        ['M'] = "#...#|##.##|#.#.#|#.#.#|#...#|#...#|#...#",
        ['N'] = "#...#|#...#|##..#|#.#.#|#..##|#...#|#...#",
        ['O'] = ".###.|#...#|#...#|#...#|#...#|#...#|.###.",
        ['P'] = "####.|#...#|#...#|####.|#....|#....|#....",
        ['Q'] = ".###.|#...#|#...#|#...#|#.#.#|#..#.|.##.#",
        ['R'] = "####.|#...#|#...#|####.|#.#..|#..#.|#...#",
        ['S'] = ".####|#....|#....|.###.|....#|....#|####.",
        ['T'] = "#####|..#..|..#..|..#..|..#..|..#..|..#..",
        ['U'] = "#...#|#...#|#...#|#...#|#...#|#...#|.###.",
        ['V'] = "#...#|#...#|#...#|#...#|#...#|.#.#.|..#..",
        ['W'] = "#...#|#...#|#...#|#.#.#|#.#.#|#.#.#|.#.#.",
        ['X'] = "#...#|#...#|.#.#.|..#..|.#.#.|#...#|#...#",
        ['Y'] = "#...#|#...#|.#.#.|..#..|..#..|..#..|..#..",
        ['Z'] = "#####|....#|...#.|..#..|.#...|#....|#####",
        ['0'] = ".###.|#...#|#..##|#.#.#|##..#|#...#|.###.",
        ['1'] = "..#..|.##..|..#..|..#..|..#..|..#..|.###.",
        ['2'] = ".###.|#...#|....#|...#.|..#..|.#...|#####",
        ['3'] = "####.|....#|....#|.###.|....#|....#|####.",
        ['4'] = "...#.|..##.|.#.#.|#..#.|#####|...#.|...#.",
        ['5'] = "#####|#....|####.|....#|....#|#...#|.###.",
        ['6'] = "..##.|.#...|#....|####.|#...#|#...#|.###.",
        ['7'] = "#####|....#|...#.|..#..|.#...|.#...|.#...",
        ['8'] = ".###.|#...#|#...#|.###.|#...#|#...#|.###.",
        ['9'] = ".###.|#...#|#...#|.####|....#|...#.|.##..",
        ['.'] = ".....|.....|.....|.....|.....|.##..|.##..",
        [','] = ".....|.....|.....|.....|.##..|..#..|.#...",
        [':'] = ".....|.##..|.##..|.....|.##..|.##..|.....",
        ['-'] = ".....|.....|.....|.###.|.....|.....|.....",
        ['+'] = ".....|..#..|..#..|#####|..#..|..#..|.....",
        ['/'] = "....#|....#|...#.|..#..|.#...|#....|#....",
        ['('] = "...#.|..#..|.#...|.#...|.#...|..#..|...#.",
        [')'] = ".#...|..#..|...#.|...#.|...#.|..#..|.#...",
        ['%'] = "##...|##..#|...#.|..#..|.#...|#..##|...##",
        ['='] = ".....|.....|#####|.....|#####|.....|.....",
    }.ToDictionary(kv => kv.Key, kv => kv.Value.Split('|'));
}
