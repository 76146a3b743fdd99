namespace Quenby.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> and
/// <see cref="Rigidbody.AddTorque(System.Numerics.Vector3, ForceMode)"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons) or torque: integrated over the next physics step, divided by mass or inertia.</summary>
    Force,

    /// <summary>A continuous acceleration: integrated over the next physics step, whatever the mass.</summary>
    Acceleration,

    /// <summary>An instant impulse (N·s): divided by mass or inertia, applied at once.</summary>
    Impulse,

    /// <summary>An instant change of velocity (or angular velocity), whatever the mass.</summary>
    VelocityChange,
}
