using Carreau.Net.Client;
using Carreau.Net.Protocol;
using Carreau.Server;
using Carreau.Server.Leaderboard;
using Carreau.Server.Ratings;
using Microsoft.Data.Sqlite;

namespace Carreau.Net.Tests;

/// <summary>
/// Ranked play on one server: real clients ask for a rated game, are paired by rating, play the events a game
/// raises, and the ratings move in the server's real SQLite file, read back through a real leaderboard client.
/// </summary>
[Trait("Category", "Online")]
public sealed class RankedPlayTests : IDisposable
{
    private const byte Count = MatchEvents.Score, Over = MatchEvents.GameOver;

    // An event no referee looks at.
    private const byte Marker = 200;

    private readonly string _data = Directory.CreateTempSubdirectory("carreau-ranked-").FullName;
    private TestServer? _server;
    private LeaderboardClient? _board;
    private readonly List<TestClient> _clients = [];
    private readonly Dictionary<TestClient, string> _tokens = [];
    private readonly Dictionary<TestClient, List<RatingChangedMessage>> _changes = [];

    private TestServer Server => _server ??= new TestServer(new ServerSettings { MinTimeBetweenRaises = TimeSpan.Zero, ShortestOnlineGame = TimeSpan.Zero }, _data);
    private LeaderboardClient Board => _board ??= new LeaderboardClient("127.0.0.1", Server.Port, TestServer.AppId, TestServer.Key);

    public void Dispose()
    {
        foreach (var c in _clients)
            c.Dispose();
        _board?.Dispose();
        _server?.Dispose();
    }

    /// <summary>A connected client linked to a leaderboard player of its own.</summary>
    private TestClient ConnectedClient(string name)
    {
        var phone = new TestClient();
        _clients.Add(phone);
        _tokens[phone] = LeaderboardClient.CreateToken();
        _changes[phone] = [];
        phone.Client.RatingChanged += _changes[phone].Add;
        phone.Client.LinkPlayer(_tokens[phone], name);
        phone.Connect(Server);
        Wait.For(() => phone.Has("connected"), phone);
        return phone;
    }

    /// <summary>Writes a player's rating into the board's file before the server opens it, as if earned this season.</summary>
    private void Seed(string token, double rating, double deviation)
    {
        LeaderboardStore.Open(_data, new ScoreRules(44, TimeSpan.Zero)).Dispose();
        using var db = new SqliteConnection($"Data Source={Path.Combine(_data, LeaderboardStore.FileName)};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT INTO ratings VALUES ($p, 'seeded', $r, $d, 0.06, $t, $s, 30)";
        cmd.Parameters.AddWithValue("$p", LeaderboardStore.PlayerKey(token));
        cmd.Parameters.AddWithValue("$r", rating);
        cmd.Parameters.AddWithValue("$d", deviation);
        cmd.Parameters.AddWithValue("$t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        cmd.Parameters.AddWithValue("$s", RatingRules.SeasonOf(DateTimeOffset.UtcNow));
        cmd.ExecuteNonQuery();
    }

    private static void Ranked(params TestClient[] phones)
    {
        foreach (var p in phones)
            Assert.True(p.Client.JoinRankedRoom());
    }

    /// <summary>A round of 5 points for <paramref name="winner"/>, which the master counts, and both clients end the game.</summary>
    private static void PlayOut(TestClient master, TestClient other, TestClient winner)
    {
        var (own, them) = winner == master ? (5, 0) : (0, 5);
        PlayedRound.Play(winner == master ? other : master, winner, 5);
        Raise(master, other, Count, own, them);
        Raise(master, other, Over, own, them);
        Raise(other, master, Over, them, own);
    }

    private static void Raise(TestClient who, TestClient other, byte code, int own, int them)
    {
        int before = other.Events.Count;
        Assert.True(who.Client.RaiseEvent(code, new[] { own, them }));
        Wait.For(() => other.Events.Count > before, who, other);
    }

    /// <summary>Each client's messages so far have reached the server: an event of each has reached the other.</summary>
    private static void Settle(TestClient a, TestClient b)
    {
        Raise(a, b, Marker, 0, 0);
        Raise(b, a, Marker, 0, 0);
    }

    /// <summary>The rating change the client was told; a rating is written on the board's own thread, so given the board's patience.</summary>
    private RatingChangedMessage Changed(TestClient phone)
    {
        Assert.True(Wait.Until(() => _changes[phone].Count > 0, TimeSpan.FromSeconds(30), [.. _clients]), "the rating change never came");
        return Assert.Single(_changes[phone]);
    }

    private PlayerRatingStanding RatingOf(TestClient phone)
    {
        var answers = new List<PlayerRatingStanding>();
        Board.RatingReceived += answers.Add;
        try
        {
            Board.RequestRating(_tokens[phone]);
            Assert.True(Wait.Until(() =>
            {
                Board.Service();
                return answers.Count > 0;
            }, TimeSpan.FromSeconds(30)), "the board did not answer");
            return Assert.Single(answers);
        }
        finally
        {
            Board.RatingReceived -= answers.Add;
        }
    }

    [Fact]
    public void ARankedGameWonOnThePitch_MovesBothRatingsOnce_AndTheFileKeepsThem()
    {
        var (ana, bo) = (ConnectedClient("Ana"), ConnectedClient("Bo"));
        Ranked(ana);
        Wait.For(() => Server.Server.RankedWaiting == 1, ana);
        Ranked(bo);
        Wait.For(() => ana.Client.CurrentRoom?.PlayerCount == 2 && bo.Client.CurrentRoom?.PlayerCount == 2, ana, bo);
        Assert.Equal(ana.Client.CurrentRoom!.Name, bo.Client.CurrentRoom!.Name);
        Assert.True(ana.Client.IsMasterClient, "the one who waited longer opens the room");

        PlayOut(ana, bo, winner: bo);
        // Two new players: the winner gains what the loser gives, 162 points.
        Assert.Equal(new RatingChangedMessage(LeaderboardStatus.Ok, 1662, 162, 290, 0), Changed(bo));
        Assert.Equal(new RatingChangedMessage(LeaderboardStatus.Ok, 1338, -162, 290, 0), Changed(ana));
        Assert.Equal(new PlayerRatingStanding(LeaderboardStatus.Ok, 1662, 290, 1, 0), RatingOf(bo));

        // A repeated end of the same game rates nothing more.
        Raise(bo, ana, Over, 5, 0);
        Assert.Equal(1, RatingOf(ana).Games);

        // Read from the file itself, beside the running server.
        using var store = LeaderboardStore.Open(_data, new ScoreRules(44, TimeSpan.Zero));
        var kept = store.RatingOf(LeaderboardStore.PlayerKey(_tokens[bo]), DateTimeOffset.UtcNow);
        Assert.Equal((1662.3, 290.3, 1), (Math.Round(kept.Rating.Rating, 1), Math.Round(kept.Rating.Deviation, 1), kept.Games));
    }

    [Fact]
    public void APlayerWhoLeavesARankedGame_LosesIt()
    {
        var (ana, bo) = (ConnectedClient("Ana"), ConnectedClient("Bo"));
        // Ana waits first, so she is the master whose count the referee takes.
        Ranked(ana);
        Wait.For(() => Server.Server.RankedWaiting == 1, ana);
        Ranked(bo);
        Wait.For(() => ana.Client.CurrentRoom?.PlayerCount == 2 && bo.Client.CurrentRoom?.PlayerCount == 2, ana, bo);
        Assert.True(ana.Client.IsMasterClient);
        // Ana leads 3-0 and leaves all the same.
        PlayedRound.Play(bo, ana, 3);
        Raise(ana, bo, Count, 3, 0);
        Assert.True(ana.Client.LeaveRoom());
        Assert.Equal(162, Changed(bo).Change);
        Assert.Equal(-162, Changed(ana).Change);
        Assert.Equal(1338, RatingOf(ana).Rating);
    }

    public static TheoryData<string, bool> Games => new()
    {
        { "a random game", false },
        { "a private game both agreed to rate", true },
        { "a private game only its maker wanted rated", false },
        { "a private game agreed to only after a round was counted", false },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void OnlyRankedGamesAndAgreedPrivateOnes_MoveRatings(string game, bool rated)
    {
        var (ana, bo) = (ConnectedClient("Ana"), ConnectedClient("Bo"));
        // The win is credited either way; its answer comes after any rating on the same lane.
        var credited = new List<WinCreditedMessage>();
        ana.Client.WinCredited += credited.Add;
        if (game.StartsWith("a random"))
        {
            ana.Client.CreateRoom(2);
            Wait.For(() => ana.Client.InRoom, ana);
            bo.Client.JoinRandomRoom();
        }
        else
        {
            ana.Client.CreatePrivateRoom(2);
            Wait.For(() => ana.Client.InRoom, ana);
            bo.Client.JoinRoomByCode(ana.Client.CurrentRoom!.Name);
        }
        Wait.For(() => ana.Client.CurrentRoom?.PlayerCount == 2 && bo.Client.InRoom, ana, bo);
        bool late = game.Contains("after a round");
        if (!game.StartsWith("a random"))
            Assert.True(ana.Client.AgreeRanked());
        if (game.Contains("both"))
            Assert.True(bo.Client.AgreeRanked());
        Settle(ana, bo);
        PlayedRound.Play(bo, ana, 5);
        Raise(ana, bo, Count, 5, 0);
        if (late)
        {
            Assert.True(bo.Client.AgreeRanked());
            Settle(ana, bo);
        }
        Raise(ana, bo, Over, 5, 0);
        Raise(bo, ana, Over, 0, 5);

        Wait.For(() => credited.Count > 0, ana, bo);
        if (rated)
            Changed(ana);
        else
            Board.ReportScore(_tokens[bo], "Bo", 0); // goes after the game's rating, if any, on the same lane
        Assert.True((RatingOf(ana).Status == LeaderboardStatus.Ok) == rated, $"{game}: {RatingOf(ana)}");
        Assert.Equal(rated ? 1 : 0, _changes[ana].Count + _changes[bo].Count > 0 ? 1 : 0);
    }

    [Fact]
    public void ARankedJoiner_TakesTheNearestRating_AndAFarOneWaitsOn()
    {
        var tokens = new[] { LeaderboardClient.CreateToken(), LeaderboardClient.CreateToken(), LeaderboardClient.CreateToken(), LeaderboardClient.CreateToken() };
        Seed(tokens[0], 1500, 60);
        Seed(tokens[1], 1900, 60);
        Seed(tokens[2], 1530, 60);
        Seed(tokens[3], 1880, 60);
        var phones = tokens.Select((t, i) =>
        {
            var p = ConnectedClient($"P{i}");
            _tokens[p] = t;
            p.Client.LinkPlayer(t, $"P{i}");
            return p;
        }).ToArray();
        var (weak, strong, near, nearStrong) = (phones[0], phones[1], phones[2], phones[3]);

        Ranked(weak, strong);
        Wait.For(() => Server.Server.RankedWaiting == 2, phones);
        Ranked(near);
        Wait.For(() => weak.Client.CurrentRoom?.PlayerCount == 2 && near.Client.CurrentRoom?.PlayerCount == 2, phones);
        Assert.Equal(weak.Client.CurrentRoom!.Name, near.Client.CurrentRoom!.Name);
        // 400 points from anyone so far: the strong player is still waiting, in no room.
        Assert.False(strong.Client.InRoom);

        Ranked(nearStrong);
        Wait.For(() => strong.Client.CurrentRoom?.PlayerCount == 2 && nearStrong.Client.CurrentRoom?.PlayerCount == 2, phones);
        Assert.Equal(strong.Client.CurrentRoom!.Name, nearStrong.Client.CurrentRoom!.Name);
        Assert.True(strong.Client.IsMasterClient);
    }

    [Fact]
    public void ARankedSeekerWhoLeaves_IsNeverPaired()
    {
        var (gone, late) = (ConnectedClient("Gone"), ConnectedClient("Late"));
        Ranked(gone);
        // Seen in the pool (its rating looked up and its search under way) before it goes.
        Wait.For(() => Server.Server.RankedWaiting == 1, gone);
        gone.Client.Disconnect();
        Wait.For(() => Server.Server.RankedWaiting == 0, gone);
        Ranked(late);
        Wait.For(() => Server.Server.RankedWaiting == 1, late);
        Assert.False(late.Client.InRoom);
    }

    [Fact]
    public void ARankedRoomOfAnotherSize_IsRefused()
    {
        var phone = ConnectedClient("Ana");
        Assert.True(phone.Client.JoinRankedRoom(4));
        Wait.For(() => phone.Has($"join-random-failed {FailureReason.InvalidArgument}"), phone);
    }
}
