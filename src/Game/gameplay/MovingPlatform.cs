using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// A kinematic platform that waits <see cref="stopTime"/>, travels to <see cref="EndPosition"/>,
/// waits, comes back, and so on. The start is its local position used as a world position, so
/// a moving platform sits under parents at the origin without rotation or scale.
/// </summary>
public sealed class MovingPlatform : Component
{
    public float speed;
    public float stopTime;
    public Vector3 EndPosition;
    private Rigidbody? _rigidbody;
    public Vector3 StartPosition;
    public float _StopTime;
    public bool OnTheMove;

    protected override void OnFirstFrame()
    {
        _rigidbody = GetComponent<Rigidbody>();
        StartPosition = Transform.LocalPosition;
        _StopTime = stopTime;
    }

    protected override void OnFrame()
    {
        if (_StopTime > 0f) _StopTime -= Time.DeltaTime;
    }

    protected override void OnPhysicsStep()
    {
        var body = _rigidbody;
        if (body is null || _StopTime > 0f) return;
        var target = OnTheMove ? StartPosition : EndPosition;
        var p = MoveTowards(body.Position, target, speed * Time.FixedDeltaTime);
        body.MovePosition(p);
        // The position asked for is the one compared: it lands on the end exactly, where the body's
        // own read-back may differ in the last bit and leave the platform at the end for ever.
        if (p == EndPosition && !OnTheMove)
        {
            OnTheMove = true;
            _StopTime = stopTime;
        }
        else if (p == StartPosition && OnTheMove)
        {
            OnTheMove = false;
            _StopTime = stopTime;
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float length = d.Length();
        return length <= maxStep || length == 0f ? to : from + d / length * maxStep;
    }
}
