using System.Net;
using System.Net.Sockets;
using Carreau.Server;

namespace Carreau.Net.Tests;

/// <summary>A server with several transports on one port: players spread over them still share rooms as on one.</summary>
[Trait("Category", "Online")]
public sealed class TransportGroupTests
{
    [Fact]
    public void PlayersOnDifferentTransportsPlayTogetherAndLeaveCleanly()
    {
        using var server = new TestServer(new ServerSettings { Transports = 3 });
        var clients = Enumerable.Range(0, 24).Select(_ => new TestClient()).ToArray();
        try
        {
            for (int i = 0; i < clients.Length; i += 2)
                Wait.InOneRoom(server, 2, clients[i], clients[i + 1]);
            var perTransport = server.Server.PeersPerTransport;
            Assert.True(perTransport.Sum() == 24, $"peers per transport: {string.Join(", ", perTransport)}");
            // 24 clients all on one of three transports would be a one-in-ten-billion draw of the kernel's spread.
            Assert.True(perTransport.Count(n => n > 0) > 1, $"peers per transport: {string.Join(", ", perTransport)}");

            foreach (var c in clients)
            {
                for (int e = 0; e < 40; e++)
                    Assert.True(c.Client.RaiseEvent(3, e));
            }
            Wait.For(() => clients.All(c => c.Events.Count == 40), clients);
            foreach (var (c, i) in clients.Select((c, i) => (c, i)))
            {
                var mate = clients[i ^ 1].Client.LocalPlayer!.ActorNumber;
                Assert.True(c.Events.Select(e => e.Payload.AsInt()).SequenceEqual(Enumerable.Range(0, 40)),
                    $"client {i} got {string.Join(",", c.Events.Select(e => e.Payload.AsInt()))}");
                Assert.All(c.Events, e => Assert.Equal(mate, e.SenderActorNumber));
            }

            // A departure is seen by the room-mate, whichever transport each of them is on.
            int leaver = clients[0].Client.LocalPlayer!.ActorNumber;
            clients[0].Client.Disconnect();
            Wait.For(() => clients[1].Has($"left {leaver}"), clients);
            Wait.For(() => server.Server.ConnectedPeers == 23, clients);
        }
        finally
        {
            foreach (var c in clients)
                c.Dispose();
        }
    }

    [Fact]
    public void SharedTransportsRefuseATakenPortKeepTheirsAndFreeItOnStop()
    {
        using var taken = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        taken.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        int takenPort = ((IPEndPoint)taken.LocalEndPoint!).Port;
        var refused = new RoomServer(new ServerSettings { Transports = 3, Port = takenPort, DataDirectory = Path.GetTempPath() });
        var error = Assert.Throws<SocketException>(refused.Start);
        Assert.Equal(SocketError.AddressAlreadyInUse, error.SocketErrorCode);

        int port;
        using (var server = new TestServer(new ServerSettings { Transports = 3 }))
        {
            port = server.Port;
            // The shared port is closed to a socket that does not ask to share it, and to a second server that would.
            using var outsider = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            var bind = Assert.Throws<SocketException>(() => outsider.Bind(new IPEndPoint(IPAddress.Loopback, port)));
            Assert.Equal(SocketError.AddressAlreadyInUse, bind.SocketErrorCode);
            var second = new RoomServer(new ServerSettings { Transports = 2, Port = port, DataDirectory = Path.GetTempPath() });
            Assert.Equal(SocketError.AddressAlreadyInUse, Assert.Throws<SocketException>(second.Start).SocketErrorCode);
        }
        // Every transport let go of it.
        using var after = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        after.Bind(new IPEndPoint(IPAddress.Loopback, port));
    }
}
