using System.Net.Sockets;
using System.Text;
using Carreau.Net.Tests.Cluster;
using Carreau.Server.Service;

namespace Carreau.Net.Tests.Operations;

/// <summary>
/// The server under a service manager: what it tells the manager's notification socket (a real Unix datagram
/// socket the test binds, as systemd does for Type=notify), and a stop that ends the players' games as a shutdown.
/// </summary>
public sealed class ServiceNotifyTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("carreau-notify-").FullName;
    private readonly Socket _manager = new(AddressFamily.Unix, SocketType.Dgram, ProtocolType.Unspecified);

    public ServiceNotifyTests() => _manager.ReceiveTimeout = 60_000;

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("@")]
    [InlineData("run/notify")]
    public void Notifier_WithoutASocketInTheEnvironment_IsNone(string? socket) =>
        Assert.Null(SystemdNotifier.FromEnvironment(name => name == "NOTIFY_SOCKET" ? socket : null));

    [Fact]
    public void Notifier_ToASocketInTheAbstractNamespace_SaysReadyWithItsStatusAndProcess()
    {
        string name = $"carreau-test-{Guid.NewGuid():N}";
        _manager.Bind(new UnixDomainSocketEndPoint("\0" + name));
        using var notifier = SystemdNotifier.FromEnvironment(v => v == "NOTIFY_SOCKET" ? "@" + name : null)!;
        notifier.Ready("listening on UDP port 5055");
        Assert.Equal($"READY=1\nSTATUS=listening on UDP port 5055\nMAINPID={Environment.ProcessId}", Receive());
    }

    [Fact]
    public void Notifier_WhoseManagerWentAway_GoesOnServing()
    {
        string path = Path.Combine(_folder, "gone");
        _manager.Bind(new UnixDomainSocketEndPoint(path));
        _manager.Close();
        using var notifier = SystemdNotifier.FromEnvironment(v => v == "NOTIFY_SOCKET" ? path : null)!;
        notifier.Stopping("going");
    }

    [Fact]
    [Trait("Category", "Online")]
    public void TerminatedService_SaysReadyThenStopping_AndItsPlayersLearnTheServerShutDown()
    {
        string path = Path.Combine(_folder, "notify");
        _manager.Bind(new UnixDomainSocketEndPoint(path));
        using var node = new NodeProcess(new Dictionary<string, string> { ["NOTIFY_SOCKET"] = path }, 5000);
        Assert.Equal($"READY=1\nSTATUS=listening on UDP port {node.Port}\nMAINPID={node.ProcessId}", Receive());

        using var player = new TestClient();
        player.Connect(node.Port);
        Assert.True(Wait.Until(() => player.Has("connected"), TestCluster.Patience, player));
        player.Client.CreateRoom(2);
        Assert.True(Wait.Until(() => player.Client.InRoom, TestCluster.Patience, player));

        node.Terminate();
        Assert.Equal("STOPPING=1\nSTATUS=telling the players the server is shutting down", Receive());
        Assert.True(Wait.Until(() => player.Has($"disconnected {Carreau.Net.Client.DisconnectCause.ServerShutdown}"), TestCluster.Patience, player),
            string.Join(", ", player.Log));
        Assert.Equal(0, node.WaitForExit(TestCluster.Patience));
    }

    [Fact]
    [Trait("Category", "Online")]
    public void Service_WhoseUserHasNoWritableHome_StartsWithItsDataFolder()
    {
        // A service's dynamic user has "/" for its home, read-only; /proc is one that not even root can write.
        using var node = new NodeProcess(new Dictionary<string, string> { ["HOME"] = "/proc", ["XDG_DATA_HOME"] = "" }, 5000);
        using var player = new TestClient();
        player.Connect(node.Port);
        Assert.True(Wait.Until(() => player.Has("connected"), TestCluster.Patience, player));
    }

    private string Receive()
    {
        var buffer = new byte[4096];
        int length = _manager.Receive(buffer);
        return Encoding.UTF8.GetString(buffer, 0, length);
    }

    public void Dispose()
    {
        _manager.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
