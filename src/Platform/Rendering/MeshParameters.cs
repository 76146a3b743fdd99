using System.Numerics;

namespace Quenby.Platform.Rendering;

/// <summary>
/// Sizes of a built mesh, as written in templates next to the shape's name; each shape reads the
/// ones it needs (see <see cref="MeshBuilder"/>). Equal parameters give the same shared mesh.
/// </summary>
public sealed record MeshParameters
{
    /// <summary>Cube edge lengths.</summary>
    public Vector3 Size { get; init; } = Vector3.One;

    /// <summary>Extent along X (plane, ramp).</summary>
    public float Width { get; init; } = 1f;

    /// <summary>Extent along Z (plane, ramp, half-pipe, tube).</summary>
    public float Length { get; init; } = 1f;

    /// <summary>Extent along Y (cylinder, ramp rise, capsule from end to end).</summary>
    public float Height { get; init; } = 1f;

    /// <summary>Sphere, cylinder and capsule radius; the inner radius of a half-pipe or tube.</summary>
    public float Radius { get; init; } = 0.5f;

    /// <summary>Wall thickness of a half-pipe or tube (0: only the inner surface).</summary>
    public float Thickness { get; init; } = 0.1f;

    /// <summary>Divisions around a round shape (and across a half-pipe's arc).</summary>
    public int Segments { get; init; } = 24;

    /// <summary>Divisions from pole to pole of a sphere or capsule.</summary>
    public int Rings { get; init; } = 12;

    /// <summary>Angle of a half-pipe's cross-section in degrees, centred on its bottom.</summary>
    public float Arc { get; init; } = 180f;

    /// <summary>Degrees a half-pipe turns along its length (right, toward +X, when positive); 0 for a straight one.</summary>
    public float Bend { get; init; }

    /// <summary>Radius of the curve a bent half-pipe's axis follows (its length is then the arc's).</summary>
    public float BendRadius { get; init; } = 10f;

    /// <summary>Height a bend of road gains from its start to its end (a spiral when it turns far).</summary>
    public float Rise { get; init; }

    /// <summary>Degrees a bend of road leans about its centre line at its middle (positive lifts its right side).</summary>
    public float Roll { get; init; }

    /// <summary>Part of a bend's length (0 to 0.5) at each end over which its lean grows from nothing.</summary>
    public float Ease { get; init; }

    /// <summary>Rails along a bend of road: 1 on its left, 2 on its right, 3 on both, drawn as its second part.</summary>
    public int Rails { get; init; }

    public static readonly MeshParameters Default = new();
}
