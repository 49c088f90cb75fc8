/*
 * Checks how a client's connection begins and ends against a live server: refusals, leaving,
 * disconnecting, falling silent, server shutdown and addresses that lead nowhere. Each test starts
 * an action, then polls through a wait helper that is handed the clients to service meanwhile, and
 * reads the result from a client's log and State. The base class supplies the common server and
 * clients; tests that need other settings or a silent peer build their own.
 */
using Carreau.Net.Client;
using Carreau.Server;

namespace Carreau.Net.Tests;

[Trait("Category", "Online")]
public sealed class ConnectionTests() : LiveServerTest(new ServerSettings { DisconnectTimeoutMs = 1000 })
{

    // The first two rows spoil one value and keep the other right, so the cause tells which check
    // refused the client.
    [Theory]
    [InlineData("another-app", TestServer.Key, DisconnectCause.InvalidAppId)]
    [InlineData(TestServer.AppId, "wrong-key", DisconnectCause.InvalidConnectionKey)]
    [InlineData("", "", DisconnectCause.InvalidAppId)]
    public void AWrongApplicationOrKeyIsRefused(string appId, string key, DisconnectCause cause)
    {
        A.Connect(Server, appId: appId, key: key);
        Wait.For(() => A.Log.Count > 0, A);
        // The whole log is compared, so a client that reported "connected" before the refusal
        // would fail here.
        Assert.Equal([$"disconnected {cause}"], A.Log);
        Assert.Equal(ClientState.Disconnected, A.Client.State);
        Assert.Equal(0, Server.Server.ConnectedPeers);
    }

    [Fact]
    public void LeavingTellsBothSides()
    {
        Wait.InOneRoom(Server, 2, A, B);
        // Read while B is still in the room, because A's log names the leaver by this number.
        int bActor = B.Client.LocalPlayer!.ActorNumber;
        B.Client.LeaveRoom();
        Wait.For(() => B.Has("left-room") && A.Has($"left {bActor}"), A, B);
        Assert.True(B.Client.IsConnected);
        Assert.Null(B.Client.CurrentRoom);
        Assert.Equal(1, A.Client.CurrentRoom!.PlayerCount);

        // Still connected, the next search starts at once, without a new connection.
        Assert.True(B.Client.JoinRandomRoom());
        Wait.For(() => B.Client.InRoom && A.Client.CurrentRoom!.PlayerCount == 2, A, B);
        // The log keeps the whole history, so a single "connected" shows that the second room was
        // reached over the first connection.
        Assert.Single(B.Log, "connected");
    }

    [Fact]
    public void DisconnectingTellsBothSides()
    {
        Wait.InOneRoom(Server, 2, A, B);
        int bActor = B.Client.LocalPlayer!.ActorNumber;
        B.Client.Disconnect();
        Wait.For(() => B.Has("disconnected ClientDisconnect") && A.Has($"left {bActor}"), A, B);
        Assert.Equal(ClientState.Disconnected, B.Client.State);
        // Disconnecting from inside a room gives one callback, not two: cleanup hung on
        // "left-room" alone would not run in this case.
        Assert.DoesNotContain("left-room", B.Log);

        // The same client can connect again afterwards.
        B.Connect(Server);
        // The first "connected" is still in the log, so only a count of two proves the new
        // connection.
        Wait.For(() => B.Log.Count(l => l == "connected") == 2, B);
    }

    [Fact]
    public void AVanishedClientIsDroppedAfterTheTimeout_ThenLeavesWhenItsSeatsGraceEnds()
    {
        // This server has its own timeout setting, not the one second given to the base class. The
        // short grace brings both stages, inactive and then left, within the test's time.
        using var server = new TestServer(new ServerSettings { SeatGrace = TimeSpan.FromSeconds(1) });
        using var ghost = new TestClient(new ClientOptions { UseBackgroundThreads = false });
        Wait.InOneRoom(server, 2, A, ghost);
        int ghostActor = ghost.Client.LocalPlayer!.ActorNumber;

        // The ghost is serviced no more: without background threads it now sends nothing at all.
        Assert.True(Wait.Until(() => A.Has($"inactive {ghostActor}"), TimeSpan.FromMilliseconds(server.Settings.DisconnectTimeoutMs + 3000), A),
            string.Join(", ", A.Log));
        Assert.True(Wait.Until(() => A.Has($"left {ghostActor}"), TimeSpan.FromSeconds(30), A), string.Join(", ", A.Log));
        // Both waits would also pass if the two lines had come in the wrong order, so the
        // positions are compared.
        Assert.True(A.Log.IndexOf($"inactive {ghostActor}") < A.Log.IndexOf($"left {ghostActor}"), string.Join(", ", A.Log));
        Assert.Equal(1, A.Client.CurrentRoom!.PlayerCount);
        Assert.True(A.Client.IsMasterClient);
    }

    [Fact]
    public void AStoppedServerDisconnectsItsClients()
    {
        Wait.Connected(Server, A);
        Server.Server.Stop();
        Wait.For(() => A.Has("disconnected ServerShutdown"), A);
    }

    [Fact]
    public void AnUnreachableServerEndsInConnectionFailed()
    {
        using var lonely = new TestClient(new ClientOptions { DisconnectTimeoutMs = 1000 });
        // Port 0 lets the system pick a free port. The socket stays open and is not read, so no
        // other program can take the port and no packet is answered.
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        int deadPort = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        // True means only that the attempt has begun; its failure arrives later as a log line.
        Assert.True(lonely.Client.Connect("127.0.0.1", deadPort, TestServer.AppId, "1"));
        Assert.True(Wait.Until(() => lonely.Log.Count > 0, TimeSpan.FromSeconds(12), lonely));
        Assert.Equal("disconnected ConnectionFailed", lonely.Log.Single());
    }

    [Fact]
    public void AHostNameIsResolvedWithoutBlocking()
    {
        Assert.True(A.Client.Connect("localhost", Server.Port, TestServer.AppId, "1", "", TestServer.Key));
        // Read before the client is serviced again: the call must return with the attempt under
        // way, not with its outcome.
        Assert.Equal(ClientState.Connecting, A.Client.State);
        Wait.For(() => A.Has("connected"), A);
    }

    [Fact]
    public void AFullServerRefusesTheNextConnection()
    {
        using var small = new TestServer(new ServerSettings { MaxPeers = 1 });
        A.Connect(small);
        Wait.For(() => A.Has("connected"), A);
        B.Connect(small);
        // Waiting for any line, not the expected one, makes a wrong cause fail at the comparison
        // below with its text shown.
        Wait.For(() => B.Log.Count > 0, A, B);
        Assert.Equal("disconnected ServerFull", B.Log.Single());
        Assert.True(A.Client.IsConnected);
    }

    [Fact]
    public void AnUnresolvableHostEndsInInvalidAddress()
    {
        // The "invalid" top-level domain is reserved and does not resolve. Connect still returns
        // true, since the lookup fails only after the call.
        Assert.True(A.Client.Connect("no-such-host.invalid", Server.Port, TestServer.AppId, "1"));
        Wait.For(() => A.Log.Count > 0, A);
        Assert.Equal("disconnected InvalidAddress", A.Log.Single());
    }
}
