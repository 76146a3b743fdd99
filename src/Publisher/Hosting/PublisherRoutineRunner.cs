using System.Collections;

namespace Quenby.Publisher;

/// <summary>
/// A small routine runner stepped once per frame. A routine that yields a <see cref="Task"/>
/// resumes when the task has completed, one that yields an <see cref="IEnumerator"/> runs it to its
/// end first, anything else resumes on the next frame. A routine that throws is logged and dropped.
/// </summary>
public sealed class PublisherRoutineRunner : IPublisherRoutines
{
    private readonly List<Stack<IEnumerator>> _running = [];
    private readonly List<Stack<IEnumerator>> _started = [];
    private readonly Dictionary<Stack<IEnumerator>, Task> _waits = [];

    /// <summary>Number of routines not finished yet.</summary>
    public int Count => _running.Count + _started.Count;

    public void Start(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        // A routine starts right away, as the engine's would, and then continues frame by frame.
        if (Advance(stack)) _started.Add(stack);
    }

    /// <summary>Resumes every routine once.</summary>
    public void Step()
    {
        if (_started.Count > 0)
        {
            _running.AddRange(_started);
            _started.Clear();
        }
        for (int i = 0; i < _running.Count; i++)
        {
            var stack = _running[i];
            if (_waits.TryGetValue(stack, out var task))
            {
                if (!task.IsCompleted) continue;
                _waits.Remove(stack);
            }
            if (!Advance(stack))
            {
                _running.RemoveAt(i);
                i--;
            }
        }
    }

    /// <summary>Drops every routine.</summary>
    public void Clear()
    {
        _running.Clear();
        _started.Clear();
        _waits.Clear();
    }

    private bool Advance(Stack<IEnumerator> stack)
    {
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                PublisherServices.Log.Error("erro routine failed: " + e.Message);
                return false;
            }
            if (!more)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Task task when !task.IsCompleted:
                    _waits[stack] = task;
                    return true;
                default:
                    return true;
            }
        }
        return false;
    }
}
