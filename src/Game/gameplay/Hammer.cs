using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// A hammer on a kinematic body: a steady spin about its local z axis, or a pendulum that starts
/// each swing at double speed, slows to <see cref="Speed"/> within a second, and turns back when
/// the z part of its rotation quaternion passes plus or minus <see cref="agule"/> (0.4 is about 47°, not 40°).
/// </summary>
public sealed class Hammer : Component
{
    public bool isCircle;
    public float Speed = 50f;
    public float addSpeed;
    public float agule = 0.4f;
    public bool left = true;
    private Rigidbody? _rigidbody;
    private Quaternion deltaRotation = Quaternion.Identity;

    protected override void OnFirstFrame()
    {
        addSpeed = 2f;
        _rigidbody = GetComponent<Rigidbody>();
    }

    protected override void OnPhysicsStep()
    {
        var body = _rigidbody;
        if (body is null) return;
        float step = Time.FixedDeltaTime;
        if (isCircle)
        {
            TurnAboutZ(body, Speed * step);
            return;
        }
        if (addSpeed > 1f) addSpeed = MathF.Max(addSpeed - step, 1f);
        if (left)
        {
            TurnAboutZ(body, Speed * step * addSpeed);
            if (body.Rotation.Z >= agule)
            {
                left = false;
                addSpeed = 2f;
            }
        }
        else
        {
            TurnAboutZ(body, -Speed * step * addSpeed);
            if (body.Rotation.Z <= -agule)
            {
                left = true;
                addSpeed = 2f;
            }
        }
    }

    private void TurnAboutZ(Rigidbody body, float degrees)
    {
        deltaRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
        body.MoveRotation(body.Rotation * deltaRotation);
    }
}
