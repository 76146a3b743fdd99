using System.Diagnostics;

namespace Quenby.Platform.Runtime;

/// <summary>
/// The engine's clock: scaled and unscaled frame time, the fixed-step accumulator and the frame
/// counter. <see cref="Time"/> is its static face for game code.
/// </summary>
public sealed class Clock
{
    /// <summary>Longest frame the scaled clock accepts; a longer stall (a breakpoint, a slow load)
    /// would otherwise run dozens of physics steps at once.</summary>
    public const float MaximumDeltaTime = 0.1f;

    private readonly Stopwatch _realtime = Stopwatch.StartNew();
    private float _accumulator;
    private float _frameDelta;
    private float _frameUnscaledDelta;
    private float _timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public float FixedTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public int FrameCount { get; private set; }

    /// <summary>When set, <see cref="RealtimeSinceStartup"/> follows the frames fed by the host
    /// instead of the wall clock, so headless runs are reproducible.</summary>
    public bool SimulatedRealtime { get; set; }

    public float RealtimeSinceStartup => SimulatedRealtime ? UnscaledTime : (float)_realtime.Elapsed.TotalSeconds;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a number of 0 or more.");
            _timeScale = value;
        }
    }

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        _frameUnscaledDelta = unscaledDelta;
        _frameDelta = MathF.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        UnscaledDeltaTime = _frameUnscaledDelta;
        DeltaTime = _frameDelta;
        UnscaledTime += _frameUnscaledDelta;
        Time += _frameDelta;
        _accumulator += _frameDelta;
    }

    internal int TakeFixedSteps()
    {
        if (FixedDeltaTime <= 0f) return 0;
        int steps = (int)(_accumulator / FixedDeltaTime + 1e-4f);
        _accumulator -= steps * FixedDeltaTime;
        if (_accumulator < 0f) _accumulator = 0f;
        return steps;
    }

    internal void BeginFixedStep()
    {
        FixedTime += FixedDeltaTime;
        DeltaTime = FixedDeltaTime;
    }

    internal void EndFixedStep() => DeltaTime = _frameDelta;

    internal void EndFrame() => FrameCount++;
}
