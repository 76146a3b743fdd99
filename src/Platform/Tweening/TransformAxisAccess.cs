using System.Numerics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tweening;

/// <summary>
/// One axis (0 = x, 1 = y, 2 = z) of a transform's position, local position or local scale; the
/// other axes are read fresh on every write, so they may move meanwhile.
/// </summary>
internal sealed class TransformAxisAccess : ValueAccess<float>
{
    private readonly TransformAccess _vector;
    private readonly Transform _transform;
    private readonly int _axis;

    public TransformAxisAccess(Transform transform, TransformChannel channel, int axis)
    {
        _vector = new TransformAccess(transform, channel);
        _transform = transform;
        _axis = axis;
    }

    public override float Get()
    {
        var v = _vector.Get();
        return _axis == 0 ? v.X : _axis == 1 ? v.Y : v.Z;
    }

    public override void Set(float value)
    {
        var v = _vector.Get();
        if (_axis == 0) v.X = value;
        else if (_axis == 1) v.Y = value;
        else v.Z = value;
        _vector.Set(v);
    }

    public override object Target => _transform;
    public override bool IsGone => _transform.GameObject.IsDestroyed;
}
