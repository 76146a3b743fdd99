namespace Quenby.Platform.Tweening;

/// <summary>
/// How a rotation tween travels from the current Euler angles to the end Euler angles.
/// <see cref="ShortPerAxis"/> is the default.
/// </summary>
public enum RotationPath
{
    /// <summary>
    /// Each Euler axis takes its short way round, never more than 180°: from (0, 350, 0) to
    /// (0, 10, 0) turns 20°. End angles beyond 360 land where they point (3600 is 0).
    /// </summary>
    ShortPerAxis,

    /// <summary>
    /// Each Euler axis travels the whole distance between the current angle (as read back, in
    /// [0, 360)) and the end value as written: to (0, 0, 3600) from 0 spins ten turns, and to
    /// (0, 0, -3700) from 20 spins 3720° backwards. For wheels and spinners.
    /// </summary>
    FullTurns,

    /// <summary>The single shortest arc between the two orientations (a spherical interpolation), whatever the Euler values.</summary>
    ShortestArc,
}
