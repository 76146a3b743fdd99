using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Quenby.Tools.LevelGen.Preview;

/// <summary>The outline of one drawn shape seen from above, with the height of its top.</summary>
public sealed record Footprint(Vector2[] Outline, float Top, Vector3 Colour, bool Road);

public enum MarkKind { Start, Goal, Coin, Key, Reset, Hazard, Spring, Boost, Mover, Prop, Other }

/// <summary>A thing worth a symbol on the plan; <see cref="To"/> is where a mover goes.</summary>
public sealed record Mark(MarkKind Kind, Vector3 Position, Vector3? To = null);

/// <summary>
/// What a level template holds, as a plan seen from above: the outline of every drawn shape,
/// the pickups, hazards and points, and the autopilot's route. Works from the template the
/// game loads, so it shows what is really there, whatever wrote it.
/// </summary>
public sealed class LevelPlan
{
    /// <summary>The mark of a level object, by the type of one of its components.</summary>
    public static readonly IReadOnlyDictionary<string, MarkKind> ObjectMarks = new Dictionary<string, MarkKind>(StringComparer.Ordinal)
    {
        ["Coin"] = MarkKind.Coin,
        ["Key"] = MarkKind.Key,
        ["Hammer"] = MarkKind.Hazard,
        ["Obj_Spring"] = MarkKind.Spring,
        ["Obj_QiaoQiaoBan"] = MarkKind.Mover,
        ["Cylinder"] = MarkKind.Mover,
        ["MovingPlatform"] = MarkKind.Mover,
        ["Prop_BoxOrBall"] = MarkKind.Prop,
        ["StartStop"] = MarkKind.Start,
        ["BoostPad"] = MarkKind.Boost,
        ["TurningDisc"] = MarkKind.Mover,
        ["Lift"] = MarkKind.Mover,
        ["FallingTile"] = MarkKind.Mover,
    };

    public string Name { get; private init; } = "";
    public List<Footprint> Footprints { get; } = [];
    public List<Mark> Marks { get; } = [];
    public List<Vector3> Route { get; } = [];

    /// <summary>The waypoints of each fork's lane that the route does not take.</summary>
    public List<List<Vector3>> OtherLanes { get; } = [];
    public float DieHeight { get; private set; }

    /// <summary>Length of the route from the start point through every waypoint.</summary>
    public float RouteLength => Distances()[^1];

    /// <summary>Lowest and highest point of the route.</summary>
    public (float Low, float High) Heights => (Route.Min(p => p.Y), Route.Max(p => p.Y));

    /// <summary>Distance along the route of each of its points.</summary>
    public float[] Distances()
    {
        var d = new float[Route.Count];
        for (int i = 1; i < Route.Count; i++) d[i] = d[i - 1] + Vector3.Distance(Route[i - 1], Route[i]);
        return d;
    }

    /// <summary>Distance along the route of the route's point nearest to <paramref name="p"/> (a point beside the road counts where the road passes it).</summary>
    public float Along(Vector3 p)
    {
        var d = Distances();
        float best = float.MaxValue, at = 0f;
        for (int i = 1; i < Route.Count; i++)
        {
            Vector3 a = Route[i - 1], ab = Route[i] - a;
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            float dist = Vector3.DistanceSquared(p, a + ab * t);
            if (dist < best) (best, at) = (dist, d[i - 1] + t * (d[i] - d[i - 1]));
        }
        return at;
    }

    /// <summary>Height of the route at <paramref name="distance"/> along it.</summary>
    public float HeightAt(float distance)
    {
        var d = Distances();
        for (int i = 1; i < Route.Count; i++)
            if (distance <= d[i])
                return d[i] > d[i - 1] ? float.Lerp(Route[i - 1].Y, Route[i].Y, (distance - d[i - 1]) / (d[i] - d[i - 1])) : Route[i].Y;
        return Route[^1].Y;
    }

    public static LevelPlan FromJson(string json) => From(JsonNode.Parse(json)!.AsObject());

    public static LevelPlan From(JsonObject root)
    {
        var plan = new LevelPlan { Name = (string?)root["name"] ?? "level" };
        plan.Walk(root, Matrix4x4.Identity, 0, "");
        if (plan.Route.Count == 0) throw new InvalidDataException($"{plan.Name} has no route");
        return plan;
    }

    /// <summary>Depth 1 is the groups (PointRoot, Route, Road, Objects...), depth 2 their members, deeper the members' parts.</summary>
    private void Walk(JsonObject node, Matrix4x4 parent, int depth, string group)
    {
        var world = Local(node) * parent;
        var origin = Vector3.Transform(Vector3.Zero, world);
        string name = (string?)node["name"] ?? "";
        var components = node["components"]?.AsArray().Select(c => c!.AsObject()).ToList() ?? [];

        if (depth == 2)
            switch (group)
            {
                case "Route": Route.Add(origin); break;
                case "ResetRoot": Marks.Add(new Mark(MarkKind.Reset, origin)); break;
                case "PointRoot" when name == "Point_Start": Route.Insert(0, origin + new Vector3(0f, 0.5f, 0f)); break;
                case "PointRoot" when name == "UFO": Marks.Add(new Mark(MarkKind.Goal, origin)); break;
                case "PointRoot" when name == "Point_Die": DieHeight = origin.Y; break;
                case "Objects" when components.Count > 0:
                    // The object's kind is its first component that has a mark (a prop lists its shape first).
                    var known = components.FirstOrDefault(c => ObjectMarks.ContainsKey((string?)c["type"] ?? ""));
                    var kind = known is null ? MarkKind.Other : ObjectMarks[(string)known["type"]!];
                    var end = components.Select(c => c["EndPosition"]).OfType<JsonArray>().FirstOrDefault();
                    if (kind != MarkKind.Start) Marks.Add(new Mark(kind, origin, end is null ? null : Vec(end)));
                    break;
            }
        if (depth == 2 && group == "Lanes") OtherLanes.Add([]);
        if (depth == 3 && group == "Lanes") OtherLanes[^1].Add(origin);
        if (Outline(components, world) is { } footprint)
            Footprints.Add(footprint with { Road = (string?)node["tag"] == "Collision_path" || (string?)node["tag"] == "Collision_pipe" });

        if (node["children"] is JsonArray children)
            foreach (var child in children.OfType<JsonObject>())
                Walk(child, world, depth + 1, depth == 1 ? name : group);
    }

    private static Matrix4x4 Local(JsonObject node)
    {
        var scale = node["scale"] is JsonArray s ? Vec(s) : Vector3.One;
        var euler = node["rotation"] is JsonArray r ? Vec(r) : Vector3.Zero;
        var position = node["position"] is JsonArray p ? Vec(p) : Vector3.Zero;
        const float rad = MathF.PI / 180f;
        // Euler degrees apply Z, then X, then Y.
        var rotation = Quaternion.CreateFromYawPitchRoll(euler.Y * rad, euler.X * rad, euler.Z * rad);
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }

    /// <summary>The outline from above of the node's drawn shape, if it has an opaque one.</summary>
    private static Footprint? Outline(List<JsonObject> components, Matrix4x4 world)
    {
        var shape = components.FirstOrDefault(c => (string?)c["type"] == "MeshShape");
        var renderer = components.FirstOrDefault(c => (string?)c["type"] == "MeshRenderer");
        if (shape is null || renderer?["Material"] is not JsonObject material || material["Transparent"]?.GetValue<bool>() == true) return null;
        var p = shape["Parameters"] as JsonObject ?? [];
        float F(string key, float fallback) => p[key] is JsonNode v ? v.GetValue<float>() : fallback;
        float radius = F("Radius", 0.5f), length = F("Length", 1f), thick = F("Thickness", 0.1f);
        string kind = ((string?)shape["Shape"])?.ToLowerInvariant() ?? "";
        // A bend's floor and rails are drawn over the pieces that carry its collision, which the plan shows.
        if (kind == "bend" || (kind == "halfpipe" && p["Bend"] is JsonNode bent && bent.GetValue<float>() != 0f)) return null;
        var local = kind switch
        {
            "cube" => Corners(Box(p["Size"] is JsonArray size ? Vec(size) : Vector3.One)),
            // Round shapes by their rims, so a disc looks round from above whichever way it is turned.
            "cylinder" or "capsule" => Rims(radius, F("Height", 1f) / 2f, axis: 1),
            "coin" => Rims(radius, thick / 2f, axis: 1),
            "sphere" => Rims(radius, 0f, axis: 1).Concat(Rims(radius, 0f, axis: 0)),
            "tube" => Rims(radius + thick, length / 2f, axis: 2),
            "halfpipe" => Corners((new Vector3(-radius - thick, -radius - thick, -length / 2f), new Vector3(radius + thick, 0.2f * radius, length / 2f))),
            "ramp" => Corners((new Vector3(-F("Width", 1f) / 2f, 0f, -length / 2f), new Vector3(F("Width", 1f) / 2f, F("Height", 1f), length / 2f))),
            "plane" => Corners((new Vector3(-F("Width", 1f) / 2f, 0f, -length / 2f), new Vector3(F("Width", 1f) / 2f, 0f, length / 2f))),
            _ => Corners(Box(Vector3.One)),
        };
        var points = local.Select(c => Vector3.Transform(c, world)).ToList();
        return new Footprint(Hull(points.Select(c => new Vector2(c.X, c.Z))), points.Max(c => c.Y), Colour((string?)material["Colour"]), false);
    }

    private static IEnumerable<Vector3> Corners((Vector3 Min, Vector3 Max) b)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }

    /// <summary>Two circles of <paramref name="radius"/> about a local axis (0 x, 1 y, 2 z), at ± <paramref name="half"/> along it.</summary>
    private static IEnumerable<Vector3> Rims(float radius, float half, int axis)
    {
        const int n = 24;
        for (int end = -1; end <= 1; end += 2)
            for (int i = 0; i < n; i++)
            {
                var (sin, cos) = MathF.SinCos(i * MathF.Tau / n);
                float a = cos * radius, b = sin * radius, h = end * half;
                yield return axis switch { 0 => new Vector3(h, a, b), 1 => new Vector3(a, h, b), _ => new Vector3(a, b, h) };
            }
    }

    private static (Vector3, Vector3) Box(Vector3 size) => (-size / 2f, size / 2f);

    /// <summary>The convex hull of points, anticlockwise (monotone chain).</summary>
    public static Vector2[] Hull(IEnumerable<Vector2> points)
    {
        var pts = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToArray();
        if (pts.Length < 3) return pts;
        var hull = new Vector2[pts.Length * 2];
        int k = 0;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        return hull[..(k - 1)];
    }

    private static Vector3 Vec(JsonArray a) => new(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>());

    /// <summary>"#RRGGBB[AA]" as RGB in 0..1; grey when missing or unreadable.</summary>
    public static Vector3 Colour(string? hex)
    {
        if (hex is null || hex.Length < 7 || hex[0] != '#' || !uint.TryParse(hex.AsSpan(1, 6), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
            return new Vector3(0.6f);
        return new Vector3((rgb >> 16) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
    }
}
