using Quenby.Publisher;

namespace Quenby.Publisher.Tests;

/// <summary>A clock the test moves: each frame advances game time, real time and the wall clock.</summary>
public sealed class ManualClock : IPublisherClock
{
    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public float DeltaTime => UnscaledDeltaTime * TimeScale;

    public long UtcNowTicks { get; set; } = new DateTime(2025, 6, 1, 8, 0, 0, DateTimeKind.Utc).Ticks;

    /// <summary>Sets this frame's real step and moves the wall clock by it.</summary>
    public void Step(float seconds)
    {
        UnscaledDeltaTime = seconds;
        UtcNowTicks += (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
    }

    /// <summary>Moves only the wall clock (time passing between frames).</summary>
    public void Wait(double seconds) => UtcNowTicks += (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
}
