using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JMotion = Jitter2.Dynamics.MotionType;

namespace Quenby.Platform.Physics;

/// <summary>
/// Which pairs of overlapping shapes the library's tree keeps as candidates for contact: not two
/// shapes of one body (the library's own rule), and not a pair of which neither is dynamic: the
/// library never tests those for contact, yet it looked at each of them again in every step. A
/// level's track is hundreds of static pieces that overlap their neighbours, and a turning drum
/// overlaps the track it stands on.
/// </summary>
/// <remarks>The library looks for a body's pairs again when its kind changes, so a static or kinematic body made dynamic meets the floor under it.</remarks>
internal static class PairFilter
{
    public static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> Filter = Keep;

    private static bool Keep(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ReferenceEquals(ba, bb)) return false;
        return ba is null || bb is null || ba.MotionType == JMotion.Dynamic || bb.MotionType == JMotion.Dynamic;
    }
}
