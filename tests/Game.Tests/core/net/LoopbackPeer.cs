using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quenby.Game.Tests.core.net;

/// <summary>
/// A client connected to a listener on 127.0.0.1 with a free port; the accepted socket is the
/// peer the test writes to and reads from.
/// </summary>
internal sealed class LoopbackPeer : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public LoopbackPeer()
    {
        _listener.Start();
        Client = new TCPNetMgr();
    }

    public TCPNetMgr Client { get; }

    public Socket Peer { get; private set; } = null!;

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Connects the client, accepts it and takes the Connected event.</summary>
    public LoopbackPeer Connect()
    {
        Client.BeginConnect("127.0.0.1", Port);
        Peer = _listener.AcceptSocket();
        Peer.NoDelay = true;
        var connected = NextEntry(Client);
        Assert.Equal((int)TCPNetEvent.Connected, connected.id);
        Assert.Null(connected.data);
        return this;
    }

    /// <summary>Writes the bytes in pieces of the given sizes, pausing so each piece is read on its own.</summary>
    public void SendInPieces(byte[] stream, IReadOnlyList<int> pieces)
    {
        int at = 0;
        foreach (int size in pieces)
        {
            Peer.Send(stream, at, size, SocketFlags.None);
            at += size;
            Thread.Sleep(2);
        }
        Assert.Equal(stream.Length, at);
    }

    public static byte[] Frame(int id, byte[] payload) => Frame(id, payload, MsgHeadLength(payload));

    /// <summary>A frame whose length field says <paramref name="length"/> whatever the payload is.</summary>
    public static byte[] Frame(int id, byte[] payload, int length)
    {
        var frame = new byte[TCPNetMgr.MSG_HEAD_SIZE + payload.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)length);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(2), (ushort)id);
        frame.AsSpan(4, 12).Fill(0xEE); // reserved bytes carry nothing the client may read
        payload.CopyTo(frame, TCPNetMgr.MSG_HEAD_SIZE);
        return frame;
    }

    private static int MsgHeadLength(byte[] payload) => TCPNetMgr.MSG_HEAD_SIZE + payload.Length;

    /// <summary>Waits for the next queue entry; fails the test when none comes in time.</summary>
    public static MsgEntry NextEntry(TCPNetMgr client)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (client.PopMsg() is { } entry)
                return entry;
            Thread.Sleep(1);
        }
        throw new Xunit.Sdk.XunitException("No message or event arrived in time.");
    }

    /// <summary>Asserts that nothing more arrives within a short wait.</summary>
    public static void AssertQuiet(TCPNetMgr client)
    {
        Thread.Sleep(100);
        var extra = client.PopMsg();
        Assert.True(extra is null, $"Unexpected entry {extra?.id}.");
    }

    /// <summary>Reads from the peer until the client closes its side; the bytes read.</summary>
    public byte[] ReadUntilClosed()
    {
        Peer.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        using var all = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = Peer.Receive(chunk)) > 0)
            all.Write(chunk, 0, n);
        return all.ToArray();
    }

    public void Dispose()
    {
        Client.Dispose();
        Peer?.Dispose();
        _listener.Stop();
        _listener.Dispose();
    }
}
