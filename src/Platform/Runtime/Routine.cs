using System.Collections;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Runtime;

/// <summary>
/// A running routine: an iterator that the engine resumes once per frame after each wait it yields.
/// Yield null (one frame), a <see cref="RoutineWait"/>, another iterator (runs nested to its end) or
/// another <see cref="Routine"/> (waits for it to finish).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private WaitKind _wait;
    private float _until;
    private int _untilFrame;
    private Func<bool>? _condition;
    private Task? _task;
    private Routine? _other;
    private bool _settleTasks;
    private bool _gaveUpSettling;

    internal Routine(IEnumerator body, Component? owner)
    {
        _stack.Push(body);
        Owner = owner;
    }

    /// <summary>The component whose life bounds this routine, or null for an engine-wide routine.</summary>
    public Component? Owner { get; }

    public bool IsFinished { get; private set; }

    /// <summary>Exception that ended the routine, when it failed.</summary>
    public Exception? Error { get; private set; }

    internal void Stop() { IsFinished = true; _stack.Clear(); }

    /// <summary>Advances the routine if its wait is over; returns false once it has finished.</summary>
    /// <remarks><paramref name="pass"/> counts the runner's passes, one per frame: a frame wait resumes on a
    /// later pass, so a routine started between frames resumes in the very next one.</remarks>
    /// <remarks>With <paramref name="settleTasks"/> a task waited on is waited for there and then, so the
    /// routine goes on in the same frame however long the worker takes (see <see cref="Engine.FramesWaitForTasks"/>).</remarks>
    internal bool Advance(Clock clock, int pass, bool settleTasks = false)
    {
        if (IsFinished) return false;
        _settleTasks = settleTasks;
        if (!WaitIsOver(clock, pass)) return true;
        _wait = WaitKind.None;
        try
        {
            while (_stack.Count > 0)
            {
                var top = _stack.Peek();
                bool more = top.MoveNext();
                // The routine may have stopped itself while it ran.
                if (IsFinished) return false;
                if (!more)
                {
                    _stack.Pop();
                    continue;
                }
                if (Accept(top.Current, clock, pass)) return true;
            }
        }
        catch (Exception e)
        {
            Error = e;
            Stop();
            throw;
        }
        IsFinished = true;
        return false;
    }

    /// <summary>Takes what the routine yielded; true when the routine must now wait.</summary>
    private bool Accept(object? yielded, Clock clock, int pass)
    {
        switch (yielded)
        {
            case null:
                _wait = WaitKind.Frames;
                _untilFrame = pass + 1;
                return true;
            case WaitForSeconds w:
                _wait = WaitKind.Scaled;
                _until = clock.Time + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                _wait = WaitKind.Realtime;
                _until = clock.RealtimeSinceStartup + w.Seconds;
                return true;
            case WaitForFrames w:
                _wait = WaitKind.Frames;
                _untilFrame = pass + Math.Max(1, w.Frames);
                return true;
            case WaitUntil w:
                if (w.Condition()) return false;
                _wait = WaitKind.Condition;
                _condition = w.Condition;
                return true;
            case WaitTask w:
                return MustWaitFor(w.Task);
            case Task t:
                return MustWaitFor(t);
            case Routine r:
                if (r.IsFinished) return false;
                _wait = WaitKind.Routine;
                _other = r;
                return true;
            case IEnumerator nested:
                _stack.Push(nested);
                return false;
            default:
                // Any other value reads as "wait one frame", which is what a stray yield return 0 means.
                _wait = WaitKind.Frames;
                _untilFrame = pass + 1;
                return true;
        }
    }

    private bool MustWaitFor(Task task)
    {
        _gaveUpSettling = false;
        if (task.IsCompleted || _settleTasks && Settle(task)) return false;
        _wait = WaitKind.Task;
        _task = task;
        return true;
    }

    /// <summary>
    /// Blocks until the task has finished; false if it has not within <see cref="SettleLimit"/>, and
    /// then the routine polls it frame by frame as usual, so a hung worker stalls no run for good.
    /// </summary>
    private bool Settle(Task task)
    {
        try
        {
            if (task.Wait(SettleLimit)) return true;
        }
        catch (AggregateException)
        {
            // Faulted or cancelled: finished all the same; the routine reads the task itself.
            return true;
        }
        _gaveUpSettling = true;
        Logging.Log.Warning($"A routine waited {SettleLimit.TotalSeconds:0} s for a worker's task that has not finished; it goes on waiting frame by frame.");
        return false;
    }

    /// <summary>How long one frame waits for a task it settles before it gives up on settling it.</summary>
    private static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(30);

    private bool WaitIsOver(Clock clock, int pass) => _wait switch
    {
        WaitKind.None => true,
        WaitKind.Frames => pass >= _untilFrame,
        WaitKind.Scaled => clock.Time >= _until,
        WaitKind.Realtime => clock.RealtimeSinceStartup >= _until,
        WaitKind.Condition => _condition!(),
        WaitKind.Task => _task!.IsCompleted || _settleTasks && !_gaveUpSettling && Settle(_task),
        WaitKind.Routine => _other!.IsFinished,
        _ => true,
    };

    private enum WaitKind { None, Frames, Scaled, Realtime, Condition, Task, Routine }
}
