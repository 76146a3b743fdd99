/*
 * Turns a transform's world or local rotation towards Euler angles in degrees. OnStarted settles
 * the travel once the start is known: it shortens each axis for the default path and builds the
 * two quaternions. Apply then either leaves the Euler paths to the base class, which works through
 * the Angles accessor, or slerps between the quaternions and writes the transform directly.
 */
using System.Numerics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tweening;

/// <summary>A transform's rotation tweened towards Euler angles along a <see cref="RotationPath"/>.</summary>
internal sealed class EulerRotationTween : ValueTween<Vector3>
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly RotationPath _path;
    private Quaternion _startRotation;
    private Quaternion _endRotation;

    public EulerRotationTween(TweenRunner runner, Transform transform, bool local, Vector3 endEuler, float duration, RotationPath path)
        : base(runner, new Angles(transform, local), endEuler, duration, Tweens.DefaultEase)
    {
        _transform = transform;
        _local = local;
        _path = path;
    }

    private protected override void OnStarted()
    {
        // A relative tween skips this and keeps its change unreduced, so a turn beyond 180° is not
        // folded away.
        if (_path == RotationPath.ShortPerAxis && !IsRelative)
        {
            _change = new Vector3(ShortWay(_change.X), ShortWay(_change.Y), ShortWay(_change.Z));
            // The end must follow the shortened change: from 350 to 10 the change of -340 becomes
            // 20 and the end 370.
            _end = _start + _change;
        }
        _startRotation = EulerMath.FromEuler(_start);
        _endRotation = EulerMath.FromEuler(_end);
    }

    private protected override void Apply(float eased, int increments)
    {
        if (_path != RotationPath.ShortestArc)
        {
            base.Apply(eased, increments);
            return;
        }
        var rotation = Quaternion.Slerp(_startRotation, _endRotation, eased);
        if (increments > 0)
            rotation = TweenMath.Repeat(rotation, TweenMath.Change(_startRotation, _endRotation), increments);
        if (_local) _transform.LocalRotation = rotation;
        else _transform.Rotation = rotation;
    }

    /// <summary>The same turn taken the short way round: in (-180, 180].</summary>
    private static float ShortWay(float degrees)
    {
        // The remainder keeps the sign of its dividend and lies within (-360, 360), so one
        // correction is enough: -340 gives 20, and -180 gives 180.
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    private sealed class Angles : ValueAccess<Vector3>
    {
        private readonly Transform _transform;
        private readonly bool _local;

        public Angles(Transform transform, bool local)
        {
            // Thrown while the base constructor's arguments are evaluated, so a null transform
            // never reaches the runner.
            _transform = transform ?? throw new ArgumentNullException(nameof(transform));
            _local = local;
        }

        public override Vector3 Get() => _local ? _transform.LocalEulerAngles : _transform.EulerAngles;

        public override void Set(Vector3 value)
        {
            if (_local) _transform.LocalEulerAngles = value;
            else _transform.EulerAngles = value;
        }

        public override object Target => _transform;
        public override bool IsGone => _transform.GameObject.IsDestroyed;
    }
}
