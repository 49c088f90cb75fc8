using Carreau.Net.Client;
using Carreau.Server;

namespace Carreau.Net.Tests;

public sealed class ConnectionTests : IDisposable
{
    private readonly TestServer _server = new(new ServerSettings { DisconnectTimeoutMs = 1000 });
    private readonly TestClient _a = new(), _b = new();

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
        _server.Dispose();
    }

    [Theory]
    [InlineData("another-app", TestServer.Key, DisconnectCause.InvalidAppId)]
    [InlineData(TestServer.AppId, "wrong-key", DisconnectCause.InvalidConnectionKey)]
    [InlineData("", "", DisconnectCause.InvalidAppId)]
    public void AWrongApplicationOrKeyIsRefused(string appId, string key, DisconnectCause cause)
    {
        _a.Connect(_server, appId: appId, key: key);
        Wait.For(() => _a.Log.Count > 0, _a);
        Assert.Equal([$"disconnected {cause}"], _a.Log);
        Assert.Equal(ClientState.Disconnected, _a.Client.State);
        Assert.Equal(0, _server.Server.ConnectedPeers);
    }

    [Fact]
    public void LeavingTellsBothSides()
    {
        Wait.InOneRoom(_server, 2, _a, _b);
        int bActor = _b.Client.LocalPlayer!.ActorNumber;
        _b.Client.LeaveRoom();
        Wait.For(() => _b.Has("left-room") && _a.Has($"left {bActor}"), _a, _b);
        Assert.True(_b.Client.IsConnected);
        Assert.Null(_b.Client.CurrentRoom);
        Assert.Equal(1, _a.Client.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void DisconnectingTellsBothSides()
    {
        Wait.InOneRoom(_server, 2, _a, _b);
        int bActor = _b.Client.LocalPlayer!.ActorNumber;
        _b.Client.Disconnect();
        Wait.For(() => _b.Has("disconnected ClientDisconnect") && _a.Has($"left {bActor}"), _a, _b);
        Assert.Equal(ClientState.Disconnected, _b.Client.State);
        Assert.DoesNotContain("left-room", _b.Log);

        // The same client can connect again afterwards.
        _b.Connect(_server);
        Wait.For(() => _b.Log.Count(l => l == "connected") == 2, _b);
    }

    [Fact]
    public void AVanishedClientIsDroppedAfterTheTimeout()
    {
        using var ghost = new TestClient(new ClientOptions { UseBackgroundThreads = false });
        Wait.InOneRoom(_server, 2, _a, ghost);
        int ghostActor = ghost.Client.LocalPlayer!.ActorNumber;

        // The ghost is serviced no more: without background threads it now sends nothing at all.
        Assert.True(Wait.Until(() => _a.Has($"left {ghostActor}"), TimeSpan.FromMilliseconds(_server.Settings.DisconnectTimeoutMs + 3000), _a));
        Assert.Equal(1, _a.Client.CurrentRoom!.PlayerCount);
        Assert.True(_a.Client.IsMasterClient);
    }

    [Fact]
    public void AStoppedServerDisconnectsItsClients()
    {
        Wait.Connected(_server, _a);
        _server.Server.Stop();
        Wait.For(() => _a.Has("disconnected ServerDisconnect") || _a.Has("disconnected ConnectionLost"), _a);
    }

    [Fact]
    public void AnUnreachableServerEndsInConnectionFailed()
    {
        using var lonely = new TestClient(new ClientOptions { DisconnectTimeoutMs = 1000 });
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        int deadPort = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        Assert.True(lonely.Client.Connect("127.0.0.1", deadPort, TestServer.AppId, "1"));
        Assert.True(Wait.Until(() => lonely.Log.Count > 0, TimeSpan.FromSeconds(12), lonely));
        Assert.Equal("disconnected ConnectionFailed", lonely.Log.Single());
    }

    [Fact]
    public void AnUnresolvableHostEndsInInvalidAddress()
    {
        Assert.True(_a.Client.Connect("no-such-host.invalid", _server.Port, TestServer.AppId, "1"));
        Wait.For(() => _a.Log.Count > 0, _a);
        Assert.Equal("disconnected InvalidAddress", _a.Log.Single());
    }
}
