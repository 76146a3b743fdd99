using System.Collections.Concurrent;
using System.Text.Json;
using Quenby.Platform;
using Quenby.Platform.Assets;
using Quenby.Platform.Logging;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>The sun of a world: its colour and strength, and where it stands (degrees above the horizon, and clockwise from +Z seen from above).</summary>
public sealed record WorldSun(Rgba Colour, float Intensity = 1f, float Elevation = 50f, float Azimuth = 150f);

/// <summary>A world's haze: its colour, how thick it is per unit of distance, and how much of its colour it takes from the sky's horizon instead (0 to 1).</summary>
public sealed record WorldFog(Rgba Colour, float Density = 0.004f, float SkyShare = 0.6f);

/// <summary>
/// How a world looks in play, as its description file (resources/Worlds/NAME.json) gives it: the
/// sun, the light from the sky above and the ground below, the haze, and the colour that marks
/// the goal and the reset points. The file also holds what the level generator lays (the
/// palette, the surfaces' pictures, the scenery), which the game does not read.
/// </summary>
public sealed record WorldDescription(string Name, string Title, WorldSun Sun, Rgba SkyLight, Rgba GroundLight, WorldFog Fog, Rgba Highlight)
{
    /// <summary>The resource folder of the world descriptions.</summary>
    public const string Folder = "Worlds";

    private static readonly ConcurrentDictionary<string, WorldDescription?> s_loaded = new(StringComparer.Ordinal);

    /// <summary>
    /// The world named <paramref name="name"/>, read once (from the resources in use); null when it has no file or the file is
    /// bad (said once in the log, naming the file), and the level then keeps the light it has.
    /// </summary>
    public static WorldDescription? Find(string name) => s_loaded.GetOrAdd(Resources.Root + "|" + name, _ => Load(name));

    /// <summary>Reads a world description; a bad one raises an <see cref="InvalidDataException"/> naming <paramref name="source"/>.</summary>
    public static WorldDescription Parse(string json, string source)
    {
        try
        {
            var world = JsonSerializer.Deserialize<WorldDescription>(json, TemplateJson.Options)
                ?? throw new InvalidDataException($"{source}: a world description must be a JSON object.");
            if (string.IsNullOrEmpty(world.Name) || world.Sun is null || world.Fog is null)
                throw new InvalidDataException($"{source}: a world description needs a \"Name\", a \"Sun\" and a \"Fog\".");
            if (world.Fog.Density < 0 || world.Sun.Intensity < 0 || !float.IsFinite(world.Sun.Elevation) || !float.IsFinite(world.Sun.Azimuth))
                throw new InvalidDataException($"{source}: the sun's strength and the fog's density cannot be below 0.");
            return world;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not a valid world description ({e.Message})", e);
        }
    }

    private static WorldDescription? Load(string name)
    {
        string path = $"{Folder}/{name}.json";
        var text = Resources.LoadText(path);
        if (text is null)
        {
            Log.Error($"The world \"{name}\" has no description ({path}); its levels keep the light they have.");
            return null;
        }
        try
        {
            return Parse(text, path);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"{e.Message} Its levels keep the light they have.");
            return null;
        }
    }
}
