using Carreau.Net.Client;
using Carreau.Net.Protocol;
using Carreau.Net.Testing;
using Carreau.Server;

namespace Carreau.Net.Tests;

/// <summary>
/// Rooms of doubles and triples on a real server: matchmaking by format, seats by side placed by the private room's
/// master, each seat's grace, and whole games refereed by side, one player leaving mid-game and replaced by the computer.
/// </summary>
[Trait("Category", "Online")]
public sealed class TeamRoomTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly ClientOptions QuickToNotice = new() { DisconnectTimeoutMs = 1000 };
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(3);

    private readonly TestServer _server = new(new ServerSettings
    {
        MinTimeBetweenRaises = TimeSpan.Zero,
        ShortestOnlineGame = TimeSpan.Zero,
        DisconnectTimeoutMs = 1000,
        SeatGrace = Grace,
    });
    private readonly List<TestClient> _clients = [];
    private LinkCut? _link;
    private readonly Dictionary<TestClient, List<WinCreditedMessage>> _credited = [];
    private readonly Dictionary<TestClient, List<IReadOnlyList<SeatInfo>>> _seats = [];
    private readonly Dictionary<TestClient, List<string>> _teamLog = [];

    public void Dispose()
    {
        foreach (var c in _clients)
            c.Dispose();
        _link?.Dispose();
        _server.Dispose();
    }

    /// <summary>A linked client connected to the server, or through a link the test may cut.</summary>
    private TestClient NewClient(string nick, bool cuttable = false, string? token = null)
    {
        var c = new TestClient(cuttable ? QuickToNotice : null);
        _clients.Add(c);
        _credited[c] = [];
        _seats[c] = [];
        _teamLog[c] = [];
        c.Client.WinCredited += _credited[c].Add;
        c.Client.SeatsChanged += s => _seats[c].Add(s);
        c.Client.SeatReplaced += (gone, by) => _teamLog[c].Add($"replaced {gone.ActorNumber} by {by.ActorNumber}");
        c.Client.TeamOperationFailed += (op, why) => _teamLog[c].Add($"failed {op} {why}");
        c.Client.LinkPlayer(token ?? LeaderboardClient.CreateToken(), nick);
        if (cuttable)
            c.Connect((_link = new LinkCut(_server.Port)).Port, nick: nick);
        else
            c.Connect(_server, nick: nick);
        return c;
    }

    private TestClient[] All => [.. _clients];

    private static int Actor(TestClient c) => c.Client.LocalPlayer!.ActorNumber;

    /// <summary>Joins at random with this room size; the first to find nothing opens the room.</summary>
    private void JoinRandom(TestClient c, int size)
    {
        int failures = c.Log.Count(l => l.StartsWith("join-random-failed"));
        c.Client.JoinRandomRoom(size);
        Wait.For(() => c.Client.InRoom || c.Log.Count(l => l.StartsWith("join-random-failed")) > failures, All);
        if (!c.Client.InRoom)
        {
            Assert.True(c.Client.CreateRoom(size));
            Wait.For(() => c.Client.InRoom, All);
        }
    }

    public static TheoryData<string, int[], int> Seekers => new()
    {
        { "doubles seekers among singles ones", [4, 2, 4, 2, 4, 4], 4 },
        { "a triples room waiting: doubles seekers never enter it", [6, 4, 4, 4, 4], 4 },
        { "a doubles room waiting: singles seekers never enter it", [4, 2, 2], 2 },
        { "triples seekers among doubles ones", [6, 4, 6, 6, 4, 6, 6, 6], 6 },
    };

    /// <summary>Players seeking a random game of several formats at once meet only players of their own format.</summary>
    [Theory]
    [MemberData(nameof(Seekers))]
    public void ARandomJoinMeetsOnlyItsOwnFormat(string what, int[] sizes, int fullSize)
    {
        var seekers = sizes.Select((s, i) => (Size: s, Client: NewClient($"P{i}"))).ToArray();
        Wait.For(() => All.All(c => c.Has("connected")), All);
        foreach (var (size, c) in seekers)
            JoinRandom(c, size);
        Wait.For(() => seekers.All(s => s.Client.Client.CurrentRoom!.PlayerCount == seekers.Count(o => o.Client.Client.CurrentRoom!.Name == s.Client.Client.CurrentRoom!.Name)), All);

        foreach (var room in seekers.GroupBy(s => s.Client.Client.CurrentRoom!.Name))
        {
            Assert.True(room.Select(s => s.Size).Distinct().Count() == 1, $"{what}: room {room.Key} mixes sizes {string.Join(",", room.Select(s => s.Size))}");
            Assert.All(room, s => Assert.Equal(s.Size, s.Client.Client.CurrentRoom!.MaxPlayers));
        }
        // The full team room started by itself: every player sees every seat taken, sides in turn by arrival.
        var full = seekers.Where(s => s.Size == fullSize).Select(s => s.Client).ToArray();
        if (TeamFormats.IsTeamRoom(fullSize))
        {
            Wait.For(() => full.All(c => c.Client.CurrentRoom!.TeamGameStarted), All);
            var seats = full[0].Client.CurrentRoom!.Seats;
            Assert.Equal(fullSize, seats.Count);
            Assert.All(full, c => Assert.Equal(seats, c.Client.CurrentRoom!.Seats));
            Assert.Equal(full.Select(Actor).Order(), seats.Select(s => s.Actor).Order());
            Assert.All(full, c => Assert.Equal(Array.IndexOf(full, c) % 2 == 0 ? TeamSide.A : TeamSide.B, c.Client.CurrentRoom!.SeatOf(Actor(c))!.Value.Side));
        }
    }

    /// <summary>Four friends in a private doubles room: the creator places them, a guest may not, and nothing moves once the game starts.</summary>
    [Fact]
    public void TheCreatorPlacesTheSeats_AGuestIsRefused_AndEveryoneSeesTheSeatsFill()
    {
        var (ana, bo, cy, di) = (NewClient("Ana"), NewClient("Bo"), NewClient("Cy"), NewClient("Di"));
        Wait.For(() => All.All(c => c.Has("connected")), All);
        Assert.True(ana.Client.CreatePrivateTeamRoom(TeamFormat.Doubles));
        Wait.For(() => ana.Client.InRoom && ana.Client.CurrentRoom!.Seats.Count == 4, All);
        string code = ana.Client.CurrentRoom!.Name;
        foreach (var friend in new[] { bo, cy, di })
        {
            Assert.True(friend.Client.JoinRoomByCode(code));
            Wait.For(() => friend.Client.InRoom, All);
        }
        Wait.For(() => All.All(c => c.Client.CurrentRoom!.Seats.Count(s => s.Actor != 0) == 4), All);
        // The creator saw the seats fill one by one.
        Assert.Equal([1, 2, 3, 4], _seats[ana].Select(s => s.Count(seat => seat.Actor != 0)));
        Assert.Equal("Di", ana.Client.CurrentRoom!.Seats.Single(s => s.Actor == Actor(di)).NickName);
        Assert.False(ana.Client.CurrentRoom!.TeamGameStarted);

        // They sat down on the sides in turn: Ana and Cy on side A. Ana takes Bo as her partner: Bo and Cy swap seats.
        Assert.Equal(new SeatInfo(TeamSide.A, 1, Actor(cy), false, "Cy"), ana.Client.CurrentRoom!.SeatOf(Actor(cy)));
        Assert.True(ana.Client.MoveSeat(Actor(bo), TeamSide.A, 1));
        Wait.For(() => All.All(c => c.Client.CurrentRoom!.SeatOf(Actor(bo)) is { Side: TeamSide.A, Index: 1 }), All);
        Assert.All(All, c => Assert.Equal(new SeatInfo(TeamSide.B, 0, Actor(cy), false, "Cy"), c.Client.CurrentRoom!.SeatOf(Actor(cy))));

        // Cy would rather play with Ana: refused, and nothing moves.
        Assert.True(cy.Client.MoveSeat(Actor(cy), TeamSide.A, 1));
        Assert.True(cy.Client.StartTeamGame());
        Wait.For(() => _teamLog[cy].Count == 2, All);
        Assert.Equal([$"failed {Operation.MoveSeat} {FailureReason.NotRoomMaster}", $"failed {Operation.StartTeamGame} {FailureReason.NotRoomMaster}"], _teamLog[cy]);
        Assert.Equal(TeamSide.B, ana.Client.CurrentRoom!.SeatOf(Actor(cy))!.Value.Side);
        Assert.False(ana.Client.CurrentRoom!.TeamGameStarted);

        Assert.True(ana.Client.StartTeamGame());
        Wait.For(() => All.All(c => c.Client.CurrentRoom!.TeamGameStarted), All);
        Assert.True(ana.Client.MoveSeat(Actor(di), TeamSide.A, 0));
        Wait.For(() => _teamLog[ana].Count == 1, All);
        Assert.Equal($"failed {Operation.MoveSeat} {FailureReason.GameStarted}", _teamLog[ana].Single());
        Assert.All(All, c => Assert.Equal(ana.Client.CurrentRoom!.Seats, c.Client.CurrentRoom!.Seats));

        // Di leaves the game: the computer holds her seat, and a late friend with the code finds the room full.
        di.Client.LeaveRoom();
        Wait.For(() => ana.Client.CurrentRoom!.Seats.Any(s => s.Computer), All);
        var late = NewClient("Ed");
        Wait.For(() => late.Has("connected"), All);
        late.Client.JoinRoomByCode(code);
        Wait.For(() => late.Has($"code-failed {FailureReason.RoomFull}"), All);
    }

    /// <summary>A guest who leaves a private team room before its game frees the seat for the next friend; the game cannot start one short.</summary>
    [Fact]
    public void AGuestLeavingBeforeTheStartFreesItsSeat()
    {
        var (ana, bo, cy, di, ed, fy) = (NewClient("Ana"), NewClient("Bo"), NewClient("Cy"), NewClient("Di"), NewClient("Ed"), NewClient("Fy"));
        Wait.For(() => All.All(c => c.Has("connected")), All);
        ana.Client.CreatePrivateTeamRoom(TeamFormat.Doubles);
        Wait.For(() => ana.Client.InRoom, All);
        foreach (var friend in new[] { bo, cy, di })
        {
            friend.Client.JoinRoomByCode(ana.Client.CurrentRoom!.Name);
            Wait.For(() => friend.Client.InRoom, All);
        }
        int boSeat = Actor(bo);
        var boPlace = ana.Client.CurrentRoom!.SeatOf(boSeat)!.Value;
        bo.Client.LeaveRoom();
        Wait.For(() => ana.Has($"left {boSeat}") && ana.Client.CurrentRoom!.SeatOf(boSeat) is null, All);
        ana.Client.StartTeamGame();
        Wait.For(() => _teamLog[ana].Count == 1, All);
        Assert.Equal($"failed {Operation.StartTeamGame} {FailureReason.InvalidArgument}", _teamLog[ana].Single());

        foreach (var friend in new[] { ed, fy })
        {
            friend.Client.JoinRoomByCode(ana.Client.CurrentRoom!.Name);
            Wait.For(() => friend.Client.InRoom || friend.Log.Any(l => l.StartsWith("code-failed")), All);
        }
        Wait.For(() => ana.Client.CurrentRoom!.SeatOf(Actor(ed)) is not null, All);
        Assert.Equal((boPlace.Side, boPlace.Index), ana.Client.CurrentRoom!.SeatOf(Actor(ed)) is { } e ? (e.Side, e.Index) : default);
        Assert.Contains($"code-failed {FailureReason.RoomFull}", fy.Log);
    }

    /// <summary>Who throws a round's balls: a player of the room, or the master for a seat the computer plays.</summary>
    private sealed record Thrower(TestClient Client, int Seat)
    {
        public bool Raise(byte code, EventPayload payload) =>
            Actor(Client) == Seat ? Client.Client.RaiseEvent(code, payload) : Client.Client.RaiseEventAs(Seat, code, payload);
    }

    /// <summary>
    /// One round as the clients play it: a thrower of the losing side throws one ball, the scoring side's throwers
    /// in turn as many as its points (each throw reported ball by ball, the scorer's nearer the jack), then the
    /// master counts (<paramref name="sideA"/> and <paramref name="sideB"/>: the scores after it). Every client sees every throw and the count.
    /// </summary>
    private void PlayRound(Thrower loser, Thrower[] scorers, int points, int sideA, int sideB)
    {
        int Finishes(TestClient c) => c.Events.Count(e => e.Code == MatchEvents.Finish);
        var expected = All.Where(c => c.Client.InRoom).ToDictionary(c => c, Finishes);
        void Throw(Thrower t, params EventPayload[] report)
        {
            foreach (var ball in report)
                Assert.True(t.Raise(MatchEvents.Ball, ball));
            Assert.True(t.Raise(MatchEvents.Finish, new[] { 1, 0, 0 }));
            foreach (var c in expected.Keys.Where(c => c != t.Client))
                expected[c]++;
            // The next ball is thrown once this one has come to every client, as in a game.
            Assert.True(Wait.Until(() => expected.All(e => Finishes(e.Key) == e.Value), Patience, All), "a throw never came to every phone");
        }
        Throw(loser, new float[] { 1, -1, 0, 0, 1 });
        for (int n = 1; n <= points; n++)
        {
            var report = new List<EventPayload> { new float[] { 0, -1, 0, 0, 0 } };
            for (int k = 1; k <= n; k++)
                report.Add(new float[] { k, k, 0, 0, 0.01f * k });
            report.Add(new float[] { 11, -1, 0, 0, 1 });
            Throw(scorers[(n - 1) % scorers.Length], [.. report]);
        }

        // The master counts as its own side sees it.
        var master = All.Single(c => c.Client.InRoom && c.Client.IsMasterClient);
        int[] masterCount = master.Client.CurrentRoom!.SeatOf(Actor(master))!.Value.Side == TeamSide.A ? [sideA, sideB] : [sideB, sideA];
        Assert.True(master.Client.RaiseEvent(MatchEvents.Score, masterCount));
        var others = expected.Keys.Where(c => c != master).ToArray();
        Assert.True(Wait.Until(() => others.All(c => LastCount(c) is { } seen && seen.SequenceEqual(masterCount)), Patience, All),
            $"the count {masterCount[0]}-{masterCount[1]} did not reach every phone");
    }

    private static int[]? LastCount(TestClient c) =>
        c.Events.LastOrDefault(e => e.Code == MatchEvents.Score).Payload is { } p && p.TryGetInts(out var s) ? s : null;

    public static TheoryData<string, TeamFormat, int, TeamSide> Games => new()
    {
        { "doubles, a player of side B leaves, side A (the master's) wins: both its players are credited", TeamFormat.Doubles, 3, TeamSide.A },
        { "doubles, a player of side B leaves, side B wins: only the player who stayed is credited", TeamFormat.Doubles, 3, TeamSide.B },
        { "triples, the master leaves: a player of side B counts and plays the computer, side A wins", TeamFormat.Triples, 0, TeamSide.A },
        { "triples, a player of side B leaves, side B wins", TeamFormat.Triples, 5, TeamSide.B },
    };

    /// <summary>
    /// A whole team game of one client a seat through the server's referee: a player leaves for good after two
    /// rounds, the computer takes its seat (the master plays it), every client sees the same count after every
    /// round, and each player of the winning side still there is credited once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Games))]
    public void AWholeTeamGame_OneLeavingMidGame_CreditsEachWinnerOnce(string game, TeamFormat format, int leaving, TeamSide winner)
    {
        // In the order they sit down at random: sides in turn, A, B, A, B…
        var players = Enumerable.Range(0, format.RoomSize()).Select(i => NewClient($"P{i}")).ToArray();
        Wait.For(() => All.All(c => c.Has("connected")), All);
        foreach (var c in players)
            JoinRandom(c, format.RoomSize());
        Wait.For(() => All.All(c => c.Client.CurrentRoom!.TeamGameStarted), All);
        Assert.True(players[0].Client.IsMasterClient);
        TeamSide SideOf(int i) => i % 2 == 0 ? TeamSide.A : TeamSide.B;
        Assert.Equal(players.Select((_, i) => SideOf(i)), players.Select(c => players[0].Client.CurrentRoom!.SeatOf(Actor(c))!.Value.Side));

        var throwers = new Dictionary<TeamSide, Thrower[]>
        {
            [TeamSide.A] = [.. players.Where((_, i) => SideOf(i) == TeamSide.A).Select(c => new Thrower(c, Actor(c)))],
            [TeamSide.B] = [.. players.Where((_, i) => SideOf(i) == TeamSide.B).Select(c => new Thrower(c, Actor(c)))],
        };
        // The scores as side A sees them.
        int a = 0, b = 0;
        void Round(TeamSide scorer, int points)
        {
            (a, b) = scorer == TeamSide.A ? (a + points, b) : (a, b + points);
            var losers = throwers[scorer.Other()];
            PlayRound(losers[(a + b) % losers.Length], throwers[scorer], points, a, b);
        }

        Round(winner, 4);
        Round(winner.Other(), 3);

        var leaver = players[leaving];
        int seat = Actor(leaver);
        leaver.Client.LeaveRoom();
        var stayed = players.Where(c => c != leaver).ToArray();
        var master = stayed[0];
        Assert.True(Wait.Until(() => stayed.All(c => _teamLog[c].Contains($"replaced {seat} by {Actor(master)}")
            && c.Client.CurrentRoom!.SeatOf(seat) is { Computer: true }), Patience, All), game);
        Assert.All(stayed, c => Assert.DoesNotContain($"left {seat}", c.Log));
        Assert.True(master.Client.IsMasterClient && master.Client.PlaysSeat(seat) && !stayed[1].Client.PlaysSeat(seat));
        Assert.All(stayed, c => Assert.Equal(Actor(master), c.Client.CurrentRoom!.PlayedBy(seat)));
        // The master throws for the computer from now on.
        var side = throwers[SideOf(leaving)];
        side[Array.FindIndex(side, t => t.Seat == seat)] = new Thrower(master, seat);

        Round(winner, 5);
        Round(winner.Other(), 2);
        Round(winner, 4);
        Assert.Equal(13, winner == TeamSide.A ? a : b);

        foreach (var c in stayed)
            Assert.True(c.Client.RaiseEvent(MatchEvents.GameOver, SideOf(Array.IndexOf(players, c)) == TeamSide.A ? new[] { a, b } : new[] { b, a }));
        var winners = stayed.Where(c => SideOf(Array.IndexOf(players, c)) == winner).ToArray();
        Assert.True(Wait.Until(() => winners.All(w => _credited[w].Count > 0), Patience, All), $"{game}: not every winner was credited");
        Wait.Quiet(TimeSpan.FromMilliseconds(300), All);
        Assert.All(winners, w => Assert.Equal(new WinCreditedMessage(LeaderboardStatus.Ok, 5, 5, 1), Assert.Single(_credited[w])));
        Assert.All(All.Except(winners), c => Assert.Empty(_credited[c]));
        Assert.Equal(winners.Length, _server.Server.Stats.SettledWins);
    }

    /// <summary>The master leaves while the next player's link is down: the computer's seats go to a player whose link is up.</summary>
    [Fact]
    public void WhenTheMasterLeaves_APlayerWhoseLinkIsUpPlaysTheComputer()
    {
        var ana = NewClient("Ana");
        var bo = NewClient("Bo", cuttable: true);
        var (cy, di) = (NewClient("Cy"), NewClient("Di"));
        Wait.For(() => All.All(c => c.Has("connected")), All);
        foreach (var c in All)
            JoinRandom(c, 4);
        Wait.For(() => All.All(c => c.Client.CurrentRoom!.TeamGameStarted), All);
        int anaSeat = Actor(ana);
        _link!.Cut = true;
        Assert.True(Wait.Until(() => new[] { ana, cy, di }.All(c => c.Has($"inactive {Actor(bo)}")), Patience, All));

        ana.Client.LeaveRoom();
        Assert.True(Wait.Until(() => new[] { cy, di }.All(c => _teamLog[c].Count == 1), Patience, All));
        Assert.All(new[] { cy, di }, c => Assert.Equal($"replaced {anaSeat} by {Actor(cy)}", _teamLog[c].Single()));
        Assert.True(cy.Client.IsMasterClient && cy.Client.PlaysSeat(anaSeat));
    }

    /// <summary>A winner whose link is down at the verdict is credited once it takes its seat back within its grace, and never after it.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWinnerAwayAtTheVerdictIsCreditedOnlyOnItsReturn(bool comesBack)
    {
        var ana = NewClient("Ana");
        var bo = NewClient("Bo");
        var cy = NewClient("Cy", cuttable: true);
        var di = NewClient("Di");
        Wait.For(() => All.All(c => c.Has("connected")), All);
        foreach (var c in All)
            JoinRandom(c, 4);
        Wait.For(() => All.All(c => c.Client.CurrentRoom!.TeamGameStarted), All);
        PlayRound(new Thrower(bo, Actor(bo)), [new Thrower(ana, Actor(ana)), new Thrower(cy, Actor(cy))], 5, 5, 0);

        _link!.Cut = true;
        Assert.True(Wait.Until(() => new[] { ana, bo, di }.All(c => c.Has($"inactive {Actor(cy)}")), Patience, All));
        ana.Client.RaiseEvent(MatchEvents.GameOver, new[] { 5, 0 });
        bo.Client.RaiseEvent(MatchEvents.GameOver, new[] { 0, 5 });
        Assert.True(Wait.Until(() => _credited[ana].Count == 1, Patience, All));
        Assert.Empty(_credited[cy]);
        if (comesBack)
        {
            _link.Cut = false;
            Assert.True(Wait.Until(() => _credited[cy].Count == 1, Patience, All), string.Join(", ", cy.Log));
        }
        else
            Assert.True(Wait.Until(() => _teamLog[ana].Count == 1, Patience, All), "the away winner's seat was never given up");
        Wait.Quiet(TimeSpan.FromMilliseconds(300), All);
        Assert.Equal(comesBack ? 2 : 1, _server.Server.Stats.SettledWins);
        Assert.Equal(comesBack ? [new WinCreditedMessage(LeaderboardStatus.Ok, 5, 5, 1)] : [], _credited[cy]);
    }

    public static TheoryData<string, int, bool, bool> SidesLeaving => new()
    {
        { "side B leaves after a counted round: side A wins, both its players credited", 1, false, true },
        { "side B leaves before any round was counted: nobody is credited", 0, false, false },
        { "side A's two seats are one leaderboard player: nobody is credited", 1, true, false },
    };

    /// <summary>When every player of a side has left, the other side wins as a singles player wins by its opponent leaving.</summary>
    [Theory]
    [MemberData(nameof(SidesLeaving))]
    public void ASideWhosePlayersAllLeaveLosesTheGame(string game, int rounds, bool samePlayer, bool credited)
    {
        string token = LeaderboardClient.CreateToken();
        var (ana, bo, cy, di) = (NewClient("Ana", token: token), NewClient("Bo"), NewClient("Cy", token: samePlayer ? token : null), NewClient("Di"));
        Wait.For(() => All.All(c => c.Has("connected")), All);
        foreach (var c in All)
            JoinRandom(c, 4);
        Wait.For(() => All.All(c => c.Client.CurrentRoom!.TeamGameStarted), All);
        if (rounds > 0)
            PlayRound(new Thrower(bo, Actor(bo)), [new Thrower(ana, Actor(ana)), new Thrower(cy, Actor(cy))], 2, 2, 0);

        bo.Client.LeaveRoom();
        Wait.For(() => ana.Client.CurrentRoom!.Seats.Count(s => s.Computer) == 1, All);
        Wait.Quiet(TimeSpan.FromMilliseconds(200), All);
        Assert.Equal(0, _server.Server.Stats.SettledWins);
        di.Client.LeaveRoom();
        if (credited)
            Assert.True(Wait.Until(() => _credited[ana].Count + _credited[cy].Count == 2, Patience, All), game);
        Wait.For(() => ana.Client.CurrentRoom!.Seats.Count(s => s.Computer) == 2, All);
        Wait.Quiet(TimeSpan.FromMilliseconds(300), All);
        Assert.True(_server.Server.Stats.SettledWins == (credited ? 2 : 0), $"{game}: {_server.Server.Stats.SettledWins} settled");
        Assert.Equal(credited ? 1 : 0, _credited[ana].Count);
        Assert.Equal(credited ? 1 : 0, _credited[cy].Count);
    }

    /// <summary>The computer holds the seat of a player who left a team game: a random seeker of the format waits in a new room instead.</summary>
    [Fact]
    public void ARandomSeekerNeverEntersATeamGameUnderWay()
    {
        var (ana, bo, cy, di, ed) = (NewClient("Ana"), NewClient("Bo"), NewClient("Cy"), NewClient("Di"), NewClient("Ed"));
        Wait.For(() => All.All(c => c.Has("connected")), All);
        foreach (var c in new[] { ana, bo, cy, di })
            JoinRandom(c, 4);
        Wait.For(() => ana.Client.CurrentRoom!.TeamGameStarted, All);
        di.Client.LeaveRoom();
        Wait.For(() => _teamLog[ana].Count == 1, All);

        Assert.True(ed.Client.JoinRandomRoom(4));
        Wait.For(() => ed.Has($"join-random-failed {FailureReason.NoMatchFound}"), All);
        Assert.Equal(3, ana.Client.CurrentRoom!.PlayerCount);
    }

    /// <summary>Only the master plays the computer's seats, and only those: a guest raising an event for one is refused.</summary>
    [Fact]
    public void OnlyTheMasterRaisesEventsForAComputerSeat()
    {
        var (ana, bo, cy, di) = (NewClient("Ana"), NewClient("Bo"), NewClient("Cy"), NewClient("Di"));
        Wait.For(() => All.All(c => c.Has("connected")), All);
        foreach (var c in All)
            JoinRandom(c, 4);
        Wait.For(() => All.All(c => c.Client.CurrentRoom!.TeamGameStarted), All);
        int diSeat = Actor(di);
        di.Client.LeaveRoom();
        Wait.For(() => _teamLog[bo].Count == 1 && _teamLog[ana].Count == 1, All);

        Assert.True(bo.Client.RaiseEventAs(diSeat, 40, 1));
        Assert.True(ana.Client.RaiseEventAs(Actor(cy), 40, 2));
        Wait.For(() => _teamLog[bo].Count == 2 && _teamLog[ana].Count == 2, All);
        Assert.Equal($"failed {Operation.RaiseEventAs} {FailureReason.NotRoomMaster}", _teamLog[bo][1]);
        Assert.Equal($"failed {Operation.RaiseEventAs} {FailureReason.InvalidArgument}", _teamLog[ana][1]);
        Assert.True(ana.Client.RaiseEventAs(diSeat, 40, 3));
        Wait.For(() => bo.Events.Any(e => e.Code == 40) && cy.Events.Any(e => e.Code == 40), All);
        Assert.All(new[] { bo, cy }, c => Assert.Equal(new NetworkEvent(diSeat, 40, 3), Assert.Single(c.Events, e => e.Code == 40)));
    }

    /// <summary>
    /// A player whose link drops in a team game keeps its seat for the grace period, as in singles: back in time, it
    /// plays on with what was sent meanwhile; not back, the computer takes its seat and every client is told.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASeatWhoseLinkDropsIsKeptForItsGrace_ThenTheComputerTakesIt(bool comesBack)
    {
        var (ana, bo, cy) = (NewClient("Ana"), NewClient("Bo"), NewClient("Cy"));
        var di = NewClient("Di", cuttable: true);
        Wait.For(() => All.All(c => c.Has("connected")), All);
        foreach (var c in All)
            JoinRandom(c, 4);
        Wait.For(() => All.All(c => c.Client.CurrentRoom!.TeamGameStarted), All);
        int diSeat = Actor(di);
        var stayed = new[] { ana, bo, cy };

        _link!.Cut = true;
        Assert.True(Wait.Until(() => stayed.All(c => c.Has($"inactive {diSeat}")), Patience, All), "the others never heard Di was away");
        Assert.True(bo.Client.RaiseEvent(41, 7));
        if (comesBack)
        {
            _link.Cut = false;
            Assert.True(Wait.Until(() => di.Has("rejoined") && stayed.All(c => c.Has($"returned {diSeat}")), Patience, All), string.Join(", ", di.Log));
            Wait.For(() => di.Events.Any(e => e.Code == 41), All);
            // Longer than the grace: the seat is Di's for good.
            Wait.Quiet(Grace + TimeSpan.FromSeconds(1), All);
            Assert.All(All, c => Assert.Equal(new SeatInfo(TeamSide.B, 1, diSeat, false, "Di"), c.Client.CurrentRoom!.SeatOf(diSeat)));
            Assert.All(stayed, c => Assert.Empty(_teamLog[c]));
        }
        else
        {
            Assert.True(Wait.Until(() => stayed.All(c => _teamLog[c].Contains($"replaced {diSeat} by {Actor(ana)}")), Patience, All), "the computer never took the seat");
            Assert.All(stayed, c => Assert.Equal(new SeatInfo(TeamSide.B, 1, diSeat, true, "Di"), c.Client.CurrentRoom!.SeatOf(diSeat)));
            Assert.True(ana.Client.RaiseEventAs(diSeat, 42, 1));
            Wait.For(() => bo.Events.Any(e => e.Code == 42 && e.SenderActorNumber == diSeat), All);
        }
    }
}
