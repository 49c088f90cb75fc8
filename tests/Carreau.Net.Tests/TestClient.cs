using System.Diagnostics;
using Carreau.Net.Client;
using Carreau.Net.Protocol;

namespace Carreau.Net.Tests;

/// <summary>A real client that records every notification it gets, for tests to wait on and inspect.</summary>
public sealed class TestClient : IDisposable
{
    public TestClient(ClientOptions? options = null)
    {
        Client = new RealtimeClient(options);
        Client.ConnectedToMaster += () => Log.Add("connected");
        Client.JoinRandomFailed += r => Log.Add($"join-random-failed {r}");
        Client.CreateRoomFailed += r => Log.Add($"create-failed {r}");
        Client.JoinByCodeFailed += r => Log.Add($"code-failed {r}");
        Client.InstantiateFailed += r => Log.Add($"instantiate-failed {r}");
        Client.JoinedRoom += () => Log.Add($"joined {Client.CurrentRoom!.PlayerCount}");
        Client.PlayerEntered += p => Log.Add($"entered {p.ActorNumber}");
        Client.PlayerLeft += p => Log.Add($"left {p.ActorNumber}");
        Client.MasterClientSwitched += p => Log.Add($"master {p.ActorNumber}");
        Client.LeftRoom += () => Log.Add("left-room");
        Client.Disconnected += c => Log.Add($"disconnected {c}");
        Client.Reconnecting += c => Log.Add($"reconnecting {c}");
        Client.Rejoined += () => Log.Add("rejoined");
        Client.SeatResumed += () => Log.Add($"resumed {Client.CurrentRoom!.PlayerCount}");
        Client.ResumeFailed += r => Log.Add($"resume-failed {r}");
        Client.PlayerInactive += (p, grace) => Log.Add($"inactive {p.ActorNumber}");
        Client.PlayerReturned += p => Log.Add($"returned {p.ActorNumber}");
        Client.WatchingStarted += () => Log.Add($"watching {Client.CurrentRoom!.PlayerCount}");
        Client.WatchFailed += r => Log.Add($"watch-failed {r}");
        Client.SpectatorsChanged += n => Log.Add($"spectators {n}");
        Client.EventReceived += e => Events.Add(e);
        Client.ObjectInstantiated += o => Instantiated.Add(o);
        Client.ObjectDestroyed += o => Destroyed.Add(o);
    }

    public RealtimeClient Client { get; }
    public List<string> Log { get; } = [];
    public List<NetworkEvent> Events { get; } = [];
    public List<NetworkedObject> Instantiated { get; } = [];
    public List<NetworkedObject> Destroyed { get; } = [];

    public bool Has(string entry) => Log.Contains(entry);

    public void Connect(TestServer server, string gameVersion = "1", string nick = "", string appId = TestServer.AppId, string key = TestServer.Key) =>
        Connect(server.Port, gameVersion, nick, appId, key);

    public void Connect(int port, string gameVersion = "1", string nick = "", string appId = TestServer.AppId, string key = TestServer.Key) =>
        Assert.True(Client.Connect("127.0.0.1", port, appId, gameVersion, nick, key));

    public void Dispose() => Client.Dispose();
}

/// <summary>Bounded waits: service the clients like a game's frame loop until a condition holds or time runs out.</summary>
public static class Wait
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    public static bool Until(Func<bool> condition, TimeSpan timeout, params TestClient[] clients)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            foreach (var c in clients)
                c.Client.Service();
            if (condition())
                return true;
            if (clock.Elapsed > timeout)
                return false;
            Thread.Sleep(2);
        }
    }

    public static void For(Func<bool> condition, params TestClient[] clients) =>
        Assert.True(Until(condition, Timeout, clients), "timed out waiting");

    /// <summary>Keeps servicing for a while, to show that something does not happen.</summary>
    public static void Quiet(TimeSpan duration, params TestClient[] clients) => Until(() => false, duration, clients);

    public static void Connected(TestServer server, params TestClient[] clients)
    {
        foreach (var c in clients)
            c.Connect(server);
        For(() => clients.All(c => c.Has("connected")), clients);
    }

    /// <summary>
    /// A opens a room for <paramref name="maxPlayers"/> (after its random join finds nothing); the others join it at
    /// random. Returns once every one of them has heard of all the others (an early joiner hears of a later one in its own time).
    /// </summary>
    public static void InOneRoom(TestServer server, int maxPlayers, TestClient first, params TestClient[] others)
    {
        Connected(server, [first, .. others]);
        first.Client.JoinRandomRoom(maxPlayers);
        For(() => first.Has($"join-random-failed {FailureReason.NoMatchFound}"), first);
        first.Client.CreateRoom(maxPlayers);
        For(() => first.Client.InRoom, first);
        foreach (var o in others)
        {
            o.Client.JoinRandomRoom(maxPlayers);
            For(() => o.Client.InRoom, [first, .. others]);
        }
        TestClient[] all = [first, .. others];
        For(() => all.All(c => c.Client.CurrentRoom?.PlayerCount == all.Length), all);
    }
}
