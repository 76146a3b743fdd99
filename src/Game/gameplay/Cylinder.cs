using System.Numerics;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>A rotating cylinder: <see cref="speed"/> degrees about its local z axis every physics step (not scaled by time).</summary>
public sealed class Cylinder : Component
{
    public float speed;

    protected override void OnPhysicsStep() => Transform.Rotate(new Vector3(0f, 0f, speed));
}
