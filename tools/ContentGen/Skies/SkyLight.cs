using System.Numerics;

namespace Quenby.ContentGen.Skies;

/// <summary>The sun or the moon of a sky: where it stands, its colour and apparent size.</summary>
/// <param name="AzimuthDegrees">Clockwise from +Z (forward) toward +X, seen from above.</param>
/// <param name="ElevationDegrees">Above the horizon.</param>
/// <param name="Colour">sRGB colour of the disc and its glow.</param>
/// <param name="DiscDegrees">Apparent diameter; 0 hides the disc behind haze or cloud.</param>
/// <param name="Glow">Strength of the halo around the disc.</param>
/// <param name="IsMoon">A moon is drawn over the stars with a mottled face; a sun is a bright disc.</param>
public sealed record SkyLight(float AzimuthDegrees, float ElevationDegrees, Vector3 Colour, float DiscDegrees, float Glow, bool IsMoon)
{
    /// <summary>Unit direction toward the light, in the game's axes (+Y up, +Z forward).</summary>
    public Vector3 Direction
    {
        get
        {
            float az = AzimuthDegrees * MathF.PI / 180, el = ElevationDegrees * MathF.PI / 180;
            return new Vector3(MathF.Cos(el) * MathF.Sin(az), MathF.Sin(el), MathF.Cos(el) * MathF.Cos(az));
        }
    }
}
