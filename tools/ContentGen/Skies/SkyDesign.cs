using System.Numerics;
using static Quenby.ContentGen.Imaging.ColorMath;

namespace Quenby.ContentGen.Skies;

/// <summary>
/// One skybox: a vertical gradient (top, horizon, bottom colours and how fast each half bends
/// toward its end colour), an optional sun or moon, stars, and the pattern drawn over them
/// (clouds, aurora, bands of colour).
/// </summary>
/// <param name="Name">The skybox's `name` in the skybox table and the file name of its pictures.</param>
/// <param name="Description">A short description of the look.</param>
/// <param name="Top">sRGB colour at the zenith.</param>
/// <param name="Horizon">sRGB colour at the horizon.</param>
/// <param name="Bottom">sRGB colour at the nadir.</param>
/// <param name="UpperCurve">Exponent of sin(elevation) above the horizon: below 1 the top colour comes early.</param>
/// <param name="LowerCurve">The same below the horizon.</param>
/// <param name="Light">The sun or moon, or none.</param>
/// <param name="StarCount">Stars scattered over the sky (0 for daytime skies).</param>
/// <param name="StarBand">Stars crowd along a band across the sky, as along a galaxy seen edge-on.</param>
/// <param name="PreviewYawDegrees">Where the preview camera looks (azimuth as for the light).</param>
/// <param name="Decorate">Draws clouds, aurora and the like: (direction, colour so far) to colour.</param>
public sealed record SkyDesign(
    string Name,
    string Description,
    Vector3 Top,
    Vector3 Horizon,
    Vector3 Bottom,
    float UpperCurve,
    float LowerCurve,
    SkyLight? Light,
    int StarCount,
    bool StarBand,
    float PreviewYawDegrees,
    Func<Vector3, Vector3, Vector3> Decorate)
{
    /// <summary>The plain gradient at a unit direction, the renderer's fallback when it draws no texture.</summary>
    public Vector3 Gradient(Vector3 d)
    {
        if (d.Y >= 0)
        {
            return Mix(Horizon, Top, MathF.Pow(Saturate(d.Y), UpperCurve));
        }
        return Mix(Horizon, Bottom, MathF.Pow(Saturate(-d.Y), LowerCurve));
    }
}
