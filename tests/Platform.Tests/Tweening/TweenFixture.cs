using Quenby.Platform.Hosts;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Tweening;

/// <summary>A headless engine at 0.1 s frames, one scene object and a trace of timed events.</summary>
public sealed class TweenFixture : IDisposable
{
    public TweenFixture(float frameSeconds = 0.1f)
    {
        Host = new HeadlessHost(frameSeconds);
        Node = new GameObject("node");
    }

    public HeadlessHost Host { get; }
    public GameObject Node { get; }
    public List<string> Trace { get; } = new();

    /// <summary>An action that writes <paramref name="what"/> and the game time to the trace.</summary>
    public Action Mark(string what) => () => Trace.Add($"{what}@{Quenby.Platform.Runtime.Time.TimeSinceStart:0.0}");

    public void Dispose() => Host.Dispose();
}

/// <summary>A stand-in for a picture or material.</summary>
public sealed class ColourBox : IColourTarget
{
    public Rgba Colour { get; set; } = Rgba.White;
}
