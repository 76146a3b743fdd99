using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Quenby.Platform.Logging;

namespace Quenby.Game;

/// <summary>
/// A TCP client for length-prefixed binary messages. It connects in the background, sends byte
/// blocks as given, cuts the received stream into messages and hands them, with the connection
/// events, to the main thread through a <see cref="MsgQueue"/> read by <see cref="PopMsg"/>.
/// </summary>
/// <remarks>
/// <para>A frame is a 16-byte little-endian header (total length including the header, 16 to
/// 65535; message id; 12 reserved bytes) and the payload.</para>
/// <para><see cref="BeginConnect(string, int)"/>, <see cref="SendData"/> and <see cref="Socket.Close()"/>
/// may be called from any thread; <see cref="PopMsg"/> from the main thread only. The completions
/// run on worker threads and only push to the queue. One instance connects once: after a
/// disconnect or an error, make a new one to connect again.</para>
/// <para>A length below the header size or above <see cref="MaxFrameLength"/> is a protocol
/// fault: it is logged, the queue gets (<see cref="TCPNetEvent.Disconnect"/>, null) and the
/// connection is closed, since the stream can no longer be cut into frames.</para>
/// <para>The queue is bounded: messages received and not yet taken may number at most
/// <see cref="MaxQueuedMessages"/> and hold at most <see cref="MaxQueuedBytes"/> of payload. A
/// message that would pass either bound is a protocol fault too (the peer sends faster than the
/// game takes): nothing is dropped silently, the fault is logged, the messages already queued
/// stay to be taken, the queue gets (<see cref="TCPNetEvent.Disconnect"/>, null) and the
/// connection is closed. Events do not count against the bounds.</para>
/// <para>A failed send puts one (<see cref="TCPNetEvent.Error"/>, null) in the queue, whatever
/// else was waiting to go: the frames queued behind it, and any given later, are dropped, since
/// the stream the peer reads is broken from there on.</para>
/// </remarks>
public class TCPNetMgr : Socket
{
    /// <summary>Size of the frame header.</summary>
    public const int MSG_HEAD_SIZE = 16;

    /// <summary>The largest length a frame header can hold.</summary>
    public const int MaxWireFrameLength = ushort.MaxValue;

    private static readonly byte[] emptyData_ = Array.Empty<byte>();

    // Holds the largest frame whole, so a frame that is incomplete at the start of the buffer
    // always leaves room for more bytes.
    private readonly byte[] buffer_ = new byte[MaxWireFrameLength + 1];
    private int offset_;
    private readonly MsgQueue msgQueue_ = new();

    private readonly CancellationTokenSource _closing = new();
    private readonly ConcurrentQueue<byte[]> _sendQueue = new();
    private int _sending;
    private int _connectStarted;
    private int _maxFrameLength = MaxWireFrameLength;
    private int _sendFailed;

    // Messages and payload bytes in the queue: added by the receive loop, taken by PopMsg.
    private int _queued;
    private long _queuedBytes;

    /// <summary>Most messages that may wait in the queue (default 4096).</summary>
    public int MaxQueuedMessages { get; set; } = 4096;

    /// <summary>Most payload bytes the waiting messages may hold (default 16 MiB).</summary>
    public long MaxQueuedBytes { get; set; } = 16L * 1024 * 1024;

    public TCPNetMgr() : base(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)
    {
        NoDelay = true;
    }

    /// <summary>How long a connect may take before it is given up with an error. Default 10 s.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The longest frame accepted from the peer, header included; longer ones are a protocol
    /// fault. Default and upper bound 65535, the most a header can say.
    /// </summary>
    public int MaxFrameLength
    {
        get => _maxFrameLength;
        set => _maxFrameLength = value is >= MSG_HEAD_SIZE and <= MaxWireFrameLength
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"A frame length lies between {MSG_HEAD_SIZE} and {MaxWireFrameLength}.");
    }

    /// <summary>
    /// Starts connecting; the queue gets (<see cref="TCPNetEvent.Connected"/>, null) when it
    /// succeeds, after which messages are received, or (<see cref="TCPNetEvent.Error"/>, null)
    /// when it fails or takes longer than <see cref="ConnectTimeout"/>.
    /// </summary>
    public void BeginConnect(string host, int port)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(port, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        ObjectDisposedException.ThrowIf(_closing.IsCancellationRequested, this);
        if (Interlocked.Exchange(ref _connectStarted, 1) != 0)
            throw new InvalidOperationException("This client has already connected; make a new one to connect again.");
        _ = ConnectCallback(host, port);
    }

    /// <summary>
    /// Queues the whole array to be sent unchanged (the caller builds the frame header). Frames
    /// queued from several threads go out one after another, never interleaved. A failed send
    /// puts (<see cref="TCPNetEvent.Error"/>, null) in the queue.
    /// </summary>
    /// <remarks>The array is sent as it is when its turn comes: do not change it afterwards.</remarks>
    public void SendData(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Volatile.Read(ref _sendFailed) != 0) return;
        _sendQueue.Enqueue(data);
        if (Interlocked.CompareExchange(ref _sending, 1, 0) == 0)
            _ = SendCallback();
    }

    /// <summary>Takes the next message or event, or null when none waits. Main thread only.</summary>
    public MsgEntry? PopMsg()
    {
        var entry = msgQueue_.Pop();
        if (entry?.data is { } payload)
        {
            Interlocked.Decrement(ref _queued);
            Interlocked.Add(ref _queuedBytes, -payload.Length);
        }
        return entry;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && !_closing.IsCancellationRequested)
        {
            // Completions that fail because of our own close stay quiet.
            _closing.Cancel();
            if (Connected)
            {
                try { Shutdown(SocketShutdown.Both); }
                catch (SocketException) { }
            }
        }
        base.Dispose(disposing);
    }

    private async Task ConnectCallback(string host, int port)
    {
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
            timeout.CancelAfter(ConnectTimeout);
            try
            {
                await ConnectAsync(host, port, timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!_closing.IsCancellationRequested)
            {
                Fail(TCPNetEvent.Error, $"TCP connect to {host}:{port} timed out after {ConnectTimeout.TotalSeconds:0.###} s.");
                return;
            }
        }
        catch (Exception e) when (IsSocketFailure(e))
        {
            if (!_closing.IsCancellationRequested)
                Fail(TCPNetEvent.Error, $"TCP connect to {host}:{port} failed: {Describe(e)}");
            return;
        }
        msgQueue_.Push((int)TCPNetEvent.Connected, null);
        await ReceiveCallback().ConfigureAwait(false);
    }

    private async Task SendCallback()
    {
        while (true)
        {
            while (_sendQueue.TryDequeue(out byte[]? data))
            {
                try
                {
                    for (int sent = 0; sent < data.Length;)
                        sent += await SendAsync(data.AsMemory(sent), SocketFlags.None, _closing.Token).ConfigureAwait(false);
                }
                catch (Exception e) when (IsSocketFailure(e))
                {
                    if (_closing.IsCancellationRequested)
                        return;
                    // One failure, one event: what waits behind the frame goes nowhere.
                    Volatile.Write(ref _sendFailed, 1);
                    int dropped = 0;
                    while (_sendQueue.TryDequeue(out _)) dropped++;
                    Fail(TCPNetEvent.Error, dropped == 0
                        ? $"TCP send failed: {Describe(e)}"
                        : $"TCP send failed: {Describe(e)}; {dropped} more frames were not sent.");
                }
            }
            Volatile.Write(ref _sending, 0);
            // A frame queued between the last dequeue and the reset above would wait forever.
            if (_sendQueue.IsEmpty || Interlocked.CompareExchange(ref _sending, 1, 0) != 0)
                return;
        }
    }

    // Receives are chained: only this loop touches buffer_ and offset_.
    private async Task ReceiveCallback()
    {
        try
        {
            while (true)
            {
                int received = await ReceiveAsync(buffer_.AsMemory(offset_), SocketFlags.None, _closing.Token).ConfigureAwait(false);
                if (received == 0)
                {
                    msgQueue_.Push((int)TCPNetEvent.Disconnect, null);
                    return;
                }
                offset_ += received;
                var cut = offset_ >= MSG_HEAD_SIZE ? PushMsg() : Cut.Ok;
                if (cut == Cut.Ok) continue;
                Fail(TCPNetEvent.Disconnect, cut == Cut.BadLength
                    ? $"TCP peer sent a frame length outside {MSG_HEAD_SIZE}..{MaxFrameLength}; closing the connection."
                    : $"TCP receive queue is full ({Volatile.Read(ref _queued)} messages, {Interlocked.Read(ref _queuedBytes)} bytes not taken, at most {MaxQueuedMessages} and {MaxQueuedBytes}); closing the connection.");
                Close();
                return;
            }
        }
        catch (Exception e) when (IsSocketFailure(e))
        {
            if (!_closing.IsCancellationRequested)
                Fail(TCPNetEvent.Disconnect, $"TCP receive failed: {Describe(e)}");
        }
    }

    private enum Cut { Ok, BadLength, QueueFull }

    /// <summary>Cuts the waiting bytes into messages; stops at an invalid length field or a full queue.</summary>
    private Cut PushMsg()
    {
        int p = 0;
        while (true)
        {
            int length = BinaryPrimitives.ReadUInt16LittleEndian(buffer_.AsSpan(p));
            if (length < MSG_HEAD_SIZE || length > _maxFrameLength)
                return Cut.BadLength;
            if (offset_ < p + length)
            {
                if (p > 0)
                    MoveToFront(p);
                return Cut.Ok;
            }
            int size = length - MSG_HEAD_SIZE;
            if (Volatile.Read(ref _queued) >= MaxQueuedMessages || Interlocked.Read(ref _queuedBytes) + size > MaxQueuedBytes)
                return Cut.QueueFull;
            int id = BinaryPrimitives.ReadUInt16LittleEndian(buffer_.AsSpan(p + 2));
            byte[] payload = size > 0 ? buffer_.AsSpan(p + MSG_HEAD_SIZE, size).ToArray() : emptyData_;
            Interlocked.Increment(ref _queued);
            Interlocked.Add(ref _queuedBytes, size);
            msgQueue_.Push(id, payload);

            int end = p + length;
            if (offset_ - end < MSG_HEAD_SIZE)
            {
                if (offset_ > end)
                    MoveToFront(end);
                else
                    offset_ = 0;
                return Cut.Ok;
            }
            p = end;
        }
    }

    private void MoveToFront(int from)
    {
        Buffer.BlockCopy(buffer_, from, buffer_, 0, offset_ - from);
        offset_ -= from;
    }

    private void Fail(TCPNetEvent ev, string message)
    {
        Log.Error(message);
        msgQueue_.Push((int)ev, null);
    }

    private static bool IsSocketFailure(Exception e) =>
        e is SocketException or ObjectDisposedException or OperationCanceledException or IOException;

    private static string Describe(Exception e) =>
        e is SocketException se ? $"{se.SocketErrorCode}: {se.Message}" : e.Message;
}
