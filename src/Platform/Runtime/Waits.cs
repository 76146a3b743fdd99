namespace Quenby.Platform.Runtime;

/// <summary>Something a routine can yield to pause until a condition holds. Yielding null waits one frame.</summary>
public abstract class RoutineWait
{
    private protected RoutineWait() { }
}

/// <summary>Waits the given seconds of scaled game time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds : RoutineWait
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : RoutineWait
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits the given number of frames (1 = resume next frame).</summary>
public sealed class WaitForFrames : RoutineWait
{
    public WaitForFrames(int frames) => Frames = frames;
    public int Frames { get; }
}

/// <summary>Waits until the condition is true; checked once per frame.</summary>
public sealed class WaitUntil : RoutineWait
{
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public Func<bool> Condition { get; }
}

/// <summary>Waits until a task completes (successfully, faulted or cancelled); the routine then reads the task itself.</summary>
public sealed class WaitTask : RoutineWait
{
    public WaitTask(Task task) => Task = task ?? throw new ArgumentNullException(nameof(task));
    public Task Task { get; }
}
