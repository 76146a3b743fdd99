namespace Quenby.Platform.Logging;

/// <summary>
/// Records the lines logged in the flow that created it, until disposed; made by
/// <see cref="Log.Capture"/>.
/// </summary>
/// <remarks>
/// The flow is the creating thread and every task, thread or routine started from it afterwards
/// (the async-local execution context). Lines from unrelated threads, such as another test
/// running in parallel, are not seen. Nested captures each see the lines of their flow.
/// Lines can be read from any thread.
/// </remarks>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> _lines = new();
    private bool _disposed;

    internal LogCapture(LogCapture? parent)
    {
        Parent = parent;
    }

    internal LogCapture? Parent { get; }

    /// <summary>A copy of the lines recorded so far, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    /// <summary>Stops recording; the lines stay readable. Safe to call more than once.</summary>
    public void Dispose()
    {
        lock (_lines)
            _disposed = true;
        Log.EndCapture(this);
    }

    internal void Add(LogLevel level, string message)
    {
        lock (_lines)
        {
            if (!_disposed)
                _lines.Add(new LogLine(level, message));
        }
    }
}
