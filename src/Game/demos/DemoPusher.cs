using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>Slides its kinematic body across the pipe and back, pushing what is in its way.</summary>
public sealed class DemoPusher : Component
{
    private Vector3 _home;
    private float _time;

    /// <summary>Farthest distance from its place along Z, towards and away from the pipe's middle.</summary>
    public float Reach { get; set; } = 0.5f;

    /// <summary>Seconds for one trip there and back.</summary>
    public float Period { get; set; } = 2.4f;

    protected override void OnCreate() => _home = Transform.Position;

    protected override void OnPhysicsStep()
    {
        _time += Time.FixedDeltaTime;
        var target = _home + new Vector3(0f, 0f, Reach * MathF.Sin(_time * MathF.Tau / Period));
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.MovePosition(target);
        else Transform.Position = target;
    }
}
