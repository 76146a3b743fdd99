using System.Numerics;
using Quenby.ContentGen.Imaging;
using static Quenby.ContentGen.Imaging.ColorMath;

namespace Quenby.ContentGen.Worlds;

/// <summary>One tiling picture of a world's surfaces: its file name, size and painter.</summary>
/// <param name="Name">File name without extension under resources/Worlds.</param>
/// <param name="Size">Width and height in pixels.</param>
/// <param name="Description">What it shows.</param>
/// <param name="Paint">Colour (sRGB) at (u, v) in [0, 1) of the tile.</param>
public sealed record SurfaceTexture(string Name, int Size, string Description, Func<float, float, Vector3> Paint);

/// <summary>
/// The pictures laid on the worlds' floors, rails and columns, and the coin's face and the goal's
/// pad. Floors and rails are mostly light, with their detail in shades: the world's and the
/// course's colours multiply them. Every one tiles without a seam.
/// </summary>
public static class SurfaceTextures
{
    public static IReadOnlyList<SurfaceTexture> All { get; } =
    [
        new("meadow_floor", 512, "Mown grass in two-tone stripes with blades, clover and a faint line every tile", MeadowFloor),
        new("meadow_rail", 256, "White-painted wooden planks with grain and nail heads", MeadowRail),
        new("meadow_column", 256, "Pale rounded field stones in mortar", MeadowColumn),
        new("canyon_floor", 512, "Sandstone pavers in a running bond, each a shade of its own, with speckles and worn grout", CanyonFloor),
        new("canyon_rail", 256, "Small terracotta bricks", CanyonRail),
        new("canyon_column", 256, "Banded rock strata", CanyonColumn),
        new("glacier_floor", 512, "Clear ice with a web of fine cracks and patches of frost", GlacierFloor),
        new("glacier_rail", 256, "Frosted ice, bright at the top, deeper blue below, with streaks", GlacierRail),
        new("glacier_column", 256, "Ice with vertical streaks and trapped bubbles", GlacierColumn),
        new("foundry_floor", 512, "Steel tread plate of raised diamonds, a seam and rivets at the edge of each plate", FoundryFloor),
        new("foundry_rail", 256, "Yellow and black hazard stripes, worn at the edges", FoundryRail),
        new("foundry_column", 256, "Riveted steel panels", FoundryColumn),
        new("coin_face", 256, "A gold coin's face: a raised star in a ring, the rim bright, the corners dark gold for the coin's edge", CoinFace),
        new("goal_pad", 256, "Landing rings with four arrows pointing in, white on grey, tinted by the world's highlight", GoalPad),
    ];

    /// <summary>The picture painted at twice its size and halved, which smooths thin lines.</summary>
    public static Image Render(SurfaceTexture texture)
    {
        int big = texture.Size * 2;
        var image = new Image(big, big);
        image.Fill((x, y) =>
        {
            var c = texture.Paint((x + 0.5f) / big, (y + 0.5f) / big);
            return new Vector4(Vector3.Clamp(c, Vector3.Zero, Vector3.One), 1);
        });
        return image.Downsample(2);
    }

    private static float Edge(float t, float width) => 1 - Smoothstep(0, width, MathF.Min(t, 1 - t));

    private static Vector3 MeadowFloor(float u, float v)
    {
        float shade = 0.9f + 0.06f * TileNoise.Fbm(u * 6, v * 6, 6, 11, 4);
        // Blades: fine noise stretched along v.
        shade += 0.07f * TileNoise.Gradient(u * 160, v * 40, 160, 40, 12) + 0.04f * TileNoise.Gradient(u * 300, v * 90, 300, 90, 13);
        // Mown stripes, two light and two dark across each tile.
        shade *= 1 + 0.045f * MathF.Tanh(6 * MathF.Sin(v * MathF.Tau * 2));
        var colour = new Vector3(0.96f, 1f, 0.9f) * shade;
        // Clover: a few light round patches.
        var (near, _, _, _) = TileNoise.Cells(u * 9, v * 9, 9, 14);
        colour = Mix(colour, new Vector3(1f, 1f, 0.95f), 0.35f * (1 - Smoothstep(0.05f, 0.12f, near)));
        // A faint line at the tile's edge, so the ground's speed shows.
        colour *= 1 - 0.12f * MathF.Max(Edge(u, 0.012f), Edge(v, 0.012f));
        return colour;
    }

    private static Vector3 MeadowRail(float u, float v)
    {
        // Planks run along u; four across the tile's height.
        float plank = MathF.Floor(v * 4);
        float within = v * 4 - plank;
        float grain = 0.04f * TileNoise.Gradient(u * 12, v * 64, 12, 64, 21) + 0.02f * TileNoise.Gradient(u * 40, v * 160, 40, 160, 22);
        float tone = 0.92f + 0.05f * TileNoise.CellValue((int)plank, 0, 4, 23) + grain;
        var colour = new Vector3(1f, 0.98f, 0.94f) * tone;
        colour *= 1 - 0.28f * Edge(within, 0.05f);
        // Nail heads near the ends of each plank.
        float nail = Vector2.Distance(new Vector2((u * 4 % 1) * 2, within), new Vector2(0.2f, 0.5f));
        colour *= 0.88f + 0.12f * Smoothstep(0.05f, 0.09f, nail);
        return colour;
    }

    private static Vector3 MeadowColumn(float u, float v)
    {
        var (near, second, cx, cy) = TileNoise.Cells(u * 5, v * 5, 5, 31);
        float gap = second - near;
        float tone = 0.78f + 0.14f * TileNoise.CellValue(cx, cy, 5, 32) + 0.05f * TileNoise.Fbm(u * 16, v * 16, 16, 33, 3);
        var stone = new Vector3(0.95f, 0.94f, 0.9f) * tone * (0.85f + 0.15f * Smoothstep(0f, 0.6f, 1 - near));
        return Mix(new Vector3(0.5f, 0.5f, 0.48f), stone, Smoothstep(0.04f, 0.1f, gap));
    }

    private static Vector3 CanyonFloor(float u, float v)
    {
        // Four rows a tile, pavers half a tile long, every other row moved on by a quarter tile.
        float row = MathF.Floor(v * 4);
        float along = u * 2 + (row % 2) * 0.5f;
        float paver = MathF.Floor(along);
        float across = along - paver, within = v * 4 - row;
        float tone = 0.84f + 0.13f * TileNoise.CellValue((int)paver, (int)row, 3, 41) + 0.05f * TileNoise.Fbm(u * 8, v * 8, 8, 42, 4);
        tone += 0.05f * TileNoise.Gradient(u * 200, v * 200, 200, 200, 43);
        var colour = new Vector3(1f, 0.94f, 0.84f) * tone;
        float grout = MathF.Max(Edge(across, 0.025f), Edge(within, 0.05f));
        return Mix(colour, new Vector3(0.6f, 0.5f, 0.42f), 0.8f * grout);
    }

    private static Vector3 CanyonRail(float u, float v)
    {
        float row = MathF.Floor(v * 8);
        float along = u * 4 + (row % 2) * 0.5f;
        float brick = MathF.Floor(along);
        float tone = 0.85f + 0.14f * TileNoise.CellValue((int)brick, (int)row, 5, 51) + 0.04f * TileNoise.Gradient(u * 64, v * 64, 64, 64, 52);
        var colour = new Vector3(1f, 0.84f, 0.72f) * tone;
        float mortar = MathF.Max(Edge(along - brick, 0.04f), Edge(v * 8 - row, 0.08f));
        return Mix(colour, new Vector3(0.92f, 0.86f, 0.76f), mortar);
    }

    private static Vector3 CanyonColumn(float u, float v)
    {
        float bands = v * 6 + 0.3f * TileNoise.Fbm(u * 3, v * 3, 3, 61, 3);
        float layer = MathF.Floor(bands * 2);
        float tone = 0.78f + 0.2f * TileNoise.CellValue((int)layer, 0, 12, 62) + 0.05f * TileNoise.Gradient(u * 80, v * 80, 80, 80, 63);
        var colour = Mix(new Vector3(1f, 0.86f, 0.7f), new Vector3(0.95f, 0.74f, 0.58f), TileNoise.CellValue((int)layer, 1, 12, 64));
        return colour * tone;
    }

    private static Vector3 GlacierFloor(float u, float v)
    {
        float shade = 0.93f + 0.04f * TileNoise.Fbm(u * 4, v * 4, 4, 71, 4);
        var colour = new Vector3(0.93f, 0.97f, 1f) * shade;
        // Frost: lighter, whiter patches.
        float frost = Smoothstep(0.1f, 0.6f, TileNoise.Fbm(u * 5 + 7, v * 5, 5, 72, 5));
        colour = Mix(colour, new Vector3(1f, 1f, 1f), 0.5f * frost);
        // Two scales of cracks.
        var (n1, s1, _, _) = TileNoise.Cells(u * 4, v * 4, 4, 73);
        var (n2, s2, _, _) = TileNoise.Cells(u * 11, v * 11, 11, 74);
        float crack = MathF.Max(1 - Smoothstep(0f, 0.035f, s1 - n1), 0.6f * (1 - Smoothstep(0f, 0.05f, s2 - n2)));
        colour = Mix(colour, new Vector3(0.62f, 0.78f, 0.95f), 0.7f * crack);
        colour *= 1 - 0.08f * MathF.Max(Edge(u, 0.01f), Edge(v, 0.01f));
        return colour;
    }

    private static Vector3 GlacierRail(float u, float v)
    {
        float streak = 0.05f * TileNoise.Gradient(u * 48, v * 6, 48, 6, 81);
        var colour = Mix(new Vector3(1f, 1f, 1f), new Vector3(0.72f, 0.86f, 1f), Smoothstep(0.1f, 0.9f, v * 2 % 1));
        return colour * (0.95f + streak);
    }

    private static Vector3 GlacierColumn(float u, float v)
    {
        float streak = 0.08f * TileNoise.Gradient(u * 24, v * 3, 24, 3, 91) + 0.04f * TileNoise.Gradient(u * 60, v * 8, 60, 8, 92);
        var colour = new Vector3(0.86f, 0.94f, 1f) * (0.92f + streak);
        var (near, _, _, _) = TileNoise.Cells(u * 7, v * 7, 7, 93);
        return Mix(colour, Vector3.One, 0.6f * (1 - Smoothstep(0.03f, 0.07f, near)));
    }

    private static Vector3 FoundryFloor(float u, float v)
    {
        float brushed = 0.03f * TileNoise.Gradient(u * 4, v * 260, 4, 260, 101) + 0.03f * TileNoise.Fbm(u * 6, v * 6, 6, 102, 3);
        float shade = 0.82f + brushed;
        // Raised diamonds, turned one way and the other like a chequer.
        const int cells = 8;
        float cu = u * cells, cv = v * cells;
        int iu = (int)MathF.Floor(cu), iv = (int)MathF.Floor(cv);
        float fu = cu - iu - 0.5f, fv = cv - iv - 0.5f;
        float turn = ((iu + iv) & 1) == 0 ? 1 : -1;
        float along = (fu + turn * fv) * 0.7071f, across = (fu - turn * fv) * 0.7071f;
        float bump = 1 - Smoothstep(0.8f, 1f, MathF.Sqrt(Square(along / 0.34f) + Square(across / 0.13f)));
        // Lit from the upper left: a bright side and a dark side on each bump.
        shade += bump * (0.1f + 0.12f * Math.Clamp(-(along + across) * 4, -1, 1));
        var colour = new Vector3(0.93f, 0.95f, 1f) * shade;
        // The plate's seam and a rivet near each corner.
        colour *= 1 - 0.35f * MathF.Max(Edge(u, 0.008f), Edge(v, 0.008f));
        float corner = Vector2.Distance(new Vector2(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v)), new Vector2(0.035f, 0.035f));
        colour = Mix(colour, new Vector3(1f, 1f, 1f) * 0.95f, 1 - Smoothstep(0.008f, 0.013f, corner));
        return colour;
    }

    private static Vector3 FoundryRail(float u, float v)
    {
        float band = (u + v) * 6 % 1;
        float wear = TileNoise.Fbm(u * 10, v * 10, 10, 111, 4);
        bool yellow = band < 0.5f;
        var colour = yellow ? new Vector3(1f, 0.8f, 0.12f) : new Vector3(0.14f, 0.14f, 0.16f);
        // Worn down to bare steel here and there along the stripes' edges.
        float edge = MathF.Min(MathF.Abs(band - 0.5f), MathF.Min(band, 1 - band));
        colour = Mix(colour, new Vector3(0.55f, 0.56f, 0.6f), Smoothstep(0.35f, 0.7f, wear) * (1 - Smoothstep(0.02f, 0.12f, edge)));
        return colour * (0.95f + 0.05f * TileNoise.Gradient(u * 80, v * 80, 80, 80, 112));
    }

    private static Vector3 FoundryColumn(float u, float v)
    {
        float shade = 0.8f + 0.04f * TileNoise.Gradient(u * 4, v * 120, 4, 120, 121) + 0.04f * TileNoise.Fbm(u * 5, v * 5, 5, 122, 3);
        var colour = new Vector3(0.9f, 0.92f, 0.96f) * shade;
        float panel = v * 3 % 1;
        colour *= 1 - 0.3f * MathF.Max(Edge(panel, 0.02f), Edge(u * 2 % 1, 0.02f));
        float rivets = MathF.Min(MathF.Abs(panel - 0.06f), MathF.Abs(panel - 0.94f));
        float dot = Vector2.Distance(new Vector2((u * 8 % 1) - 0.5f, 0), new Vector2(0, rivets * 8));
        return Mix(colour, Vector3.One, 1 - Smoothstep(0.18f, 0.26f, dot));
    }

    private static Vector3 CoinFace(float u, float v)
    {
        var p = new Vector2(u - 0.5f, v - 0.5f) * 2;
        float r = p.Length();
        var dark = new Vector3(0.62f, 0.42f, 0.08f);
        if (r > 1f) return dark;
        var gold = new Vector3(1f, 0.8f, 0.24f);
        var bright = new Vector3(1f, 0.93f, 0.55f);
        // The rim (outer fifth) is bright, a little darker at its inner edge.
        if (r > 0.8f) return Mix(gold, bright, Smoothstep(0.8f, 0.9f, r) * (1 - Smoothstep(0.95f, 1f, r) * 0.4f));
        // A five-pointed star, raised and lit from the upper left.
        float angle = MathF.Atan2(p.X, -p.Y);
        float sector = MathF.Tau / 5;
        // Angle from the nearest point of the star, 0 to a tenth of a turn; the edge is the straight
        // line from that point (radius 0.6) to the notch beside it (radius 0.26).
        float theta = MathF.Abs(((angle % sector) + sector) % sector - sector / 2);
        theta = sector / 2 - theta;
        var tip = new Vector2(0.6f, 0);
        var notch = 0.26f * new Vector2(MathF.Cos(sector / 2), MathF.Sin(sector / 2));
        var (sin, cos) = MathF.SinCos(theta);
        float starEdge = (tip.X * notch.Y - tip.Y * notch.X) / ((notch.Y - tip.Y) * cos - (notch.X - tip.X) * sin);
        float inStar = 1 - Smoothstep(starEdge - 0.03f, starEdge + 0.01f, r);
        float light = 0.5f + 0.5f * Math.Clamp(-(p.X + p.Y) * 0.9f, -1, 1);
        var face = Mix(gold * 0.88f, gold, 0.5f + 0.5f * (1 - r));
        var star = Mix(gold, bright, light);
        var colour = Mix(face, star, inStar);
        // A thin ring just inside the rim.
        colour = Mix(colour, bright, 1 - Smoothstep(0.01f, 0.025f, MathF.Abs(r - 0.7f)));
        return colour;
    }

    private static Vector3 GoalPad(float u, float v)
    {
        var p = new Vector2(u - 0.5f, v - 0.5f) * 2;
        float r = p.Length();
        float ring = MathF.Floor(r * 5);
        var colour = ring % 2 == 0 ? new Vector3(1f, 1f, 1f) : new Vector3(0.62f, 0.62f, 0.66f);
        if (r < 0.2f) colour = new Vector3(1f, 1f, 1f);
        // Four arrows pointing at the middle, between 0.45 and 0.85 of the radius.
        for (int k = 0; k < 4; k++)
        {
            var (s, c) = MathF.SinCos(k * MathF.PI / 2);
            var dir = new Vector2(s, c);
            var side = new Vector2(c, -s);
            float along = Vector2.Dot(p, dir), out_ = MathF.Abs(Vector2.Dot(p, side));
            if (along > 0.45f && along < 0.85f && out_ < (along - 0.45f) * 0.6f + 0.02f && out_ < 0.2f) colour = new Vector3(0.35f, 0.35f, 0.4f);
        }
        return r > 1f ? new Vector3(0.85f, 0.85f, 0.88f) : colour;
    }

    private static float Square(float x) => x * x;
}
