using Quenby.Platform.Logging;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>Logs what enters and leaves its trigger volume, and bursts its sparkle on entry.</summary>
public sealed class DemoTrigger : Component
{
    /// <summary>Entries so far.</summary>
    public int Entries { get; private set; }

    /// <summary>Exits so far.</summary>
    public int Exits { get; private set; }

    protected override void OnTriggerEnter(GameObject other)
    {
        Entries++;
        Log.Info($"{PhysicsDemo.SceneName}: {other.Name} entered {Name}");
        var sparkle = GetComponent<ParticleSystem>();
        if (sparkle is not null) { sparkle.Stop(); sparkle.Play(); }
    }

    protected override void OnTriggerExit(GameObject other)
    {
        Exits++;
        Log.Info($"{PhysicsDemo.SceneName}: {other.Name} left {Name}");
    }
}
