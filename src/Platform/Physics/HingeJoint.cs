using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using LibraryHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Quenby.Platform.Physics;

/// <summary>
/// Lets the <see cref="Rigidbody"/> on this object turn only about one axis through one point,
/// relative to <see cref="ConnectedBody"/> or to the world when none is given: a seesaw pivot, a
/// swinging hammer, a turning door. Anchor and axis are in this object's own space, read when the
/// joint is made (on enable, or when either body joins the world).
/// </summary>
public sealed class HingeJoint : Component
{
    private PhysicsWorld? _world;
    private LibraryHinge? _joint;
    internal bool Pending;

    /// <summary>The pivot point in this object's space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The turning axis in this object's space (any length but zero).</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitX;

    /// <summary>The other body; null holds this one to the world.</summary>
    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>Keeps the angle within [<see cref="MinAngle"/>, <see cref="MaxAngle"/>] degrees from where the joint was made.</summary>
    public bool UseLimits { get; set; }

    public float MinAngle { get; set; } = -45f;
    public float MaxAngle { get; set; } = 45f;

    /// <summary>True while the joint acts (both bodies are in the world).</summary>
    public bool IsActive => _joint is not null;

    /// <summary>The current angle about the axis, degrees, 0 where the joint was made.</summary>
    public float Angle => _joint is null ? 0f : (float)_joint.HingeAngle.Angle * (180f / MathF.PI);

    protected internal override void OnEnable()
    {
        _world ??= PhysicsWorld.Of(Engine.Current);
        _world.AddJoint(this);
    }

    protected internal override void OnDisable() => _world?.RemoveJoint(this);

    internal bool Involves(Rigidbody rb) => ReferenceEquals(GetComponent<Rigidbody>(), rb) || ReferenceEquals(ConnectedBody, rb);

    /// <summary>Makes the library joint once both bodies exist; false while one is missing.</summary>
    internal bool TryBuild(PhysicsWorld world)
    {
        Drop();
        if (!IsActiveAndEnabled) return true;
        var own = GetComponent<Rigidbody>();
        if (own?.Physics is not { } p1) return false;
        var other = ConnectedBody is null ? world.Library.NullBody : ConnectedBody.Physics?.Body;
        if (other is null) return false;
        var axis = Transform.TransformDirection(Axis);
        if (axis.LengthSquared() < 1e-12f) throw new InvalidOperationException($"{this}: the hinge axis must not be zero.");
        JVector center = Transform.TransformPoint(Anchor);
        JVector worldAxis = Vector3.Normalize(axis);
        var limit = UseLimits ? AngularLimit.FromDegree(MinAngle, MaxAngle) : AngularLimit.Full;
        _joint = new LibraryHinge(world.Library, p1.Body, other, center, worldAxis, limit, JointDrive.None);
        // A seesaw stop is a hard stop: firmer than the library default, which gives way under a heavy ball.
        _joint.HingeAngle.LimitBias = 0.6f;
        _joint.HingeAngle.LimitSoftness = 0.0001f;
        return true;
    }

    internal void Drop()
    {
        if (_joint is null) return;
        if (_world is { IsDisposed: false }) _joint.Remove();
        _joint = null;
    }
}
