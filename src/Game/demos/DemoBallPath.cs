using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Rolls its object over the demo course on a script: down the ramp, along the pipe while
/// swaying up its walls, and back to the top when it reaches the end. The rotation follows the
/// distance travelled, so the ball rolls without slipping.
/// </summary>
public sealed class DemoBallPath : Component
{
    private float _time;
    private Vector3 _last;
    private bool _placed;

    /// <summary>Seconds from the top of the ramp to the end of the pipe.</summary>
    public float LapSeconds { get; set; } = 6f;

    /// <summary>Where the ball is <paramref name="t"/> seconds into a lap.</summary>
    public Vector3 PositionAt(float t)
    {
        float s = Math.Clamp(t / LapSeconds, 0f, 1f);
        const float startX = PhysicsDemo.RampFootX - PhysicsDemo.RampLength + 0.6f;
        const float endX = PhysicsDemo.RampFootX + PhysicsDemo.PipeLength - 0.6f;
        // Speeds up down the ramp, like a ball under gravity: distance grows with the square of time early on.
        float eased = s < 0.35f ? 0.35f * (s / 0.35f) * (s / 0.35f) * 0.5f : 0.175f + (s - 0.35f) / 0.65f * 0.825f;
        float x = startX + (endX - startX) * eased;
        if (x <= PhysicsDemo.RampFootX)
            return new Vector3(x, PhysicsDemo.RampSurfaceY(x) + PhysicsDemo.BallRadius * 1.07f, 0f);
        // Along the pipe the ball sways from wall to wall, rising with the curve.
        float along = (x - PhysicsDemo.RampFootX) / PhysicsDemo.PipeLength;
        float angle = 0.7f * MathF.Sin(along * MathF.Tau * 1.5f) * MathF.Min(1f, along * 4f);
        float r = PhysicsDemo.PipeRadius - PhysicsDemo.BallRadius;
        return new Vector3(x, PhysicsDemo.PipeRadius - r * MathF.Cos(angle), r * MathF.Sin(angle));
    }

    // At the top of the ramp from the start, not at the origin until the first physics step.
    protected override void OnCreate() => Transform.Position = PositionAt(0f);

    protected override void OnPhysicsStep()
    {
        _time += Time.FixedDeltaTime;
        if (_time > LapSeconds + 0.5f) { _time = 0f; _placed = false; }
        var position = PositionAt(_time);
        if (!_placed) { _last = position; _placed = true; }
        var moved = position - _last;
        float distance = moved.Length();
        if (distance > 1e-5f)
        {
            var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, moved));
            if (!float.IsNaN(axis.X))
                Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, distance / PhysicsDemo.BallRadius) * Transform.Rotation);
        }
        Transform.Position = position;
        _last = position;
    }
}
