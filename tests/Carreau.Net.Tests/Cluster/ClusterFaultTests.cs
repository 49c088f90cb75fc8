using Carreau.Net.Client;
using Carreau.Net.Protocol;
using Carreau.Net.Testing;
using Carreau.Server;
using Carreau.Server.Leaderboard;

namespace Carreau.Net.Tests.Cluster;

[Trait("Category", "Online")]
public sealed class ClusterFaultTests
{
    // Short enough that a lost node shows soon, long enough that a busy machine's pauses drop nobody.
    private static readonly ClientOptions QuickLink = new() { DisconnectTimeoutMs = 2500 };

    [RedisFact]
    public void AKilledNodesGameGoesOnOnALiveNode_AndNewJoinersAvoidTheDeadOne()
    {
        using var cluster = new TestCluster(nodes: 2);
        using var doomed = new NodeProcess(cluster.Redis.Endpoint, timeoutMs: 5000, graceSeconds: 2);
        cluster.WaitForNodes(3);
        using var a = new TestClient(QuickLink);
        using var b = new TestClient(QuickLink);
        using var waiting = new TestClient();
        using var late = new TestClient();

        // A game on the doomed node (a tie in load keeps a new room on the node asked), and a room waiting there.
        foreach (var c in new[] { a, b, waiting })
            c.Connect(doomed.Port);
        Wait.For(() => a.Has("connected") && b.Has("connected") && waiting.Has("connected"), a, b, waiting);
        a.Client.JoinRandomRoom();
        Wait.For(() => a.Has("joined 1"), a);
        b.Client.JoinRandomRoom();
        Wait.For(() => b.Has("joined 2") && a.Client.CurrentRoom!.PlayerCount == 2, a, b);
        string game = a.Client.CurrentRoom!.Name;
        Assert.DoesNotContain(cluster.Nodes, n => n.Server.HostsRoom(game));
        waiting.Client.CreateRoom(2);
        Wait.For(() => waiting.Has("joined 1"), waiting);
        string deserted = waiting.Client.CurrentRoom!.Name;
        Assert.True(Wait.Until(() => cluster.OpenRooms() == 1, TestCluster.Patience), "the waiting room was never listed");

        string deadNode = cluster.LiveNodes().Single(n => n.Address == $"127.0.0.1:{doomed.Port}").Id;
        doomed.Kill();
        // The players of the game take their seats back: the dead node never answers, so through a live node,
        // which takes their room over.
        Assert.True(Wait.Until(() => a.Has("rejoined") && b.Has("rejoined"), TestCluster.Patience, a, b),
            $"the players did not come back: {string.Join(", ", a.Log.Concat(b.Log))}");
        Assert.Equal([$"reconnecting {DisconnectCause.ConnectionLost}", "rejoined"], a.Log[^2..]);
        Assert.Equal([$"reconnecting {DisconnectCause.ConnectionLost}", "rejoined"], b.Log[^2..]);
        Assert.Single(cluster.Nodes, n => n.Server.HostsRoom(game));
        cluster.WaitForNodes(2);

        // A joiner after the heartbeat expired is never sent to the dead node's waiting room.
        late.Connect(cluster.Nodes[0]);
        Wait.For(() => late.Has("connected"), late);
        late.Client.JoinRandomRoom();
        Assert.True(Wait.Until(() => late.Client.InRoom, TestCluster.Patience, late), string.Join(", ", late.Log));
        Assert.NotEqual(deserted, late.Client.CurrentRoom!.Name);
        Assert.Equal(1, late.Client.CurrentRoom.PlayerCount);
        Assert.Contains(cluster.Nodes, n => n.Server.HostsRoom(late.Client.CurrentRoom.Name));
        // Nothing of the dead node stays in Redis: neither its rooms' listings, waiting or playing, nor its list of them.
        foreach (var key in new[] { $"carreau:room:{deserted}", $"carreau:room:{game}", $"carreau:rooms:{deadNode}" })
            Assert.True(cluster.Redis.Command("EXISTS", key).Trim() == ":0", $"{key} is still there");
        Assert.Equal(":0", cluster.Redis.Command("SISMEMBER", "carreau:nodes", deadNode).Trim());
    }

    /// <summary>
    /// A joiner right after a node's death, before its heartbeat has expired, may still be handed that node's waiting
    /// room: the hand-off finds nobody there, and the player comes back to its own node, which places it on a live one.
    /// </summary>
    [RedisFact]
    public void ARandomJoinRightAfterANodeDies_EndsInARoomOnALiveNode()
    {
        using var cluster = new TestCluster(nodes: 2);
        using var doomed = new NodeProcess(cluster.Redis.Endpoint, timeoutMs: 5000);
        cluster.WaitForNodes(3);
        using var waiting = new TestClient();
        using var late = new TestClient();
        waiting.Connect(doomed.Port);
        late.Connect(cluster.Nodes[0]);
        Wait.For(() => waiting.Has("connected") && late.Has("connected"), waiting, late);
        waiting.Client.CreateRoom(2);
        Wait.For(() => waiting.Has("joined 1"), waiting);
        Assert.True(Wait.Until(() => cluster.OpenRooms() == 1, TestCluster.Patience), "the waiting room was never listed");

        doomed.Kill();
        late.Client.JoinRandomRoom();
        Assert.True(Wait.Until(() => late.Client.InRoom, TestCluster.Patience, late), string.Join(", ", late.Log));
        Assert.DoesNotContain(late.Log, l => l.StartsWith("disconnected", StringComparison.Ordinal) || l.Contains("failed"));
        Assert.NotEqual(waiting.Client.CurrentRoom!.Name, late.Client.CurrentRoom!.Name);
        Assert.Contains(cluster.Nodes, n => n.Server.HostsRoom(late.Client.CurrentRoom.Name));
        Assert.Contains(cluster.Nodes, n => ("127.0.0.1", n.Port) == late.Client.Server);
    }

    [RedisFact]
    public void AfterARedisRestartNodesRegisterAgainAndListTheirWaitingRooms()
    {
        // No append-only file: the restarted Redis knows nothing, and the nodes must tell it everything again.
        using var cluster = new TestCluster(nodes: 3, appendOnly: false);
        using var first = new TestClient();
        using var second = new TestClient();
        first.Connect(cluster.Nodes[0]);
        Wait.For(() => first.Has("connected"), first);
        first.Client.JoinRandomRoom();
        Wait.For(() => first.Has("joined 1"), first);

        cluster.Redis.Stop();
        cluster.Redis.Start();
        Assert.Equal(":0", cluster.Redis.Command("EXISTS", "carreau:nodes").Trim());
        cluster.WaitForNodes(3);
        Assert.True(Wait.Until(() => cluster.OpenRooms() == 1, TestCluster.Patience, first), "the waiting room was not listed again");

        second.Connect(cluster.Nodes[2]);
        Wait.For(() => second.Has("connected"), second);
        second.Client.JoinRandomRoom();
        Assert.True(Wait.Until(() => second.Client.CurrentRoom?.PlayerCount == 2, TestCluster.Patience, first, second),
            string.Join(", ", second.Log));
        Assert.Equal(first.Client.CurrentRoom!.Name, second.Client.CurrentRoom!.Name);
        Assert.Equal(0, cluster.OpenRooms());
    }

    [RedisFact]
    public void WithRedisStoppedGamesGoOnJoinsMatchWithinTheNodeAndTheBoardIsUnavailable()
    {
        using var cluster = new TestCluster(nodes: 2);
        using var a = new TestClient();
        using var b = new TestClient();
        using var c = new TestClient();
        using var d = new TestClient();
        using var board = new LeaderboardClient("127.0.0.1", cluster.Nodes[1].Port, TestServer.AppId, TestServer.Key);
        var standings = new List<PlayerStanding>();
        board.ScoreReported += standings.Add;
        Wait.Connected(cluster.Nodes[0], a, b);
        a.Client.JoinRandomRoom();
        Wait.For(() => a.Has("joined 1"), a);
        b.Client.JoinRandomRoom();
        Wait.For(() => a.Client.CurrentRoom?.PlayerCount == 2, a, b);

        // Counted from here: a busy machine may have timed a command out before.
        var before = cluster.Nodes.Select(n => n.Server.ClusterOutages).ToArray();
        int[] Outages() => cluster.Nodes.Select((n, i) => n.Server.ClusterOutages - before[i]).ToArray();
        cluster.Redis.Stop();
        Assert.True(Wait.Until(() => Outages().All(o => o == 1), TestCluster.Patience), $"outages seen: {string.Join(", ", Outages())}");

        // The game in progress goes on.
        Assert.True(a.Client.RaiseEvent(7, EventPayload.FromInts([1, 2, 3])));
        Wait.For(() => b.Events.Count == 1, a, b);
        // New players meet on the node they reached.
        Wait.Connected(cluster.Nodes[1], c, d);
        c.Client.JoinRandomRoom();
        Wait.For(() => c.Has($"join-random-failed {FailureReason.NoMatchFound}"), c);
        c.Client.CreateRoom(2);
        Wait.For(() => c.Has("joined 1"), c);
        d.Client.JoinRandomRoom();
        Wait.For(() => d.Client.CurrentRoom?.PlayerCount == 2, c, d);
        Assert.Equal(c.Client.CurrentRoom!.Name, d.Client.CurrentRoom!.Name);
        // The board says it cannot answer, every time.
        string token = LeaderboardClient.CreateToken();
        for (int i = 0; i < 10; i++)
            board.ReportScore(token, "Alice", i);
        Wait.For(() =>
        {
            board.Service();
            return standings.Count == 10;
        });
        Assert.All(standings, s => Assert.Equal(LeaderboardStatus.Unavailable, s.Status));
        // One log line for the outage on each node, not one per request.
        Assert.Equal([1, 1], Outages());
    }

    /// <summary>
    /// A game won while Redis is down: the node keeps the win in its credit queue (counted as settled, not yet as
    /// credited), and once Redis is back writes it, once: the winner is told once and the board shows one win.
    /// </summary>
    [RedisFact]
    public void AWinEarnedWhileRedisIsDown_IsCreditedOnceWhenRedisIsBack()
    {
        using var cluster = new TestCluster(nodes: 1, settings: new ServerSettings { MinTimeBetweenRaises = TimeSpan.Zero, ShortestOnlineGame = TimeSpan.Zero });
        var node = cluster.Nodes[0].Server;
        using var a = new TestClient();
        using var b = new TestClient();
        var credited = new List<WinCreditedMessage>();
        a.Client.WinCredited += _ => Assert.Fail("the loser was credited");
        b.Client.WinCredited += credited.Add;
        string tokenB = LeaderboardClient.CreateToken();
        a.Client.LinkPlayer(LeaderboardClient.CreateToken(), "Ana");
        b.Client.LinkPlayer(tokenB, "Bo");
        Wait.Connected(cluster.Nodes[0], a, b);
        a.Client.JoinRandomRoom();
        Wait.For(() => a.Has("joined 1"), a);
        b.Client.JoinRandomRoom();
        Wait.For(() => a.Client.CurrentRoom?.PlayerCount == 2 && b.Client.InRoom, a, b);

        int outages = node.ClusterOutages;
        cluster.Redis.Stop();
        Assert.True(Wait.Until(() => node.ClusterOutages > outages, TestCluster.Patience, a, b), "the node never saw Redis go");
        // B played a round of five, the master counted 0-5, and both clients say B won.
        PlayedRound.Play(loser: a, scorer: b, points: 5);
        foreach (var (phone, code, scores) in new[] { (a, MatchEvents.Score, new[] { 0, 5 }), (a, MatchEvents.GameOver, new[] { 0, 5 }), (b, MatchEvents.GameOver, new[] { 5, 0 }) })
            Assert.True(phone.Client.RaiseEvent(code, scores));
        Assert.True(Wait.Until(() => node.Stats.SettledWins == 1, TestCluster.Patience, a, b), "the game was never settled");
        Assert.Equal((1, 0L), (node.PendingCredits, node.Stats.CreditedWins));
        Assert.Empty(credited);

        cluster.Redis.Start();
        Assert.True(Wait.Until(() => credited.Count > 0, TestCluster.Patience, a, b), "B was never credited");
        Assert.Equal(new WinCreditedMessage(LeaderboardStatus.Ok, 5, 5, 1), Assert.Single(credited));
        Assert.Equal((0, 1L), (node.PendingCredits, node.Stats.CreditedWins));
        Assert.True(Wait.Until(() => cluster.Store.IsAvailable, TestCluster.Patience), "the test's own link to Redis never came back");
        using var board = new RedisLeaderboardStore(cluster.Store, new ScoreRules(8, TimeSpan.Zero));
        Assert.Equal(new ScoreStanding(LeaderboardStatus.Ok, 5, 1), board.Standing(tokenB));
    }

    /// <summary>A node stopped while Redis is down keeps its waiting win in its folder; restarted there on its port, it writes it.</summary>
    [RedisFact]
    public void AWinWaitingWhenItsNodeStops_IsWrittenByTheNodeRestartedInItsPlace()
    {
        using var cluster = new TestCluster(nodes: 0, settings: new ServerSettings { MinTimeBetweenRaises = TimeSpan.Zero, ShortestOnlineGame = TimeSpan.Zero });
        string data = Directory.CreateTempSubdirectory("carreau-node-").FullName;
        // The first node binds a port the system picks (a port probed free could be taken again before the bind);
        // the second takes the same one.
        var settings = cluster.Settings with { Port = 0, DataDirectory = data, AppId = TestServer.AppId, ConnectionKey = TestServer.Key };
        var first = new RoomServer(settings);
        first.Start();
        settings = settings with { Port = first.Port };
        using var a = new TestClient();
        using var b = new TestClient();
        string tokenA = LeaderboardClient.CreateToken();
        try
        {
            a.Client.LinkPlayer(tokenA, "Ana");
            b.Client.LinkPlayer(LeaderboardClient.CreateToken(), "Bo");
            foreach (var c in new[] { a, b })
                c.Connect(first.Port);
            Wait.For(() => a.Has("connected") && b.Has("connected"), a, b);
            a.Client.JoinRandomRoom();
            Wait.For(() => a.Has("joined 1"), a);
            b.Client.JoinRandomRoom();
            Wait.For(() => a.Client.CurrentRoom?.PlayerCount == 2 && b.Client.InRoom, a, b);
            cluster.Redis.Stop();
            PlayedRound.Play(loser: b, scorer: a, points: 5);
            foreach (var (phone, code, scores) in new[] { (a, MatchEvents.Score, new[] { 5, 0 }), (a, MatchEvents.GameOver, new[] { 5, 0 }), (b, MatchEvents.GameOver, new[] { 0, 5 }) })
                Assert.True(phone.Client.RaiseEvent(code, scores));
            Assert.True(Wait.Until(() => first.Stats.SettledWins == 1, TestCluster.Patience, a, b), "the game was never settled");
            first.Stop();
            Assert.Equal(0L, first.Stats.CreditedWins);

            cluster.Redis.Start();
            var again = new RoomServer(settings);
            again.Start();
            try
            {
                Assert.True(Wait.Until(() => again.Stats.CreditedWins == 1, TestCluster.Patience), "the kept win was never written");
                Assert.Equal(0, again.PendingCredits);
                Assert.True(Wait.Until(() => cluster.Store.IsAvailable, TestCluster.Patience), "the test's own link to Redis never came back");
                using var board = new RedisLeaderboardStore(cluster.Store, new ScoreRules(8, TimeSpan.Zero));
                Assert.Equal(new ScoreStanding(LeaderboardStatus.Ok, 5, 1), board.Standing(tokenA));
            }
            finally
            {
                again.Stop();
            }
        }
        finally
        {
            first.Stop();
            Directory.Delete(data, recursive: true);
        }
    }

    [RedisFact]
    public void APlayerSentToAnotherNode_TakesItsSeatBackThereAfterItsLinkDrops()
    {
        var quick = new ServerSettings { DisconnectTimeoutMs = 1000, SeatGrace = TimeSpan.FromSeconds(20) };
        using var cluster = new TestCluster(nodes: 1, settings: quick);
        // The second node is reached through a link that can be cut: that is the address it gives the cluster.
        int port = FreeUdpPort();
        using var link = new LinkCut(port);
        string data = Directory.CreateTempSubdirectory("carreau-node-").FullName;
        var far = new RoomServer(cluster.Settings with
        {
            Port = port,
            PublicAddress = $"127.0.0.1:{link.Port}",
            DataDirectory = data,
            AppId = TestServer.AppId,
            ConnectionKey = TestServer.Key,
        });
        far.Start();
        using var host = new TestClient(new ClientOptions { DisconnectTimeoutMs = 1000 });
        using var guest = new TestClient(new ClientOptions { DisconnectTimeoutMs = 1000 });
        try
        {
            cluster.WaitForNodes(2);
            host.Connect(far.Port);
            Wait.For(() => host.Has("connected"), host);
            host.Client.JoinRandomRoom();
            Wait.For(() => host.Has("joined 1"), host);
            guest.Connect(cluster.Nodes[0]);
            Wait.For(() => guest.Has("connected"), guest);
            guest.Client.JoinRandomRoom();
            Assert.True(Wait.Until(() => guest.Client.InRoom && host.Client.CurrentRoom!.PlayerCount == 2, TestCluster.Patience, host, guest),
                string.Join(", ", guest.Log));
            Assert.Equal(("127.0.0.1", link.Port), guest.Client.Server);

            link.Cut = true;
            int actor = guest.Client.LocalPlayer!.ActorNumber;
            Assert.True(Wait.Until(() => guest.Client.State == ClientState.Reconnecting && host.Has($"inactive {actor}"), TestCluster.Patience, host, guest),
                $"guest: {string.Join(", ", guest.Log)} / host: {string.Join(", ", host.Log)}");
            Assert.True(host.Client.RaiseEvent(4, EventPayload.FromInts([4])));
            link.Cut = false;
            // Back on the room's node, not the node it first asked: the seat and the missed event are there.
            Assert.True(Wait.Until(() => guest.Has("rejoined") && host.Has($"returned {actor}") && guest.Events.Count == 1, TestCluster.Patience, host, guest),
                $"guest: {string.Join(", ", guest.Log)} / host: {string.Join(", ", host.Log)}");
            Assert.Equal(2, guest.Client.CurrentRoom!.PlayerCount);
            Assert.Equal(0, cluster.Nodes[0].Server.RoomCount);
        }
        finally
        {
            far.Stop();
            Directory.Delete(data, recursive: true);
        }
    }

    private static int FreeUdpPort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
