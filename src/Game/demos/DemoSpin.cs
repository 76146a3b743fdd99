using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>Turns its object about its vertical axis, so a skin shows all of its picture.</summary>
public sealed class DemoSpin : Component
{
    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 40f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, Speed * Time.DeltaTime, 0f));
}
