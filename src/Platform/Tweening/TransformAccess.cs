/*
 * Gives a tween one Vector3 of a transform to read and write, picked by the channel fixed at
 * construction. Get and Set switch on that same channel, so a value read can be written back to
 * where it came from.
 */
using System.Numerics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tweening;

/// <summary>Which value of a transform a tween drives.</summary>
internal enum TransformChannel
{
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>A transform's world position, local position or local scale.</summary>
internal sealed class TransformAccess : ValueAccess<Vector3>
{
    private readonly Transform _transform;
    private readonly TransformChannel _channel;

    public TransformAccess(Transform transform, TransformChannel channel)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        _channel = channel;
    }

    /// <summary>
    /// Local scale is the fallback arm here and in Set, so a new channel needs its own case in both
    /// or it would act on the scale.
    /// </summary>
    public override Vector3 Get() => _channel switch
    {
        TransformChannel.Position => _transform.Position,
        TransformChannel.LocalPosition => _transform.LocalPosition,
        _ => _transform.LocalScale,
    };

    public override void Set(Vector3 value)
    {
        switch (_channel)
        {
            case TransformChannel.Position: _transform.Position = value; break;
            case TransformChannel.LocalPosition: _transform.LocalPosition = value; break;
            default: _transform.LocalScale = value; break;
        }
    }

    public override object Target => _transform;
    public override bool IsGone => _transform.GameObject.IsDestroyed;
}
