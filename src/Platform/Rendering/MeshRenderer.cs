using Quenby.Platform.Assets;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Rendering;

/// <summary>
/// Draws the <see cref="MeshShape"/> of its object with its materials: material i for sub-mesh i,
/// the last material for any sub-mesh beyond them.
/// </summary>
public sealed class MeshRenderer : Component, IAssetSourceUser
{
    /// <summary>Drawn when a renderer has no material: light grey.</summary>
    public static readonly Material DefaultMaterial = new() { Name = "Default", Colour = new Rgba(0.8f, 0.8f, 0.8f) };
    private Material[] _materials = [];
    private MeshShape? _shape;

    /// <summary>The first material; setting it makes it the only one.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => _materials = value is null ? [] : [value];
    }

    public Material[] Materials
    {
        get => _materials;
        set => _materials = value ?? [];
    }

    /// <summary>Skip drawing without disabling the component.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Whether it darkens what lies behind it from the sun (transparent parts never do).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// How solid the renderer is drawn, 0 (gone) to 1 (as its materials say). Below 1 every part
    /// is blended with the materials' alpha times this and drawn among the transparent surfaces;
    /// the materials themselves, often shared, are not changed.
    /// </summary>
    public float Opacity
    {
        get => _opacity;
        set => _opacity = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
    }

    private float _opacity = 1f;

    /// <summary>The shape drawn: the object's <see cref="MeshShape"/>, looked up again when it changes.</summary>
    public MeshShape? Shape
    {
        get
        {
            if (_shape is null || _shape.IsDestroyed) _shape = GameObject.GetComponent<MeshShape>();
            return _shape;
        }
    }

    /// <summary>The material for sub-mesh <paramref name="index"/>.</summary>
    public Material MaterialFor(int index) =>
        _materials.Length == 0 ? DefaultMaterial : _materials[Math.Min(index, _materials.Length - 1)];

    /// <summary>Resolves the materials' texture names in the package the renderer's template came from.</summary>
    public void UseAssetSource(IAssetSource assets)
    {
        foreach (var material in _materials) material.UseAssetSource(assets);
    }

    // Where the draw list stands with this renderer (see RenderWorld.Add and Remove).
    internal bool InDrawList, LeavingDrawList;

    protected internal override void OnEnable() => RenderWorld.Current.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);
}
