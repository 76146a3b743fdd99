using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// A camera follower left as a placeholder: it reads its target's direction of travel every
/// physics step and moves nothing. The camera the player sees is moved by the ball and the game root.
/// </summary>
public sealed class CameraFllower : Component
{
    /// <summary>The target.</summary>
    public GameObject? obj;

    public Vector3 offset;
    public float fSpeed = 10f;
    public float lSpeed = 10f;

    private Rigidbody? _rigidbody;

    protected override void OnFirstFrame() => _rigidbody = obj?.GetComponent<Rigidbody>();

    protected override void OnPhysicsStep()
    {
        if (_rigidbody is null) return;
        var velocity = _rigidbody.Velocity;
        // The direction is read for a follow that was never written.
        _ = velocity.LengthSquared() > 0f ? Vector3.Normalize(velocity) : Vector3.Zero;
    }
}
