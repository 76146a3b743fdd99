using Quenby.Platform.Scene;

namespace Quenby.Platform.Physics;

/// <summary>
/// Notices that game code moved a transform or any of its parents since the physics layer last
/// looked, without computing world poses: every change bumps a transform's version, so the sum of
/// the versions up the parent chain grows with any move, and a new parent is caught by reference.
/// </summary>
internal struct TransformWatch
{
    private Transform? _parent;
    private int _sum;
    private bool _primed;

    public readonly bool Changed(Transform t) => !_primed || !ReferenceEquals(t.Parent, _parent) || Sum(t) != _sum;

    public void Accept(Transform t)
    {
        _parent = t.Parent;
        _sum = Sum(t);
        _primed = true;
    }

    private static int Sum(Transform t)
    {
        int sum = 0;
        for (var p = t; p is not null; p = p.Parent) sum = unchecked(sum + p.Version);
        return sum;
    }
}
