namespace Quenby.Publisher;

/// <summary>One timer of <see cref="KoTimer"/>.</summary>
public sealed class TimerComponent
{
    /// <summary>The timer's id.</summary>
    public int tag;

    /// <summary>Seconds accumulated since the last firing.</summary>
    public float tm;

    /// <summary>Period in seconds.</summary>
    public float life;

    /// <summary>Firings left; the timer goes when it fires with 1. Zero or less repeats until cleared.</summary>
    public int count;

    /// <summary>What the timer calls.</summary>
    public Action? func;

    /// <summary>True when the timer counts real seconds, so a time scale of 0 does not hold it.</summary>
    public bool realTime;
}
