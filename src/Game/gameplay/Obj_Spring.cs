using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>A spring: every entry of the ball adds <see cref="addForce"/> to its velocity, whatever its mass.</summary>
public sealed class Obj_Spring : Component
{
    public Vector3 addForce;
    private Rigidbody? _rigidbody;

    protected override void OnTriggerEnter(GameObject other)
    {
        if (other.Tag != CollisionName.player) return;
        PlayServices.Current.PlaySound(SoundName.trampoline, false);
        _rigidbody = other.GetComponent<Rigidbody>();
        _rigidbody?.AddForce(addForce, ForceMode.VelocityChange);
    }
}
