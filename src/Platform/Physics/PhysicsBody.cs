using JBody = Jitter2.Dynamics.RigidBody;

namespace Quenby.Platform.Physics;

/// <summary>
/// One body of the physics world: the body of a <see cref="Physics.Rigidbody"/> with the colliders
/// on its object and below it, or the static body of a collider that has no rigid body above it.
/// The library body's tag points here.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JBody body, Rigidbody? rigidbody)
    {
        Body = body;
        Rigidbody = rigidbody;
        body.Tag = this;
        LibraryBookkeeping.ReserveForBody(body, moving: rigidbody is not null);
    }

    public JBody Body { get; }

    /// <summary>The component that owns the body, or null for a collider's own static body.</summary>
    public Rigidbody? Rigidbody { get; }

    public readonly List<Collider> Colliders = new(1);

    /// <summary>Number of trigger colliders on the body; pairs of bodies without any skip the trigger test.</summary>
    public int TriggerCount;

    /// <summary>Linear velocity as the last step began: how fast the body came into a touch.</summary>
    public System.Numerics.Vector3 VelocityBefore;
}
