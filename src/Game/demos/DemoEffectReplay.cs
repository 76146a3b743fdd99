using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>Plays the particle system on the first child of an effect object again and again, as play would at each event.</summary>
public sealed class DemoEffectReplay : Component
{
    private float _wait;

    /// <summary>Seconds between two plays.</summary>
    public float Interval { get; set; } = 2f;

    /// <summary>Seconds before the first play.</summary>
    public float Delay { get; set; }

    protected override void OnFirstFrame() => _wait = Delay;

    protected override void OnFrame()
    {
        _wait -= Time.DeltaTime;
        if (_wait > 0f) return;
        _wait += Interval;
        if (Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>() is { } particles) particles.Play();
    }
}
