using System.Numerics;
using System.Text.Json.Serialization;

namespace Quenby.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture, lit by the scene's directional light and
/// ambient colour (or unlit), with optional vertex colours and alpha blending. Written in
/// templates as an object of these properties; <see cref="TexturePath"/> names a PNG resource or file.
/// </summary>
public sealed class Material
{
    private string? _texturePath;
    private Texture? _texture;
    private bool _textureLooked;
    private bool _textureFromSource;

    public string Name { get; set; } = "Material";

    public Rgba Colour { get; set; } = Rgba.White;

    /// <summary>A PNG by resource path ("Prop/wood") or file path; loaded when first drawn.</summary>
    public string? TexturePath
    {
        get => _texturePath;
        set
        {
            _texturePath = value;
            _texture = null;
            _textureLooked = false;
            _textureFromSource = false;
        }
    }

    /// <summary>The texture drawn over the colour, or null for the colour alone.</summary>
    [JsonIgnore]
    public Texture? Texture
    {
        get
        {
            // A missing file is looked for once, not every frame.
            if (_texture is null && !_textureLooked && !string.IsNullOrEmpty(_texturePath))
            {
                _textureLooked = true;
                // Surfaces are seen at every distance and slant: the shared copy keeps smaller ones so far ones do not sparkle.
                _texture = Texture.Shared(_texturePath);
                if (_texture is null) Logging.Log.Warning($"Material '{Name}': texture '{_texturePath}' not found; drawing the colour alone.");
            }
            return _texture;
        }
        set
        {
            _texture = value;
            _texturePath = null;
            _textureLooked = false;
            _textureFromSource = false;
        }
    }

    /// <summary>
    /// Takes the texture named by <see cref="TexturePath"/> from <paramref name="assets"/> (the
    /// package the material came from) when it holds one; otherwise the path is looked up as before.
    /// </summary>
    public void UseAssetSource(Assets.IAssetSource assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        if (_texture is not null || string.IsNullOrEmpty(_texturePath)) return;
        if (assets.LoadAsset<Texture>(_texturePath) is not { } texture) return;
        texture.Mipmaps = true;
        _texture = texture;
        _textureLooked = true;
        _textureFromSource = true;
    }

    /// <summary>Repeats of the texture across the mesh's texture coordinates.</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;

    /// <summary>Shaded by the light; false draws the colour as it is.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Multiply by the mesh's vertex colours when it has them.</summary>
    public bool UseVertexColours { get; set; } = true;

    /// <summary>Blend by alpha and draw after the opaque surfaces, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Strength of the light's highlight, 0 for matte.</summary>
    public float Specular { get; set; } = 0.25f;

    /// <summary>Tightness of the highlight (a power, 1 to 256).</summary>
    public float Shininess { get; set; } = 32f;

    /// <summary>
    /// Above 0, the texture is laid on in world space, one repeat every this many units, from the
    /// side each surface faces most (the mesh's texture coordinates are then unused): pieces laid
    /// end to end share one unbroken pattern; for things that stay put. Below 0, the same in the
    /// mesh's own space (every −this many units), so the pattern moves with the thing.
    /// </summary>
    public float WorldScale { get; set; }

    /// <summary>How much of its own colour the surface gives off, added to the light it gets (0: none; 1 shows it at full colour in the dark).</summary>
    public float Glow { get; set; }

    public Material Clone() => (Material)MemberwiseClone();

    /// <summary>Same look: equal colour, texture, tiling and switches. Mesh combining merges such materials.</summary>
    public bool LooksLike(Material other) =>
        ReferenceEquals(this, other) ||
        (Colour == other.Colour && Tiling == other.Tiling && Lit == other.Lit && UseVertexColours == other.UseVertexColours &&
         Transparent == other.Transparent && Specular == other.Specular && Shininess == other.Shininess &&
         WorldScale == other.WorldScale && Glow == other.Glow && SameTexture(other));

    // One name may mean different pictures in different packages, so those compare by picture.
    private bool SameTexture(Material other) =>
        (_texturePath is not null || other._texturePath is not null) && !_textureFromSource && !other._textureFromSource
            ? _texturePath == other._texturePath
            : ReferenceEquals(_texture, other._texture);

    public override string ToString() => Name;
}
