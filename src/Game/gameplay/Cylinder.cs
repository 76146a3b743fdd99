using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>A rotating cylinder: <see cref="speed"/> degrees about its local z axis every physics step (not scaled by time).</summary>
public sealed class Cylinder : Component
{
    public float speed;
    private Rigidbody? _rigidbody;

    protected override void OnPhysicsStep()
    {
        // A kinematic body is turned through the physics step, so what rests on it is carried round.
        if ((_rigidbody ??= GetComponent<Rigidbody>()) is { IsKinematic: true, IsDestroyed: false } body)
            body.MoveRotation(body.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed * (MathF.PI / 180f)));
        else
            Transform.Rotate(new Vector3(0f, 0f, speed));
    }
}
