using System.Text.Json;
using System.Text.Json.Serialization;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Rendering;

/// <summary>
/// The picture behind the scene, by name: a gradient of three colours with a sun glow, or a
/// panorama picture. Skies are data: each is a small JSON object (see <see cref="FromJson"/>),
/// and the scene shows the one in <see cref="RenderSettings.Skybox"/>.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SkyMaterial
{
    private Texture? _panorama;
    private bool _panoramaLooked;

    public string Name { get; set; } = "Sky";

    public SkyKind Kind { get; set; } = SkyKind.Gradient;

    public Rgba TopColour { get; set; } = new(0.23f, 0.45f, 0.82f);
    public Rgba HorizonColour { get; set; } = new(0.75f, 0.86f, 0.96f);
    public Rgba BottomColour { get; set; } = new(0.42f, 0.46f, 0.52f);

    /// <summary>How quickly the colour turns from the horizon to the top (1 linear, higher keeps the horizon colour longer).</summary>
    public float Exponent { get; set; } = 0.6f;

    /// <summary>Glow around the light's direction; alpha is its strength.</summary>
    public Rgba SunColour { get; set; } = new(1f, 0.95f, 0.8f, 0.8f);

    /// <summary>Angular size of the sun disc in degrees (0 for none).</summary>
    public float SunSize { get; set; } = 3f;

    /// <summary>The panorama PNG (resource or file path) of a <see cref="SkyKind.Panorama"/> sky.</summary>
    public string? Texture { get; set; }

    /// <summary>Turn of the panorama about the vertical axis, degrees.</summary>
    public float Rotation { get; set; }

    /// <summary>Tint multiplied into the panorama.</summary>
    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>Colour of the light this sky's sun (or moon) gives, times <see cref="LightIntensity"/>; white at 1 is a clear noon.</summary>
    public Rgba LightColour { get; set; } = Rgba.White;

    public float LightIntensity { get; set; } = 1f;

    /// <summary>Light this sky gives from all around; middle grey is a clear day's, darker and bluer at night.</summary>
    public Rgba AmbientColour { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Where the sun or moon is painted: degrees clockwise from +Z seen from above; null for a sky without one.</summary>
    public float? SunAzimuth { get; set; }

    /// <summary>Height of the painted sun or moon above the horizon, degrees.</summary>
    public float SunElevation { get; set; } = 45f;

    /// <summary>The panorama picture named by <see cref="Texture"/>, found when first asked for; null when there is none.</summary>
    [JsonIgnore]
    public Texture? PanoramaTexture
    {
        get
        {
            if (_panorama is null && !_panoramaLooked && !string.IsNullOrEmpty(Texture))
            {
                _panoramaLooked = true;
                _panorama = Rendering.Texture.FromPath(Texture);
                if (_panorama is null) Logging.Log.Warning($"Sky '{Name}': panorama '{Texture}' not found; drawing its gradient.");
            }
            return _panorama;
        }
    }

    /// <summary>
    /// Takes the panorama named by <see cref="Texture"/> from <paramref name="assets"/> (the package
    /// the sky came from) when it holds one; otherwise the name is looked up as a resource or file.
    /// </summary>
    public void UseAssetSource(Assets.IAssetSource assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        if (_panorama is not null || string.IsNullOrEmpty(Texture)) return;
        if (assets.LoadAsset<Texture>(Texture) is not { } panorama) return;
        _panorama = panorama;
        _panoramaLooked = true;
    }

    /// <summary>
    /// A sky by resource or file path: a ".json" file is read by <see cref="FromJson"/>, a picture
    /// becomes a panorama sky named after the file (its gradient stays the fallback). Null when there is no such file.
    /// </summary>
    public static SkyMaterial? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var file = Assets.Resources.FindFile(path) ?? (File.Exists(path) ? path : null);
        if (file is null) return null;
        if (file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return FromJson(File.ReadAllText(file), file);
        return new SkyMaterial { Name = Path.GetFileNameWithoutExtension(file), Kind = SkyKind.Panorama, Texture = file };
    }

    /// <summary>
    /// Reads a sky from JSON, for example
    /// <c>{"Name": "Dusk", "Kind": "Gradient", "TopColour": "#203060", "HorizonColour": "#F0A070", "BottomColour": "#403030"}</c>.
    /// Colours are "#RRGGBB[AA]" or [r, g, b, a]. An unknown property or bad value is an error naming <paramref name="source"/>.
    /// </summary>
    public static SkyMaterial FromJson(string json, string source)
    {
        try
        {
            var sky = JsonSerializer.Deserialize<SkyMaterial>(json, TemplateJson.Options)
                ?? throw new InvalidDataException($"{source}: a sky must be a JSON object.");
            if (sky.Kind == SkyKind.Panorama && string.IsNullOrEmpty(sky.Texture))
                throw new InvalidDataException($"{source}: a panorama sky needs a \"Texture\".");
            return sky;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not a valid sky ({e.Message})", e);
        }
    }
}
