namespace Quenby.Publisher;

/// <summary>
/// The clock the publisher layer reads: the game-time step of the current frame, the real-time
/// step, the time scale and the wall clock used for launch-relative ad rules.
/// </summary>
public interface IPublisherClock
{
    /// <summary>Game-time step of this frame in seconds (already multiplied by the time scale).</summary>
    float DeltaTime { get; }

    /// <summary>Real-time step of this frame in seconds, whatever the time scale.</summary>
    float UnscaledDeltaTime { get; }

    /// <summary>The game's time scale; 0 while paused.</summary>
    float TimeScale { get; }

    /// <summary>Current UTC time in 100-nanosecond ticks counted from the year 1.</summary>
    long UtcNowTicks { get; }
}
