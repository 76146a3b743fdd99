using System.Collections.Concurrent;

namespace Quenby.Platform.Runtime;

/// <summary>
/// Callbacks from other threads (sockets, HTTP continuations) wait here and run on the main
/// thread at the start of the next frame, before routines.
/// </summary>
/// <remarks><see cref="Post"/> may be called from any thread; everything else from the main thread.</remarks>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _queue.Enqueue(callback);
    }

    public int Pending => _queue.Count;

    internal void Drain(Engine engine)
    {
        // Only what was queued before this frame began runs now; callbacks queued by these
        // callbacks wait for the next frame, so a callback that re-posts itself cannot hang a frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var callback); i++)
        {
            try { callback(); }
            catch (Exception e) when (!engine.RethrowHookExceptions) { engine.ReportHookException(e, "queued callback"); }
        }
    }
}
