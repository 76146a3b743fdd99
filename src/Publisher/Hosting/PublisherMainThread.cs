using System.Collections.Concurrent;

namespace Quenby.Publisher;

/// <summary>
/// Work handed to the main thread: host messages and callbacks are posted here from any thread
/// and run, in order, at the start of the next publisher frame.
/// </summary>
public sealed class PublisherMainThread
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Number of actions waiting.</summary>
    public int Pending => _queue.Count;

    /// <summary>Queues an action for the next frame. Safe from any thread.</summary>
    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>Runs the actions queued before this call; actions they post wait for the next frame.</summary>
    public void Drain()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                PublisherServices.Log.Error("erro host message failed: " + e.Message);
            }
        }
    }

    /// <summary>Drops everything queued.</summary>
    public void Clear() => _queue.Clear();
}
