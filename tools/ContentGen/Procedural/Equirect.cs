using System.Numerics;

namespace Quenby.ContentGen.Procedural;

/// <summary>
/// The equirectangular layout shared by ball and sky textures, the one the sky shader samples:
/// the middle column (u = 0.5) looks forward (+Z), u grows toward +X, the left and right edges
/// meet behind (−Z); row v in [0, 1] runs from the top (+Y, north pole) to the bottom (−Y).
/// +Y is up, +Z forward, +X right, as in the game's scenes.
/// </summary>
public static class Equirect
{
    public const string Description =
        "u (column, left to right) = 0.5 + atan2(x, z) / (2*pi), so the middle column is +Z and u grows toward +X; v (row, top to bottom) = acos(y) / pi, +Y at the top";

    public static Vector3 Direction(double u, double v)
    {
        double lon = (u - 0.5) * 2 * Math.PI;
        double lat = (0.5 - v) * Math.PI;
        double c = Math.Cos(lat);
        return new Vector3((float)(c * Math.Sin(lon)), (float)Math.Sin(lat), (float)(c * Math.Cos(lon)));
    }

    /// <summary>The texture coordinates of a unit direction; u in [0, 1), v in [0, 1].</summary>
    public static (double U, double V) Coordinates(Vector3 d)
    {
        double u = 0.5 + Math.Atan2(d.X, d.Z) / (2 * Math.PI);
        return (u >= 1 ? u - 1 : u, Math.Acos(Math.Clamp(d.Y, -1f, 1f)) / Math.PI);
    }
}
