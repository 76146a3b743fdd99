using System.Diagnostics;

namespace Quenby.Publisher;

/// <summary>
/// A stand-alone clock for running the publisher layer without the engine: each call to
/// <see cref="BeginFrame"/> measures the real time since the previous frame.
/// </summary>
public sealed class StopwatchPublisherClock : IPublisherClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _lastFrame;

    /// <inheritdoc/>
    public float DeltaTime => UnscaledDeltaTime * TimeScale;

    /// <inheritdoc/>
    public float UnscaledDeltaTime { get; private set; }

    /// <inheritdoc/>
    public float TimeScale { get; set; } = 1f;

    /// <inheritdoc/>
    public long UtcNowTicks => DateTime.UtcNow.Ticks;

    /// <summary>Measures this frame's step; called once per frame by <see cref="PublisherServices.Frame"/>.</summary>
    public void BeginFrame()
    {
        double now = _watch.Elapsed.TotalSeconds;
        UnscaledDeltaTime = (float)(now - _lastFrame);
        _lastFrame = now;
    }
}
