/*
 * Defines the shop's ball skins as functions that turn a unit direction on the ball into an sRGB
 * colour. All pairs each pattern with its name, gloss and metallic flag, and a renderer calls the
 * pattern through BallSkin.Albedo for every sample it takes. Patterns usually start from a base
 * colour and lay details over it with Mix and Smoothstep, so later layers cover earlier ones. They
 * keep no state of their own between calls and only read the static tables of cells, dot centres
 * and face normals. Both the vertex tables and the patterns expect directions of length 1.
 */
using System.Numerics;
using Quenby.ContentGen.Imaging;
using Quenby.ContentGen.Procedural;
using static Quenby.ContentGen.Imaging.ColorMath;

namespace Quenby.ContentGen.Balls;

/// <summary>
/// The ball skins of the shop, in shop order. Every pattern is a function of the direction on
/// the sphere, so the wrapped texture has no seam and the icon shows exactly the same surface.
/// </summary>
public static class BallSkinCatalog
{
    private static readonly SphereCells GemCells = new(46, 0x6E6D_0001);
    private static readonly SphereCells LavaCells = new(38, 0x1A7A_0002);
    /// <summary>
    /// PolkaDots scans this whole table for each sample, so rendering time grows with the number of
    /// dots.
    /// </summary>
    private static readonly Vector3[] DotCentres = FibonacciSphere(32);
    private static readonly Vector3[] PentagonNormals = IcosahedronVertices();
    /// <summary>
    /// These 20 normals and the 12 pentagon normals share the same axes: each one points through
    /// the middle of a face of the icosahedron whose corners are the pentagons. Turning one set
    /// without the other would break up the panel layout.
    /// </summary>
    private static readonly Vector3[] HexagonNormals = DodecahedronVertices();

    // Distance of a pentagon face from the centre of a truncated icosahedron, relative to that
    // of a hexagon face: the pentagons sit slightly further out, which keeps them small.
    private const float PentagonDepth = 1.0265315f;

    /// <summary>
    /// Holds the patterns as delegates, so no colour is computed until a renderer asks for one. A
    /// name has to match the ball table and also names the picture files, so renaming a skin here
    /// means renaming it there.
    /// </summary>
    public static IReadOnlyList<BallSkin> All { get; } =
    [
        new("Ball_01", "Glossy tangerine toy ball with two thin cream rings and cream pole caps", 0.75f, false, Tangerine),
        new("Ball_02", "Navy, white and sky-blue stripes spiralling from pole to pole", 0.7f, false, SpiralStripes),
        new("Ball_03", "Bubble-gum pink with evenly spaced white polka dots", 0.65f, false, PolkaDots),
        new("Ball_04", "Lemon and grape checkerboard wrapped around the ball like a cube", 0.6f, false, CubeChecker),
        new("Ball_05", "Polished white marble with grey veins and fine gold threads", 0.9f, false, Marble),
        new("Ball_06", "Brushed steel with a riveted equator belt", 0.85f, true, BrushedSteel),
        new("Ball_07", "A tiny blue planet: oceans, green continents, sandy coasts, ice caps and clouds", 0.35f, false, Planet),
        new("Ball_08", "Beach ball of coral, sunshine and turquoise panels between white ones, white caps", 0.55f, false, BeachBall),
        new("Ball_09", "Faceted amethyst gem with glinting lilac edges", 1.0f, false, Gem),
        new("Ball_10", "Black basalt crust split by glowing orange lava cracks", 0.3f, false, Lava),
        new("Ball_11", "Sports ball of white hexagon panels and charcoal pentagons with stitched seams", 0.45f, false, SportsPanels),
        new("Ball_12", "Deep-space galaxy: indigo and magenta nebula clouds dusted with stars", 0.8f, false, Galaxy),
    ];

    private static Vector3 Tangerine(Vector3 d)
    {
        Vector3 orange = Rgb(255, 138, 24);
        Vector3 cream = Rgb(255, 244, 222);
        float mottle = Noise.Fbm(d * 3f, 11, 3) * 0.04f;
        Vector3 c = orange * (1 + mottle);
        // Distance in d.Y to the nearer of the two rings. As d.Y is the sine of the latitude, 0.40
        // lies at about 23.6 degrees north and south, and the caps below begin at about 68.
        float ring = MathF.Min(MathF.Abs(d.Y - 0.40f), MathF.Abs(d.Y + 0.40f));
        c = Mix(c, cream, 1 - Smoothstep(0.032f, 0.040f, ring));
        c = Mix(c, cream, Smoothstep(0.925f, 0.935f, MathF.Abs(d.Y)));
        return c;
    }

    private static Vector3 SpiralStripes(Vector3 d)
    {
        Vector3[] colours = [Rgb(28, 46, 112), Rgb(246, 248, 255), Rgb(72, 168, 240), Rgb(246, 248, 255)];
        float lon = MathF.Atan2(d.X, d.Z);
        float lat = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        // Four stripes per turn of longitude keep the pattern whole across the date line.
        float s = (lon + 2.2f * lat) / (2 * MathF.PI) * 4;
        // Going once round the ball adds exactly 4 to s, and the mask brings that back to the same
        // stripe. It also handles the negative half: s = -0.5 floors to -1, and -1 & 3 is 3, where
        // a remainder would give an invalid index of -1.
        int index = (int)MathF.Floor(s) & 3;
        Vector3 c = colours[index];
        // The stripes narrow to points at the poles; plain caps from about 75 degrees of latitude
        // hide that.
        if (MathF.Abs(d.Y) > 0.965f)
        {
            c = Rgb(246, 248, 255);
        }
        return c;
    }

    private static Vector3 PolkaDots(Vector3 d)
    {
        Vector3 pink = Rgb(255, 104, 170);
        Vector3 rim = Rgb(222, 66, 140);
        Vector3 white = Rgb(255, 250, 252);
        // The largest dot product belongs to the nearest centre, and -1 is the smallest a pair of
        // unit vectors can give.
        float best = -1;
        foreach (Vector3 centre in DotCentres)
        {
            best = MathF.Max(best, Vector3.Dot(d, centre));
        }
        // Rounding can push the product just past 1, where Acos returns NaN, hence the clamp. The
        // angle is in radians: white up to about 0.2, then the darker rim to about 0.23, then
        // pink. White is mixed last because the rim colour fills the whole disc beneath it.
        float angle = MathF.Acos(Math.Clamp(best, -1f, 1f));
        Vector3 c = Mix(pink, rim, 1 - Smoothstep(0.225f, 0.24f, angle));
        return Mix(c, white, 1 - Smoothstep(0.195f, 0.205f, angle));
    }

    private static Vector3 CubeChecker(Vector3 d)
    {
        Vector3 lemon = Rgb(255, 226, 64);
        Vector3 grape = Rgb(118, 58, 188);
        // Dividing by the largest component pushes the direction out onto a cube with faces at ±1.
        // For a unit vector that component is at least about 0.577, so the division cannot fail.
        float m = MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z)));
        Vector3 q = d / m;
        // Three cells per cube face; cells touching an edge are shared by both faces, so the
        // colours stay consistent across every edge of the cube.
        int Cell(float c) => Math.Clamp((int)MathF.Floor((c + 1) * 1.5f), 0, 2);
        // On a face one coordinate is exactly ±1 and always falls in cell 0 or 2, so it does not
        // affect the parity, and the other two make the checkerboard. The middle of the +Z face
        // gives 1 + 1 + 2 = 4, lemon; the middle of the edge between +X and +Z gives 2 + 1 + 2 =
        // 5, grape.
        int parity = (Cell(q.X) + Cell(q.Y) + Cell(q.Z)) & 1;
        return parity == 0 ? lemon : grape;
    }

    private static Vector3 Marble(Vector3 d)
    {
        float cloud = Noise.Fbm(d * 2.5f, 22, 4);
        Vector3 c = Mix(Rgb(248, 246, 240), Rgb(222, 220, 216), Smoothstep(-0.4f, 0.8f, cloud));
        // Classic marble: parallel bands bent by turbulence, so the veins run long and wavy
        // instead of closing into rings.
        float turbulence = Turbulence(d * 1.6f, 21, 4);
        float t = MathF.Sin(MathF.PI * (1.6f * (d.X + 0.55f * d.Y + 0.2f * d.Z) + 1.7f * turbulence));
        // Veins lie where the sine crosses zero, and the exponent sets their width. At t = 0.1 the
        // base is 0.9, which leaves 0.66 for the halo, 0.15 for the vein and 0.002 for the gold
        // threads further down.
        float vein = MathF.Pow(Saturate(1 - MathF.Abs(t)), 18);
        float halo = MathF.Pow(Saturate(1 - MathF.Abs(t)), 4);
        c = Mix(c, Rgb(200, 198, 204), halo * 0.35f);
        c = Mix(c, Rgb(104, 102, 116), vein * 0.8f);
        float t2 = MathF.Sin(MathF.PI * (1.3f * (d.Z - 0.4f * d.Y) + 1.5f * Turbulence(d * 2.1f, 23, 5)));
        float gold = MathF.Pow(Saturate(1 - MathF.Abs(t2)), 60);
        return Mix(c, Rgb(212, 168, 78), gold * 0.85f);
    }

    /// <summary>
    /// Sums noise octaves by absolute value, which leaves sharp creases where the noise changes
    /// sign. Each octave has half the weight and twice the frequency of the one before, and a seed
    /// 131 further on so that they do not line up. Dividing by the total weight, 1.875 for four
    /// octaves, keeps the scale the same for any count; octaves must be at least 1, or this is 0 /
    /// 0.
    /// </summary>
    private static float Turbulence(Vector3 p, int seed, int octaves)
    {
        float sum = 0, amplitude = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += amplitude * MathF.Abs(Noise.Gradient(p, seed + i * 131));
            norm += amplitude;
            amplitude *= 0.5f;
            p *= 2.0f;
        }
        return sum / norm;
    }

    private static Vector3 BrushedSteel(Vector3 d)
    {
        float lat = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        // Used only to place the rivets. The streaks take d.X and d.Z instead, because lon jumps
        // from π to -π and would leave a visible seam in the noise.
        float lon = MathF.Atan2(d.X, d.Z);
        // Streaks run along the lines of latitude: the noise changes fast across them only.
        float streak = Noise.Fbm(new Vector3(d.X * 1.5f, lat * 70f, d.Z * 1.5f), 31, 3);
        Vector3 c = Rgb(160, 165, 174) * (1 + streak * 0.07f);
        float belt = MathF.Abs(lat);
        if (belt < 0.11f)
        {
            c = Rgb(112, 117, 126) * (1 + streak * 0.05f);
        }
        // Distance in radians from the belt's edge, so the same dark line is drawn just inside and
        // just outside it, over both steels.
        float groove = MathF.Min(MathF.Abs(belt - 0.11f), 1f);
        c *= 1 - 0.45f * (1 - Smoothstep(0.004f, 0.012f, groove));
        const int rivets = 16;
        float sector = 2 * MathF.PI / rivets;
        // Snaps to the nearest of 16 rivets. Longitudes π and -π snap to +8 and -8 sectors, the
        // same place on the ball, so the rivet on the date line stays whole; this needs an even
        // number of rivets.
        float nearestLon = MathF.Round(lon / sector) * sector;
        // Meridians draw together away from the equator, and the cosine turns the difference in
        // longitude into a distance along the surface, which keeps the rivets round.
        float dx = (lon - nearestLon) * MathF.Cos(lat);
        float r = MathF.Sqrt(dx * dx + lat * lat);
        if (r < 0.045f)
        {
            // A small dome: brighter towards the upper left, darker at its rim.
            float dome = 1 - r / 0.045f;
            float light = 0.75f + 0.6f * dome + 4f * (-dx + lat);
            c = Rgb(190, 195, 204) * Math.Clamp(light, 0.4f, 1.35f);
        }
        return c;
    }

    private static Vector3 Planet(Vector3 d)
    {
        // Serves as the terrain height: sea below 0.02, sand up to 0.07, land above. The ice and
        // then the clouds are mixed in afterwards, so they cover sea and land alike.
        float h = Noise.Fbm(d * 1.6f, 41, 6);
        Vector3 c;
        if (h < 0.02f)
        {
            c = Mix(Rgb(18, 52, 138), Rgb(38, 132, 200), Smoothstep(-0.55f, 0.02f, h));
        }
        else if (h < 0.07f)
        {
            c = Rgb(222, 204, 146);
        }
        else
        {
            float k = Smoothstep(0.07f, 0.5f, h);
            // The two ramps meet at the same dark green when k is 0.6, so the slopes change colour
            // without a step.
            c = k < 0.6f ? Mix(Rgb(92, 172, 72), Rgb(46, 112, 52), k / 0.6f) : Mix(Rgb(46, 112, 52), Rgb(124, 102, 74), (k - 0.6f) / 0.4f);
        }
        // The noise shifts the limit by latitude a little, which makes the edge of the ice ragged.
        float ice = MathF.Abs(d.Y) + Noise.Fbm(d * 4f, 42, 3) * 0.06f;
        c = Mix(c, Rgb(238, 246, 255), Smoothstep(0.84f, 0.86f, ice));
        float cloud = Noise.Fbm(d * 2.8f + new Vector3(5, 0, 0), 43, 5);
        return Mix(c, Rgb(252, 252, 255), Smoothstep(0.22f, 0.55f, cloud) * 0.85f);
    }

    private static Vector3 BeachBall(Vector3 d)
    {
        Vector3 white = Rgb(250, 250, 244);
        Vector3[] panels = [Rgb(245, 84, 72), white, Rgb(255, 202, 40), white, Rgb(34, 184, 204), white];
        float lon = MathF.Atan2(d.X, d.Z) + MathF.PI;
        float s = lon / (2 * MathF.PI) * 6;
        // lon runs from 0 to 2π inclusive, and at the very end s is 6; the remainder turns that
        // into panel 0.
        int index = (int)MathF.Floor(s) % 6;
        Vector3 c = panels[index];
        // Takes the distance to the nearer seam in panel widths, turns it into an angle at 60
        // degrees to a panel, and scales it by the cosine of the latitude. The seam line so keeps
        // its width all the way to the poles, where panels narrow.
        float toSeam = MathF.Min(s - MathF.Floor(s), MathF.Ceiling(s) - s) * (2 * MathF.PI / 6) * MathF.Sqrt(MathF.Max(0, 1 - d.Y * d.Y));
        c *= 1 - 0.14f * (1 - Smoothstep(0.004f, 0.012f, toSeam));
        float cap = MathF.Abs(d.Y);
        // Grey starts just before the white cap laid over it, so a thin ring of it is left as the
        // cap's border.
        c = Mix(c, Rgb(214, 214, 206), Smoothstep(0.965f, 0.968f, cap));
        return Mix(c, white, Smoothstep(0.972f, 0.975f, cap));
    }

    /// <summary>
    /// Tone and tilt depend only on the cell number, so every sample of a facet agrees on them.
    /// </summary>
    private static Vector3 Gem(Vector3 d)
    {
        (int cell, float gap) = GemCells.Nearest(d);
        Vector3 site = GemCells.Site(cell);
        float tone = Noise.Hash01(cell, 3, 9, 51);
        // Each facet gets a gradient across it, as if it were tilted against the light.
        Vector3 tilt = Vector3.Normalize(new Vector3(Noise.Hash01(cell, 1, 0, 52) - 0.5f, Noise.Hash01(cell, 2, 0, 52) - 0.5f, Noise.Hash01(cell, 3, 0, 52) - 0.5f));
        // Zero at the facet's site and growing along the tilt, so the site shows the facet's plain
        // tone.
        float slope = Vector3.Dot(d - site, tilt) * 2.2f;
        float shade = Math.Clamp(0.55f + 0.5f * tone + slope, 0.3f, 1.25f);
        // The clamp above leaves 0.3 to 1.25, so the mix runs from 0 to 0.95.
        Vector3 c = Mix(Rgb(82, 26, 140), Rgb(196, 120, 255), Saturate(shade - 0.3f));
        if (tone > 0.9f)
        {
            c = Mix(c, Rgb(246, 226, 255), 0.55f);
        }
        return Mix(c, Rgb(240, 222, 255), 1 - Smoothstep(0.012f, 0.03f, gap));
    }

    private static Vector3 Lava(Vector3 d)
    {
        Vector3 warp = new(Noise.Fbm(d * 3f, 61, 3), Noise.Fbm(d * 3f, 62, 3), Noise.Fbm(d * 3f, 63, 3));
        // Bends the direction before the cell lookup so that the cracks wander instead of running
        // straight, then restores its length to 1.
        Vector3 w = Vector3.Normalize(d + warp * 0.12f);
        (_, float gap) = LavaCells.Nearest(w);
        float width = 0.045f + 0.03f * Noise.Fbm(d * 5f, 64, 3);
        float crust = 0.7f + 0.3f * Noise.Fbm(d * 9f, 65, 4);
        Vector3 c = Rgb(42, 34, 32) * crust;
        float heat = MathF.Exp(-gap / 0.1f);
        c += Rgb(140, 34, 10) * heat * 0.55f;
        // Is 1 in the middle of a crack and 0 beyond its width. The noise varies the width, and
        // the floor of 0.015 keeps it above zero. From 0.35 upwards the glow replaces the crust
        // entirely; below that it blends into the heated rock.
        float core = 1 - Smoothstep(0, MathF.Max(width, 0.015f), gap);
        Vector3 glow = Mix(Rgb(255, 96, 16), Rgb(255, 228, 120), core * core);
        return Mix(c, glow, Smoothstep(0, 0.35f, core));
    }

    /// <summary>
    /// Finds the panel that a ray from the centre leaves through: the face with the largest dot
    /// product once divided by its depth. The division puts pentagons at a slight disadvantage, so
    /// a direction halfway between two faces goes to the hexagon.
    /// </summary>
    private static Vector3 SportsPanels(Vector3 d)
    {
        float best = float.MinValue, second = float.MinValue;
        bool bestIsPentagon = false;
        void Consider(float score, bool pentagon)
        {
            if (score > best)
            {
                // The former best has to move down before it is replaced, or the seam would be
                // measured against the wrong panel.
                second = best;
                best = score;
                bestIsPentagon = pentagon;
            }
            else if (score > second)
            {
                second = score;
            }
        }
        foreach (Vector3 n in PentagonNormals)
        {
            Consider(Vector3.Dot(d, n) / PentagonDepth, true);
        }
        foreach (Vector3 n in HexagonNormals)
        {
            Consider(Vector3.Dot(d, n), false);
        }
        Vector3 c = bestIsPentagon ? Rgb(36, 39, 46) : Rgb(246, 246, 242);
        // Panels bulge a little: slightly brighter at their centre.
        c *= 0.92f + 0.08f * Smoothstep(0.86f, 0.97f, best);
        // Falls to 0 where two panels tie, which is the line between them. In the middle of a
        // pentagon best is about 0.974 and second about 0.795, giving 0.18, far from any seam.
        float seam = (best - second) / best;
        return Mix(c, Rgb(140, 142, 146), 1 - Smoothstep(0.004f, 0.010f, seam));
    }

    private static Vector3 Galaxy(Vector3 d)
    {
        float cloud = Noise.Fbm(d * 2.2f, 91, 5) * 0.5f + 0.5f;
        Vector3 c = Mix(Rgb(14, 10, 44), Rgb(64, 22, 118), cloud);
        float pink = Smoothstep(0.55f, 0.85f, Noise.Fbm(d * 1.8f + new Vector3(3, 1, 0), 92, 5) * 0.5f + 0.5f);
        c = Mix(c, Rgb(226, 76, 170), pink * 0.7f);
        float cyan = Smoothstep(0.6f, 0.9f, Noise.Fbm(d * 2.6f + new Vector3(-2, 4, 1), 93, 5) * 0.5f + 0.5f);
        c = Mix(c, Rgb(70, 200, 240), cyan * 0.55f);
        // Cuts space into cubes 1/70 of the ball's radius wide, each with at most one star, chosen
        // by its hash.
        Vector3 p = d * 70f;
        int cx = (int)MathF.Floor(p.X), cy = (int)MathF.Floor(p.Y), cz = (int)MathF.Floor(p.Z);
        float h = Noise.Hash01(cx, cy, cz, 94);
        if (h > 0.96f)
        {
            Vector3 centre = new(cx + 0.5f, cy + 0.5f, cz + 0.5f);
            // Measured in cubes. The star fades out by 0.45, short of the wall at 0.5, so it is
            // never cut off. The surface passes some centres closer than others, which varies the
            // stars' size and brightness.
            float r = (p - centre).Length();
            c = Mix(c, Rgb(255, 250, 236), (1 - Smoothstep(0.12f, 0.45f, r)) * (h > 0.99f ? 1f : 0.7f));
        }
        return c;
    }

    private static Vector3[] FibonacciSphere(int count)
    {
        var points = new Vector3[count];
        float golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (int i = 0; i < count; i++)
        {
            // Places each point at the middle of one of count slices of equal height. On a sphere
            // such slices have equal area, which spreads the points evenly; for 32 the heights run
            // from 0.96875 to -0.96875, so none sits on a pole.
            float y = 1 - (i + 0.5f) * 2 / count;
            float r = MathF.Sqrt(1 - y * y);
            points[i] = new Vector3(r * MathF.Cos(golden * i), y, r * MathF.Sin(golden * i));
        }
        return points;
    }

    private static Vector3[] IcosahedronVertices()
    {
        float phi = (1 + MathF.Sqrt(5)) / 2;
        var list = new List<Vector3>();
        foreach (float a in new[] { 1f, -1f })
        {
            foreach (float b in new[] { phi, -phi })
            {
                // The three coordinate rotations of (0, ±1, ±φ), over four sign pairs, give the 12
                // corners.
                list.Add(new Vector3(0, a, b));
                list.Add(new Vector3(a, b, 0));
                list.Add(new Vector3(b, 0, a));
            }
        }
        return list.Select(Vector3.Normalize).ToArray();
    }

    private static Vector3[] DodecahedronVertices()
    {
        float phi = (1 + MathF.Sqrt(5)) / 2;
        var list = new List<Vector3>();
        foreach (float x in new[] { 1f, -1f })
        {
            foreach (float y in new[] { 1f, -1f })
            {
                foreach (float z in new[] { 1f, -1f })
                {
                    list.Add(new Vector3(x, y, z));
                }
                // These three lie outside the z loop, so each pair of signs adds two cube corners
                // and three of these, 20 in all without repeats.
                list.Add(new Vector3(0, y * phi, x / phi));
                list.Add(new Vector3(x / phi, 0, y * phi));
                list.Add(new Vector3(y * phi, x / phi, 0));
            }
        }
        return list.Select(Vector3.Normalize).ToArray();
    }
}
