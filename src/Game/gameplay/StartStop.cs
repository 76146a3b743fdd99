using Quenby.Platform.Logging;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// The starting line: notes the ball's spin limit when it enters and shrinks a copy of it every
/// step while it stays. Nothing reads the copy; the ball itself is not slowed.
/// </summary>
public sealed class StartStop : Component
{
    public bool isEndCollide;
    public float playerSpeed;
    private GameObject? _inside;

    protected override void OnTriggerEnter(GameObject other)
    {
        if (other.Tag != CollisionName.player) return;
        Log.Info("碰到起点，速度衰减");
        isEndCollide = true;
        _inside = other;
        playerSpeed = other.GetComponent<Rigidbody>()?.MaxAngularVelocity ?? 0f;
    }

    protected override void OnTriggerExit(GameObject other)
    {
        if (ReferenceEquals(other, _inside)) _inside = null;
    }

    protected override void OnPhysicsStep()
    {
        if (!isEndCollide || _inside is null || _inside.IsGone) return;
        playerSpeed *= 0.1f;
        Log.Info($"衰减中----{playerSpeed}");
    }
}
