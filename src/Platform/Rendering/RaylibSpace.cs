using System.Numerics;

namespace Quenby.Platform.Rendering;

/// <summary>
/// The one place where our left-handed space (+X right, +Y up, +Z forward) meets raylib's
/// right-handed one (+X right, +Y up, −Z forward): Z is negated, and since a mirror turns
/// clockwise into counter-clockwise, every triangle's winding is reversed.
/// </summary>
internal static class RaylibSpace
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>The same turn seen in the mirrored space: M·q·M for the mirror M of Z.</summary>
    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>
    /// A world matrix of ours (row vectors, v·M, as <see cref="Scene.Transform.LocalToWorldMatrix"/>)
    /// as raylib wants it for a mesh whose vertices went through <see cref="Point"/>: mirrored on
    /// both sides (S·M·S) and laid out in raylib's column-vector order (transposed).
    /// </summary>
    public static Matrix4x4 WorldMatrix(in Matrix4x4 m) => new(
        m.M11, m.M21, -m.M31, m.M41,
        m.M12, m.M22, -m.M32, m.M42,
        -m.M13, -m.M23, m.M33, -m.M43,
        m.M14, m.M24, -m.M34, m.M44);

    /// <summary>Applies a raylib-layout matrix to a point the way the GPU will (column vectors).</summary>
    public static Vector3 ApplyRaylibMatrix(in Matrix4x4 r, Vector3 p) => new(
        r.M11 * p.X + r.M12 * p.Y + r.M13 * p.Z + r.M14,
        r.M21 * p.X + r.M22 * p.Y + r.M23 * p.Z + r.M24,
        r.M31 * p.X + r.M32 * p.Y + r.M33 * p.Z + r.M34);

    /// <summary>Indices of ours as raylib draws them: each triangle (a, b, c) becomes (a, c, b).</summary>
    public static void Indices(ReadOnlySpan<int> ours, Span<int> theirs)
    {
        for (int i = 0; i + 2 < ours.Length; i += 3)
        {
            theirs[i] = ours[i];
            theirs[i + 1] = ours[i + 2];
            theirs[i + 2] = ours[i + 1];
        }
    }
}
