using System.Globalization;
using Carreau.Net.Client;
using Carreau.Net.Protocol;
using Carreau.Server;
using Carreau.Server.Leaderboard;
using Carreau.Server.Ratings;

namespace Carreau.Net.Tests.Cluster;

/// <summary>Ranked pairing and rating across two nodes sharing a real Redis: players of near ratings meet whatever node they reached.</summary>
[Trait("Category", "Online")]
public sealed class ClusterRankedTests
{
    private const string Pool = "carreau:ranked:1:2";

    private static string Player(string token) => Convert.ToHexString(LeaderboardStore.PlayerKey(token)).ToLowerInvariant();

    /// <summary>A player rated earlier this season, as the cluster stores it.</summary>
    private static string Seed(TestCluster cluster, double rating)
    {
        string token = LeaderboardClient.CreateToken();
        string r = rating.ToString(CultureInfo.InvariantCulture);
        string season = RatingRules.SeasonOf(DateTimeOffset.UtcNow).ToString(CultureInfo.InvariantCulture);
        cluster.Redis.Command("HSET", "carreau:rating:" + Player(token), "name", "seeded", "r", r, "d", "60", "v", "0.06",
            "at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture), "season", season, "games", "30");
        cluster.Redis.Command("ZADD", "carreau:ratings", r, Player(token));
        cluster.Redis.Command("ZADD", "carreau:season:" + season, r, Player(token));
        return token;
    }

    private static TestClient ConnectedClient(TestServer node, string token, List<RatingChangedMessage>? changes = null)
    {
        var phone = new TestClient();
        if (changes is not null)
            phone.Client.RatingChanged += changes.Add;
        phone.Client.LinkPlayer(token, "P");
        phone.Connect(node);
        Wait.For(() => phone.Has("connected"), phone);
        return phone;
    }

    private static int Waiting(TestCluster cluster) => int.Parse(cluster.Redis.Command("ZCARD", Pool).Trim(':', '\r', '\n'), CultureInfo.InvariantCulture);

    private static bool Paired(TestClient a, TestClient b) =>
        a.Client.CurrentRoom?.PlayerCount == 2 && b.Client.CurrentRoom?.PlayerCount == 2 && a.Client.CurrentRoom.Name == b.Client.CurrentRoom.Name;

    [RedisFact]
    public void TwoNodesPairNearRatingsAcrossMachines_AndHoldAFarOneBack_ThenRateTheGameInRedis()
    {
        using var cluster = new TestCluster(nodes: 2, settings: new ServerSettings { MinTimeBetweenRaises = TimeSpan.Zero, ShortestOnlineGame = TimeSpan.Zero });
        var (first, second) = (cluster.Nodes[0], cluster.Nodes[1]);
        var changes = new List<RatingChangedMessage>();
        string weakToken = Seed(cluster, 1500);
        using var weak = ConnectedClient(first, weakToken, changes);
        using var strong = ConnectedClient(first, Seed(cluster, 1900));
        using var near = ConnectedClient(second, Seed(cluster, 1530), changes);
        using var nearStrong = ConnectedClient(second, Seed(cluster, 1880));
        TestClient[] all = [weak, strong, near, nearStrong];

        weak.Client.JoinRankedRoom();
        strong.Client.JoinRankedRoom();
        Assert.True(Wait.Until(() => Waiting(cluster) == 2, TestCluster.Patience, all), "the first two never waited in the pool");
        near.Client.JoinRankedRoom();
        Assert.True(Wait.Until(() => Paired(weak, near), TestCluster.Patience, all), string.Join(", ", near.Log));
        // The pair met on one node, one of them sent there from the other; 400 points off, the strong one waits on.
        Assert.Equal(weak.Client.Server, near.Client.Server);
        Assert.False(strong.Client.InRoom);
        Assert.Equal(1, Waiting(cluster));

        nearStrong.Client.JoinRankedRoom();
        Assert.True(Wait.Until(() => Paired(strong, nearStrong), TestCluster.Patience, all), string.Join(", ", nearStrong.Log));
        Assert.Equal(0, Waiting(cluster));

        // The weaker one wins: its rating rises in Redis, the other's falls by as much, within a node's game.
        var (master, other) = weak.Client.IsMasterClient ? (weak, near) : (near, weak);
        var (own, them) = master == weak ? (5, 0) : (0, 5);
        PlayedRound.Play(near, weak, 5);
        foreach (var (who, to, code, a, b) in new[] { (master, other, MatchEvents.Score, own, them), (master, other, MatchEvents.GameOver, own, them), (other, master, MatchEvents.GameOver, them, own) })
        {
            int before = to.Events.Count;
            Assert.True(who.Client.RaiseEvent(code, new[] { a, b }));
            Wait.For(() => to.Events.Count > before, all);
        }
        Assert.True(Wait.Until(() => changes.Count == 2, TestCluster.Patience, all), "the ratings never moved");
        int gain = changes.Single(c => c.Change > 0).Change;
        Assert.InRange(gain, 5, 20);
        Assert.Equal(-gain, changes.Single(c => c.Change < 0).Change);
        double stored = double.Parse(cluster.Redis.Command("ZSCORE", "carreau:ratings", Player(weakToken)).Split('\n')[1], CultureInfo.InvariantCulture);
        Assert.Equal(1500 + gain, Math.Round(stored));
        Assert.Contains("31", cluster.Redis.Command("HGET", "carreau:rating:" + Player(weakToken), "games"));
    }

    [RedisFact]
    public void AFarRatingOnAnotherNode_IsPairedOnceTheWindowOpens()
    {
        // A window that opens fast: 500 points apart pair after under two seconds of waiting.
        var window = new RankedWindow(50, TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(4));
        using var cluster = new TestCluster(nodes: 2, settings: new ServerSettings { RankedWindow = window });
        using var low = ConnectedClient(cluster.Nodes[0], Seed(cluster, 1500));
        using var high = ConnectedClient(cluster.Nodes[1], Seed(cluster, 2000));
        low.Client.JoinRankedRoom();
        high.Client.JoinRankedRoom();
        Assert.True(Wait.Until(() => Paired(low, high), TestCluster.Patience, low, high), string.Join(", ", low.Log.Concat(high.Log)));
        Assert.Equal(low.Client.Server, high.Client.Server);
        Assert.Equal(0, Waiting(cluster));
        Assert.Equal(0, cluster.OpenRooms());
    }

    [RedisFact]
    public void ARankedSeekerThatLeaves_LeavesNothingInThePool()
    {
        using var cluster = new TestCluster(nodes: 2);
        using var gone = ConnectedClient(cluster.Nodes[0], Seed(cluster, 1500));
        gone.Client.JoinRankedRoom();
        Assert.True(Wait.Until(() => Waiting(cluster) == 1, TestCluster.Patience, gone));
        gone.Client.Disconnect();
        Assert.True(Wait.Until(() => Waiting(cluster) == 0 && cluster.Redis.Command("HLEN", "carreau:ranked:tickets").Trim() == ":0",
            TestCluster.Patience, gone), "the seeker stayed in the pool");
    }
}
