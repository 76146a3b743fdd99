using System.Globalization;
using System.Text.Json.Nodes;
using Quenby.Tools.LevelGen.Preview;

namespace Quenby.Tools.LevelGen;

/// <summary>
/// A table of the courses for a designer: per level its world, the length and height range of
/// the autopilot's route, its forks, where the key lies along it, its reset points, its coins,
/// the kinds of object it uses, and how many nodes it holds per metre of route (what the game
/// loads and steps); then in how many levels each kind appears.
/// </summary>
public static class Stats
{
    /// <summary>Kinds of level object, by the component that makes one or the name of the road piece.</summary>
    public static readonly (string Kind, Func<JsonObject, string, bool> Is)[] Kinds =
    [
        ("hammer", (c, _) => Type(c) == "Hammer" && c["isCircle"]?.GetValue<bool>() != true),
        ("sweeper", (c, _) => Type(c) == "Hammer" && c["isCircle"]?.GetValue<bool>() == true),
        ("moving-floor", (c, _) => Type(c) == "MovingPlatform"),
        ("seesaw", (c, _) => Type(c) == "Obj_QiaoQiaoBan"),
        ("rolling-tube", (c, _) => Type(c) == "Cylinder"),
        ("spring", (c, _) => Type(c) == "Obj_Spring"),
        ("props", (c, _) => Type(c) == "Prop_BoxOrBall"),
        ("pipe", (_, name) => name.StartsWith("Pipe_", StringComparison.Ordinal) || name.StartsWith("PipeBend_", StringComparison.Ordinal)),
        ("kicker", (_, name) => name.StartsWith("Kicker_", StringComparison.Ordinal)),
        ("boost", (c, _) => Type(c) == "BoostPad"),
        ("turning-disc", (c, _) => Type(c) == "TurningDisc"),
        ("lift", (c, _) => Type(c) == "Lift"),
        ("falling-tiles", (c, _) => Type(c) == "FallingTile"),
    ];

    private static string? Type(JsonObject component) => (string?)component["type"];

    /// <summary>The kinds of object of a level template.</summary>
    public static SortedSet<string> KindsOf(JsonObject level)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        void Walk(JsonObject node)
        {
            string name = (string?)node["name"] ?? "";
            var components = node["components"]?.AsArray().OfType<JsonObject>().ToList() ?? [];
            foreach (var (kind, @is) in Kinds)
                if (@is(new JsonObject(), name) || components.Any(c => @is(c, name))) found.Add(kind);
            foreach (var child in node["children"]?.AsArray().OfType<JsonObject>() ?? []) Walk(child);
        }
        Walk(level);
        return found;
    }

    private static int Nodes(JsonObject node) => 1 + (node["children"]?.AsArray().OfType<JsonObject>().Sum(Nodes) ?? 0);

    public static void Print(IReadOnlyList<Course> courses, TextWriter output)
    {
        static string N(float f, string format = "0") => f.ToString(format, CultureInfo.InvariantCulture);
        output.WriteLine("| level | world | route m | height m | forks | key at | resets | coins | nodes/m | kinds |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        var levelsOf = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        var crossings = new List<string>();
        foreach (var course in courses)
        {
            var json = JsonNode.Parse(course.ToJson())!.AsObject();
            var plan = LevelPlan.From(json);
            var (low, high) = plan.Heights;
            var key = plan.Marks.FirstOrDefault(m => m.Kind == MarkKind.Key);
            string keyAt = key is null ? "-" : N(plan.Along(key.Position) / plan.RouteLength * 100f) + " %" + (Near(plan, key.Position) ? "" : " (off route)");
            var kinds = KindsOf(json);
            foreach (var kind in kinds) (levelsOf.TryGetValue(kind, out var l) ? l : levelsOf[kind] = []).Add(course.Name.Replace("Level", ""));
            output.WriteLine($"| {course.Name} | {course.World ?? "-"} | {N(plan.RouteLength)} | {N(high - low, "0.#")} | {plan.OtherLanes.Count} | {keyAt} | "
                + $"{plan.Marks.Count(m => m.Kind == MarkKind.Reset)} | {plan.Marks.Count(m => m.Kind == MarkKind.Coin)} | {N(Nodes(json) / plan.RouteLength, "0.00")} | {string.Join(", ", kinds)} |");
            foreach (var (a, b, clear) in Crossings(plan).Where(c => c.Clear < MinClearance))
                crossings.Add($"{course.Name}: the road at {N(a.X)},{N(a.Y)} passes {N(clear, "0.0")} over the road at {N(b.X)},{N(b.Y)}");
        }
        if (crossings.Count > 0)
        {
            output.WriteLine();
            output.WriteLine($"Roads that pass over others with less than {MinClearance} of headroom:");
            foreach (string line in crossings) output.WriteLine("- " + line);
        }
        output.WriteLine();
        output.WriteLine("| kind | levels | which |");
        output.WriteLine("|---|---|---|");
        foreach (var (kind, _) in Kinds)
            output.WriteLine($"| {kind} | {(levelsOf.TryGetValue(kind, out var l) ? l.Count : 0)} | {(l is null ? "" : string.Join(" ", l))} |");
    }

    /// <summary>Headroom between a road and one passing over it that the camera behind the ball needs.</summary>
    public const float MinClearance = 5f;

    /// <summary>
    /// Pairs of road shapes that overlap seen from above but stand at different heights (one road
    /// passing over another), with the headroom between the lower one's top and the upper one's
    /// underside; neighbours along the road (within a few metres in height) are not crossings.
    /// </summary>
    public static IEnumerable<(System.Numerics.Vector2 Upper, System.Numerics.Vector2 Lower, float Clear)> Crossings(LevelPlan plan)
    {
        var roads = plan.Footprints.Where(f => f.Road && f.Outline.Length >= 3).ToList();
        for (int i = 0; i < roads.Count; i++)
            for (int j = i + 1; j < roads.Count; j++)
            {
                var (a, b) = roads[i].Top >= roads[j].Top ? (roads[i], roads[j]) : (roads[j], roads[i]);
                // A slab is 1 thick; neighbouring pieces on a slope differ by less than that.
                float clear = a.Top - b.Top - 1f;
                if (clear < 1f || !Overlap(a.Outline, b.Outline)) continue;
                // Pieces next to each other along the road (the foot of a slope on the bend before it) do not cross.
                if (MathF.Abs(Along(plan, a) - Along(plan, b)) < 25f) continue;
                yield return (Centre(a.Outline), Centre(b.Outline), clear);
            }
    }

    private static float Along(LevelPlan plan, Footprint f)
    {
        var c = Centre(f.Outline);
        return plan.Along(new System.Numerics.Vector3(c.X, f.Top, c.Y));
    }

    private static System.Numerics.Vector2 Centre(System.Numerics.Vector2[] outline) =>
        outline.Aggregate(System.Numerics.Vector2.Zero, (s, p) => s + p) / outline.Length;

    /// <summary>Whether two convex outlines overlap (no edge of either separates them).</summary>
    private static bool Overlap(System.Numerics.Vector2[] a, System.Numerics.Vector2[] b)
    {
        foreach (var poly in new[] { a, b })
            for (int i = 0; i < poly.Length; i++)
            {
                var edge = poly[(i + 1) % poly.Length] - poly[i];
                var axis = new System.Numerics.Vector2(-edge.Y, edge.X);
                float minA = a.Min(p => System.Numerics.Vector2.Dot(p, axis)), maxA = a.Max(p => System.Numerics.Vector2.Dot(p, axis));
                float minB = b.Min(p => System.Numerics.Vector2.Dot(p, axis)), maxB = b.Max(p => System.Numerics.Vector2.Dot(p, axis));
                // A shared edge or a touch is no overlap.
                if (maxA <= minB + 0.05f || maxB <= minA + 0.05f) return false;
            }
        return true;
    }

    /// <summary>Whether a point lies within reach of the route (a key on the route, not on a lane it does not take).</summary>
    private static bool Near(LevelPlan plan, System.Numerics.Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 1; i < plan.Route.Count; i++)
        {
            var a = plan.Route[i - 1];
            var ab = plan.Route[i] - a;
            float t = ab.LengthSquared() > 0f ? Math.Clamp(System.Numerics.Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, System.Numerics.Vector3.Distance(p, a + ab * t));
        }
        return best < 3f;
    }
}
