using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>Puts the ball back on the top of the ramp once it has left the course.</summary>
public sealed class DemoBallReturn : Component
{
    /// <summary>Times the ball was put back.</summary>
    public int Returns { get; private set; }

    protected override void OnPhysicsStep()
    {
        var p = Transform.Position;
        bool pastPipe = p.X > PhysicsDemo.RampFootX + PhysicsDemo.PipeLength + 1f;
        if (!pastPipe && p.Y > -2f && MathF.Abs(p.Z) < 12f) return;
        var body = GetComponent<Rigidbody>();
        if (body is null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Teleport(PhysicsDemo.BallStart, Quaternion.Identity);
        Returns++;
    }
}
