using System.Collections.Concurrent;
using System.Security.Cryptography;
using Carreau.Engine;
using Carreau.Net.Client;
using Carreau.Net.Protocol;
using Carreau.Server;
using Carreau.Server.Leaderboard;
using Microsoft.Data.Sqlite;

namespace Carreau.Net.Tests;

/// <summary>A board that floods, inflated scores and a damaged file cannot spoil, through the real client and server.</summary>
[Trait("Category", "Online")]
public sealed class LeaderboardAbuseTests
{
    private sealed class Board : IDisposable
    {
        private readonly List<object> _answers = [];

        public Board(TestServer server)
        {
            Client = new LeaderboardClient("127.0.0.1", server.Port, TestServer.AppId, TestServer.Key);
            Client.ScoreReported += s => _answers.Add(("report", s));
            Client.RankReceived += s => _answers.Add(("rank", s));
            Client.TopScoresReceived += t => _answers.Add(t);
        }

        public LeaderboardClient Client { get; }
        public IReadOnlyList<object> Answers => _answers;

        public void Clear() => _answers.Clear();

        public T Await<T>(Action request)
        {
            _answers.Clear();
            request();
            Assert.True(Pump(() => _answers.Count > 0), "no answer");
            return (T)Assert.Single(_answers);
        }

        public bool Pump(Func<bool> done)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!done())
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(30))
                    return false;
                Client.Service();
                Thread.Sleep(2);
            }
            return true;
        }

        public PlayerStanding Report(string token, int score) =>
            Await<(string, PlayerStanding)>(() => Client.ReportScore(token, "Alice", score)).Item2;

        public PlayerStanding Rank(string token) => Await<(string, PlayerStanding)>(() => Client.RequestRank(token)).Item2;

        public TopScores Top() => Await<TopScores>(Client.RequestTopScores);

        public void Dispose() => Client.Dispose();
    }

    [Fact]
    public void AScoreRisesNoFasterThanAGameCanBePlayed()
    {
        using var server = new TestServer(new ServerSettings { MinTimeBetweenRaises = TimeSpan.FromSeconds(1) });
        using var board = new Board(server);
        string token = LeaderboardClient.CreateToken();
        Assert.Equal(LeaderboardStatus.Ok, board.Report(token, 8).Status);
        // Reports in a burst, each a whole game's points more: refused until a game's time has passed.
        for (int i = 0; i < 20; i++)
        {
            var answer = board.Report(token, 16);
            if (answer.Status == LeaderboardStatus.Ok)
                break;
            Assert.Equal((LeaderboardStatus.TooSoon, 8), (answer.Status, answer.Score));
        }
        Assert.True(board.Pump(() => board.Report(token, 16).Status == LeaderboardStatus.Ok), "a raise after a game's time is taken");
        Assert.Equal(16, board.Rank(token).Score);
        // Reporting the same total again is no raise, and never too soon.
        Assert.Equal(LeaderboardStatus.Ok, board.Report(token, 16).Status);
    }

    [Fact]
    public void TheDefaultTimeBetweenRaisesIsTheFastestGame()
    {
        Assert.Equal(ScoreRules.FastestGame, new ServerSettings().MinTimeBetweenRaises);
        Assert.Equal(TimeSpan.FromSeconds(7.5), ScoreRules.FastestGame);
    }

    [Fact]
    public void FreshTokensFromOneAddressAreCapped()
    {
        using var server = new TestServer(new ServerSettings { NewPlayersPerAddressPerHour = 5, MinTimeBetweenRaises = TimeSpan.Zero });
        using var board = new Board(server);
        var tokens = Enumerable.Range(0, 20).Select(_ => LeaderboardClient.CreateToken()).ToArray();
        var statuses = tokens.Select(t => board.Report(t, 8).Status).ToArray();
        Assert.Equal(Enumerable.Repeat(LeaderboardStatus.Ok, 5).Concat(Enumerable.Repeat(LeaderboardStatus.TooManyNewPlayers, 15)), statuses);
        Assert.Equal(5, board.Top().Entries.Count);
        // The players already on the board go on as usual.
        Assert.Equal(LeaderboardStatus.Ok, board.Report(tokens[0], 16).Status);
    }

    [Fact]
    public void AReadIsAnsweredWhileAFloodOfAnothersReportsWaits()
    {
        using var server = new TestServer(new ServerSettings { MaxMessagesPerSecond = 1_000_000, MaxBytesPerSecond = 1_000_000_000 });
        using var flood = new Board(server);
        using var reader = new Board(server);
        string token = LeaderboardClient.CreateToken();
        Assert.Equal(LeaderboardStatus.Ok, flood.Report(token, 0).Status);
        Assert.Equal(LeaderboardStatus.Ok, reader.Rank(token).Status);
        const int Reports = 2000;
        flood.Clear();
        for (int i = 0; i < Reports; i++)
            flood.Client.ReportScore(token, "Alice", 0);
        // Once the server has the first of them, the other player asks for its rank.
        Assert.True(flood.Pump(() => flood.Answers.Count > 0), "no report answered");
        reader.Client.RequestRank(token);

        int reportsBeforeRank = -1;
        Assert.True(flood.Pump(() =>
        {
            reader.Client.Service();
            if (reportsBeforeRank < 0 && reader.Answers.Any())
                reportsBeforeRank = flood.Answers.Count;
            return flood.Answers.Count == Reports && reportsBeforeRank >= 0;
        }), $"answers: {flood.Answers.Count}, rank after {reportsBeforeRank}");
        // The rank came back long before the last report: it did not wait in their queue.
        Assert.True(reportsBeforeRank < Reports, $"the rank came after {reportsBeforeRank} of {Reports} reports");
    }

    [Fact]
    public void APlayerWhoReportsThenLooksSeesItsNewScore()
    {
        using var server = new TestServer(new ServerSettings { MinTimeBetweenRaises = TimeSpan.Zero });
        using var board = new Board(server);
        string token = LeaderboardClient.CreateToken();
        board.Client.ReportScore(token, "Alice", 8);
        board.Client.RequestRank(token);
        board.Client.RequestTopScores();
        Assert.True(board.Pump(() => board.Answers.Count == 3), $"answers: {board.Answers.Count}");
        Assert.Equal(new PlayerStanding(LeaderboardStatus.Ok, 8, 1), Assert.Single(board.Answers.OfType<(string, PlayerStanding)>(), a => a.Item1 == "rank").Item2);
        Assert.Equal([8], Assert.Single(board.Answers.OfType<TopScores>()).Entries.Select(e => e.Score));
    }

    /// <summary>Ways a database file can be found broken, each applied to a real board of many players.</summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "pages in the middle overwritten", path => Overwrite(path, 0.5) },
        { "no database at all", path => File.WriteAllBytes(path, RandomNumberGenerator.GetBytes(64 * 1024)) },
        { "a folder where the file should be", path => { File.Delete(path); Directory.CreateDirectory(path); } },
        // Sound files, but not this board's: another program's tables, or a scores table of another layout.
        { "another program's database", path => Replace(path, "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('keep me');") },
        { "a scores table of another layout", path => Replace(path, "CREATE TABLE scores (player TEXT PRIMARY KEY, score INTEGER NOT NULL); INSERT INTO scores VALUES ('Anna', 12);") },
        { "this board beside a table of another program", path => Execute(path, "CREATE TABLE notes (body TEXT); INSERT INTO notes VALUES ('keep me');") },
    };

    private static void Replace(string path, string sql)
    {
        File.Delete(path);
        Execute(path, sql);
    }

    private static void Execute(string path, string sql)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static void Overwrite(string path, double at)
    {
        using var f = File.OpenWrite(path);
        f.Position = (long)(f.Length * at) / 4096 * 4096;
        f.Write(RandomNumberGenerator.GetBytes(3 * 4096));
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedDatabaseIsLeftAloneTheRoomsGoOnAndTheBoardSaysUnavailable(string what, Action<string> damage)
    {
        var data = Directory.CreateTempSubdirectory("carreau-damaged-").FullName;
        string path = Path.Combine(data, LeaderboardStore.FileName);
        using (var store = LeaderboardStore.Open(data, new ScoreRules(8, TimeSpan.Zero)))
        {
            for (int i = 0; i < 3000; i++)
                Assert.Equal(LeaderboardStatus.Ok, store.Report(LeaderboardClient.CreateToken(), $"Player {i}", i % 8, mayAddPlayer: true).Status);
        }
        damage(path);
        string before = Fingerprint(path);

        string after;
        var lines = new ConcurrentQueue<string>();
        var sink = Log.Sink;
        Log.Sink = (level, m) =>
        {
            if (m.Contains(data, StringComparison.Ordinal))
                lines.Enqueue(m);
            sink(level, m);
        };
        try
        {
            using var server = new TestServer(dataDirectory: data);
            using var a = new TestClient();
            using var b = new TestClient();
            Wait.InOneRoom(server, 2, a, b);
            using var board = new Board(server);
            string token = LeaderboardClient.CreateToken();
            Assert.Equal(LeaderboardStatus.Unavailable, board.Report(token, 8).Status);
            Assert.Equal(LeaderboardStatus.Unavailable, board.Rank(token).Status);
            Assert.Equal(LeaderboardStatus.Unavailable, board.Top().Status);
            Assert.True(a.Client.RaiseEvent(3, true), what);
            Wait.For(() => b.Events.Count == 1, a, b);
            after = Fingerprint(path); // before the test server removes its folder
        }
        finally
        {
            Log.Sink = sink;
        }
        Assert.True(lines.Count == 1, $"{what}: {string.Join(" | ", lines)}");
        Assert.Equal(before, after);
    }

    private static string Fingerprint(string path) =>
        File.Exists(path) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))) : Directory.Exists(path) ? "a folder" : "nothing";
}
