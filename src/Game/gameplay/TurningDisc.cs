using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// A round floor on a kinematic body that turns about its upright axis at <see cref="speed"/>
/// degrees per second (clockwise seen from above when positive), carrying the ball and the bars
/// on it round. With <see cref="swapTime"/> above zero it turns the other way every so many seconds.
/// </summary>
public sealed class TurningDisc : Component
{
    public float speed = 30f;
    public float swapTime;
    private float _sinceSwap;
    private Rigidbody? _rigidbody;

    /// <summary>The way it turns now: +1 as <see cref="speed"/> says, −1 the other way.</summary>
    public float Direction { get; private set; } = 1f;

    protected override void OnFirstFrame() => _rigidbody = GetComponent<Rigidbody>();

    protected override void OnPhysicsStep()
    {
        if (_rigidbody is not { IsDestroyed: false } body) return;
        float step = Time.FixedDeltaTime;
        if (swapTime > 0f && (_sinceSwap += step) >= swapTime)
        {
            _sinceSwap -= swapTime;
            Direction = -Direction;
        }
        body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, Direction * speed * step * (MathF.PI / 180f)) * body.Rotation);
    }
}
