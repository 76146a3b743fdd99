using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>Slides its object across the pipe and back, every physics step.</summary>
public sealed class DemoPusher : Component
{
    private Vector3 _home;
    private float _time;

    /// <summary>Farthest distance from the start along Z.</summary>
    public float Reach { get; set; } = 0.8f;

    /// <summary>Seconds for one trip there and back.</summary>
    public float Period { get; set; } = 2.4f;

    protected override void OnCreate() => _home = Transform.Position;

    protected override void OnPhysicsStep()
    {
        _time += Time.FixedDeltaTime;
        Transform.Position = _home + new Vector3(0f, 0f, Reach * MathF.Sin(_time * MathF.Tau / Period));
    }
}
