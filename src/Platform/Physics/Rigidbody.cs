using System.Numerics;
using Jitter2.LinearMath;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using JMotion = Jitter2.Dynamics.MotionType;

namespace Quenby.Platform.Physics;

/// <summary>
/// Makes its object a body of the physics world, together with the colliders on the object and
/// below it. A dynamic body falls, is pushed and writes its world pose back to the transform after
/// every step; a kinematic body follows game code (<see cref="MovePosition"/>,
/// <see cref="MoveRotation"/> or plain transform moves) at the velocity of the move, so it pushes
/// and carries dynamic bodies; a static body stays put.
/// </summary>
/// <remarks>
/// Moving the transform of a dynamic or static body teleports it (its velocity is kept). Vectors
/// are in our left-handed world space; the simulation itself does not depend on handedness, and
/// angular velocity follows the rule of <see cref="EulerMath"/>: a positive rotation about +X turns
/// +Y towards +Z, so a ball spinning about +X on the ground rolls towards +Z.
/// Main thread only.
/// </remarks>
public sealed partial class Rigidbody : Component
{
    /// <summary>Maximum angular speed a body gets unless told otherwise, rad/s.</summary>
    public const float DefaultMaxAngularVelocity = 7f;

    /// <summary>A kinematic move longer than this within one step is a teleport, not a sweep.</summary>
    public const float KinematicTeleportDistance = 5f;

    private MotionType _motion = MotionType.Dynamic;
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _maxAngularVelocity = DefaultMaxAngularVelocity;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _continuous;

    // Forces wait for the next step; impulses and velocity changes act at once.
    private Vector3 _pendingAcceleration;
    private Vector3 _pendingTorque;
    private Vector3 _pendingAngularAcceleration;

    private bool _hasMovePosition;
    private bool _hasMoveRotation;
    private Vector3 _movePosition;
    private Quaternion _moveRotation = Quaternion.Identity;
    private bool _stepMoved;
    private bool _writePosition;
    private bool _writeRotation;
    private bool _placed;
    private float _dampingDt;

    internal PhysicsWorld? World;
    internal PhysicsBody? Physics;
    internal int ListIndex = -1;
    internal bool MassDirty;
    internal TransformWatch Watch;

    /// <summary>
    /// How the body moves. Turning a moving body kinematic or static stops it (its velocities
    /// become zero), so it stays where game code puts it; a body turned dynamic starts from the
    /// velocity it had.
    /// </summary>
    public MotionType MotionType
    {
        get => _motion;
        set
        {
            if (_motion == value) return;
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value));
            KeepState();
            _motion = value;
            if (value != MotionType.Dynamic)
            {
                _velocity = _angularVelocity = Vector3.Zero;
                _pendingAcceleration = _pendingTorque = _pendingAngularAcceleration = Vector3.Zero;
            }
            if (Physics is { } p)
            {
                p.Body.MotionType = ToLibrary(value);
                ApplyVelocities(p);
                if (value == MotionType.Dynamic)
                {
                    MassDirty = true;
                    p.Body.SetActivationState(true);
                }
                World!.FlushMass(this);
            }
            _hasMovePosition = _hasMoveRotation = false;
        }
    }

    /// <summary>Shorthand for <see cref="MotionType"/> Kinematic (true) or Dynamic (false).</summary>
    public bool IsKinematic
    {
        get => _motion == MotionType.Kinematic;
        set => MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
    }

    /// <summary>Mass in kilograms; inertia follows from the colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a finite number above 0.");
            _mass = value;
            MassDirty = true;
            if (World is not null) World.FlushMass(this);
        }
    }

    /// <summary>Linear velocity in world space, m/s. A kinematic body keeps a velocity set here and moves by it.</summary>
    public Vector3 Velocity
    {
        get => Physics is { } p ? p.Body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Physics is { } p && _motion != MotionType.Static) p.Body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in world space, rad/s (axis times speed).</summary>
    public Vector3 AngularVelocity
    {
        get => Physics is { } p ? p.Body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Physics is { } p && _motion != MotionType.Static) p.Body.AngularVelocity = value;
        }
    }

    /// <summary>Largest angular speed of a dynamic body, rad/s; faster spin is scaled down after torques and after each step.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum angular velocity must be 0 or more.");
            _maxAngularVelocity = value;
        }
    }

    /// <summary>Linear drag: each step the velocity is multiplied by 1 / (1 + drag × step).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Drag must be a finite number of 0 or more.");
            _drag = value;
            _dampingDt = 0f;
        }
    }

    /// <summary>Angular drag, as <see cref="Drag"/> for the angular velocity.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Angular drag must be a finite number of 0 or more.");
            _angularDrag = value;
            _dampingDt = 0f;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Physics is { } p) p.Body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// Sweeps the body between steps so a very fast body cannot pass through thin geometry (off by
    /// default). A swept body is stopped by a predicted touch before it meets the surface, so its
    /// contact hooks begin a step or two later and report the slower, settled velocity.
    /// </summary>
    public bool ContinuousDetection
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Physics is { } p) p.Body.EnableCcd = value;
        }
    }

    /// <summary>World position of the body; setting it teleports the body and its object.</summary>
    public Vector3 Position
    {
        get => Physics is { } p ? (Resting ? _heldPosition : p.Body.Position) : Transform.Position;
        set => Teleport(value, Rotation);
    }

    /// <summary>World rotation of the body; setting it teleports the body and its object.</summary>
    public Quaternion Rotation
    {
        get => Physics is { } p ? (Resting ? _heldRotation : p.Body.Orientation) : Transform.Rotation;
        set => Teleport(Position, value);
    }

    /// <summary>True while the body rests and is not simulated; contacts or a move wake it.</summary>
    public bool IsSleeping => Physics is { } p && _motion != MotionType.Static && !p.Body.IsActive;

    /// <summary>
    /// True while a kinematic body far from every dynamic body rests (see <see cref="PhysicsWorld.RestDistance"/>):
    /// its moves reach its object and <see cref="Position"/>, not yet the physics library.
    /// </summary>
    public bool IsResting => Resting;

    /// <summary>The colliders currently attached to this body.</summary>
    public IReadOnlyList<Collider> AttachedColliders => Physics?.Colliders ?? (IReadOnlyList<Collider>)Array.Empty<Collider>();

    /// <summary>Adds a force (or acceleration, impulse, velocity change) through the centre of mass. Only dynamic bodies respond.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_motion != MotionType.Dynamic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>Adds a torque (world axis times strength) or angular impulse or change. Only dynamic bodies respond.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_motion != MotionType.Dynamic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingTorque += torque; break;
            case ForceMode.Acceleration: _pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse:
                if (Physics is { } p) AngularVelocity = ClampSpin(AngularVelocity + InverseInertia(p, torque));
                break;
            case ForceMode.VelocityChange: AngularVelocity = ClampSpin(AngularVelocity + torque); break;
        }
    }

    /// <summary>Moves a kinematic body to a world position over the next step, pushing what is in the way; other bodies teleport.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_motion != MotionType.Kinematic) { Position = position; return; }
        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to a world rotation over the next step, pushing what is in the way; other bodies teleport.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (_motion != MotionType.Kinematic) { Rotation = rotation; return; }
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
    }

    /// <summary>Puts the body and its object at a pose at once, with no sweep and no push.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        Transform.SetPositionAndRotation(position, rotation);
        _hasMovePosition = _hasMoveRotation = false;
        if (Physics is { } p)
        {
            // A resting body is put in the library when it wakes.
            if (!Resting)
            {
                p.Body.Position = position;
                p.Body.Orientation = rotation;
            }
            _heldPosition = position;
            _heldRotation = rotation;
            Watch.Accept(Transform);
        }
    }

    /// <summary>Puts the body to sleep until something touches or moves it.</summary>
    public void Sleep()
    {
        if (Physics is { } p && _motion != MotionType.Static) p.Body.SetActivationState(false);
    }

    public void WakeUp()
    {
        if (Physics is { } p && _motion != MotionType.Static) p.Body.SetActivationState(true);
    }

    protected internal override void OnEnable()
    {
        World ??= PhysicsWorld.Of(Engine.Current);
        World.Register(this);
    }

    protected internal override void OnDisable() => World?.Unregister(this);

    internal static JMotion ToLibrary(MotionType m) => m switch
    {
        MotionType.Kinematic => JMotion.Kinematic,
        MotionType.Static => JMotion.Static,
        _ => JMotion.Dynamic,
    };

    /// <summary>Gives a new library body this component's settings and its object's pose.</summary>
    internal void Configure(PhysicsBody p)
    {
        var body = p.Body;
        body.Position = Transform.Position;
        body.Orientation = Transform.Rotation;
        body.MotionType = ToLibrary(_motion);
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _continuous;
        ApplyVelocities(p);
        Watch.Accept(Transform);
        _placed = false;
        _dampingDt = 0f;
    }

    /// <summary>Keeps the body's velocities on the component while it is out of the world (disabled).</summary>
    internal void KeepState()
    {
        if (Physics is not { } p) return;
        if (Resting)
        {
            // Leaving the world or changing kind: the library body takes the pose game code gave.
            Wake();
        }
        _velocity = p.Body.Velocity;
        _angularVelocity = p.Body.AngularVelocity;
    }

    private void ApplyVelocities(PhysicsBody p)
    {
        if (_motion == MotionType.Static) return;
        p.Body.Velocity = _velocity;
        p.Body.AngularVelocity = _angularVelocity;
    }

    internal void ApplyMass()
    {
        MassDirty = false;
        _boundRadius = -1f;
        if (Physics is not { } p) return;
        if (p.Body.Shapes.Count == 0 || _motion != MotionType.Dynamic)
        {
            // Nothing pushes a kinematic body, and one without colliders yet has no shape to weigh:
            // a point mass will do until it turns dynamic or gets a collider.
            var unit = JSymmetricMatrix.Identity;
            p.Body.SetMassInertia(in unit, _mass, setAsInverse: false);
            return;
        }
        try { p.Body.SetMassInertia(_mass); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            // A triangle mesh has no volume to take inertia from; keep the body moving as a point mass.
            var unit = JSymmetricMatrix.Identity;
            p.Body.SetMassInertia(in unit, _mass, setAsInverse: false);
            Logging.Log.Warning($"{this}: a dynamic body needs colliders with volume; a mesh collider gives it no inertia.");
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 InverseInertia(PhysicsBody p, Vector3 torque)
    {
        JVector t = torque;
        return JVector.Transform(t, p.Body.Data.InverseInertiaWorld);
    }

    private Vector3 ClampSpin(Vector3 w)
    {
        float max = _maxAngularVelocity;
        float sq = w.LengthSquared();
        return sq > max * max && sq > 0f ? w * (max / MathF.Sqrt(sq)) : w;
    }
}
