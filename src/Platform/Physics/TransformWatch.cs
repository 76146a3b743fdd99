using Quenby.Platform.Scene;

namespace Quenby.Platform.Physics;

/// <summary>
/// Notices that game code moved a transform or any of its parents since the physics layer last
/// looked, without computing world poses or walking up the parents: a change to the transform or
/// above it puts its world pose out of date, which counts in <see cref="Transform.WorldVersion"/>
/// once the pose was current; taking note makes the pose current. A new parent is caught by reference.
/// </summary>
internal struct TransformWatch
{
    private Transform? _parent;
    private int _version;
    private bool _primed;

    public readonly bool Changed(Transform t) => !_primed || t.WorldVersion != _version || !ReferenceEquals(t.Parent, _parent);

    public void Accept(Transform t)
    {
        // The pose made current, so the next change anywhere above counts again.
        _ = t.Position;
        _parent = t.Parent;
        _version = t.WorldVersion;
        _primed = true;
    }
}
