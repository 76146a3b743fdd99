using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Rendering;

namespace Quenby.Game;

/// <summary>
/// The light of a world under one sky: the world gives the sun's place, its colour and the mood of
/// the light around; the sky gives the hour. A sunset colours the sun and brings it lower, the
/// night dims it and turns the light around blue, and the haze takes the sky's horizon colour, so
/// far things fade into the sky behind them whichever sky the player chose.
/// </summary>
public readonly record struct WorldLight(
    Vector3 SunEuler, Rgba SunColour, float SunIntensity, Rgba Ambient, Rgba Ground, Rgba FogColour, float FogDensity, float? SkyTurn)
{
    /// <summary>The lowest the sun goes under a sky whose painted sun is low: shadows stay short enough to read.</summary>
    public const float LowestSun = 28f;

    /// <summary>How much higher than the painted sun the light may stand.</summary>
    public const float SunLift = 25f;

    /// <summary>The light of <paramref name="world"/> under <paramref name="sky"/> (null: a plain clear day).</summary>
    public static WorldLight Under(WorldDescription world, SkyMaterial? sky)
    {
        var sun = world.Sun;
        var light = sky?.LightColour ?? Rgba.White;
        float strength = sky?.LightIntensity ?? 1f;
        // A sky's light around is middle grey on a clear day: twice it scales the world's own.
        var around = sky?.AmbientColour ?? new Rgba(0.5f, 0.5f, 0.5f);
        var fill = new Rgba(2f * around.R, 2f * around.G, 2f * around.B);
        float elevation = sun.Elevation;
        float? turn = null;
        if (sky?.SunAzimuth is { } painted)
        {
            elevation = MathF.Min(elevation, MathF.Max(LowestSun, sky.SunElevation + SunLift));
            // Turns the picture so its sun stands where the light comes from.
            turn = Wrap(painted - sun.Azimuth);
        }
        var horizon = sky?.HorizonColour ?? world.Fog.Colour;
        var fog = Rgba.Lerp(world.Fog.Colour, horizon, Math.Clamp(world.Fog.SkyShare, 0f, 1f));
        // The light shines away from the sun: pitched down by its height, headed opposite its bearing.
        var euler = new Vector3(elevation, Wrap(sun.Azimuth + 180f), 0f);
        return new WorldLight(euler, Opaque(sun.Colour * light), sun.Intensity * strength,
            Opaque(world.SkyLight * fill), Opaque(world.GroundLight * fill), Opaque(fog), world.Fog.Density, turn);
    }

    /// <summary>Sets the scene's light, ambient, fog and the sky's turn to this light.</summary>
    public void Apply(DirectionalLight? sun, SkyMaterial? sky)
    {
        if (sun is not null)
        {
            sun.Transform.LocalEulerAngles = SunEuler;
            sun.Colour = SunColour;
            sun.Intensity = SunIntensity;
        }
        RenderSettings.AmbientColour = Ambient;
        RenderSettings.GroundColour = Ground;
        RenderSettings.FogColour = FogColour;
        RenderSettings.FogDensity = FogDensity;
        if (sky is not null && SkyTurn is { } turn) sky.Rotation = turn;
    }

    private static Rgba Opaque(Rgba c) => c with { A = 1f };

    private static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
