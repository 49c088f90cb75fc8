using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Carreau.Server;
using LiteNetLib;

namespace Carreau.Net.Tests;

/// <summary>The server's datagrams of one update leave in one system call, byte for byte what they were.</summary>
[Trait("Category", "Online")]
public sealed class SendBatchTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public void DatagramsGatheredOnTheUpdateThread_LeaveInOneCallToEachAddress()
    {
        Assert.True(SendBatch.Supported, "Linux with IPv6 support in the runtime gathers sends");
        using var sender = Bound();
        var receivers = Enumerable.Range(0, 3).Select(_ => Bound()).ToArray();
        try
        {
            var batch = new SendBatch();
            batch.SendBy(sender);
            batch.OwnedBy(Environment.CurrentManagedThreadId);
            var sent = new List<byte[]>();
            foreach (var (receiver, i) in receivers.Select((r, i) => (r, i)))
            {
                // A channeled packet, at an offset in a larger buffer as a peer's merge buffer hands it over.
                var datagram = Enumerable.Range(0, 40 + 300 * i).Select(b => (byte)(b * 7 + i)).ToArray();
                datagram[0] = 1;
                var buffer = new byte[datagram.Length + 10];
                datagram.CopyTo(buffer, 5);
                IPEndPoint to = (IPEndPoint)receiver.LocalEndPoint!;
                int offset = 5, length = datagram.Length;
                batch.ProcessOutBoundPacket(ref to, ref buffer, ref offset, ref length);
                Assert.Equal(AddressFamily.InterNetworkV6, to.AddressFamily);
                sent.Add(datagram);
            }
            Assert.Equal(0, receivers[0].Available);
            batch.Flush();
            Assert.Equal((3L, 1L), (batch.DatagramsSent, batch.Calls));
            foreach (var (receiver, i) in receivers.Select((r, i) => (r, i)))
            {
                var got = new byte[2048];
                receiver.ReceiveTimeout = (int)Patience.TotalMilliseconds;
                int n = receiver.Receive(got);
                Assert.Equal(sent[i], got[..n]);
                Assert.Equal(0, receiver.Available);
            }
            batch.Flush();
            Assert.Equal(1L, batch.Calls);
        }
        finally
        {
            foreach (var r in receivers)
                r.Dispose();
        }
    }

    /// <summary>A big batch is sent by several threads; each address's datagrams still leave in their order, each once.</summary>
    [Fact]
    public void ABatchLargerThanOneThreadSends_ReachesEveryAddressOnceAndInOrder()
    {
        using var sender = Bound();
        var receivers = Enumerable.Range(0, 3).Select(_ => Bound()).ToArray();
        try
        {
            var batch = new SendBatch();
            batch.SendBy(sender);
            batch.OwnedBy(Environment.CurrentManagedThreadId);
            // Runs of unequal lengths, so that the chunks' even split would fall inside them.
            int[] runs = [97, 61, 90];
            for (int r = 0; r < runs.Length; r++)
            {
                for (int i = 0; i < runs[r]; i++)
                {
                    var to = (IPEndPoint)receivers[r].LocalEndPoint!;
                    byte[] data = [1, (byte)r, (byte)i];
                    int offset = 0, length = data.Length;
                    batch.ProcessOutBoundPacket(ref to, ref data, ref offset, ref length);
                }
            }
            batch.Flush();
            Assert.Equal(runs.Sum(), batch.DatagramsSent);
            Assert.True(batch.Calls >= 2, $"{batch.Calls} calls");
            for (int r = 0; r < runs.Length; r++)
            {
                var got = new List<int>();
                var buffer = new byte[16];
                receivers[r].ReceiveTimeout = (int)Patience.TotalMilliseconds;
                while (got.Count < runs[r])
                {
                    Assert.Equal(3, receivers[r].Receive(buffer));
                    Assert.Equal(r, buffer[1]);
                    got.Add(buffer[2]);
                }
                Assert.Equal(Enumerable.Range(0, runs[r]), got);
                Assert.Equal(0, receivers[r].Available);
            }
        }
        finally
        {
            foreach (var r in receivers)
                r.Dispose();
        }
    }

    [Fact]
    public void ADatagramTheKernelRefuses_IsLost_AndThoseAfterItStillLeave()
    {
        using var sender = Bound();
        using var first = Bound();
        using var last = Bound();
        var batch = new SendBatch();
        batch.SendBy(sender);
        batch.OwnedBy(Environment.CurrentManagedThreadId);
        // A socket not allowed to broadcast is refused the broadcast address.
        var targets = new[] { (IPEndPoint)first.LocalEndPoint!, new IPEndPoint(IPAddress.Broadcast, 9), (IPEndPoint)last.LocalEndPoint! };
        foreach (var (target, i) in targets.Select((t, i) => (t, i)))
        {
            var to = target;
            byte[] data = [1, (byte)i];
            int offset = 0, length = data.Length;
            batch.ProcessOutBoundPacket(ref to, ref data, ref offset, ref length);
        }
        batch.Flush();
        Assert.Equal(2L, batch.DatagramsSent);
        foreach (var (receiver, i) in new[] { (first, 0), (last, 2) })
        {
            var got = new byte[16];
            receiver.ReceiveTimeout = (int)Patience.TotalMilliseconds;
            Assert.Equal(2, receiver.Receive(got));
            Assert.Equal(i, got[1]);
        }
    }

    /// <summary>Connecting and the path's size probes are read back by their sender at once; another thread's sends are not the update's.</summary>
    [Theory]
    [InlineData(6, true)] // connect request
    [InlineData(7, true)] // connect accept
    [InlineData(8, true)] // disconnect
    [InlineData(10, true)] // size probe
    [InlineData(11, true)] // size probe answered
    [InlineData(1, false)] // data, but from a thread other than the update's
    public void DatagramsTheBatchDoesNotGather_AreLeftToTheTransport(byte kind, bool onUpdateThread)
    {
        using var sender = Bound();
        using var receiver = Bound();
        var batch = new SendBatch();
        batch.SendBy(sender);
        batch.OwnedBy(onUpdateThread ? Environment.CurrentManagedThreadId : -1);
        var to = (IPEndPoint)receiver.LocalEndPoint!;
        var original = to;
        byte[] data = [kind, 1, 2, 3];
        int offset = 0, length = data.Length;
        batch.ProcessOutBoundPacket(ref to, ref data, ref offset, ref length);
        Assert.Same(original, to);
        batch.Flush();
        Assert.Equal((0L, 0L), (batch.DatagramsSent, batch.Calls));
    }

    [Fact]
    public void ClientsOfABatchingTransport_GetEveryMessageInOrder()
    {
        var listener = new EventBasedLiteNetListener();
        listener.ConnectionRequestEvent += request => request.Accept();
        listener.NetworkReceiveEvent += (peer, reader, method) => peer.Send(reader.GetRemainingBytesSpan(), method);
        var server = new ServerTransport(listener, 10_000);
        Assert.True(server.Listen(IPAddress.Loopback, 0));
        var clients = Enumerable.Range(0, 4).Select(_ => new EchoClient(server.LocalPort)).ToArray();
        try
        {
            // Up to the largest message a client may send, so the larger ones travel in fragments.
            var messages = Enumerable.Range(0, 60).Select(i => Enumerable.Range(0, 1 + i * 33).Select(b => (byte)(b ^ i)).ToArray()).ToArray();
            foreach (var c in clients)
            {
                c.WaitConnected();
                foreach (var m in messages)
                    c.Peer.Send(m, DeliveryMethod.ReliableOrdered);
            }
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < Patience && !clients.All(c => c.Received.Count >= messages.Length))
            {
                foreach (var c in clients)
                    c.Manager.PollEvents();
                Thread.Sleep(5);
            }
            foreach (var c in clients)
                Assert.Equal(messages, c.Received);
            var (datagrams, calls) = server.Batched;
            Assert.True(datagrams > 0 && calls > 0 && calls <= datagrams, $"{datagrams} datagrams in {calls} calls");
        }
        finally
        {
            foreach (var c in clients)
                c.Manager.Stop();
            server.Stop();
        }
    }

    private static Socket Bound()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    private sealed class EchoClient
    {
        public readonly LiteNetManager Manager;
        public readonly LiteNetPeer Peer;
        public readonly List<byte[]> Received = [];

        public EchoClient(int port)
        {
            var listener = new EventBasedLiteNetListener();
            listener.NetworkReceiveEvent += (_, reader, _) => Received.Add(reader.GetRemainingBytesSpan().ToArray());
            Manager = new LiteNetManager(listener);
            Manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
            Peer = Manager.Connect(new IPEndPoint(IPAddress.Loopback, port), ReadOnlySpan<byte>.Empty);
        }

        public void WaitConnected()
        {
            var clock = Stopwatch.StartNew();
            while (Peer.ConnectionState != ConnectionState.Connected && clock.Elapsed < Patience)
            {
                Manager.PollEvents();
                Thread.Sleep(5);
            }
            Assert.Equal(ConnectionState.Connected, Peer.ConnectionState);
        }
    }
}
