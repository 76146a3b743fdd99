namespace Quenby.Platform.Rendering;

/// <summary>The current scene's sky, ambient light and fog, as game code sets them.</summary>
public static class RenderSettings
{
    /// <summary>The sky drawn behind cameras that clear to the sky; null shows the camera's background colour.</summary>
    public static SkyMaterial? Skybox
    {
        get => RenderWorld.Current.Skybox;
        set => RenderWorld.Current.Skybox = value;
    }

    /// <summary>Light reaching every surface from all around, added to the directional light.</summary>
    public static Rgba AmbientColour
    {
        get => RenderWorld.Current.Ambient;
        set => RenderWorld.Current.Ambient = value;
    }

    public static Rgba FogColour
    {
        get => RenderWorld.Current.FogColour;
        set => RenderWorld.Current.FogColour = value;
    }

    /// <summary>Exponential fog per unit of distance (0: no fog).</summary>
    public static float FogDensity
    {
        get => RenderWorld.Current.FogDensity;
        set => RenderWorld.Current.FogDensity = MathF.Max(0f, value);
    }

    /// <summary>Light reaching surfaces that face down, from the ground and the cloud below; surfaces between take a blend of it and <see cref="AmbientColour"/>.</summary>
    public static Rgba GroundColour
    {
        get => RenderWorld.Current.GroundColour;
        set => RenderWorld.Current.GroundColour = value;
    }

    /// <summary>How the sun casts shadows (a depth map by default).</summary>
    public static ShadowMode Shadows
    {
        get => RenderWorld.Current.Shadows;
        set => RenderWorld.Current.Shadows = value;
    }

    /// <summary>
    /// Whether a window that cannot keep its frame rate with the shadow map gives it up for blob
    /// shadows (see <see cref="SceneRenderer.ShadowsDrawn"/>); true by default. Benchmarks that
    /// measure each mode turn it off.
    /// </summary>
    public static bool ShadowFallback
    {
        get => RenderWorld.Current.ShadowFallback;
        set => RenderWorld.Current.ShadowFallback = value;
    }

    /// <summary>How much of the sun a shadow takes away, 0 (none) to 1 (all of it).</summary>
    public static float ShadowStrength
    {
        get => RenderWorld.Current.ShadowStrength;
        set => RenderWorld.Current.ShadowStrength = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Radius in world units of the area ahead of the camera that has shadows; they fade out at its edge.</summary>
    public static float ShadowDistance
    {
        get => RenderWorld.Current.ShadowDistance;
        set => RenderWorld.Current.ShadowDistance = Math.Clamp(value, 2f, 500f);
    }

    /// <summary>Width and height in texels of the shadow map (256 to 4096; 1024 by default).</summary>
    public static int ShadowResolution
    {
        get => RenderWorld.Current.ShadowResolution;
        set => RenderWorld.Current.ShadowResolution = Math.Clamp(value, 256, 4096);
    }
}
