using Carreau.Net.Client;
using Carreau.Net.Protocol;
using Carreau.Net.Testing;
using Carreau.Server.Cluster;
using Carreau.Server.Leaderboard;

namespace Carreau.Net.Tests.Cluster;

[Trait("Category", "Online")]
public sealed class ClusterLeaderboardTests : IDisposable
{
    private readonly RedisProcess _redis = new();
    private readonly string _sqliteDirectory = Directory.CreateTempSubdirectory("carreau-board-").FullName;
    private readonly ClusterStore _store;

    public ClusterLeaderboardTests() => _store = ClusterStore.Connect(_redis.Endpoint);

    public void Dispose()
    {
        _store.Dispose();
        _redis.Dispose();
        try
        {
            Directory.Delete(_sqliteDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static readonly string[] Tokens = Enumerable.Range(0, 130).Select(_ => LeaderboardClient.CreateToken()).ToArray();

    /// <summary>
    /// One step of a board's life: a report (player index, name, score), an online win the server credits (player,
    /// name, points), a rank request, or a look at the top.
    /// </summary>
    public sealed record Step(string Kind, int Player = 0, string Name = "", int Score = 0)
    {
        public override string ToString() => Kind switch
        {
            "report" => $"{Player}:{Name}={Score}",
            "credit" => $"{Player}:{Name}+{Score}",
            "rank" => $"rank {Player}",
            _ => Kind,
        };
    }

    private static Step R(int player, string name, int score) => new("report", player, name, score);
    private static Step Win(int player, string name) => new("credit", player, name, 5);
    private static Step Rank(int player) => new("rank", player);
    private static readonly Step Top = new("top");

    public static TheoryData<string, Step[]> Lives => new()
    {
        { "steps within the bound, then too high and too low", [R(0, "Alice", 8), R(0, "Alice", 16), R(0, "Alice", 25), R(0, "Alice", 3), Rank(0), Top] },
        { "a newcomer starts from nothing", [R(1, "Bob", 9), Rank(1), R(1, "Bob", 0), Rank(1), Top] },
        { "a bad token or name is refused", [new("report", -1, "Eve", 3), R(2, "\u0001\u0002", 3), R(2, "   ", 3), Rank(2), new("rank", -1), Top] },
        { "ties share a rank, the earlier first", [R(3, "Carol", 5), R(4, "Dan", 5), R(5, "Erin", 7), R(3, "Carol", 5), Rank(3), Rank(4), Rank(5), Top] },
        { "a renamed player keeps its place", [R(6, "Fay", 4), R(7, "Gus", 4), R(6, "Fay the Second", 4), Top, Rank(6)] },
        { "a negative score", [R(8, "Hal", -1), Rank(8), Top] },
        { "a credited win adds its points; the winner's total reported after it adds nothing",
            [R(9, "Ivy", 7), Win(9, "Ivy"), Rank(9), R(9, "Ivy", 12), Rank(9), Win(9, "Ivy"), R(9, "Ivy", 12), Top] },
        { "a credited win makes a newcomer, and ranks among reported scores", [R(0, "Alice", 6), Win(1, "Bob"), Win(1, "Bob"), Rank(0), Rank(1), Top] },
        { "the top is cut at one hundred", Enumerable.Range(10, 120).Select(i => R(i, $"P{i}", i % 9)).Append(Top).Append(Rank(10)).ToArray() },
    };

    /// <summary>The same life on the single server's SQLite board and on the cluster's Redis board gives the same answers.</summary>
    [RedisTheory]
    [MemberData(nameof(Lives))]
    public void RedisBoardKeepsTheSqliteBoardsRules(string life, Step[] steps)
    {
        using var sqlite = LeaderboardStore.Open(_sqliteDirectory, new ScoreRules(8, TimeSpan.Zero));
        using var redis = new RedisLeaderboardStore(_store, new ScoreRules(8, TimeSpan.Zero));
        foreach (var step in steps)
        {
            // Equal scores are ordered by when they were reached: give each report its own millisecond on both boards.
            WaitForNextMillisecond();
            Assert.Equal($"{life}, {Play(sqlite, step)}", $"{life}, {Play(redis, step)}");
        }
    }

    private static string Play(ILeaderboardStore store, Step step)
    {
        string token = step.Player < 0 ? "short" : Tokens[step.Player];
        return step.Kind switch
        {
            "report" => $"{step}: {store.Report(token, step.Name, step.Score, mayAddPlayer: true)}",
            "credit" => $"{step}: {store.Credit(LeaderboardStore.PlayerKey(token), step.Name, step.Score, mayAddPlayer: true)}",
            "rank" => $"{step}: {store.Standing(token)}",
            _ => $"top: {string.Join("; ", store.Top().Select(e => $"{e.Rank} {e.DisplayName} {e.Score}"))}",
        };
    }

    private static void WaitForNextMillisecond()
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.True(Wait.Until(() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() > now, TimeSpan.FromSeconds(5)), "the clock stood still");
    }

    /// <summary>
    /// A credited win is a raise like a report's, on both boards: no sooner than a game after the last raise, and a
    /// new player only while its address may add one.
    /// </summary>
    [RedisFact]
    public void ACreditedWinKeepsTheBoundsInTime()
    {
        var rules = new ScoreRules(8, TimeSpan.FromHours(1));
        using var sqlite = LeaderboardStore.Open(_sqliteDirectory, rules);
        using var redis = new RedisLeaderboardStore(_store, rules);
        foreach (var store in new ILeaderboardStore[] { sqlite, redis })
        {
            string board = store.GetType().Name;
            Assert.Equal((board, LeaderboardStatus.TooManyNewPlayers), (board, store.Credit(LeaderboardStore.PlayerKey(Tokens[0]), "Alice", 5, mayAddPlayer: false).Status));
            Assert.Equal((board, new ScoreStanding(LeaderboardStatus.Ok, 5, 1, NewPlayer: true)),
                (board, store.Credit(LeaderboardStore.PlayerKey(Tokens[0]), "Alice", 5, mayAddPlayer: true)));
            Assert.Equal((board, new ScoreStanding(LeaderboardStatus.TooSoon, 5, 1)),
                (board, store.Credit(LeaderboardStore.PlayerKey(Tokens[0]), "Alice", 5, mayAddPlayer: true)));
            Assert.Equal((board, new ScoreStanding(LeaderboardStatus.Ok, 8, 1, NewPlayer: true)), (board, store.Report(Tokens[1], "Bob", 8, mayAddPlayer: true)));
            Assert.Equal((board, new ScoreStanding(LeaderboardStatus.TooSoon, 8, 1)),
                (board, store.Credit(LeaderboardStore.PlayerKey(Tokens[1]), "Bob", 5, mayAddPlayer: true)));
        }
    }

    /// <summary>
    /// A credit that waited for the board carries an id and the time it was earned, on both boards: tried again (its
    /// answer lost) it adds nothing, and it is too soon only when within a game of the player's last raise, before
    /// or after it, whenever it is written.
    /// </summary>
    [RedisFact]
    public void AQueuedCreditIsAddedOnce_AndTimedWhenItWasEarned()
    {
        var rules = new ScoreRules(8, TimeSpan.FromMinutes(1));
        using var sqlite = LeaderboardStore.Open(_sqliteDirectory, rules);
        using var redis = new RedisLeaderboardStore(_store, rules);
        long earned = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - (long)TimeSpan.FromMinutes(10).TotalMilliseconds;
        (string Id, long At, ScoreStanding Expected)[] tries =
        [
            ("first", earned, new(LeaderboardStatus.Ok, 5, 1, NewPlayer: true)),
            ("first", earned, new(LeaderboardStatus.Ok, 5, 1)),
            ("half a game later", earned + 30_000, new(LeaderboardStatus.TooSoon, 5, 1)),
            ("half a game sooner", earned - 30_000, new(LeaderboardStatus.TooSoon, 5, 1)),
            ("two games later", earned + 120_000, new(LeaderboardStatus.Ok, 10, 1)),
            ("first", earned, new(LeaderboardStatus.Ok, 10, 1)),
        ];
        foreach (var store in new ILeaderboardStore[] { sqlite, redis })
        {
            foreach (var (id, at, expected) in tries)
            {
                string step = $"{store.GetType().Name}, {id}";
                Assert.Equal((step, expected), (step, store.Credit(LeaderboardStore.PlayerKey(Tokens[20]), "Alice", 5, mayAddPlayer: true, id, at)));
            }
        }
    }

    [RedisFact]
    public void TheBoardOutlivesARedisCrashThroughItsAppendOnlyFile()
    {
        using var redis = new RedisLeaderboardStore(_store, new ScoreRules(8, TimeSpan.Zero));
        Assert.Equal(LeaderboardStatus.Ok, redis.Report(Tokens[0], "Alice", 8, mayAddPlayer: true).Status);
        Assert.Equal(LeaderboardStatus.Ok, redis.Report(Tokens[1], "Bob", 5, mayAddPlayer: true).Status);
        _redis.Stop();
        Assert.Throws<LeaderboardUnavailableException>(() => redis.Top());
        _redis.Start();
        Assert.True(Wait.Until(() => _store.IsAvailable, TestCluster.Patience), "the store never came back");
        Assert.Equal(new ScoreStanding(LeaderboardStatus.Ok, 5, 2), redis.Standing(Tokens[1]));
        Assert.Equal(["1 Alice 8", "2 Bob 5"], redis.Top().Select(e => $"{e.Rank} {e.DisplayName} {e.Score}"));
    }

    [RedisFact]
    public void AnImportCarriesTheSqliteBoardOverOnceAndKeepsBetterScores()
    {
        using (var sqlite = LeaderboardStore.Open(_sqliteDirectory, new ScoreRules(100, TimeSpan.Zero)))
        {
            for (int i = 0; i < 30; i++)
            {
                WaitForNextMillisecond();
                Assert.Equal(LeaderboardStatus.Ok, sqlite.Report(Tokens[i], $"Old {i}", i % 7 + 1, mayAddPlayer: true).Status);
            }
        }
        using var redis = new RedisLeaderboardStore(_store, new ScoreRules(100, TimeSpan.Zero));
        // A player already on the cluster's board with a better score than the old file's keeps it.
        Assert.Equal(LeaderboardStatus.Ok, redis.Report(Tokens[5], "Cluster 5", 60, mayAddPlayer: true).Status);

        string file = Path.Combine(_sqliteDirectory, "leaderboard.db");
        Assert.Equal((30, 29), LeaderboardImport.Run(file, _redis.Endpoint));
        Assert.Equal((30, 0), LeaderboardImport.Run(file, _redis.Endpoint));

        using var check = LeaderboardStore.Open(_sqliteDirectory, new ScoreRules(100, TimeSpan.Zero));
        for (int i = 0; i < 30; i++)
        {
            if (i != 5)
                Assert.Equal(check.Standing(Tokens[i]).Score, redis.Standing(Tokens[i]).Score);
        }
        Assert.Equal(new ScoreStanding(LeaderboardStatus.Ok, 60, 1), redis.Standing(Tokens[5]));
        var top = redis.Top();
        Assert.Equal(("Cluster 5", 60), (top[0].DisplayName, top[0].Score));
        Assert.Equal(check.Top().Where(e => e.DisplayName != "Old 5").Select(e => (e.DisplayName, e.Score)),
            top.Skip(1).Select(e => (e.DisplayName, e.Score)));
        // Imported players go on from their score with their own token.
        Assert.Equal(LeaderboardStatus.Ok, redis.Report(Tokens[0], "Old 0", check.Standing(Tokens[0]).Score + 3, mayAddPlayer: true).Status);
    }

    [RedisFact]
    public void ScoresReportedThroughDifferentNodesMakeOneBoard()
    {
        using var cluster = new TestCluster(nodes: 3);
        var boards = cluster.Nodes.Select(n => new LeaderboardClient("127.0.0.1", n.Port, TestServer.AppId, TestServer.Key)).ToArray();
        try
        {
            PlayerStanding Report(int node, int player, string name, int score) =>
                Ask<PlayerStanding>(boards[node], (b, done) => b.ScoreReported += done, (b, done) => b.ScoreReported -= done,
                    b => b.ReportScore(Tokens[player], name, score));
            Assert.Equal(new PlayerStanding(LeaderboardStatus.Ok, 6, 1), Report(0, 0, "Alice", 6));
            Assert.Equal(new PlayerStanding(LeaderboardStatus.Ok, 8, 1), Report(1, 1, "Bob", 8));
            Assert.Equal(new PlayerStanding(LeaderboardStatus.Ok, 3, 3), Report(2, 2, "Carol", 3));
            // The bound holds whichever node a report comes through.
            Assert.Equal(new PlayerStanding(LeaderboardStatus.ScoreTooHigh, 6, 2), Report(2, 0, "Alice", 6 + WinPoints.Most + 1));
            Assert.Equal(new PlayerStanding(LeaderboardStatus.ScoreTooLow, 8, 1), Report(0, 1, "Bob", 2));

            foreach (var board in boards)
            {
                var top = Ask<TopScores>(board, (b, done) => b.TopScoresReceived += done, (b, done) => b.TopScoresReceived -= done,
                    b => b.RequestTopScores());
                Assert.Equal(["1 Bob 8", "2 Alice 6", "3 Carol 3"], top.Entries.Select(e => $"{e.Rank} {e.DisplayName} {e.Score}"));
            }
        }
        finally
        {
            foreach (var b in boards)
                b.Dispose();
        }
    }

    /// <summary>
    /// Two players who entered through different nodes end their game: the node that holds their room credits the
    /// winner on the cluster's board, which every node reads. The player sent on to another node names itself again
    /// on its new connection.
    /// </summary>
    [RedisFact]
    public void AWinSettledOnTheRoomsNodeIsOnTheClustersBoard()
    {
        using var cluster = new TestCluster(nodes: 2, settings: new Server.ServerSettings { MinTimeBetweenRaises = TimeSpan.Zero, ShortestOnlineGame = TimeSpan.Zero });
        using var a = new TestClient();
        using var b = new TestClient();
        var credited = new List<WinCreditedMessage>();
        b.Client.WinCredited += credited.Add;
        a.Client.LinkPlayer(Tokens[0], "Ana");
        b.Client.LinkPlayer(Tokens[1], "Bo");
        a.Connect(cluster.Nodes[0]);
        Assert.True(Wait.Until(() => a.Has("connected"), TestCluster.Patience, a), "A never connected");
        a.Client.JoinRandomRoom();
        Assert.True(Wait.Until(() => a.Client.InRoom, TestCluster.Patience, a), string.Join(", ", a.Log));
        b.Connect(cluster.Nodes[1]);
        Assert.True(Wait.Until(() => b.Has("connected"), TestCluster.Patience, a, b), "B never connected");
        b.Client.JoinRandomRoom();
        Assert.True(Wait.Until(() => a.Client.CurrentRoom!.PlayerCount == 2 && b.Client.InRoom, TestCluster.Patience, a, b), string.Join(", ", b.Log));
        // Both are on the room's node now, so one of them was sent on from the node it entered through.
        Assert.Equal(a.Client.Server, b.Client.Server);

        // The round as clients play it (A one ball, B five nearer the jack); then the master counted 0-5, and both
        // clients say B won.
        PlayedRound.Play(loser: a, scorer: b, points: 5);
        foreach (var (phone, code, scores) in new[] { (a, MatchEvents.Score, new[] { 0, 5 }), (a, MatchEvents.GameOver, new[] { 0, 5 }), (b, MatchEvents.GameOver, new[] { 5, 0 }) })
            Assert.True(phone.Client.RaiseEvent(code, scores));
        Assert.True(Wait.Until(() => credited.Count > 0, TestCluster.Patience, a, b), "B was never credited");
        Assert.Equal(new WinCreditedMessage(LeaderboardStatus.Ok, 5, 5, 1), Assert.Single(credited));

        foreach (var node in cluster.Nodes)
        {
            using var board = new LeaderboardClient("127.0.0.1", node.Port, TestServer.AppId, TestServer.Key);
            Assert.Equal(new PlayerStanding(LeaderboardStatus.Ok, 5, 1),
                Ask<PlayerStanding>(board, (c, done) => c.RankReceived += done, (c, done) => c.RankReceived -= done, c => c.RequestRank(Tokens[1])));
            Assert.Equal(LeaderboardStatus.NotRanked,
                Ask<PlayerStanding>(board, (c, done) => c.RankReceived += done, (c, done) => c.RankReceived -= done, c => c.RequestRank(Tokens[0])).Status);
        }
    }

    /// <summary>Sends one request and services the client until its answer comes.</summary>
    private static T Ask<T>(LeaderboardClient board, Action<LeaderboardClient, Action<T>> listen, Action<LeaderboardClient, Action<T>> unlisten,
        Action<LeaderboardClient> request)
    {
        var answers = new List<T>();
        Action<T> done = answers.Add;
        listen(board, done);
        try
        {
            request(board);
            Assert.True(Wait.Until(() =>
            {
                board.Service();
                return answers.Count > 0;
            }, TestCluster.Patience), "no answer");
            return Assert.Single(answers);
        }
        finally
        {
            unlisten(board, done);
        }
    }
}
