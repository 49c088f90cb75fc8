using Carreau.Net.Client;
using Carreau.Net.Protocol;
using Carreau.Server;

namespace Carreau.Net.Tests;

/// <summary>
/// The server credits an online win itself from the match events it relays: two real clients in a real room,
/// each linked to a leaderboard player, raise the score and game-over events a game would; the board is read
/// through a real leaderboard client.
/// </summary>
[Trait("Category", "Online")]
public sealed class OnlineWinCreditTests : IDisposable
{
    private const byte Count = MatchEvents.Score, Over = MatchEvents.GameOver;
    private const string Marker = "marker";

    private readonly TestServer _server;
    private TestClient _a = new(), _b = new();
    private readonly string _tokenA = LeaderboardClient.CreateToken(), _tokenB = LeaderboardClient.CreateToken();
    private readonly List<WinCreditedMessage> _creditedA = [], _creditedB = [];
    private readonly LeaderboardClient _board;

    // No game is too short here unless a test says otherwise.
    public OnlineWinCreditTests() : this(TimeSpan.Zero) { }

    private OnlineWinCreditTests(TimeSpan shortestGame)
    {
        _server = new TestServer(new ServerSettings { MinTimeBetweenRaises = shortestGame, ShortestOnlineGame = shortestGame });
        _board = new LeaderboardClient("127.0.0.1", _server.Port, TestServer.AppId, TestServer.Key);
        _a.Client.WinCredited += _creditedA.Add;
        _b.Client.WinCredited += _creditedB.Add;
    }

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
        _board.Dispose();
        _server.Dispose();
    }

    /// <summary>A (the master, who opened the room) and B, both linked unless told otherwise, in one room.</summary>
    private void Meet(bool linkA = true, bool linkB = true, string? tokenB = null)
    {
        if (linkA)
            _a.Client.LinkPlayer(_tokenA, "Ana");
        if (linkB)
            _b.Client.LinkPlayer(tokenB ?? _tokenB, "Bo");
        Wait.InOneRoom(_server, 2, _a, _b);
        Assert.True(_a.Client.IsMasterClient, "A opened the room, so it is the master");
    }

    /// <summary>
    /// One step of a game as the server sees it: who raises which event with which scores (its own first), or who
    /// leaves. A count comes after the round it counts is played: both clients throw, the scorer as many balls as
    /// <see cref="Thrown"/> (-1: its points) and the other one, and the scorer's last report puts <see cref="Near"/>
    /// of its balls (-1: all it threw) nearer the jack than the other's; <see cref="Thrown"/> 0 plays no round.
    /// </summary>
    public sealed record Step(char Who, byte Code, int Own = 0, int Other = 0, int Thrown = -1, int Near = -1)
    {
        public override string ToString() => Code == 0 ? $"{Who} leaves" : $"{Who}:{Code}[{Own},{Other}]" + (Thrown >= 0 || Near >= 0 ? $" thrown {Thrown} near {Near}" : "");
    }

    private static Step S(char who, byte code, int own, int other) => new(who, code, own, other);
    private static Step Leaves(char who) => new(who, 0);

    public static TheoryData<string, Step[], char> Games => new()
    {
        { "both clients end the game the master counted: the master won",
            [S('A', Count, 3, 0), S('A', Count, 3, 2), S('A', Count, 5, 2), S('A', Over, 5, 2), S('B', Over, 2, 5)], 'A' },
        { "the other client won, each client says so from its side",
            [S('A', Count, 0, 4), S('A', Count, 1, 4), S('A', Count, 1, 7), S('B', Over, 7, 1), S('A', Over, 1, 7)], 'B' },
        { "repeated game-over events credit once",
            [S('A', Count, 5, 0), S('A', Over, 5, 0), S('B', Over, 0, 5), S('A', Over, 5, 0), S('B', Over, 0, 5)], 'A' },
        { "a round that ends on a tied point scores nobody, and the game goes on",
            [S('A', Count, 3, 0), S('A', Count, 3, 0), S('A', Count, 3, 4), S('A', Count, 3, 4), S('A', Count, 7, 4), S('A', Over, 7, 4), S('B', Over, 4, 7)], 'A' },
        { "a forged win alone", [S('A', Count, 2, 0), S('B', Over, 13, 0)], '-' },
        { "both clients say they won", [S('A', Count, 5, 0), S('A', Over, 5, 0), S('B', Over, 5, 0)], '-' },
        { "the clients agree on another score than the count", [S('A', Count, 3, 0), S('A', Over, 5, 0), S('B', Over, 0, 5)], '-' },
        { "no round was ever counted", [S('A', Over, 5, 0), S('B', Over, 0, 5)], '-' },
        { "the count comes from the client that is not the master", [S('B', Count, 5, 0), S('B', Over, 5, 0), S('A', Over, 0, 5)], '-' },
        { "a round no game can count (13 points at once)", [S('A', Count, 13, 0), S('A', Over, 13, 0), S('B', Over, 0, 13)], '-' },
        { "a round that scores both sides", [S('A', Count, 2, 0), S('A', Count, 5, 3), S('A', Over, 5, 3), S('B', Over, 3, 5)], '-' },
        { "a tie is no win", [S('A', Count, 5, 0), S('A', Count, 5, 5), S('A', Over, 5, 5), S('B', Over, 5, 5)], '-' },
        { "the opponent leaves a game under way", [S('A', Count, 0, 3), Leaves('A')], 'B' },
        { "the forger leaves after its lone claim: the one who stays wins", [S('A', Count, 2, 0), S('B', Over, 13, 0), Leaves('B')], 'A' },
        { "the opponent leaves before any round was played", [S('B', Over, 13, 0), Leaves('B')], '-' },
        { "counts of rounds nobody played", [new('A', Count, 10, 0, Thrown: 0), new('A', Count, 13, 0, Thrown: 0), S('A', Over, 13, 0), S('B', Over, 0, 13)], '-' },
        { "more points than the scorer threw balls", [new('A', Count, 3, 0, Thrown: 2), S('A', Over, 3, 0), S('B', Over, 0, 3)], '-' },
        { "more points than the balls reported near the jack", [new('A', Count, 3, 0, Near: 1), S('A', Over, 3, 0), S('B', Over, 0, 3)], '-' },
        { "a fake opponent leaves a game of rounds nobody played", [new('A', Count, 10, 0, Thrown: 0), Leaves('B')], '-' },
        { "the one who stays had seen itself lose", [S('A', Count, 0, 5), S('A', Over, 0, 5), Leaves('B')], '-' },
        { "the loser leaves after both clients ended the game", [S('A', Count, 5, 0), S('A', Over, 5, 0), S('B', Over, 0, 5), Leaves('B')], 'A' },
        { "the winner leaves first; the loser's word still settles it", [S('A', Count, 5, 0), S('A', Over, 5, 0), Leaves('A'), S('B', Over, 0, 5)], 'A' },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void TheWinnerIsCreditedOnlyWhenThePeersAgree(string game, Step[] steps, char winner)
    {
        Meet();
        foreach (var step in steps)
            Play(step);
        Settle();
        int scoreA = Score(_tokenA), scoreB = Score(_tokenB);
        var stats = _server.Server.Stats;
        string seen = $"{game}: settled {stats.SettledWins}, credited {stats.CreditedWins}, A {scoreA}, B {scoreB}";
        Assert.True(stats.SettledWins == (winner == '-' ? 0 : 1) && stats.CreditedWins == stats.SettledWins, seen);
        Assert.True(scoreA == (winner == 'A' ? 5 : -1), seen);
        Assert.True(scoreB == (winner == 'B' ? 5 : -1), seen);
        if (winner != '-')
        {
            var told = winner == 'A' ? _creditedA : _creditedB;
            Wait.For(() => told.Count > 0, _a, _b);
            Assert.Equal(new WinCreditedMessage(LeaderboardStatus.Ok, 5, 5, 1), Assert.Single(told));
        }
        Assert.Empty(winner == 'A' ? _creditedB : _creditedA);
    }

    [Fact]
    public void AWinnerWhoseGameNamedNoPlayerIsNotCredited_NorIsTheLoser()
    {
        Meet(linkA: false);
        Play(S('A', Count, 5, 0), S('A', Over, 5, 0), S('B', Over, 0, 5));
        Settle();
        Assert.Equal((0L, -1, -1), (_server.Server.Stats.SettledWins, Score(_tokenA), Score(_tokenB)));
    }

    [Fact]
    public void AWinAgainstOneselfIsNoWin()
    {
        Meet(tokenB: _tokenA);
        Play(S('A', Count, 5, 0), S('A', Over, 5, 0), S('B', Over, 0, 5));
        Settle();
        Assert.Equal((0L, -1), (_server.Server.Stats.SettledWins, Score(_tokenA)));
    }

    [Fact]
    public void AnInvalidTokenLinksNobody()
    {
        long malformed = _server.Server.Stats.DroppedMalformed;
        _a.Client.LinkPlayer("not a token!", "Ana");
        Meet(linkA: false);
        Play(S('A', Count, 5, 0), S('A', Over, 5, 0), S('B', Over, 0, 5));
        Settle();
        Assert.Equal((1L, 0L), (_server.Server.Stats.DroppedMalformed - malformed, _server.Server.Stats.SettledWins));
    }

    /// <summary>
    /// A pair of accounts farming each other (games forged in a burst, or one leaving at once) gains nothing
    /// faster than real games: no game counts before the fastest game's time since the room filled.
    /// </summary>
    [Theory]
    [InlineData("both clients end it at once")]
    [InlineData("the opponent leaves at once")]
    public void AGameShorterThanTheFastestGameCreditsNobody(string game)
    {
        using var slow = new OnlineWinCreditTests(TimeSpan.FromHours(1));
        slow.Meet();
        if (game.Contains("leaves"))
            slow.Play(Leaves('B'));
        else
            slow.Play(S('A', Count, 5, 0), S('A', Over, 5, 0), S('B', Over, 0, 5));
        slow.Settle();
        Assert.Equal((0L, -1), (slow._server.Server.Stats.SettledWins, slow.Score(slow._tokenA)));
    }

    /// <summary>Two accounts playing two rooms at once, each winning one: only one of the two games counts.</summary>
    [Fact]
    public void APairPlayingTwoRoomsAtOnceIsCreditedOneGameAtATime()
    {
        using var wide = new OnlineWinCreditTests(TimeSpan.FromSeconds(1));
        using var other = new TestClient();
        using var mate = new TestClient();
        other.Client.WinCredited += wide._creditedB.Add;
        wide.Meet();
        // The second room: B's account opens it and wins it, A's account joins it.
        other.Client.LinkPlayer(wide._tokenB, "Bo");
        mate.Client.LinkPlayer(wide._tokenA, "Ana");
        Wait.InOneRoom(wide._server, 2, other, mate);
        // Both games last the shortest game's time before they end.
        Wait.Quiet(TimeSpan.FromSeconds(1.5), wide._a, wide._b, other, mate);
        wide.Play(S('A', Count, 5, 0), S('A', Over, 5, 0), S('B', Over, 0, 5));
        Wait.For(() => wide._creditedA.Count > 0, wide._a, wide._b);
        using var first = wide._a;
        using var second = wide._b;
        (wide._a, wide._b) = (other, mate);
        wide._counted.Clear();
        wide.Play(S('A', Count, 5, 0), S('A', Over, 5, 0), S('B', Over, 0, 5));
        wide.Settle();
        Assert.Equal(1L, wide._server.Server.Stats.CreditedWins);
        Assert.Equal((5, -1), (wide.Score(wide._tokenA), wide.Score(wide._tokenB)));
    }

    [Fact]
    public void TheWinnersTotalReportedAfterTheCreditAddsNothing()
    {
        Meet();
        Play(S('A', Count, 5, 0), S('A', Over, 5, 0), S('B', Over, 0, 5));
        Wait.For(() => _creditedA.Count > 0, _a, _b);
        // A client of an older build reports its new total itself: the server already has it.
        Assert.Equal(new PlayerStanding(LeaderboardStatus.Ok, 5, 1), Ask(b => b.ReportScore(_tokenA, "Ana", 5)));
        Assert.Equal(5, Score(_tokenA));
    }

    private void Play(params Step[] steps)
    {
        foreach (var step in steps)
        {
            var (who, other) = step.Who == 'A' ? (_a, _b) : (_b, _a);
            if (step.Code == 0)
            {
                int actor = who.Client.LocalPlayer!.ActorNumber;
                Assert.True(who.Client.LeaveRoom(), $"{step}: not in a room");
                Wait.For(() => who.Has("left-room") && (!other.Client.InRoom || other.Has($"left {actor}")), _a, _b);
                continue;
            }
            if (step.Code == Count && step.Thrown != 0)
                PlayRound(step);
            // Each step reaches the other client before the next: the server took them in this order.
            int before = other.Events.Count;
            Assert.True(who.Client.RaiseEvent(step.Code, new[] { step.Own, step.Other }), $"{step}: not sent");
            if (other.Client.InRoom)
                Wait.For(() => other.Events.Count > before, _a, _b);
        }
    }

    // The scores each client last counted, from its own side.
    private readonly Dictionary<char, (int Own, int Other)> _counted = [];

    /// <summary>
    /// The round a count step counts, as clients play it: the other side throws one ball, then the scorer its balls,
    /// each throw's finish after a report of the jack (at the origin) and of every ball of the round.
    /// </summary>
    private void PlayRound(Step count)
    {
        var (own, other) = _counted.GetValueOrDefault(count.Who);
        _counted[count.Who] = (count.Own, count.Other);
        int up = count.Own - own, upOther = count.Other - other;
        char scorer = up >= upOther ? count.Who : count.Who == 'A' ? 'B' : 'A';
        char loser = scorer == 'A' ? 'B' : 'A';
        int thrown = count.Thrown >= 0 ? count.Thrown : Math.Max(1, Math.Max(up, upOther));
        int near = count.Near >= 0 ? count.Near : thrown;
        Throw(loser, ownBalls: 1, otherBalls: 0, near: 0);
        for (int k = 1; k <= thrown; k++)
            Throw(scorer, ownBalls: k, otherBalls: 1, near: Math.Min(k, near));
    }

    /// <summary>One throw of <paramref name="who"/>: the jack, its own balls (the first <paramref name="near"/> close to the jack, the rest far), the opponent's (at 1 m), then the finish.</summary>
    private void Throw(char who, int ownBalls, int otherBalls, int near)
    {
        var (phone, peer) = who == 'A' ? (_a, _b) : (_b, _a);
        int before = peer.Events.Count;
        var events = new List<(byte Code, EventPayload Payload)> { (MatchEvents.Ball, new float[] { 0, -1, 0, 0, 0 }) };
        for (int n = 1; n <= ownBalls; n++)
            events.Add((MatchEvents.Ball, new float[] { n, n, 0, 0, n <= near ? 0.1f * n / 10 : 2 }));
        for (int n = 1; n <= otherBalls; n++)
            events.Add((MatchEvents.Ball, new float[] { n + 10, -1, 0, 0, 1 }));
        events.Add((MatchEvents.Finish, new[] { 1, 0, 0 }));
        foreach (var (code, payload) in events)
            Assert.True(phone.Client.RaiseEvent(code, payload), $"{who}'s throw: not sent");
        Wait.For(() => peer.Events.Count >= before + events.Count, _a, _b);
    }

    /// <summary>
    /// Waits until the server has judged every step: each client still in the room creates an object and is told of
    /// it, so the server is past all that client sent before.
    /// </summary>
    private void Settle()
    {
        foreach (var phone in new[] { _a, _b }.Where(c => c.Client.InRoom))
        {
            int before = phone.Instantiated.Count;
            Assert.True(phone.Client.Instantiate(Marker, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity));
            Wait.For(() => phone.Instantiated.Skip(before).Any(o => o.IsMine), _a, _b);
        }
    }

    /// <summary>The player's score on the board, -1 when it is not on it; waits for any queued credit first.</summary>
    private int Score(string token)
    {
        // A credit is queued on the board's write lane when the server decides it; a rank read on another
        // connection does not wait for it, so a credit the server counted is waited for by its answer.
        if (_server.Server.Stats.SettledWins > 0)
            Wait.For(() => _creditedA.Count + _creditedB.Count >= _server.Server.Stats.SettledWins, _a, _b);
        var standing = Ask(b => b.RequestRank(token));
        return standing.Status == LeaderboardStatus.Ok ? standing.Score : -1;
    }

    private PlayerStanding Ask(Action<LeaderboardClient> request)
    {
        var answers = new List<PlayerStanding>();
        Action<PlayerStanding> done = answers.Add;
        _board.RankReceived += done;
        _board.ScoreReported += done;
        try
        {
            request(_board);
            Assert.True(Wait.Until(() =>
            {
                _board.Service();
                return answers.Count > 0;
            }, TimeSpan.FromSeconds(30)), "the board did not answer");
            return Assert.Single(answers);
        }
        finally
        {
            _board.RankReceived -= done;
            _board.ScoreReported -= done;
        }
    }
}
