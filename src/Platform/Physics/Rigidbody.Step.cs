using System.Numerics;
using Jitter2.LinearMath;

namespace Quenby.Platform.Physics;

public sealed partial class Rigidbody
{
    // A resting kinematic body keeps the pose game code gave it here; the library body waits asleep where it was.
    internal bool Resting;
    private Vector3 _heldPosition;
    private Quaternion _heldRotation = Quaternion.Identity;
    private float _boundRadius = -1f;

    /// <summary>Only a kinematic body moved by targets (not by a velocity of its own) can rest.</summary>
    internal bool CanRest => _motion == MotionType.Kinematic && _velocity == Vector3.Zero && _angularVelocity == Vector3.Zero && _placed;

    internal Vector3 HeldOrLibraryPosition => Resting ? _heldPosition : Physics!.Body.Position;

    /// <summary>Radius about the body's position that holds all its shapes in any turn; worked out again when colliders change.</summary>
    internal float BoundRadius()
    {
        if (_boundRadius < 0f) _boundRadius = PhysicsWorld.BoundRadius(Physics!.Body);
        return _boundRadius;
    }

    /// <summary>Stops telling the library about moves: it sleeps where it is, and the pose is kept here.</summary>
    internal void Rest()
    {
        var body = Physics!.Body;
        _heldPosition = body.Position;
        _heldRotation = body.Orientation;
        body.Velocity = Jitter2.LinearMath.JVector.Zero;
        body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        body.SetActivationState(false);
        Resting = true;
    }

    /// <summary>Puts the library body where game code has moved it meanwhile, and lets it move again.</summary>
    internal void Wake()
    {
        Resting = false;
        var body = Physics!.Body;
        if ((Vector3)body.Position != _heldPosition) body.Position = _heldPosition;
        if ((Quaternion)body.Orientation != _heldRotation) body.Orientation = _heldRotation;
        body.SetActivationState(true);
    }

    /// <summary>Before the world steps: pick up transform moves, turn kinematic moves into velocities, apply forces.</summary>
    internal void BeforeStep(float dt)
    {
        var p = Physics!;
        var body = p.Body;
        var t = Transform;
        bool moved = Watch.Changed(t);
        switch (_motion)
        {
            case MotionType.Dynamic:
                if (moved)
                {
                    body.Position = t.Position;
                    body.Orientation = t.Rotation;
                    Watch.Accept(t);
                }
                ApplyPendingForces(p, dt);
                if (_dampingDt != dt) ApplyDamping(p, dt);
                break;

            case MotionType.Kinematic:
                StepKinematic(p, dt, moved);
                break;

            default:
                if (moved)
                {
                    body.Position = t.Position;
                    body.Orientation = t.Rotation;
                    Watch.Accept(t);
                }
                break;
        }
        _placed = true;
    }

    /// <summary>After the world stepped: bound the spin and write the pose back to the object.</summary>
    internal void AfterStep()
    {
        var p = Physics!;
        var body = p.Body;
        var t = Transform;
        switch (_motion)
        {
            case MotionType.Dynamic:
                if (!body.IsActive) return;
                var w = body.AngularVelocity;
                float max = _maxAngularVelocity;
                if (w.LengthSquared() > max * max) body.AngularVelocity = ClampSpin(w);
                t.SetPositionAndRotation(body.Position, body.Orientation);
                Watch.Accept(t);
                break;

            case MotionType.Kinematic:
                if (_stepMoved)
                {
                    // The move is exact where game code gave a target; the body's own integration
                    // may differ in the last bits, and the next move corrects that.
                    if (_writePosition) t.Position = _movePosition;
                    if (_writeRotation) t.Rotation = _moveRotation;
                    if (!Resting)
                    {
                        body.Velocity = _velocity;
                        body.AngularVelocity = _angularVelocity;
                    }
                    _stepMoved = _writePosition = _writeRotation = false;
                }
                else if (_velocity != Vector3.Zero || _angularVelocity != Vector3.Zero)
                {
                    t.SetPositionAndRotation(body.Position, body.Orientation);
                }
                Watch.Accept(t);
                break;
        }
    }

    private void StepKinematic(PhysicsBody p, float dt, bool moved)
    {
        if (Resting)
        {
            HoldKinematic(moved);
            return;
        }
        var body = p.Body;
        var t = Transform;
        Vector3 position = body.Position;
        Quaternion rotation = body.Orientation;
        bool target = false;
        if (moved)
        {
            position = t.Position;
            rotation = t.Rotation;
            target = true;
        }
        if (_hasMovePosition) { position = _movePosition; target = _writePosition = true; }
        if (_hasMoveRotation) { rotation = _moveRotation; target = _writeRotation = true; }
        _hasMovePosition = _hasMoveRotation = false;
        if (!target) return;

        var from = (Vector3)body.Position;
        if (!_placed || Vector3.DistanceSquared(from, position) > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            body.Position = position;
            body.Orientation = rotation;
            if (_writePosition) t.Position = position;
            if (_writeRotation) t.Rotation = rotation;
            _writePosition = _writeRotation = false;
            Watch.Accept(t);
            return;
        }
        body.Velocity = (position - from) / dt;
        body.AngularVelocity = moved || _writeRotation ? AngularStep(body.Orientation, rotation, dt) : _angularVelocity;
        _stepMoved = true;
        Watch.Accept(t);
    }

    /// <summary>A resting body takes the step's target as its pose at once; its object gets it after the step, as when awake.</summary>
    private void HoldKinematic(bool moved)
    {
        var t = Transform;
        if (moved)
        {
            _heldPosition = t.Position;
            _heldRotation = t.Rotation;
        }
        if (_hasMovePosition) { _heldPosition = _movePosition; _writePosition = true; }
        if (_hasMoveRotation) { _heldRotation = _moveRotation; _writeRotation = true; }
        _hasMovePosition = _hasMoveRotation = false;
        _stepMoved = _writePosition || _writeRotation;
        Watch.Accept(t);
    }

    /// <summary>The world angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> seconds, the short way round.</summary>
    internal static Vector3 AngularStep(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis * (angle / (s * dt));
    }

    private void ApplyPendingForces(PhysicsBody p, float dt)
    {
        var body = p.Body;
        if (_pendingAcceleration != Vector3.Zero)
        {
            body.Velocity = (Vector3)body.Velocity + _pendingAcceleration * dt;
            _pendingAcceleration = Vector3.Zero;
        }
        var w = (Vector3)body.AngularVelocity;
        bool spun = false;
        if (_pendingTorque != Vector3.Zero)
        {
            JVector torque = _pendingTorque;
            w += (Vector3)JVector.Transform(torque, body.Data.InverseInertiaWorld) * dt;
            _pendingTorque = Vector3.Zero;
            spun = true;
        }
        if (_pendingAngularAcceleration != Vector3.Zero)
        {
            w += _pendingAngularAcceleration * dt;
            _pendingAngularAcceleration = Vector3.Zero;
            spun = true;
        }
        float max = _maxAngularVelocity;
        if (spun || w.LengthSquared() > max * max) body.AngularVelocity = ClampSpin(w);
    }

    private void ApplyDamping(PhysicsBody p, float dt)
    {
        // Per-step factors that match 1 / (1 + drag × dt), whatever the step length.
        float linear = 1f - 1f / (1f + _drag * dt);
        float angular = 1f - 1f / (1f + _angularDrag * dt);
        p.Body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
        _dampingDt = dt;
    }
}
