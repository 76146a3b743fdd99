using Quenby.Platform.Runtime;

namespace Quenby.Platform.Rendering;

/// <summary>
/// What the renderer draws, kept per engine: the enabled cameras, lights, mesh renderers and
/// particle systems (they add themselves when enabled), and the scene's sky, ambient and fog.
/// Holds no GPU object, so headless runs keep it too.
/// </summary>
internal sealed class RenderWorld
{
    public readonly List<Camera> Cameras = new();
    public readonly List<DirectionalLight> Lights = new();
    private readonly List<MeshRenderer> _renderers = new();
    // Renderers taken off but still in the list, removed all at once when the list is next read.
    private int _leaving;
    public readonly List<ParticleSystem> ParticleSystems = new();

    public SkyMaterial? Skybox;
    public Rgba Ambient = new(0.42f, 0.45f, 0.52f);
    public Rgba FogColour = new(0.75f, 0.86f, 0.96f);
    public float FogDensity;
    public Rgba GroundColour = new(0.36f, 0.34f, 0.32f);
    public ShadowMode Shadows = ShadowMode.Map;
    public bool ShadowFallback = true;
    public float ShadowStrength = 0.6f;
    public float ShadowDistance = 30f;
    public int ShadowResolution = 1024;

    /// <summary>The enabled mesh renderers, in the order they were enabled.</summary>
    public List<MeshRenderer> Renderers
    {
        get
        {
            if (_leaving > 0) Compact();
            return _renderers;
        }
    }

    public void Add(MeshRenderer renderer)
    {
        // Those taken off go first, so the order is as if each had left at once.
        if (_leaving > 0) Compact();
        renderer.InDrawList = true;
        _renderers.Add(renderer);
    }

    /// <summary>
    /// Takes a renderer off the list. A level destroyed takes off thousands in a row, which one by
    /// one would shift the list each time; they are marked, and leave together.
    /// </summary>
    public void Remove(MeshRenderer renderer)
    {
        if (!renderer.InDrawList || renderer.LeavingDrawList) return;
        renderer.LeavingDrawList = true;
        _leaving++;
    }

    private void Compact()
    {
        _renderers.RemoveAll(static r =>
        {
            if (!r.LeavingDrawList) return false;
            r.LeavingDrawList = r.InDrawList = false;
            return true;
        });
        _leaving = 0;
    }

    public static RenderWorld Of(Engine engine) => engine.GetOrAddService(static _ => new RenderWorld());

    public static RenderWorld Current => Of(Engine.Current);

    /// <summary>The first enabled light, or null (the renderer then uses a default sun).</summary>
    public DirectionalLight? MainLight => Lights.Count > 0 ? Lights[0] : null;
}
