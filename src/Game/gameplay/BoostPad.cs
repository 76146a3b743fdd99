using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// A pad on the road that speeds the ball up along the pad's heading (its local +z): a ball
/// entering slower than <see cref="speed"/> that way leaves at <see cref="speed"/>; its speed
/// across the pad and up or down is kept, and a faster ball is left alone.
/// </summary>
public sealed class BoostPad : Component
{
    public float speed = 14f;

    protected override void OnTriggerEnter(GameObject other)
    {
        if (other.Tag != CollisionName.player || other.GetComponent<Rigidbody>() is not { } body) return;
        var heading = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        heading = Vector3.Normalize(heading with { Y = 0f });
        float along = Vector3.Dot(body.Velocity, heading);
        if (along >= speed) return;
        PlayServices.Current.PlaySound(SoundName.trampoline, false);
        body.AddForce(heading * (speed - along), ForceMode.VelocityChange);
    }
}
