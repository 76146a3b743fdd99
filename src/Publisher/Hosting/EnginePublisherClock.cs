using Quenby.Platform.Runtime;

namespace Quenby.Publisher;

/// <summary>The engine's frame times and the system's wall clock.</summary>
public sealed class EnginePublisherClock : IPublisherClock
{
    public float DeltaTime => Time.DeltaTime;

    public float UnscaledDeltaTime => Time.UnscaledDeltaTime;

    public float TimeScale => Time.TimeScale;

    public long UtcNowTicks => DateTime.UtcNow.Ticks;
}
