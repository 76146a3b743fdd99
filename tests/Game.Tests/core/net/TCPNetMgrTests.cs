/*
 * Drives TCPNetMgr over real loopback sockets, with LoopbackPeer as the far end, and checks how
 * the byte stream is cut into messages, how failures and closes are reported, and where the
 * receive queue stops. Tests that change a limit on the client do so before connecting; the peer
 * then sends raw bytes and the test takes entries through NextEntry, often ending with AssertQuiet
 * to show that nothing more comes. Connection events arrive in the same queue as messages, with a
 * TCPNetEvent id and null data, so their order relative to the payloads can be checked too.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using static Quenby.Game.Tests.core.net.LoopbackPeer;

namespace Quenby.Game.Tests.core.net;

public sealed class TCPNetMgrTests
{
    /// <summary>
    /// With a header of 16 bytes these frames are 21, 16, 316 and 36 bytes long. The empty payload
    /// gives a frame that is header alone, while the length 316 and the id 0x1234 need both bytes
    /// of their fields.
    /// </summary>
    private static readonly (int Id, byte[] Payload)[] Frames =
    [
        (10, [1, 2, 3, 4, 5]),
        (11, []),
        (12, Enumerable.Range(0, 300).Select(i => (byte)i).ToArray()),
        (0x1234, Enumerable.Repeat((byte)0xAB, 20).ToArray()),
    ];

    private static byte[] Stream(IEnumerable<(int Id, byte[] Payload)> frames) =>
        frames.SelectMany(f => Frame(f.Id, f.Payload)).ToArray();

    /// <summary>
    /// Takes just as many entries as are expected and leaves later ones waiting, so a caller can go
    /// on to check a disconnect. An empty payload must come as an empty array, because null data is
    /// what a connection event carries.
    /// </summary>
    private static void AssertMessages(TCPNetMgr client, IEnumerable<(int Id, byte[] Payload)> expected)
    {
        foreach (var (id, payload) in expected)
        {
            var entry = NextEntry(client);
            Assert.Equal(id, entry.id);
            Assert.NotNull(entry.data);
            Assert.Equal(payload, entry.data);
        }
    }

    // Stream of the four frames: 21 + 16 + 316 + 36 = 389 bytes.
    public static TheoryData<string, int[]> Chunkings => new()
    {
        { "all frames in one read", [389] },
        { "one frame per read", [21, 16, 316, 36] },
        { "cut inside a header", [21 + 7, 9 + 316 + 10, 26] },
        { "cut inside a payload", [21 + 16 + 100, 216 + 36] },
        { "frame plus a header's first bytes", [21 + 3, 13 + 316 + 15, 21] },
        { "header alone, then its payload", [16, 5, 16, 16, 300, 36] },
        { "byte by byte", Enumerable.Repeat(1, 389).ToArray() },
    };

    /// <summary>
    /// The pieces of each case add up to 389. In the cut inside a header, 21 + 7 stops seven bytes
    /// into the second header; 9 + 316 + 10 finishes that frame, passes the third and stops ten
    /// bytes into the fourth, whose last 26 bytes come alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chunkings))]
    public void FramesAreCutWhole_HoweverTheStreamIsSplit(string chunking, int[] pieces)
    {
        _ = chunking;
        using var link = new LoopbackPeer().Connect();
        link.SendInPieces(Stream(Frames), pieces);
        AssertMessages(link.Client, Frames);
        AssertQuiet(link.Client);
    }

    [Fact]
    public void LargestFramesBackToBackFillTheBufferAndStillCut()
    {
        // With its header this frame is 65,535 bytes, the most a two-byte length can state. As 7
        // is odd, i * 7 runs through all 256 byte values before it repeats, so a payload shifted
        // by a few bytes would not compare equal.
        var largest = Enumerable.Range(0, ushort.MaxValue - TCPNetMgr.MSG_HEAD_SIZE).Select(i => (byte)(i * 7)).ToArray();
        (int, byte[])[] frames = [(1000, largest), (1001, largest), (1002, [])];
        using var link = new LoopbackPeer().Connect();
        link.Peer.Send(Stream(frames));
        AssertMessages(link.Client, frames);
    }

    [Fact]
    public void FramesWithoutPayloadShareOneEmptyArray()
    {
        using var link = new LoopbackPeer().Connect();
        link.Peer.Send(Stream([(20, []), (21, [])]));
        var first = NextEntry(link.Client);
        var second = NextEntry(link.Client);
        Assert.Empty(first.data!);
        // Same compares references, so this fails if the client makes a new zero-length array for
        // each frame.
        Assert.Same(first.data, second.data);
    }

    /// <summary>
    /// The length counts the header too, so 15 and 0 are below the smallest possible frame of 16.
    /// The length 100 is true for 84 payload bytes and is refused only because the cap is 64.
    /// </summary>
    [Theory]
    [InlineData(15, null)]
    [InlineData(0, null)]
    [InlineData(100, 64)]
    public void AnInvalidLengthClosesTheConnectionAfterTheFramesBeforeIt(int length, int? cap)
    {
        using var log = Log.Capture();
        using var link = new LoopbackPeer();
        if (cap is { } max)
            link.Client.MaxFrameLength = max;
        link.Connect();
        var bad = Frame(99, new byte[84], length);
        // Both frames go out in one send, so the bad header may sit in the same read as the good
        // frame, which must still be delivered.
        link.Peer.Send([.. Frame(10, [1, 2, 3]), .. bad]);

        AssertMessages(link.Client, [(10, [1, 2, 3])]);
        var closed = NextEntry(link.Client);
        Assert.Equal((int)TCPNetEvent.Disconnect, closed.id);
        Assert.Null(closed.data);
        // The peer reads to the end of the stream, which shows that the client closed the socket
        // itself and sent nothing before that.
        Assert.Empty(link.ReadUntilClosed());
        AssertQuiet(link.Client);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("frame length"));
    }

    [Theory]
    [InlineData(5)]   // inside the header
    [InlineData(40)]  // inside the payload
    public void PeerClosingMidFrameDropsThePartAndReportsDisconnect(int partBytes)
    {
        using var log = Log.Capture();
        using var link = new LoopbackPeer().Connect();
        var whole = Frame(10, [9, 8, 7]);
        // The full second frame would be 116 bytes: a cut at 5 leaves the header unfinished, a cut
        // at 40 leaves a full header and 24 of 100 payload bytes.
        var part = Frame(11, new byte[100])[..partBytes];
        link.Peer.Send([.. whole, .. part]);
        // Only the sending half is shut, so the client reads the bytes already sent and then a
        // regular end of stream, not a reset.
        link.Peer.Shutdown(SocketShutdown.Send);

        AssertMessages(link.Client, [(10, [9, 8, 7])]);
        var closed = NextEntry(link.Client);
        Assert.Equal((int)TCPNetEvent.Disconnect, closed.id);
        Assert.Null(closed.data);
        AssertQuiet(link.Client);
        // An end chosen by the peer is no error, even in the middle of a frame.
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void SendsFromSeveralThreadsArriveWholeAndInEachThreadsOrder()
    {
        const int threads = 4, perThread = 200;
        using var link = new LoopbackPeer().Connect();
        byte[] FrameOf(int thread, int seq)
        {
            // Lengths run from 3 to 63 bytes; three are needed for the thread number and the
            // two-byte sequence number. As the lengths vary, bytes mixed in from another thread
            // would throw off the cutting below.
            var payload = new byte[3 + seq % 61];
            payload[0] = (byte)thread;
            BinaryPrimitives.WriteUInt16LittleEndian(payload.AsSpan(1), (ushort)seq);
            return Frame(thread, payload);
        }
        int total = Enumerable.Range(0, threads).Sum(t => Enumerable.Range(0, perThread).Sum(s => FrameOf(t, s).Length));

        var senders = Enumerable.Range(0, threads)
            .Select(t => new Thread(() => { for (int s = 0; s < perThread; s++) link.Client.SendData(FrameOf(t, s)); }))
            .ToList();
        senders.ForEach(s => s.Start());
        senders.ForEach(s => s.Join());

        var received = new byte[total];
        link.Peer.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        // Receive returns whatever has arrived, so the parts are gathered until the known total is
        // reached. The timeout makes missing bytes throw instead of hanging the test.
        for (int at = 0; at < total;)
            at += link.Peer.Receive(received, at, total - at, SocketFlags.None);

        var nextSeq = new int[threads];
        for (int at = 0; at < total;)
        {
            int length = BinaryPrimitives.ReadUInt16LittleEndian(received.AsSpan(at));
            int thread = BinaryPrimitives.ReadUInt16LittleEndian(received.AsSpan(at + 2));
            // Offset 17 skips the 16-byte header and the thread byte at the start of the payload.
            int seq = BinaryPrimitives.ReadUInt16LittleEndian(received.AsSpan(at + 17));
            // The expected frame is built again from the thread and its next number, so header and
            // payload are compared whole and a frame out of order fails here.
            Assert.Equal(FrameOf(thread, nextSeq[thread]), received[at..(at + length)]);
            Assert.Equal(nextSeq[thread]++, seq);
            at += length;
        }
        Assert.All(nextSeq, n => Assert.Equal(perThread, n));
        AssertQuiet(link.Client);
    }

    [Fact]
    public void MessagesAreTakenInTheFrameLoopOnTheMainThread()
    {
        using var world = new GameWorld();
        using var link = new LoopbackPeer().Connect();
        var pump = new GameObject("net").AddComponent<MessagePump>();
        pump.Client = link.Client;

        var sender = new Thread(() => link.Peer.Send(Stream(Frames)));
        sender.Start();
        // The condition sleeps a millisecond at each check, which gives the sender and the socket
        // real time to work.
        Assert.True(world.Host.RunUntil(() => { Thread.Sleep(1); return pump.Taken.Count == Frames.Length; }, 5000));
        sender.Join();

        Assert.Equal(Frames.Select(f => f.Id), pump.Taken.Select(t => t.Id));
        Assert.All(pump.Taken, t => Assert.Equal(world.Host.Engine.MainThreadId, t.Thread));
    }

    /// <summary>Takes every waiting message each frame, as a game object owning a client would.</summary>
    private sealed class MessagePump : Component
    {
        public TCPNetMgr? Client;
        public readonly List<(int Id, int Thread)> Taken = new();

        /// <summary>
        /// The thread id is noted at the moment of taking, for the test to compare with the
        /// engine's main thread. Client is null until the test assigns it after AddComponent, and a
        /// frame before that takes nothing.
        /// </summary>
        protected override void OnFrame()
        {
            while (Client?.PopMsg() is { } entry)
                Taken.Add((entry.id, Environment.CurrentManagedThreadId));
        }
    }

    [Fact]
    public void AFailedConnectIsReportedAsErrorAndLogged()
    {
        using var log = Log.Capture();
        using var client = new TCPNetMgr();
        int port = FreeClosedPort();
        client.BeginConnect("127.0.0.1", port);
        AssertConnectError(client, log, $"127.0.0.1:{port}");
    }

    [Fact]
    public async Task AConnectThatIsNotAnsweredGivesUpAfterTheTimeout()
    {
        using var log = Log.Capture();
        // A listener that never accepts and whose backlog is full drops further connection
        // requests unanswered.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var endPoint = (IPEndPoint)listener.LocalEndPoint!;
        var fillers = new List<Socket>();
        try
        {
            // Each filler takes a place in the backlog. The first connect still unanswered after
            // 200 ms shows that it is full, and 16 bounds the search.
            while (fillers.Count < 16)
            {
                var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                fillers.Add(filler);
                var connect = filler.ConnectAsync(endPoint);
                if (await Task.WhenAny(connect, Task.Delay(200)) != connect)
                    break;
            }
            using var client = new TCPNetMgr { ConnectTimeout = TimeSpan.FromMilliseconds(300) };
            client.BeginConnect("127.0.0.1", endPoint.Port);
            AssertConnectError(client, log, "timed out");
        }
        finally
        {
            fillers.ForEach(f => f.Dispose());
        }
    }

    /// <summary>
    /// A connect that fails gives a single Error entry and no Disconnect after it, since there was
    /// no connection to lose.
    /// </summary>
    private static void AssertConnectError(TCPNetMgr client, LogCapture log, string logged)
    {
        var entry = NextEntry(client);
        Assert.Equal((int)TCPNetEvent.Error, entry.id);
        Assert.Null(entry.data);
        AssertQuiet(client);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(logged));
    }

    [Fact]
    public void ASendBeforeConnectingIsReportedAsError()
    {
        using var log = Log.Capture();
        using var client = new TCPNetMgr();
        // The call must not throw: the failure reaches the caller through the queue, like other
        // connection events.
        client.SendData(Frame(1, []));
        Assert.Equal((int)TCPNetEvent.Error, NextEntry(client).id);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("send"));
    }

    /// <summary>
    /// In the second case three payloads hold 900 bytes and a fourth would make 1,200, past the
    /// bound of 1,000. Counted with headers it is 948 and 1,264, so three are kept either way.
    /// </summary>
    [Theory]
    [InlineData(10, 16L * 1024 * 1024, 50, 0, 10)]  // bounded by the number of messages
    [InlineData(4096, 1000, 5, 300, 3)]              // bounded by the bytes they hold
    public void AQueueThatNobodyEmptiesClosesTheConnectionWhenFull(int maxMessages, long maxBytes, int sent, int payload, int kept)
    {
        using var log = Log.Capture();
        using var link = new LoopbackPeer();
        link.Client.MaxQueuedMessages = maxMessages;
        link.Client.MaxQueuedBytes = maxBytes;
        link.Connect();
        link.Peer.Send(Stream(Enumerable.Range(0, sent).Select(i => (100 + i, new byte[payload]))));
        // Nothing is taken until the client has closed its side.
        link.ReadUntilClosed();

        // What was queued before the bound stays to be taken, then the end is told once.
        AssertMessages(link.Client, Enumerable.Range(0, kept).Select(i => (100 + i, new byte[payload])));
        // In the first case ten messages are kept under a bound of ten, so this entry comes on top
        // of the bound.
        Assert.Equal((int)TCPNetEvent.Disconnect, NextEntry(link.Client).id);
        AssertQuiet(link.Client);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("receive queue is full"));
    }

    [Fact]
    public void AQueueThatIsEmptiedAsItFillsNeverReachesItsBound()
    {
        using var link = new LoopbackPeer();
        link.Client.MaxQueuedMessages = 10;
        link.Connect();
        // Five at a time, each five taken before the next are sent: two hundred in all pass a bound of ten.
        foreach (var five in Enumerable.Range(0, 200).Select(i => (i + 3, new byte[] { (byte)i })).Chunk(5))
        {
            link.Peer.Send(Stream(five));
            AssertMessages(link.Client, five);
        }
        AssertQuiet(link.Client);
    }

    [Fact]
    public void AFailedSendIsOneErrorHoweverManyFramesWait()
    {
        using var log = Log.Capture();
        using var link = new LoopbackPeer().Connect();
        // The peer goes with a reset: every send from here on fails.
        link.Peer.LingerState = new LingerOption(true, 0);
        link.Peer.Close();
        // Taking the Disconnect first makes sure that the client has seen the reset before the
        // sends begin.
        Assert.Equal((int)TCPNetEvent.Disconnect, NextEntry(link.Client).id);

        // Three hundred frames are handed over, yet one Error entry and one log line are all that
        // may follow.
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < 100; i++) link.Client.SendData(Frame(i + 3, new byte[64]));

        Assert.Equal((int)TCPNetEvent.Error, NextEntry(link.Client).id);
        AssertQuiet(link.Client);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("send failed"));
    }

    [Fact]
    public void ClosingOurSideEndsQuietlyAndThePeerSeesTheEnd()
    {
        using var log = Log.Capture();
        using var link = new LoopbackPeer().Connect();
        link.Client.Close();
        Assert.Empty(link.ReadUntilClosed());
        // Closing from our own side puts no Disconnect in the queue; that entry tells of an end
        // the caller did not ask for.
        AssertQuiet(link.Client);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Throws<ObjectDisposedException>(() => link.Client.BeginConnect("127.0.0.1", link.Port));
    }

    [Fact]
    public void AClientConnectsOnlyOnce()
    {
        using var link = new LoopbackPeer().Connect();
        // Misuse is thrown at the caller at once, unlike a failed connect, which is reported
        // through the queue.
        Assert.Throws<InvalidOperationException>(() => link.Client.BeginConnect("127.0.0.1", link.Port));
    }

    /// <summary>
    /// Port 0 lets the system pick a port. Once the listener stops nothing listens there, so a
    /// connect is refused.
    /// </summary>
    private static int FreeClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
