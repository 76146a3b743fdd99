namespace Quenby.Game;

/// <summary>
/// The queue that carries messages and connection events from the socket's worker threads to
/// the main thread without a lock.
/// </summary>
/// <remarks>
/// <para><see cref="Push"/> may be called from any number of threads at once; <see cref="Pop"/>
/// from one consumer thread only (the main thread).</para>
/// <para>The connect, send and receive completions of one socket can run on different worker
/// threads at the same moment, so a producer claims its place by swapping itself in as the last
/// entry atomically; only then does it link the previous last entry to it. A consumer that
/// meets a claimed but not yet linked place stops there and finds the entry on a later pop.</para>
/// </remarks>
public sealed class MsgQueue
{
    // The most recently taken entry (a blank one at start); the queue holds what follows it.
    private MsgEntry first_;

    // The most recently added entry; swapped atomically by producers.
    private MsgEntry last_;

    public MsgQueue()
    {
        first_ = new MsgEntry();
        last_ = first_;
    }

    /// <summary>Adds an entry at the end. Any thread.</summary>
    public void Push(int id, byte[]? data)
    {
        var entry = new MsgEntry(id, data);
        MsgEntry previous = Interlocked.Exchange(ref last_, entry);
        previous.next = entry;
        // Volatile write: the link above is visible before the flag.
        previous.hasNext = true;
    }

    /// <summary>Takes the next entry, or null when the queue is empty. Consumer thread only.</summary>
    public MsgEntry? Pop()
    {
        MsgEntry sentinel = first_;
        // Volatile read: seeing the flag guarantees the link is seen too.
        if (!sentinel.hasNext)
            return null;
        MsgEntry taken = sentinel.next!;
        sentinel.next = null;
        first_ = taken;
        return taken;
    }
}
