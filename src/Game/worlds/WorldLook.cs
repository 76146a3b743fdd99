using Quenby.Platform;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Puts a level in its world: while the level is loaded, the scene's sun, the light around and the
/// haze are the world's under the sky the player chose, and they follow when the sky changes. It
/// also dresses the reset points in the colour that marks them in this world.
/// </summary>
public sealed class WorldLook : Component
{
    /// <summary>The world's name (its description is resources/Worlds/NAME.json).</summary>
    public string World = "";

    private WorldDescription? _world;
    private SkyMaterial? _litUnder;
    private bool _applied;

    /// <summary>The look of the level loaded last, or null.</summary>
    public static WorldLook? Current { get; private set; }

    /// <summary>The world's description, or null when it has none.</summary>
    public WorldDescription? Description => _world;

    protected override void OnEnable()
    {
        // Read here, after a template has set the name (descriptions are read once and kept).
        _world = string.IsNullOrEmpty(World) ? null : WorldDescription.Find(World);
        Current = this;
        _applied = false;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFrame() => Refresh();

    /// <summary>Lights the scene again when the sky has changed since it was last lit.</summary>
    private void Refresh()
    {
        if (_world is null || Current != this) return;
        var sky = RenderSettings.Skybox;
        if (_applied && ReferenceEquals(sky, _litUnder)) return;
        WorldLight.Under(_world, sky).Apply(DirectionalLight.Main, sky);
        _litUnder = sky;
        _applied = true;
    }

    /// <summary>Gives a reset point's materials the world's colour for marks, keeping their alpha.</summary>
    public void DressResetPoint(GameObject point)
    {
        if (_world is null) return;
        var renderers = new List<MeshRenderer>();
        point.GetComponentsInChildren(renderers);
        var mark = _world.Highlight;
        foreach (var r in renderers)
            foreach (var m in r.Materials)
                if (m.Name.StartsWith("Reset", StringComparison.Ordinal)) m.Colour = mark with { A = m.Colour.A };
    }
}
