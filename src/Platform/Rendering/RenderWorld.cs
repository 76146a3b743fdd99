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
    public readonly List<MeshRenderer> Renderers = new();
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

    public static RenderWorld Of(Engine engine) => engine.GetOrAddService(static _ => new RenderWorld());

    public static RenderWorld Current => Of(Engine.Current);

    /// <summary>The first enabled light, or null (the renderer then uses a default sun).</summary>
    public DirectionalLight? MainLight => Lights.Count > 0 ? Lights[0] : null;
}
