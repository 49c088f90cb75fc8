using Carreau.Net.Client;
using Carreau.Net.Protocol;
using Carreau.Server;

namespace Carreau.Net.Tests.Cluster;

/// <summary>A running room survives its node: a node of a real cluster is killed outright while a game is under way on it.</summary>
[Trait("Category", "Online")]
public sealed class RoomTakeoverTests
{
    // Short enough that a lost node shows soon, long enough that a busy machine's pauses drop nobody.
    private static readonly ClientOptions QuickLink = new() { DisconnectTimeoutMs = 2500 };

    /// <summary>
    /// Both players reached the doomed node directly, so only the nodes it told them of lead elsewhere. They take
    /// their seats back through a live node, which takes the room over from Redis: nothing is lost or doubled on
    /// the way, the game goes on there, and its referee still knows the count, so the win is credited.
    /// </summary>
    [RedisFact]
    public void WhenARoomsNodeIsKilled_BothPlayersGoOnInTheRoomOnALiveNode()
    {
        var settings = new ServerSettings { MinTimeBetweenRaises = TimeSpan.Zero, ShortestOnlineGame = TimeSpan.Zero, SeatGrace = TimeSpan.FromSeconds(20) };
        using var cluster = new TestCluster(nodes: 2, settings: settings);
        using var doomed = new NodeProcess(cluster.Redis.Endpoint, timeoutMs: 2500, graceSeconds: 20);
        cluster.WaitForNodes(3);
        using var a = new TestClient(QuickLink);
        using var b = new TestClient(QuickLink);
        var credited = new List<WinCreditedMessage>();
        b.Client.WinCredited += credited.Add;
        string room = MeetOn(doomed, a, b);
        Assert.Equal(a.Client.Server, b.Client.Server);

        // A game under way: a round played and the master's count, events both ways, a networked object.
        PlayedRound.Play(loser: a, scorer: b, points: 1);
        int aSeen = a.Events.Count, bSeen = b.Events.Count;
        Assert.True(a.Client.RaiseEvent(MatchEvents.Score, new[] { 0, 1 }));
        Assert.True(b.Client.RaiseEvent(4, new[] { 40 }));
        Assert.True(a.Client.Instantiate("cochonet", System.Numerics.Vector3.One, System.Numerics.Quaternion.Identity));
        Assert.True(Wait.Until(() => b.Events.Count == bSeen + 1 && a.Events.Count == aSeen + 1 && b.Instantiated.Count == 1 && a.Instantiated.Count == 1
            && Reply(cluster.Redis.Command("HGET", $"carreau:game:{room}", "record")).Contains("cochonet", StringComparison.Ordinal),
            TestCluster.Patience, a, b), "the game was never kept in Redis");

        doomed.Kill();
        Assert.True(Wait.Until(() => a.Has("rejoined") && b.Has("rejoined"), TestCluster.Patience, a, b),
            $"A: {string.Join(", ", a.Log)} / B: {string.Join(", ", b.Log)}");
        Assert.DoesNotContain(a.Log.Concat(b.Log), l => l.StartsWith("disconnected", StringComparison.Ordinal));
        var host = Assert.Single(cluster.Nodes, n => n.Server.HostsRoom(room));
        Assert.Equal(("127.0.0.1", host.Port), a.Client.Server);
        Assert.Equal(("127.0.0.1", host.Port), b.Client.Server);
        Assert.Equal(1, host.Server.Stats.RoomsTakenOver);
        Assert.Equal((2, room), (a.Client.CurrentRoom!.PlayerCount, b.Client.CurrentRoom!.Name));

        // The game goes on: each event arrives once, after what came before the kill.
        Assert.True(a.Client.RaiseEvent(5, new[] { 50 }));
        Assert.True(b.Client.RaiseEvent(6, new[] { 60 }));
        Assert.True(Wait.Until(() => b.Events.Count == bSeen + 2 && a.Events.Count == aSeen + 2, TestCluster.Patience, a, b),
            $"A got {a.Events.Count - aSeen}, B got {b.Events.Count - bSeen}");
        Assert.Equal([MatchEvents.Score, (byte)5], b.Events.Skip(bSeen).Select(e => e.Code));
        Assert.Equal([(byte)4, (byte)6], a.Events.Skip(aSeen).Select(e => e.Code));
        // The object made before the kill is the room's still: its owner may remove it there.
        Assert.True(a.Client.Destroy(a.Instantiated[0]));
        Assert.True(Wait.Until(() => b.Destroyed.Count == 1, TestCluster.Patience, a, b), "the object was not removed on B");

        // The count the referee knew before the kill and a round played after it settle the game: B is credited on the new node.
        PlayedRound.Play(loser: a, scorer: b, points: 4);
        foreach (var (phone, code, scores) in new[] { (a, MatchEvents.Score, new[] { 0, 5 }), (a, MatchEvents.GameOver, new[] { 0, 5 }), (b, MatchEvents.GameOver, new[] { 5, 0 }) })
            Assert.True(phone.Client.RaiseEvent(code, scores));
        Assert.True(Wait.Until(() => credited.Count > 0, TestCluster.Patience, a, b), "B was never credited");
        Assert.Equal(new WinCreditedMessage(LeaderboardStatus.Ok, 5, 5, 1), Assert.Single(credited));
    }

    /// <summary>
    /// Only one player comes back after its room's node died (the other's game stopped with it): the node that
    /// took the room over keeps the other seat for its grace period, then tells the one who came back that the
    /// other left, and credits it the win, as a room that never moved would.
    /// </summary>
    [RedisFact]
    public void WhenOnlyOnePlayerComesBack_ItHearsTheOtherLeftAfterTheGrace_AndIsCredited()
    {
        var settings = new ServerSettings { MinTimeBetweenRaises = TimeSpan.Zero, ShortestOnlineGame = TimeSpan.Zero, SeatGrace = TimeSpan.FromSeconds(3) };
        using var cluster = new TestCluster(nodes: 2, settings: settings);
        using var doomed = new NodeProcess(cluster.Redis.Endpoint, timeoutMs: 2500, graceSeconds: 3);
        cluster.WaitForNodes(3);
        using var a = new TestClient(QuickLink);
        using var b = new TestClient(QuickLink);
        var credited = new List<WinCreditedMessage>();
        a.Client.WinCredited += credited.Add;
        string room = MeetOn(doomed, a, b);
        PlayedRound.Play(loser: b, scorer: a, points: 1);
        int bSeen = b.Events.Count;
        Assert.True(a.Client.RaiseEvent(MatchEvents.Score, new[] { 1, 0 }));
        Assert.True(Wait.Until(() => b.Events.Count == bSeen + 1 && Reply(cluster.Redis.Command("HGET", $"carreau:game:{room}", "record")).Contains("\"Count\":[1,1,0]", StringComparison.Ordinal),
            TestCluster.Patience, a, b), "the count was never kept in Redis");

        // B is no longer serviced from here: like a game that died with the node, it never comes back.
        doomed.Kill();
        Assert.True(Wait.Until(() => a.Has("rejoined") && a.Has("left 2"), TestCluster.Patience, a), string.Join(", ", a.Log));
        Assert.DoesNotContain(a.Log, l => l.StartsWith("disconnected", StringComparison.Ordinal));
        Assert.Equal(1, a.Client.CurrentRoom!.PlayerCount);
        Assert.True(Wait.Until(() => credited.Count > 0, TestCluster.Patience, a), "A was never credited");
        Assert.Equal(new WinCreditedMessage(LeaderboardStatus.Ok, 5, 5, 1), Assert.Single(credited));
        // The room is not kept any more: nobody else can take it over.
        Assert.True(Wait.Until(() => Reply(cluster.Redis.Command("EXISTS", $"carreau:game:{room}")) == ":0", TestCluster.Patience, a), "the game is still kept");
    }

    /// <summary>
    /// Redis restarted empty while a game goes on, and the game counted meanwhile: once the node is back in Redis
    /// the game is kept again, as it stands now.
    /// </summary>
    [RedisFact]
    public void AGameGoingOnWhileRedisLostEverything_IsKeptAgainAsItStands()
    {
        using var cluster = new TestCluster(nodes: 1, appendOnly: false);
        var node = cluster.Nodes[0].Server;
        using var a = new TestClient();
        using var b = new TestClient();
        Wait.Connected(cluster.Nodes[0], a, b);
        a.Client.JoinRandomRoom();
        Wait.For(() => a.Has("joined 1"), a);
        b.Client.JoinRandomRoom();
        Wait.For(() => a.Client.CurrentRoom?.PlayerCount == 2 && b.Client.InRoom, a, b);
        string key = $"carreau:game:{a.Client.CurrentRoom!.Name}";
        Assert.True(Wait.Until(() => Reply(cluster.Redis.Command("EXISTS", key)) == ":1", TestCluster.Patience, a, b), "the game was never kept");

        int outages = node.ClusterOutages;
        cluster.Redis.Stop();
        Assert.True(Wait.Until(() => node.ClusterOutages > outages, TestCluster.Patience, a, b), "the node never saw Redis go");
        Assert.True(a.Client.RaiseEvent(MatchEvents.Score, new[] { 1, 0 }));
        Wait.For(() => b.Events.Count == 1, a, b);
        cluster.Redis.Start();
        Assert.True(Wait.Until(() => Reply(cluster.Redis.Command("HGET", key, "record")).Contains("\"Count\":[1,1,0]", StringComparison.Ordinal),
            TestCluster.Patience, a, b), "the game was not kept again as it stands");
    }

    /// <summary>Ana and Bo, each a leaderboard player, reach the node directly and meet in a room there; its name.</summary>
    private static string MeetOn(NodeProcess node, TestClient a, TestClient b)
    {
        a.Client.LinkPlayer(LeaderboardClient.CreateToken(), "Ana");
        b.Client.LinkPlayer(LeaderboardClient.CreateToken(), "Bo");
        foreach (var c in new[] { a, b })
            c.Connect(node.Port);
        Wait.For(() => a.Has("connected") && b.Has("connected"), a, b);
        a.Client.JoinRandomRoom();
        Wait.For(() => a.Has("joined 1"), a);
        b.Client.JoinRandomRoom();
        Assert.True(Wait.Until(() => a.Client.CurrentRoom?.PlayerCount == 2 && b.Client.InRoom, TestCluster.Patience, a, b), string.Join(", ", b.Log));
        return a.Client.CurrentRoom!.Name;
    }

    private static string Reply(string raw) => raw.Trim();
}
