using System.Numerics;

namespace Quenby.ContentGen.Procedural;

/// <summary>
/// The equirectangular layout shared by ball and sky textures. Column u in [0, 1) is the
/// longitude 2πu measured from +Z toward +X; row v in [0, 1] runs from the top (+Y, north
/// pole) to the bottom (−Y). +Y is up, +Z forward, +X right, as in the game's scenes.
/// </summary>
public static class Equirect
{
    public const string Description =
        "u (column, left to right) = longitude 2*pi*u from +Z toward +X; v (row, top to bottom) = latitude +90 deg to -90 deg; +Y up";

    public static Vector3 Direction(double u, double v)
    {
        double lon = u * 2 * Math.PI;
        double lat = (0.5 - v) * Math.PI;
        double c = Math.Cos(lat);
        return new Vector3((float)(c * Math.Sin(lon)), (float)Math.Sin(lat), (float)(c * Math.Cos(lon)));
    }

    /// <summary>The texture coordinates of a unit direction; u in [0, 1), v in [0, 1].</summary>
    public static (double U, double V) Coordinates(Vector3 d)
    {
        double lon = Math.Atan2(d.X, d.Z);
        if (lon < 0)
        {
            lon += 2 * Math.PI;
        }
        double lat = Math.Asin(Math.Clamp(d.Y, -1f, 1f));
        return (lon / (2 * Math.PI), 0.5 - lat / Math.PI);
    }
}
