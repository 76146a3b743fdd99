/*
 * Makes the low-polygon meshes of the scenery from code and keeps them for reuse. Shape checks the
 * kind, folds the variant into 0 to 3 and looks in a shared cache; on a miss Build seeds a
 * painter, lets the kind's own method add its pieces and turns the result into a mesh with
 * materials. Those methods share helpers for floating lumps, quads, trees, cacti and crystal
 * spikes. Their random numbers come from the painter in the order of the calls, so adding or
 * moving a draw changes what is drawn after it in that shape.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Rendering;

namespace Quenby.Game;

/// <summary>
/// The shapes of the worlds' scenery, each about one unit in radius around its middle (the level
/// scales it), in a few variants: floating islands with trees, clouds and balloons in the meadow;
/// mesas, spires and boulders with cacti in the canyon; icebergs and crystals on the glacier;
/// gears, chimneys and girders in the foundry. Made once each and shared.
/// </summary>
public static class SceneryKit
{
    /// <summary>Kinds the kit knows.</summary>
    public static readonly string[] Kinds = ["island", "cloud", "balloon", "mesa", "spire", "rock", "iceberg", "crystals", "shard", "gear", "tower", "girder"];

    /// <summary>
    /// Keyed by kind and folded variant, so it holds at most 12 × 4 entries. Callers get the same
    /// mesh and material array, so a change made to one shows wherever that shape is used. Level
    /// preparation can ask from a worker thread, hence the concurrent dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<(string, int), (Mesh, Material[])> s_built = new();

    /// <summary>The shape of <paramref name="kind"/> in variant <paramref name="variant"/>, or null for a kind the kit does not know.</summary>
    public static (Mesh Mesh, Material[] Materials)? Shape(string kind, int variant)
    {
        // The match is case-sensitive. Stopping here keeps unknown names out of the cache and away
        // from Build, whose switch would add nothing for them.
        if (!Kinds.Contains(kind)) return null;
        // Folding before the lookup lets equal shapes share an entry: 6 becomes 2 and -5 becomes
        // 1. The shape methods rely on the range 0 to 3.
        variant = Math.Abs(variant) % 4;
        // Two threads that miss together may both run Build, but one result is stored and both
        // receive it.
        return s_built.GetOrAdd((kind, variant), static key => Build(key.Item1, key.Item2));
    }

    /// <summary>
    /// Variants move the seed by at most 3 × 7919 = 23757, less than the 104729 between kinds, so
    /// no two shapes share a seed; cloud 2 gets 104729 + 15838 + 17 = 120584. Inserting a kind in
    /// the middle of Kinds reseeds those after it, so their shapes change.
    /// </summary>
    private static (Mesh, Material[]) Build(string kind, int variant)
    {
        // Seeded by the kind's place in the list, not its name's hash, which changes between runs.
        var p = new SceneryPainter(Array.IndexOf(Kinds, kind) * 104729 + variant * 7919 + 17);
        // A name added to Kinds needs a case here too; without one it passes the check in Shape
        // and gets a mesh with no pieces.
        switch (kind)
        {
            case "island": Island(p, variant); break;
            case "cloud": Cloud(p, variant); break;
            case "balloon": Balloon(p, variant); break;
            case "mesa": Mesa(p, variant); break;
            case "spire": Spire(p, variant); break;
            case "rock": Rock(p, variant); break;
            case "iceberg": Iceberg(p, variant); break;
            case "crystals": Crystals(p, variant); break;
            case "shard": Shard(p, variant); break;
            case "gear": Gear(p, variant); break;
            case "tower": Tower(p, variant); break;
            case "girder": Girder(p, variant); break;
        }
        return p.ToMesh($"{kind}_{variant}");
    }

    private static Rgba C(string hex) => Rgba.ParseHex(hex);

    /// <summary>
    /// Factors above 1 lighten and below 1 darken. The clamp keeps channels within 0 to 1, so white
    /// shaded by 1.1 stays white; alpha is not scaled.
    /// </summary>
    private static Rgba Shade(Rgba c, float f) => new(Math.Clamp(c.R * f, 0, 1), Math.Clamp(c.G * f, 0, 1), Math.Clamp(c.B * f, 0, 1), c.A);

    // ---- meadow ----

    /// <summary>A floating lump of earth with a grass top, tapering to a rocky point, and a tree or three.</summary>
    private static void Island(SceneryPainter p, int variant)
    {
        var grass = C("#7CC655");
        FloatingRock(p, grass, C("#5FA844"), C("#9A7048"), C("#7A6A5E"), C("#5A5048"), 1.9f);
        // Variants 0 to 3 get 1, 2, 3 and 1 trees.
        int trees = 1 + variant % 3;
        for (int i = 0; i < trees; i++)
        {
            // A lone tree stands almost in the middle; several stand 0.25 to 0.6 out, inside the
            // rim, which is never nearer than 0.88 at its corners.
            float a = p.Range(0, MathF.Tau), r = i == 0 && trees == 1 ? 0.1f : p.Range(0.25f, 0.6f);
            var at = new Vector3(MathF.Cos(a) * r, 0.02f, MathF.Sin(a) * r);
            // Round trees and pines alternate, and the variant picks which comes first: variant 2
            // gives round, pine, round, and variant 1 gives pine, round.
            if ((variant + i) % 2 == 0) RoundTree(p, at, p.Range(0.8f, 1.2f));
            else Pine(p, at, p.Range(0.8f, 1.2f));
        }
        if (variant == 3) p.Blob(new Vector3(-0.5f, 0.08f, 0.3f), new Vector3(0.16f, 0.1f, 0.14f), 0.2f, _ => C("#A4A4A0"));
    }

    /// <summary>
    /// Builds the lump from four rings of ten points joined by bands, closed by a fan of facets
    /// above and a point below. The grass, sandstone and ice lumps differ just in colours and
    /// depth.
    /// </summary>
    private static void FloatingRock(SceneryPainter p, Rgba top, Rgba edge, Rgba earth, Rgba rock, Rgba tip, float depth)
    {
        const int sides = 10;
        Span<Vector3> ring0 = stackalloc Vector3[sides];
        Span<Vector3> ring1 = stackalloc Vector3[sides];
        Span<Vector3> ring2 = stackalloc Vector3[sides];
        Span<Vector3> ring3 = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            // The corners are 0.628 rad apart and each moves by at most 0.12, so neighbours stay
            // at least 0.388 apart and the outline cannot fold over itself.
            float a = i * MathF.Tau / sides + p.Range(-0.12f, 0.12f);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // One radius serves all four rings at this corner, so a bulge in the rim carries on
            // down the side.
            float r = p.Range(0.88f, 1.08f);
            ring0[i] = dir * r;
            ring1[i] = dir * r * p.Range(1.0f, 1.06f) + new Vector3(0, -0.16f, 0);
            // The heights 0.5 and 1.05 are set for a depth of 1.9 and scale with it: at depth 1.5
            // the two lower rings lie at about -0.39 and -0.83. The edge ring above stays at
            // -0.16.
            ring2[i] = dir * r * p.Range(0.72f, 0.86f) + new Vector3(0, -0.5f * depth / 1.9f, 0);
            ring3[i] = dir * r * p.Range(0.36f, 0.5f) + new Vector3(0, -1.05f * depth / 1.9f, 0);
        }
        // A point within the lump, given to each facet as its inner side.
        var centre = new Vector3(0, -0.6f, 0);
        var peak = new Vector3(p.Range(-0.15f, 0.15f), -depth, p.Range(-0.15f, 0.15f));
        var middle = new Vector3(0, 0.04f, 0);
        for (int i = 0; i < sides; i++)
        {
            // Wraps round, so the last corner joins the first and closes the ring.
            int j = (i + 1) % sides;
            p.Facet(middle, ring0[i], ring0[j], centre, top);
            Band(p, ring0[i], ring0[j], ring1[i], ring1[j], centre, edge, edge);
            Band(p, ring1[i], ring1[j], ring2[i], ring2[j], centre, earth, Shade(earth, 0.85f));
            Band(p, ring2[i], ring2[j], ring3[i], ring3[j], centre, rock, Shade(rock, 0.9f));
            p.Facet(ring3[i], ring3[j], peak, centre, Shade(rock, 0.85f), Shade(rock, 0.85f), tip);
        }
    }

    /// <summary>
    /// Fills the quad between an upper edge a–b and a lower edge c–d with two triangles that share
    /// the diagonal a–d. c must lie under a and d under b; swapped, the triangles would cross. The
    /// colours go to the corners, so the band fades from upper to lower.
    /// </summary>
    private static void Band(SceneryPainter p, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Rgba upper, Rgba lower)
    {
        p.Facet(a, b, d, inside, upper, upper, lower);
        p.Facet(a, d, c, inside, upper, lower, lower);
    }

    /// <summary>
    /// Measures are multiples of size from the foot at. The crown reaches down to about 0.52 - 0.27
    /// = 0.25, below the trunk's top at 0.35, so the trunk ends hidden in the leaves.
    /// </summary>
    private static void RoundTree(SceneryPainter p, Vector3 at, float size)
    {
        p.Prism(at, at + new Vector3(0, 0.35f * size, 0), 5, 0.06f * size, 0.045f * size, C("#7A5234"), C("#8C6040"));
        var leaves = C("#4FA83E");
        var crown = at + new Vector3(0, 0.52f * size, 0);
        p.Blob(crown, new Vector3(0.3f, 0.27f, 0.3f) * size, 0.18f, n => Shade(leaves, 0.8f + 0.35f * MathF.Max(n.Y, 0)));
        p.Blob(crown + new Vector3(0.14f, 0.12f, -0.06f) * size, new Vector3(0.18f, 0.16f, 0.18f) * size, 0.2f, n => Shade(C("#68C24E"), 0.85f + 0.3f * MathF.Max(n.Y, 0)));
    }

    private static void Pine(SceneryPainter p, Vector3 at, float size)
    {
        p.Prism(at, at + new Vector3(0, 0.25f * size, 0), 5, 0.05f * size, 0.04f * size, C("#6A462C"), C("#7A5234"));
        var green = C("#3C8C48");
        // The cones start at 0.18, 0.38 and 0.58 with radii 0.3, 0.23 and 0.16. Each is 0.34 tall,
        // so it overlaps the next by 0.14 and leaves no gap; the lowest also hides the trunk's end
        // at 0.25.
        for (int layer = 0; layer < 3; layer++)
        {
            float y = (0.18f + layer * 0.2f) * size;
            float r = (0.3f - layer * 0.07f) * size;
            p.Prism(at + new Vector3(0, y, 0), at + new Vector3(0, y + 0.34f * size, 0), 7, r, 0, Shade(green, 0.8f + layer * 0.1f), Shade(green, 1.15f), 0.1f, layer * 0.5f);
        }
    }

    /// <summary>Puffs of cloud in a row, white on top and greyer underneath.</summary>
    private static void Cloud(SceneryPainter p, int variant)
    {
        int puffs = 4 + variant % 3;
        var white = C("#FFFFFF");
        var under = C("#C8D4E4");
        for (int i = 0; i < puffs; i++)
        {
            // Centres the row on the origin: four puffs sit near -0.63, -0.21, 0.21 and 0.63
            // before the random shift.
            float x = (i - (puffs - 1) / 2f) * 0.42f + p.Range(-0.1f, 0.1f);
            // Puffs shrink towards the ends. With six, x reaches at most 1.15, which still leaves
            // a radius of about 0.145, so it stays positive.
            float r = 0.55f - MathF.Abs(x) * 0.3f + p.Range(-0.06f, 0.06f);
            // The blend is 0.55 where the surface faces sideways and reaches full white from n.Y
            // of about 0.64 upwards.
            p.Blob(new Vector3(x, p.Range(-0.05f, 0.12f), p.Range(-0.2f, 0.2f)), new Vector3(r, r * 0.62f, r * 0.8f), 0.12f,
                n => Rgba.Lerp(under, white, Math.Clamp(n.Y * 0.7f + 0.55f, 0, 1)), fine: true);
        }
    }

    /// <summary>A hot-air balloon: a striped envelope over a small basket.</summary>
    private static void Balloon(SceneryPainter p, int variant)
    {
        Rgba[][] schemes = [[C("#FF5A5A"), C("#FFD84A")], [C("#4FA8FF"), C("#FFFFFF")], [C("#FF7FD0"), C("#7A6CFF")], [C("#FF9F43"), C("#3DDC84")]];
        var scheme = schemes[variant % schemes.Length];
        p.Blob(new Vector3(0, 0.2f, 0), new Vector3(0.75f, 0.9f, 0.75f), 0.03f, n =>
        {
            // Turns the angle about the vertical into 0 to 1, which the next step cuts into eight
            // stripes of alternating colour: 0.3 gives 2, the first colour. The upper end gives 8,
            // again a valid index after the remainder.
            float around = MathF.Atan2(n.Z, n.X) / MathF.Tau + 0.5f;
            return Shade(scheme[(int)(around * 8) % 2], 0.85f + 0.2f * n.Y);
        }, fine: true);
        // Starts at -0.55, inside the envelope, whose underside is near 0.2 - 0.9 = -0.7, so the
        // neck joins it without a gap.
        p.Prism(new Vector3(0, -0.55f, 0), new Vector3(0, -0.78f, 0), 6, 0.22f, 0.08f, Shade(scheme[0], 0.8f), C("#5A4030"));
        p.Box(new Vector3(0, -1.05f, 0), new Vector3(0.24f, 0.2f, 0.24f), C("#9A6A40"));
    }

    // ---- canyon ----

    private static readonly Rgba[] Strata = [C("#E8A66E"), C("#D4824E"), C("#F2C08A"), C("#C26A40"), C("#EBB07A")];

    /// <summary>A flat-topped column of banded rock rising from far below, its top about the item's height.</summary>
    private static void Mesa(SceneryPainter p, int variant)
    {
        const int sides = 9;
        // y and r are the top of the band about to be drawn. Each band's lower radius becomes the
        // next one's upper radius, so the wall has no steps while it widens downwards; eight bands
        // reach 4.8 to 8.8 below the top.
        float y = 0f, r = 1f;
        int bands = 8;
        for (int b = 0; b < bands; b++)
        {
            float h = p.Range(0.6f, 1.1f);
            float below = r * p.Range(1.0f, 1.12f);
            var colour = Strata[(b + variant) % Strata.Length];
            p.Prism(new Vector3(0, y - h, 0), new Vector3(0, y, 0), sides, below, r, Shade(colour, 0.9f), colour, 0.06f, b * 0.37f);
            y -= h;
            r = below;
        }
        // The cactus is at most 0.57 from the middle of a top whose radius is 1, so it cannot hang
        // over the edge.
        if (variant % 2 == 0) Cactus(p, new Vector3(p.Range(-0.4f, 0.4f), 0, p.Range(-0.4f, 0.4f)), 0.7f);
    }

    /// <summary>A thin needle of banded rock, wide at the foot far below.</summary>
    private static void Spire(SceneryPainter p, int variant)
    {
        // Grows downwards as the mesa does, but from a tip one unit above the middle; seven bands
        // put the foot between -6 and -10.2, with a radius of 0.71 to 1.27.
        float y = 1f, r = 0.15f;
        for (int b = 0; b < 7; b++)
        {
            float h = p.Range(1.0f, 1.6f);
            float below = r + p.Range(0.08f, 0.16f);
            // Stepping by two through five colours visits them all before repeating: variant 0
            // takes 0, 2, 4, 1, 3, 0, 2.
            var colour = Strata[(b * 2 + variant) % Strata.Length];
            p.Prism(new Vector3(0, y - h, 0), new Vector3(0, y, 0), 6, below, r, Shade(colour, 0.9f), colour, 0.1f, b * 0.5f);
            y -= h;
            r = below;
        }
    }

    /// <summary>A floating sandstone boulder, now and then with a cactus on it.</summary>
    private static void Rock(SceneryPainter p, int variant)
    {
        FloatingRock(p, C("#F0C890"), C("#E0AA70"), C("#D08A58"), C("#B8704A"), C("#8A5038"), 1.5f);
        // With the next test this tells the variants apart: 0 is bare, 1 has a cactus, 2 a lump of
        // stone, 3 both.
        if (variant % 2 == 1) Cactus(p, new Vector3(0.2f, 0.02f, -0.1f), 0.9f);
        if (variant >= 2) p.Blob(new Vector3(-0.4f, 0.1f, 0.3f), new Vector3(0.2f, 0.14f, 0.18f), 0.2f, _ => C("#C88858"));
    }

    private static void Cactus(SceneryPainter p, Vector3 at, float size)
    {
        var green = C("#4E9A4A");
        p.Prism(at, at + new Vector3(0, 0.7f * size, 0), 6, 0.09f * size, 0.08f * size, Shade(green, 0.85f), green);
        for (int arm = -1; arm <= 1; arm += 2)
        {
            // The arms leave the stem at its surface at uneven heights, 0.25 of size on the left
            // and 0.35 on the right. Each goes out by 0.16 and then up by 0.22, ending below the
            // stem's top at 0.7.
            var foot = at + new Vector3(arm * 0.09f * size, (0.3f + arm * 0.05f) * size, 0);
            p.Prism(foot, foot + new Vector3(arm * 0.16f * size, 0, 0), 5, 0.055f * size, 0.055f * size, green, green);
            var elbow = foot + new Vector3(arm * 0.16f * size, 0, 0);
            p.Prism(elbow, elbow + new Vector3(0, 0.22f * size, 0), 5, 0.055f * size, 0.05f * size, green, Shade(green, 1.1f));
        }
    }

    // ---- glacier ----

    /// <summary>A floating iceberg: a cap of snow over ice that deepens to blue at its point.</summary>
    private static void Iceberg(SceneryPainter p, int variant)
    {
        FloatingRock(p, C("#FFFFFF"), C("#EAF4FF"), C("#BFE0FA"), C("#8CC4F0"), C("#4A8ED8"), 2.2f);
        if (variant % 2 == 0)
        {
            // Glowing is a setting of the painter, not of one piece, so it is switched on just
            // around the crystals and off again before anything else is added.
            p.Glowing = true;
            CrystalSpike(p, new Vector3(0.2f, 0, 0.1f), new Vector3(0.1f, 1, 0.05f), 0.14f, 0.8f, C("#9EE6FF"));
            CrystalSpike(p, new Vector3(0.05f, 0, 0.25f), new Vector3(-0.35f, 1, 0.2f), 0.1f, 0.55f, C("#C8B4FF"));
            p.Glowing = false;
        }
    }

    /// <summary>A cluster of crystals growing out of a lump of blue rock.</summary>
    private static void Crystals(SceneryPainter p, int variant)
    {
        p.Blob(new Vector3(0, -0.3f, 0), new Vector3(0.6f, 0.4f, 0.55f), 0.25f, n => Shade(C("#5C6E92"), 0.7f + 0.4f * MathF.Max(n.Y, 0)));
        Rgba[] tints = [C("#7FE0FF"), C("#B49CFF"), C("#E4F6FF"), C("#8CA8FF")];
        p.Glowing = true;
        int count = 4 + variant;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count + p.Range(-0.3f, 0.3f);
            // The first crystal is the centrepiece: nearly upright, rooted at the origin, 1.4
            // times as thick and 1.5 times as long. The others lean outwards around it.
            float lean = i == 0 ? 0.05f : p.Range(0.25f, 0.6f);
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * lean, 1, MathF.Sin(a) * lean));
            // These feet lie inside the lump of rock, whose top is near -0.3 + 0.4 = 0.1, so the
            // open ends of the crystals stay buried.
            var foot = new Vector3(MathF.Cos(a) * 0.2f, -0.1f, MathF.Sin(a) * 0.2f) * (i == 0 ? 0 : 1);
            CrystalSpike(p, foot, dir, p.Range(0.12f, 0.22f) * (i == 0 ? 1.4f : 1), p.Range(0.7f, 1.4f) * (i == 0 ? 1.5f : 1), tints[(i + variant) % tints.Length]);
        }
        p.Glowing = false;
    }

    /// <summary>A single crystal floating on its own, pointed at both ends.</summary>
    private static void Shard(SceneryPainter p, int variant)
    {
        Rgba[] tints = [C("#9EE6FF"), C("#C8B4FF"), C("#E8FAFF"), C("#A0B8FF")];
        p.Glowing = true;
        // Variants 0 to 3 lean by -0.3, -0.1, 0.1 and 0.3 along X before normalising, so no
        // variant stands quite straight.
        var dir = Vector3.Normalize(new Vector3(0.2f * (variant - 1.5f), 1, 0.1f));
        var tint = tints[variant % tints.Length];
        // The body and both points share the radius 0.32 where they meet, 0.35 either side of the
        // middle, so the three prisms read as one crystal.
        p.Prism(-dir * 0.35f, dir * 0.35f, 6, 0.32f, 0.32f, Shade(tint, 0.85f), tint, 0.05f);
        p.Prism(dir * 0.35f, dir * 1.1f, 6, 0.32f, 0, tint, Shade(tint, 1.1f));
        p.Prism(-dir * 0.35f, -dir * 1.0f, 6, 0.32f, 0, Shade(tint, 0.85f), Shade(tint, 0.7f));
        p.Glowing = false;
    }

    /// <summary>
    /// The shaft takes three quarters of the length and the point the rest, meeting at the same
    /// radius and tint. dir is used as given, so its length stretches the spike: (-0.35, 1, 0.2) is
    /// about 1.08 long and makes 0.55 into 0.59.
    /// </summary>
    private static void CrystalSpike(SceneryPainter p, Vector3 foot, Vector3 dir, float radius, float length, Rgba tint)
    {
        var shoulder = foot + dir * length * 0.75f;
        p.Prism(foot, shoulder, 6, radius, radius * 0.95f, Shade(tint, 0.75f), tint, 0.05f);
        p.Prism(shoulder, foot + dir * length, 6, radius * 0.95f, 0, tint, Shade(tint, 1.15f));
    }

    // ---- foundry ----

    /// <summary>A toothed wheel standing on edge (its axis along +Z), with a hub and four spokes.</summary>
    private static void Gear(SceneryPainter p, int variant)
    {
        Rgba[] metals = [C("#9AA2AE"), C("#C8A060"), C("#C07A50"), C("#7E8898")];
        var metal = metals[variant % metals.Length];
        int teeth = 10 + variant * 2;
        // The wheel lies in the XY plane, 0.24 thick about Z = 0, with a ring of metal from rim
        // out to root or, at a tooth, to outer.
        const float outer = 1f, root = 0.84f, rim = 0.66f, half = 0.12f;
        var front = new Vector3(0, 0, -half);
        var back = new Vector3(0, 0, half);
        Vector3 Ring(float angle, float r) => new(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0);
        int steps = teeth * 4;
        for (int i = 0; i < steps; i++)
        {
            float a0 = i * MathF.Tau / steps, a1 = (i + 1) * MathF.Tau / steps;
            // Each tooth has four steps: the middle two reach the outer radius and the first and
            // last stay at the root, so teeth and gaps are equally wide. Ten teeth make 40 steps.
            bool tooth = i % 4 == 1 || i % 4 == 2;
            float r = tooth ? outer : root;
            var light = Shade(metal, 1.05f);
            // Faces of the toothed rim, front and back, and its edge.
            for (int s = -1; s <= 1; s += 2)
            {
                var z = s < 0 ? front : back;
                p.Facet(Ring(a0, rim) + z, Ring(a1, rim) + z, Ring(a1, r) + z, Vector3.Zero, light);
                p.Facet(Ring(a0, rim) + z, Ring(a1, r) + z, Ring(a0, r) + z, Vector3.Zero, light);
            }
            Band(p, Ring(a0, r) + front, Ring(a1, r) + front, Ring(a0, r) + back, Ring(a1, r) + back, Vector3.Zero, metal, Shade(metal, 0.85f));
            // The wall of the central hole looks towards the axis, so its inner side is a point
            // out at radius 2 instead of the origin used for the outer edge.
            Band(p, Ring(a1, rim) + front, Ring(a0, rim) + front, Ring(a1, rim) + back, Ring(a0, rim) + back, new Vector3(0, 0, 0) + Ring(a0, outer * 2), Shade(metal, 0.7f), Shade(metal, 0.6f));
            // The flank where a tooth rises from the root.
            if (i % 4 == 1 || i % 4 == 3)
            {
                float a = i % 4 == 1 ? a0 : a1;
                Band(p, Ring(a, root) + front, Ring(a, outer) + front, Ring(a, root) + back, Ring(a, outer) + back, Ring(a + (i % 4 == 1 ? -0.05f : 0.05f), 0.9f), Shade(metal, 0.9f), Shade(metal, 0.8f));
            }
        }
        var dark = Shade(metal, 0.7f);
        // The hub is laid along Y, so a quarter turn, applied before the Place already set, puts
        // it on the wheel's Z axis. The opposite turn after it must stay, as the spokes are given
        // in the wheel's own plane.
        p.Place = Matrix4x4.CreateRotationX(MathF.PI / 2) * p.Place;
        p.Prism(new Vector3(0, -0.2f, 0), new Vector3(0, 0.2f, 0), 10, 0.24f, 0.24f, dark, Shade(metal, 1.1f));
        p.Place = Matrix4x4.CreateRotationX(-MathF.PI / 2) * p.Place;
        for (int s = 0; s < 4; s++)
        {
            // Spokes stand a quarter turn apart, turned by 0.3 rad per variant. They run from 0.2,
            // inside the hub's radius of 0.24, to 0.68, just past the rim, so both ends are
            // buried.
            float a = s * MathF.PI / 2 + 0.3f * variant;
            p.Prism(Ring(a, 0.2f), Ring(a, rim + 0.02f), 4, 0.07f, 0.07f, dark, metal);
        }
    }

    /// <summary>A chimney rising from far below: banded steel, a hot glow at its mouth, pipes at its side.</summary>
    private static void Tower(SceneryPainter p, int variant)
    {
        var steel = C(variant % 2 == 0 ? "#8E96A4" : "#A68A6E");
        float y = 0.6f;
        // Six sections of 1.6 go down from 0.6 to -9, each 0.04 wider than the one above. The top
        // one is painted; the rest alternate between two shades of steel.
        for (int b = 0; b < 6; b++)
        {
            float h = 1.6f;
            var colour = b == 0 ? C("#E0A030") : b % 2 == 0 ? steel : Shade(steel, 0.85f);
            p.Prism(new Vector3(0, y - h, 0), new Vector3(0, y, 0), 10, 0.62f + b * 0.04f, 0.6f + b * 0.04f, Shade(colour, 0.9f), colour);
            y -= h;
        }
        p.Prism(new Vector3(0, 0.6f, 0), new Vector3(0, 0.75f, 0), 10, 0.68f, 0.68f, Shade(steel, 0.7f), Shade(steel, 0.8f));
        p.Glowing = true;
        // The glowing disc ends at 0.76, just 0.01 above the collar, which keeps the two surfaces
        // from coinciding.
        p.Prism(new Vector3(0, 0.74f, 0), new Vector3(0, 0.76f, 0), 10, 0.5f, 0.5f, C("#FF7A20"), C("#FFB040"));
        p.Glowing = false;
        for (int i = 0; i < 2 + variant % 2; i++)
        {
            float a = p.Range(0, MathF.Tau), at = p.Range(-4f, -0.8f);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // The pipe starts 0.5 from the axis, within the wall, so its inner end does not show.
            p.Prism(new Vector3(0, at, 0) + dir * 0.5f, new Vector3(0, at, 0) + dir * 2.2f, 8, 0.16f, 0.16f, C("#C07A50"), C("#D08A58"));
        }
    }

    /// <summary>A floating steel deck on two beams with cross braces, and a machine on it with a lit panel.</summary>
    private static void Girder(SceneryPainter p, int variant)
    {
        var steel = C("#8A94A4");
        var paint = C(variant % 2 == 0 ? "#E8A030" : "#5A88C8");
        p.Box(new Vector3(0, 0, 0), new Vector3(2f, 0.12f, 0.9f), Shade(steel, 1.1f));
        for (int s = -1; s <= 1; s += 2)
        {
            p.Box(new Vector3(0, -0.3f, s * 0.38f), new Vector3(2f, 0.45f, 0.08f), paint);
            // The braces stand 0.5 apart, and their tilt changes sign from one to the next, which
            // makes a zigzag along the beam.
            for (int k = 0; k < 4; k++) p.Box(new Vector3(-0.75f + k * 0.5f, -0.3f, s * 0.38f), new Vector3(0.06f, 0.6f, 0.06f), Shade(paint, 0.8f), 0, 0.6f * (k % 2 == 0 ? 1 : -1));
        }
        p.Box(new Vector3(0.3f, 0.32f, 0), new Vector3(0.6f, 0.5f, 0.5f), Shade(steel, 0.9f));
        p.Glowing = true;
        // The panel is centred at -0.255 and the machine's face is at -0.25, so it stands out by
        // 0.015 and does not flicker against the face.
        p.Box(new Vector3(0.3f, 0.38f, -0.255f), new Vector3(0.4f, 0.16f, 0.02f), C(variant % 2 == 0 ? "#3DFF8A" : "#FF8A1E"));
        p.Glowing = false;
        // Paint and panel follow odd or even and this pipe follows the upper half, so the four
        // variants all differ.
        if (variant >= 2) p.Prism(new Vector3(-0.5f, 0.06f, 0), new Vector3(-0.5f, 0.7f, 0), 8, 0.14f, 0.14f, C("#C07A50"), C("#D89060"));
    }
}
