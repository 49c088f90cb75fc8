using System.Text.Json.Nodes;
using Carreau.Game.Match;
using Carreau.Game.Online;
using Carreau.Game.Testing;

namespace Carreau.Game.Tests.Online;

/// <summary>
/// A peer's game killed mid-match and started again from its settings folder (a new copy of the game: nothing
/// of the dead one's memory), two headless peers, a real server on 127.0.0.1.
/// </summary>
[Trait("Category", "Online")]
public sealed class RestartRejoinTests
{
    private const string Abandoned = "Connection lost: the match was abandoned";

    private static string Both(OnlinePeer a, OnlinePeer b) => a.Describe() + " / " + b.Describe();

    /// <summary>The two peers stand between two throws: one aims, the other waits for its ball.</summary>
    private static bool BetweenThrows(OnlinePeer a, OnlinePeer b) => a.Aiming && b.Waiting || b.Aiming && a.Waiting;

    private static string SeatPath(OnlinePeer phone) => Path.Combine(phone.Directory, SeatFile.FileName);

    private static long HeldUntil(OnlinePeer phone) => (long)JsonNode.Parse(File.ReadAllText(SeatPath(phone)))!["HeldUntilMs"]!;

    /// <summary>Plays until <paramref name="killed"/> stands as asked, then kills it and starts it again.</summary>
    private static OnlinePeer KillAndRestart(OnlinePair pair, OnlinePeer killed, OnlinePeer other, Func<OnlinePeer, bool> when,
        out int[] countsAtDeath)
    {
        Assert.True(pair.RunUntil(() => when(killed), 40000), Both(killed, other));
        Assert.True(File.Exists(SeatPath(killed)), "the seat of a game under way is kept beside the settings");
        countsAtDeath = killed.Counts;
        killed.Kill();
        // The opponent is told the game is away, and waits.
        Assert.True(pair.RunUntil(() => other.Link == "OpponentAway", 20000), other.Describe());
        return pair.Restart(killed, seed: 9);
    }

    public static TheoryData<string> KillMoments => ["aiming", "waiting", "rolling", "its jack", "the opponent's jack"];

    [Theory]
    [MemberData(nameof(KillMoments))]
    public void AGameKilledMidMatch_RestartedWithinTheGrace_TakesItsSeatBack_AndBothPlayOnAgreeingOnScoresBallsAndTurn(string moment)
    {
        using var pair = new OnlinePair(seatGrace: TimeSpan.FromSeconds(30));
        var (a, b) = pair.Meet(winscore: 3, balls: 2);
        // With a ball of the round on the pitch, or the round's jack to throw.
        static bool BallLies(OnlinePeer p) => p.Counts[4] + p.Counts[5] > 0;
        Func<OnlinePeer, bool> when = moment switch
        {
            "aiming" => p => BallLies(p) && p.Aiming,
            "waiting" => p => BallLies(p) && p.Waiting,
            // Its ball rolls: the throw dies with the game and is thrown again.
            "rolling" => p => BallLies(p) && p.Phase == MatchPhase.PlayerThrow && p.Steps[1] == (int)Carreau.Game.Throws.ThrowStep.Thrown,
            "its jack" => p => p.Phase == MatchPhase.Jack && p.Steps[0] == (int)JackStep.ToThrow && p.Steps[3] == 1,
            _ => p => p.Phase == MatchPhase.PeerJack,
        };
        // The joiner throws the game's first jack: it is the one killed with its jack to throw.
        var (k, o) = moment == "its jack" ? (b, a) : (a, b);
        var scoresBefore = o.Counts[..2];
        k = KillAndRestart(pair, k, o, when, out var atDeath);

        Assert.Equal(MatchPhase.MainScreen, k.Phase);
        Assert.Matches(@"^Rejoin your game \((2\d|3[0-2]) s\)$", k.RejoinOffer);
        Assert.True(k.PressRejoin());
        if (moment == "its jack")
        {
            // The round's jack is still its own to throw, the opponent waiting for it.
            Assert.True(pair.RunUntil(() => k.Phase == MatchPhase.Jack && o.Phase == MatchPhase.PeerJack, 20000), Both(k, o));
            Assert.Equal([1, 0], [k.Steps[3], o.Steps[3]]);
        }
        Assert.True(pair.RunUntil(() => BetweenThrows(k, o) && k.Link == "InMatch" && o.Link == "InMatch", 20000), Both(k, o));
        OnlineGameTests.AssertAgree(k, o);
        Assert.Equal([scoresBefore[1], scoresBefore[0]], k.Counts[..2]);
        if (moment is "aiming" or "rolling")
        {
            // Its turn was under way: it throws again, the ball that rolled when it died taken back.
            Assert.True(k.Aiming, Both(k, o));
            Assert.Equal(moment == "rolling" ? atDeath[4] - 1 : atDeath[4], k.Counts[4]);
            Assert.Equal(atDeath[2], k.Counts[2]);
        }
        Assert.Equal(o.Name, k.Texts[4]);
        Assert.True(File.Exists(SeatPath(k)), "the resumed game keeps its seat again");

        int compared = OnlineGameTests.PlayToTheEnd(pair, k, o);
        Assert.True(compared >= 1, $"only {compared} throws were compared");
        OnlineGameTests.AssertWonAndLost(k, o, winscore: 3);
        // The server's referee followed the resumed game too: the winner is credited once.
        pair.WaitForCredits(1);
        Assert.Equal(1, pair.Server.Stats.CreditedWins);
        Assert.True(pair.RunUntil(() => !File.Exists(SeatPath(k)) && !File.Exists(SeatPath(o)), 2000), "a game over keeps no seat");
    }

    [Fact]
    public void ThrowEventsReachingAGameThatRejoins_BeforeTheMatchStandsAgain_AreIgnored_AndTheGameResumes()
    {
        using var pair = new OnlinePair(seatGrace: TimeSpan.FromSeconds(30));
        var (a, b) = pair.Meet(winscore: 3, balls: 2);
        var k = KillAndRestart(pair, a, b, p => p.Aiming || p.Waiting, out _);
        Assert.True(k.PressRejoin());
        Assert.Equal(MatchPhase.Rejoining, k.Phase);
        // The opponent's count, its jack's rest and its phase, replayed before its resume state.
        Assert.False(k.Receive(NetworkEngine.FinishCode, new[] { (int)MatchPhase.PlayerTurn, 1, 1 }));
        Assert.False(k.Receive(NetworkEngine.JackDoneCode, (int)MatchPhase.PeerJackOut));
        Assert.False(k.Receive(NetworkEngine.PhaseCode, (int)MatchPhase.OpponentTurn));
        Assert.Equal(MatchPhase.Rejoining, k.Phase);
        Assert.True(pair.RunUntil(() => BetweenThrows(k, b) && k.Link == "InMatch" && b.Link == "InMatch", 20000), Both(k, b));
        OnlineGameTests.AssertAgree(k, b);
    }

    [Fact]
    public void AGameWaitingForTheOpponentsReady_AnswersItsRestart_WithTheRoundStartingAgain()
    {
        using var pair = new OnlinePair(seatGrace: TimeSpan.FromSeconds(30));
        var ana = pair.Add("Ana", seed: 7);
        Assert.True(pair.RunUntil(() => ana.Phase == MatchPhase.WaitingForOpponent && pair.WaitsAlone(ana), 600), ana.Describe());
        // An opponent whose game died before its ready left it: Ana holds in the round's ready handshake.
        using var bo = new HostilePeer(pair.Address);
        bool Run(Func<bool> condition) => pair.RunUntil(condition, 100_000, bo.Service);
        Assert.True(Run(() => bo.InMatch && ana.Phase == MatchPhase.OnlineReady), ana.Describe());
        bo.Raise(NetworkEngine.ResumeAskCode, true);
        Assert.True(Run(() => bo.Events.Any(e => e.Code == NetworkEngine.ResumeStateCode)), ana.Describe() + " / " + bo.Describe());
        // Ana opened the room, so the restarted joiner throws the round's jack.
        Assert.True(bo.Events.Last(e => e.Code == NetworkEngine.ResumeStateCode).Payload.TryGetInts(out var state));
        Assert.Equal(NetworkEngine.ThrowsJack, state[0]);
    }

    [Fact]
    public void AGameLeftWithAGoodbye_KeepsNoSeat_ForTheServerGaveItUpAtOnce()
    {
        using var pair = new OnlinePair(seatGrace: TimeSpan.FromSeconds(30));
        var (a, b) = pair.Meet(winscore: 3, balls: 2);
        Assert.True(pair.RunUntil(() => BetweenThrows(a, b) && File.Exists(SeatPath(a)) && File.Exists(SeatPath(b)), 20000), Both(a, b));
        a.PressExit();
        Assert.False(File.Exists(SeatPath(a)));
        Assert.True(pair.RunUntil(() => b.Phase == MatchPhase.GameOver, 20000), b.Describe());
        Assert.Equal(["Opponent Ended Game", "You Win"], b.Texts[..2]);
        Assert.True(pair.RunUntil(() => !File.Exists(SeatPath(b)), 200), "the winner's game is over too");
        a = pair.Restart(a, seed: 9);
        Assert.Equal("", a.RejoinOffer);
    }

    [Fact]
    public void AGameRestartedAfterTheGrace_OffersNoRejoin_AndItsKeptSeatGoes()
    {
        using var pair = new OnlinePair(seatGrace: TimeSpan.FromSeconds(2));
        var (a, b) = pair.Meet(winscore: 3, balls: 2);
        Assert.True(pair.RunUntil(() => BetweenThrows(a, b), 20000), Both(a, b));
        a.Kill();
        Assert.True(pair.RunUntil(() => b.Phase == MatchPhase.GameOver, 20000), b.Describe());
        Assert.Equal(["Opponent Ended Game", "You Win"], b.Texts[..2]);
        // The kept hold (the grace and the link timeout from the last write) is over by the time the opponent has won.
        Assert.True(pair.RunUntil(() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() > HeldUntil(a), 20000), "the kept hold ends");
        a = pair.Restart(a, seed: 9);
        Assert.Equal("", a.RejoinOffer);
        Assert.False(a.PressRejoin());
        Assert.False(File.Exists(SeatPath(a)));
    }

    [Fact]
    public void ASeatTheServerNoLongerHolds_EndsTheRejoinAsAbandoned_AndIsForgotten()
    {
        using var pair = new OnlinePair(seatGrace: TimeSpan.FromSeconds(2));
        var (a, b) = pair.Meet(winscore: 3, balls: 2);
        Assert.True(pair.RunUntil(() => BetweenThrows(a, b), 20000), Both(a, b));
        a.Kill();
        Assert.True(pair.RunUntil(() => b.Phase == MatchPhase.GameOver, 20000), b.Describe());
        // The file says the seat is held a while yet (a clock set back, say): the server is the judge.
        var seat = JsonNode.Parse(File.ReadAllText(SeatPath(a)))!;
        seat["HeldUntilMs"] = DateTimeOffset.UtcNow.AddSeconds(20).ToUnixTimeMilliseconds();
        File.WriteAllText(SeatPath(a), seat.ToJsonString());
        a = pair.Restart(a, seed: 9);
        Assert.True(a.PressRejoin());
        Assert.True(pair.RunUntil(() => a.Phase == MatchPhase.GameOver, 20000), a.Describe());
        Assert.Equal([Abandoned, ""], a.Texts[..2]);
        Assert.False(File.Exists(SeatPath(a)));
        Assert.True(pair.RunUntil(() => a.Phase == MatchPhase.MainScreen, 2000), a.Describe());
        Assert.Equal("", a.RejoinOffer);
        Assert.Equal(0, a.StoredScore);
    }
}
