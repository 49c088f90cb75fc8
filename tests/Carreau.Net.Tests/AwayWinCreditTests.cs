using Carreau.Net.Client;
using Carreau.Net.Protocol;
using Carreau.Net.Testing;
using Carreau.Server;

namespace Carreau.Net.Tests;

/// <summary>
/// An online win when links drop: only a player there at the end is credited. Two real clients, each linked to a
/// leaderboard player and each behind a link that can be cut, in a game under way on a real server.
/// </summary>
[Trait("Category", "Online")]
public sealed class AwayWinCreditTests : IDisposable
{
    private static readonly ClientOptions QuickToNotice = new() { DisconnectTimeoutMs = 1000 };
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(30);

    // Long enough that B, cut a while after A, is still within its own grace when A's ends.
    private readonly TestServer _server = new(new ServerSettings
    {
        DisconnectTimeoutMs = 1000,
        SeatGrace = TimeSpan.FromSeconds(8),
        MinTimeBetweenRaises = TimeSpan.Zero,
        ShortestOnlineGame = TimeSpan.Zero,
    });
    private readonly TestClient _a = new(QuickToNotice), _b = new(QuickToNotice);
    private readonly LinkCut _linkA, _linkB;
    private readonly List<WinCreditedMessage> _creditedA = [], _creditedB = [];

    public AwayWinCreditTests()
    {
        _linkA = new LinkCut(_server.Port);
        _linkB = new LinkCut(_server.Port);
        _a.Client.WinCredited += _creditedA.Add;
        _b.Client.WinCredited += _creditedB.Add;
    }

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
        _linkA.Dispose();
        _linkB.Dispose();
        _server.Dispose();
    }

    public enum Ending { OnlyADrops, BothDropForGood, BothDropAndBComesBack }

    [Theory]
    [InlineData(Ending.OnlyADrops, 'B')]
    [InlineData(Ending.BothDropForGood, '-')]
    [InlineData(Ending.BothDropAndBComesBack, 'B')]
    public void WhenASeatsGraceEnds_OnlyAPlayerStillThereOrBackInTimeIsCredited(Ending ending, char winner)
    {
        _a.Client.LinkPlayer(LeaderboardClient.CreateToken(), "Ana");
        _b.Client.LinkPlayer(LeaderboardClient.CreateToken(), "Bo");
        _a.Connect(_linkA.Port);
        _b.Connect(_linkB.Port);
        Wait.For(() => _a.Has("connected") && _b.Has("connected"), _a, _b);
        _a.Client.CreateRoom(2);
        Wait.For(() => _a.Client.InRoom, _a);
        _b.Client.JoinRandomRoom();
        Wait.For(() => _b.Client.InRoom && _a.Client.CurrentRoom!.PlayerCount == 2, _a, _b);
        int aActor = _a.Client.LocalPlayer!.ActorNumber;
        // A round played and counted: a game under way, which the one who stays may win.
        PlayedRound.Play(loser: _a, scorer: _b, points: 1);
        int counts = _b.Events.Count;
        Assert.True(_a.Client.RaiseEvent(MatchEvents.Score, new[] { 0, 1 }));
        Wait.For(() => _b.Events.Count > counts, _a, _b);
        string Seen() => $"credited {_server.Server.Stats.CreditedWins}; A: {string.Join(", ", _a.Log)} / B: {string.Join(", ", _b.Log)}";

        _linkA.Cut = true;
        Assert.True(Wait.Until(() => _b.Has($"inactive {aActor}"), Long, _a, _b), Seen());
        if (ending == Ending.OnlyADrops)
            Assert.True(Wait.Until(() => _b.Has($"left {aActor}"), Long, _a, _b), Seen());
        else
        {
            Wait.Quiet(TimeSpan.FromSeconds(2), _a, _b);
            _linkB.Cut = true;
            Assert.True(Wait.Until(() => _server.Server.AwaySeats == 2, Long, _a, _b), Seen());
            // A's grace ends first, while B is away too: nobody was there to see the opponent go.
            Assert.True(Wait.Until(() => _server.Server.AwaySeats < 2, Long, _a, _b), Seen());
            Assert.Equal(0L, _server.Server.Stats.CreditedWins);
            if (ending == Ending.BothDropAndBComesBack)
            {
                _linkB.Cut = false;
                Assert.True(Wait.Until(() => _b.Has("rejoined") && _b.Has($"left {aActor}"), Long, _a, _b), Seen());
            }
            else
                Assert.True(Wait.Until(() => _b.Has($"disconnected {DisconnectCause.SeatLost}") && _server.Server.AwaySeats == 0, Long, _a, _b), Seen());
        }

        if (winner == 'B')
            Assert.True(Wait.Until(() => _creditedB.Count == 1, Long, _a, _b), Seen());
        else
            Wait.Quiet(TimeSpan.FromMilliseconds(500), _a, _b);
        Assert.True(_server.Server.Stats.CreditedWins == (winner == '-' ? 0 : 1), Seen());
        Assert.Empty(_creditedA);
        Assert.Equal(winner == 'B' ? 1 : 0, _creditedB.Count);
    }
}
