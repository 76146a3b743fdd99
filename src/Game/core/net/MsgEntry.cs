namespace Quenby.Game;

/// <summary>One entry of a <see cref="MsgQueue"/>: a received message or a connection event.</summary>
public sealed class MsgEntry
{
    /// <summary>A <see cref="TCPNetEvent"/> value or a received message id.</summary>
    public int id;

    /// <summary>The payload: null for an event, a shared empty array for a frame without payload.</summary>
    public byte[]? data;

    /// <summary>
    /// Set by the producer after <see cref="next"/> is written; volatile so the write of
    /// <see cref="next"/> is visible to a consumer that sees this flag set.
    /// </summary>
    public volatile bool hasNext;

    /// <summary>The following entry, readable once <see cref="hasNext"/> is set.</summary>
    public MsgEntry? next;

    public MsgEntry() { }

    public MsgEntry(int id, byte[]? data)
    {
        this.id = id;
        this.data = data;
    }
}
