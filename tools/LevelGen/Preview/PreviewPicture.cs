/*
 * Turns level plans into raster pictures, one call per picture, each on a canvas of its own. Draw
 * writes the header text, then hands the band below it to DrawMap and the lowest band to
 * DrawProfile, each of which works out its own world-to-pixel scaling from the plan. Both put
 * marks on the canvas through Symbol, which takes colour and radius from the Symbols table; Legend
 * reads the same table, so its key matches the drawings. Sheet runs Draw over the plans, appends
 * the legend and leaves the grid to ContactSheet.
 */
using System.Globalization;
using System.Numerics;
using Quenby.ContentGen.Imaging;

namespace Quenby.Tools.LevelGen.Preview;

/// <summary>
/// Draws a level for a designer: its plan from above (shapes in their own colours, brighter the
/// higher they stand, the route as a white line, symbols for pickups, hazards and points) over
/// its height profile along the route; and a sheet of many levels with a legend.
/// </summary>
public static class PreviewPicture
{
    public const int Width = 400, Header = 26, MapHeight = 400, ProfileHeight = 120;
    /// <summary>
    /// The bands stack without gaps: the map starts at 26, the profile at 426, and the picture ends
    /// at 546.
    /// </summary>
    public const int Height = Header + MapHeight + ProfileHeight;

    private static readonly Vector3 Background = new(0.12f, 0.14f, 0.19f);
    private static readonly Vector3 White = Vector3.One;
    private static readonly Vector3 Dim = new(0.55f, 0.6f, 0.68f);

    /// <summary>The colour and size of each mark's symbol.</summary>
    private static readonly Dictionary<MarkKind, (Vector3 Colour, float Radius, string Label)> Symbols = new()
    {
        [MarkKind.Start] = (new Vector3(0.3f, 0.9f, 0.4f), 5f, "start"),
        [MarkKind.Goal] = (White, 8f, "goal"),
        [MarkKind.Coin] = (new Vector3(1f, 0.82f, 0.2f), 2.5f, "coin"),
        [MarkKind.Key] = (new Vector3(1f, 0.6f, 0f), 5f, "key"),
        [MarkKind.Reset] = (new Vector3(0.3f, 0.9f, 1f), 5f, "reset point"),
        [MarkKind.Hazard] = (new Vector3(1f, 0.2f, 0.25f), 4.5f, "hammer, sweeper"),
        [MarkKind.Spring] = (new Vector3(1f, 0.4f, 0.8f), 4f, "spring"),
        [MarkKind.Boost] = (new Vector3(0.24f, 1f, 0.69f), 4f, "boost pad"),
        [MarkKind.Mover] = (new Vector3(0.35f, 0.6f, 1f), 4f, "moving floor, plank, tube, disc, lift, tile"),
        [MarkKind.Prop] = (new Vector3(0.8f, 0.55f, 0.3f), 2.5f, "crate, ball"),
        [MarkKind.Other] = (new Vector3(0.7f, 0.45f, 1f), 4f, "other object"),
    };

    /// <summary>
    /// Rounds to one decimal and drops a trailing zero, so 12.04 gives "12" and 12.5 gives "12.5",
    /// with a point whatever the machine's culture.
    /// </summary>
    private static string N(float f) => f.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// The plan needs at least one route point, because the map places the start symbol at the
    /// first and the profile reads the last distance.
    /// </summary>
    public static Image Draw(LevelPlan plan)
    {
        var canvas = new Canvas(Width, Height, Background);
        var (low, high) = plan.Heights;
        int coins = plan.Marks.Count(m => m.Kind == MarkKind.Coin);
        // Broader than hazards: movers, springs, boosts and other objects count too, while props,
        // keys and reset points do not.
        int hazards = plan.Marks.Count(m => m.Kind is MarkKind.Hazard or MarkKind.Mover or MarkKind.Spring or MarkKind.Boost or MarkKind.Other);
        int x = 8 + canvas.Text(8, 6, plan.Name, White, 2);
        string forks = plan.OtherLanes.Count > 0 ? $"  FORKS {plan.OtherLanes.Count}" : "";
        canvas.Text(x + 8, 10, $"{N(plan.RouteLength)} M  H {N(high - low)}{forks}  COINS {coins}  OBJECTS {hazards}", Dim);
        DrawMap(canvas, plan, Header, MapHeight);
        DrawProfile(canvas, plan, Header + MapHeight, ProfileHeight);
        return canvas.Image;
    }

    private static void DrawMap(Canvas canvas, LevelPlan plan, int top, int height)
    {
        // Pixels kept free on each side of the map, so symbols and lines at the course's edge are
        // not cut off.
        const float margin = 14f;
        var points = plan.Footprints.SelectMany(f => f.Outline).Concat(plan.Route.Select(p => new Vector2(p.X, p.Z))).ToList();
        Vector2 lo = points[0], hi = points[0];
        foreach (var p in points) (lo, hi) = (Vector2.Min(lo, p), Vector2.Max(hi, p));
        // At least 1 each way, so a course without width or depth does not divide by zero below.
        var extent = Vector2.Max(hi - lo, new Vector2(1f));
        // The tighter direction sets one scale for both, which keeps shapes undistorted. A course
        // 100 by 50 gets min(372 / 100, 372 / 50) = 3.72 pixels per unit.
        float scale = MathF.Min((canvas.Width - 2 * margin) / extent.X, (height - 2 * margin) / extent.Y);
        // Centres the course in the band: at 100 by 50 it starts 14 pixels from the left and 107
        // below the band's top.
        var offset = new Vector2((canvas.Width - extent.X * scale) / 2f, top + (height - extent.Y * scale) / 2f);
        // +X to the right, +Z up the picture: a right turn is clockwise.
        Vector2 Px(Vector3 p) => new(offset.X + (p.X - lo.X) * scale, offset.Y + (hi.Y - p.Z) * scale);
        // An outline point's Y is world Z; the height passed on is 0 because Px ignores it.
        Vector2 P2(Vector2 p) => Px(new Vector3(p.X, 0f, p.Y));

        var road = plan.Footprints.Where(f => f.Road).ToList();
        // Brightness is measured against road heights only, so scenery far above or below does not
        // squeeze the road's own range. Without any road the range is 0 to 1.
        float roadLow = road.Count > 0 ? road.Min(f => f.Top) : 0f, roadHigh = road.Count > 0 ? road.Max(f => f.Top) : 1f;
        // Lowest first, so higher shapes cover those beneath them.
        foreach (var f in plan.Footprints.OrderBy(f => f.Top))
        {
            // A level road has no range to divide by and gets full brightness. With road from 0 to
            // 10, a shape at 5 gets 0.5 and so three quarters of its colour; shapes beyond the
            // range are clamped.
            float t = roadHigh - roadLow > 0.01f ? Math.Clamp((f.Top - roadLow) / (roadHigh - roadLow), 0f, 1f) : 1f;
            var outline = f.Outline.Select(P2).ToArray();
            var colour = f.Colour * (0.5f + 0.5f * t);
            canvas.Polygon(outline, colour);
            // Traced as well, so a bar thinner than a pixel still shows.
            for (int i = 0; i < outline.Length; i++) canvas.Line(outline[i], outline[(i + 1) % outline.Length], 1.2f, colour);
        }
        for (int i = 1; i < plan.Route.Count; i++) canvas.Line(Px(plan.Route[i - 1]), Px(plan.Route[i]), 1.6f, White, 0.75f);
        foreach (var lane in plan.OtherLanes)
            for (int i = 1; i < lane.Count; i++) canvas.Line(Px(lane[i - 1]), Px(lane[i]), 1.2f, White, 0.35f);
        foreach (var m in plan.Marks.Where(m => m.To is not null)) canvas.Line(Px(m.Position), Px(m.To!.Value), 2f, Symbols[m.Kind].Colour, 0.8f);
        // Coins go first so that they never hide another symbol.
        foreach (var m in plan.Marks.OrderBy(m => m.Kind == MarkKind.Coin ? 0 : 1)) Symbol(canvas, m.Kind, Px(m.Position));
        // Drawn from the route itself, so it appears on top and does not depend on a start mark.
        Symbol(canvas, MarkKind.Start, Px(plan.Route[0]));

        // A scale bar of a round length about a fifth of the picture.
        float bar = new[] { 5f, 10f, 20f, 50f, 100f, 200f }.LastOrDefault(b => b * scale <= canvas.Width / 4f, 5f);
        float y = top + height - 8;
        // At 3.72 pixels per unit, 20 units (74 pixels) fit the 100-pixel limit and 50 (186) do
        // not, so the bar shows 20. If not even 5 fits, 5 is used anyway.
        canvas.Line(new Vector2(10, y), new Vector2(10 + bar * scale, y), 2f, Dim);
        canvas.Text(14 + (int)(bar * scale), (int)y - 3, $"{N(bar)} M", Dim);
    }

    private static void Symbol(Canvas canvas, MarkKind kind, Vector2 at)
    {
        // Throws for a kind missing from Symbols, so a new MarkKind needs an entry there.
        var (colour, radius, _) = Symbols[kind];
        switch (kind)
        {
            case MarkKind.Goal:
                canvas.Ring(at, radius, 2.5f, colour);
                canvas.Disc(at, 2.5f, colour);
                break;
            case MarkKind.Reset:
                canvas.Ring(at, radius, 2f, colour);
                break;
            case MarkKind.Coin or MarkKind.Prop:
                canvas.Disc(at, radius, colour);
                break;
            default:
                // A slightly larger black disc underneath leaves a dark rim that sets the symbol
                // off from the shapes.
                canvas.Disc(at, radius + 1.2f, Vector3.Zero);
                canvas.Disc(at, radius, colour);
                break;
        }
    }

    private static void DrawProfile(Canvas canvas, LevelPlan plan, int top, int height)
    {
        const int left = 34, right = 10, pad = 14;
        canvas.Rectangle(0, top, canvas.Width, height, new Vector3(0.09f, 0.1f, 0.14f));
        // Runs parallel to the route: entry i is the distance at route point i.
        var along = plan.Distances();
        float length = MathF.Max(along[^1], 1f);
        var (low, high) = plan.Heights;
        // At least 4 units tall, so a flat course looks flat rather than a magnified wiggle.
        float mid = (low + high) / 2f, span = MathF.Max(high - low, 4f);
        float bottom = top + height - pad, ceiling = top + pad;
        float X(float d) => left + d / length * (canvas.Width - left - right);
        // Pixel rows grow downward, hence the subtraction. Heights 3 to 4 are shown as 1.5 to 5.5,
        // so 3 lands 34.5 of the 92 pixels above the bottom.
        float Y(float h) => bottom - (h - (mid - span / 2f)) / span * (bottom - ceiling);

        float grid = span > 20f ? 10f : span > 8f ? 5f : 1f;
        // Starts at the first multiple of grid inside the range, here 2 for 1.5; the 0.001 keeps a
        // top line that rounding would lose.
        for (float g = MathF.Ceiling((mid - span / 2f) / grid) * grid; g <= mid + span / 2f + 0.001f; g += grid)
        {
            canvas.Line(new Vector2(left, Y(g)), new Vector2(canvas.Width - right, Y(g)), 1f, Dim, 0.25f);
            canvas.Text(2, (int)Y(g) - 3, N(g), Dim);
        }
        for (float d = 50f; d < length; d += 50f)
            canvas.Line(new Vector2(X(d), ceiling), new Vector2(X(d), bottom), 1f, Dim, 0.2f);
        for (int i = 1; i < plan.Route.Count; i++)
        {
            // The ground under the route, then the route itself.
            var a = new Vector2(X(along[i - 1]), Y(plan.Route[i - 1].Y));
            var b = new Vector2(X(along[i]), Y(plan.Route[i].Y));
            canvas.Polygon([a, b, new(b.X, bottom), new(a.X, bottom)], new Vector3(0.3f, 0.4f, 0.55f), 0.6f);
            canvas.Line(a, b, 2f, White);
        }
        foreach (var m in plan.Marks.Where(m => m.Kind != MarkKind.Coin && m.Kind != MarkKind.Prop))
        {
            float d = plan.Along(m.Position);
            // Height comes from the route, not the mark, so an object off to the side or overhead
            // still sits 8 pixels above the line.
            Symbol(canvas, m.Kind, new Vector2(X(d), Y(plan.HeightAt(d)) - 8f));
        }
        canvas.Text(left, top + height - 9, $"0 M", Dim);
        string end = $"{N(length)} M";
        canvas.Text(canvas.Width - right - Canvas.TextWidth(end), top + height - 9, end, Dim);
    }

    /// <summary>A panel that says what the symbols of the pictures mean.</summary>
    public static Image Legend()
    {
        var canvas = new Canvas(Width, Height, Background);
        canvas.Text(12, 10, "LEGEND", White, 2);
        int y = 44;
        foreach (var (kind, (_, _, label)) in Symbols)
        {
            Symbol(canvas, kind, new Vector2(24, y + 3));
            canvas.Text(44, y, label, White);
            y += 24;
        }
        // Width and opacity of these three samples repeat the values in DrawMap; change them
        // together.
        canvas.Line(new Vector2(14, y + 3), new Vector2(34, y + 3), 1.6f, White, 0.75f);
        canvas.Text(44, y, "autopilot route", White);
        y += 24;
        canvas.Line(new Vector2(14, y + 3), new Vector2(34, y + 3), 1.2f, White, 0.35f);
        canvas.Text(44, y, "the other lane of a fork", White);
        y += 24;
        canvas.Line(new Vector2(14, y + 3), new Vector2(34, y + 3), 2f, Symbols[MarkKind.Mover].Colour, 0.8f);
        canvas.Text(44, y, "path of a moving floor", White);
        y += 36;
        foreach (string line in new[]
                 {
                     "PLAN FROM ABOVE: +Z UP, RIGHT TURNS CLOCKWISE.",
                     "SHAPES IN THEIR OWN COLOURS, DARKER",
                     "THE LOWER THEY ARE ON THE COURSE.",
                     "BELOW: HEIGHT ALONG THE ROUTE, WITH",
                     "THE OBJECTS WHERE THE ROUTE PASSES.",
                 })
        {
            canvas.Text(14, y, line, Dim);
            y += 14;
        }
        return canvas.Image;
    }

    /// <summary>The pictures of many levels and the legend in a grid.</summary>
    public static Image Sheet(IReadOnlyList<LevelPlan> plans, int columns = 7) =>
        ContactSheet.Compose([.. plans.Select(Draw), Legend()], columns);
}
