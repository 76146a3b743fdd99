using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Quenby.Tools.LevelGen;

/// <summary>
/// How one kind of surface of a world is dressed: a picture laid on in world space, repeating every
/// <see cref="Scale"/> units, and the colour it always has in this world when <see cref="Colour"/> is given.
/// </summary>
public sealed record Surface(string Texture, float Scale, float? Specular, string? Colour);

/// <summary>One kind of scenery a world scatters, how often against the others and how big.</summary>
public sealed record SceneryKind(string Kind, float Weight, float MinSize, float MaxSize, bool Above, float Spin);

/// <summary>Where a world's scenery goes: how many pieces per 100 units of route, how far from it, how far below it.</summary>
public sealed record SceneryRules(float PerHundred, float Near, float Far, float Deepest, float Highest, IReadOnlyList<SceneryKind> Kinds);

/// <summary>
/// What the level generator takes from a world description (resources/Worlds/NAME.json): the
/// default colours of its courses, the pictures of its floors, rails and columns, the colour that
/// marks the goal, and its scenery. The game reads the same file for the light and the fog.
/// </summary>
public sealed class WorldStyle
{
    /// <summary>The worlds in the order of the levels: five levels each.</summary>
    public static readonly IReadOnlyList<string> InLevelOrder = ["meadow", "canyon", "glacier", "foundry"];

    public const int LevelsPerWorld = 5;

    private static readonly ConcurrentDictionary<string, WorldStyle> s_loaded = new(StringComparer.Ordinal);

    private WorldStyle(string name, Palette palette, IReadOnlyDictionary<string, Surface> surfaces, string highlight, SceneryRules scenery)
    {
        Name = name;
        Palette = palette;
        Surfaces = surfaces;
        Highlight = highlight;
        Scenery = scenery;
    }

    public string Name { get; }

    /// <summary>Colours a course of this world has unless its palette line says otherwise.</summary>
    public Palette Palette { get; }

    /// <summary>Surfaces by kind: "Floor", "Slope", "Curve", "Rail", "Column".</summary>
    public IReadOnlyDictionary<string, Surface> Surfaces { get; }

    /// <summary>The colour of the goal's beam and pad and of the reset points, chosen to stand out from the world.</summary>
    public string Highlight { get; }

    public SceneryRules Scenery { get; }

    /// <summary>The folder of the world descriptions under the repository root.</summary>
    public static string Folder(string root) => Path.Combine(root, "resources", "Worlds");

    /// <summary>The world of a level that names none: by its number, five levels a world (the first world for a name without one).</summary>
    public static string ForLevel(string courseName)
    {
        var digits = new string(courseName.Where(char.IsAsciiDigit).ToArray());
        if (!int.TryParse(digits, out int level) || level < 1) return InLevelOrder[0];
        return InLevelOrder[Math.Min((level - 1) / LevelsPerWorld, InLevelOrder.Count - 1)];
    }

    /// <summary>The names of the worlds described in <paramref name="folder"/>.</summary>
    public static IReadOnlyList<string> Known(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList() : [];

    /// <summary>The world named <paramref name="name"/> in the repository's world folder, read once.</summary>
    public static WorldStyle Find(string name, string where)
    {
        if (s_loaded.TryGetValue(name, out var known)) return known;
        string folder = Folder(Program.RepositoryRoot());
        string file = Path.Combine(folder, name + ".json");
        if (!name.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '-') || !File.Exists(file))
            throw new CourseFormatException($"{where}: no world \"{name}\" (known: {string.Join(", ", Known(folder))})");
        return s_loaded.GetOrAdd(name, _ => Read(file, name));
    }

    private static WorldStyle Read(string file, string name)
    {
        string source = Path.GetFileName(file);
        JsonObject root;
        try { root = JsonNode.Parse(File.ReadAllText(file))!.AsObject(); }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            throw new CourseFormatException($"{source}: not a world description ({e.Message})");
        }
        JsonObject Part(JsonObject parent, string key) =>
            parent[key] as JsonObject ?? throw new CourseFormatException($"{source}: no \"{key}\"");
        string Text(JsonObject parent, string key) =>
            parent[key]?.GetValue<string>() ?? throw new CourseFormatException($"{source}: no \"{key}\"");
        float Number(JsonObject parent, string key, float? fallback = null) =>
            parent[key] is JsonNode n ? n.GetValue<float>() : fallback ?? throw new CourseFormatException($"{source}: no \"{key}\"");
        Vector2 Range(JsonObject parent, string key) =>
            parent[key] is JsonArray { Count: 2 } a ? new Vector2(a[0]!.GetValue<float>(), a[1]!.GetValue<float>()) : throw new CourseFormatException($"{source}: \"{key}\" must be [low, high]");

        var colours = Part(root, "Palette");
        var palette = new Palette(Text(colours, "Floor"), Text(colours, "Slope"), Text(colours, "Curve"), Text(colours, "Rail"),
            Text(colours, "Pipe"), Text(colours, "Accent"), Text(colours, "Danger"));
        var surfaces = new Dictionary<string, Surface>(StringComparer.Ordinal);
        var given = Part(root, "Surfaces");
        foreach (var (kind, node) in given)
        {
            var s = node as JsonObject ?? throw new CourseFormatException($"{source}: surface \"{kind}\" must be an object");
            // Slopes and bends are floors in another colour: they take the floor's picture unless they name their own.
            var like = kind is "Slope" or "Curve" && s["Texture"] is null ? given["Floor"] as JsonObject ?? s : s;
            surfaces[kind] = new Surface(Text(like, "Texture"), Number(like, "Scale"), like["Specular"] is JsonNode sp ? sp.GetValue<float>() : null, s["Colour"]?.GetValue<string>());
        }
        var scenery = Part(root, "Scenery");
        var kinds = new List<SceneryKind>();
        foreach (var k in scenery["Kinds"] as JsonArray ?? throw new CourseFormatException($"{source}: no scenery \"Kinds\""))
        {
            var o = k!.AsObject();
            var size = Range(o, "Size");
            kinds.Add(new SceneryKind(Text(o, "Kind"), Number(o, "Weight", 1), size.X, size.Y, o["Above"]?.GetValue<bool>() ?? false, Number(o, "Spin", 0)));
        }
        var reach = Range(scenery, "Reach");
        var depth = Range(scenery, "Depth");
        var rules = new SceneryRules(Number(scenery, "PerHundred"), reach.X, reach.Y, depth.X, depth.Y, kinds);
        return new WorldStyle(name, palette, surfaces, Text(root, "Highlight"), rules);
    }
}
