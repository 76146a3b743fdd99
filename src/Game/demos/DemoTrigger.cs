using System.Numerics;
using Quenby.Platform.Logging;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// A box-shaped volume that logs when the watched object's centre enters and leaves it, and
/// bursts its sparkle on entry.
/// </summary>
public sealed class DemoTrigger : Component
{
    /// <summary>The object whose centre is tested.</summary>
    public Transform? Watch { get; set; }

    /// <summary>Entries so far.</summary>
    public int Entries { get; private set; }

    /// <summary>Exits so far.</summary>
    public int Exits { get; private set; }

    public bool Inside { get; private set; }

    protected override void OnPhysicsStep()
    {
        if (Watch is null) return;
        var shape = GetComponent<MeshShape>()?.Mesh;
        if (shape is null) return;
        var local = Transform.InverseTransformPoint(Watch.Position);
        bool inside = local.X >= shape.BoundsMin.X && local.Y >= shape.BoundsMin.Y && local.Z >= shape.BoundsMin.Z &&
                      local.X <= shape.BoundsMax.X && local.Y <= shape.BoundsMax.Y && local.Z <= shape.BoundsMax.Z;
        if (inside == Inside) return;
        Inside = inside;
        if (inside)
        {
            Entries++;
            Log.Info($"{PhysicsDemo.SceneName}: {Watch.GameObject.Name} entered {Name}");
            var sparkle = GetComponent<ParticleSystem>();
            if (sparkle is not null) { sparkle.Stop(); sparkle.Play(); }
        }
        else
        {
            Exits++;
            Log.Info($"{PhysicsDemo.SceneName}: {Watch.GameObject.Name} left {Name}");
        }
    }
}
