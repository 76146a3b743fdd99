using System.Numerics;
using Quenby.ContentGen.Procedural;

namespace Quenby.Tools.LevelGen;

/// <summary>One piece of scenery: its kind, where its middle stands, its turn about the vertical, its size (about its radius) and which of the kind's shapes it takes.</summary>
public sealed record SceneryItem(string Kind, Vector3 At, float Turn, float Size, int Variant, float Spin);

/// <summary>
/// Scatters a world's scenery beside and below a course's route, the same way every time for the
/// same course: along the route at the world's density, out to either side and down into the
/// depths, never on the road or where it would stand between the camera and the ball.
/// </summary>
public static class SceneryPlacer
{
    /// <summary>Different shapes each kind has; the game builds as many.</summary>
    public const int Variants = 4;

    /// <summary>Clear space between the road's centre line and a piece that reaches up near the road's height.</summary>
    public const float RoadClearance = 9f;

    /// <summary>How far a piece's top must stay below the road to stand under it.</summary>
    public const float DepthClearance = 14f;

    /// <summary>Extra side distance for a piece that rises above the road, where the camera looks over it.</summary>
    public const float ViewClearance = 8f;

    private const int Attempts = 14;

    public static IReadOnlyList<SceneryItem> Place(IReadOnlyList<Vector3> route, SceneryRules rules, string courseName)
    {
        var items = new List<SceneryItem>();
        if (route.Count < 2 || rules.Kinds.Count == 0 || rules.PerHundred <= 0) return items;
        var rng = new Rng(Seed(courseName));
        var along = new float[route.Count];
        for (int i = 1; i < route.Count; i++) along[i] = along[i - 1] + Horizontal(route[i] - route[i - 1]).Length();
        float length = along[^1];
        float step = 100f / rules.PerHundred;
        float totalWeight = rules.Kinds.Sum(k => k.Weight);
        // From a little before the start to a little past the goal, so the ends are not bare.
        for (float at = -step; at <= length + step; at += step)
        {
            for (int attempt = 0; attempt < Attempts; attempt++)
            {
                var kind = Pick(rules.Kinds, totalWeight, rng.NextDouble());
                float size = (float)rng.Range(kind.MinSize, kind.MaxSize);
                float d = Math.Clamp(at + (float)rng.Range(-step / 2, step / 2), 0f, length);
                var (point, heading) = PointAt(route, along, d);
                float side = rng.NextDouble() < 0.5 ? -1f : 1f;
                float u = (float)rng.NextDouble();
                // Nearer pieces are likelier: the square of a uniform number crowds toward the near end.
                float out_ = rules.Near + (rules.Far - rules.Near) * u * u;
                var right = new Vector3(heading.Z, 0f, -heading.X);
                float height = kind.Above ? (float)rng.Range(2.0, rules.Highest + 10f) : (float)rng.Range(rules.Deepest, rules.Highest);
                var spot = point + right * side * (out_ + size) + new Vector3(0f, height, 0f);
                if (!ClearOfRoute(spot, size, route) || !ClearOfOthers(spot, size, items)) continue;
                float turn = (float)rng.Range(0, 360);
                int variant = (int)(rng.NextDouble() * Variants) % Variants;
                float spin = kind.Spin == 0f || rng.NextDouble() < 0.5 ? 0f : kind.Spin * (rng.NextDouble() < 0.5 ? -1f : 1f) * (float)rng.Range(0.6, 1.2);
                items.Add(new SceneryItem(kind.Kind, spot, turn, size, variant, spin));
                break;
            }
        }
        return items;
    }

    /// <summary>Whether a piece of <paramref name="size"/> at <paramref name="spot"/> keeps off the road and out of the view along it.</summary>
    public static bool ClearOfRoute(Vector3 spot, float size, IReadOnlyList<Vector3> route)
    {
        float top = spot.Y + size;
        for (int i = 1; i < route.Count; i++)
        {
            var (distance, height) = Nearest(spot, route[i - 1], route[i]);
            // Deep enough below the road, a piece may stand right under it.
            if (top < height - DepthClearance) continue;
            float needed = size + RoadClearance + (top > height + 1f ? ViewClearance : 0f);
            if (distance < needed) return false;
        }
        return true;
    }

    private static bool ClearOfOthers(Vector3 spot, float size, List<SceneryItem> items)
    {
        foreach (var other in items)
            if (Vector3.Distance(spot, other.At) < (size + other.Size) * 0.9f) return false;
        return true;
    }

    /// <summary>Distance across the ground from <paramref name="p"/> to the segment a–b, and the segment's height there.</summary>
    private static (float Distance, float Height) Nearest(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Horizontal(b - a);
        float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector3.Dot(Horizontal(p - a), ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        var closest = a + (b - a) * t;
        return (Horizontal(p - closest).Length(), closest.Y);
    }

    private static (Vector3 Point, Vector3 Heading) PointAt(IReadOnlyList<Vector3> route, float[] along, float d)
    {
        for (int i = 1; i < route.Count; i++)
        {
            if (d > along[i] && i < route.Count - 1) continue;
            float span = along[i] - along[i - 1];
            float t = span > 1e-6f ? Math.Clamp((d - along[i - 1]) / span, 0f, 1f) : 0f;
            var heading = Horizontal(route[i] - route[i - 1]);
            heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ;
            return (Vector3.Lerp(route[i - 1], route[i], t), heading);
        }
        return (route[0], Vector3.UnitZ);
    }

    private static SceneryKind Pick(IReadOnlyList<SceneryKind> kinds, float total, double roll)
    {
        double at = roll * total;
        foreach (var k in kinds)
        {
            at -= k.Weight;
            if (at < 0) return k;
        }
        return kinds[^1];
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>A seed from the course's name that does not change between runs (string hashes do).</summary>
    private static ulong Seed(string name)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in name) h = (h ^ c) * 1099511628211UL;
        return h;
    }
}
