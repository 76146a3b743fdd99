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
}
