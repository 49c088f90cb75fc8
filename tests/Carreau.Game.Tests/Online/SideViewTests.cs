/*
 * Checks how an online match event is turned round to read from the opponent's side. Each row of
 * the table gives an event code, the payload as sent and the payload as the other side should see
 * it. The single test runs every row through SideView.Swapped in both directions, so a new kind of
 * event needs only a new row.
 */
using Carreau.Game.Match;
using Carreau.Game.Online;
using Carreau.Net.Protocol;

namespace Carreau.Game.Tests.Online;

public sealed class SideViewTests
{
    /// <summary>
    /// Turn phases trade places and pairs of counts or scores change order: OpponentTurn, 4, 2
    /// becomes PlayerTurn, 2, 4. A ball's first number moves by ten between the sides (2 and 12, 53
    /// and 63, 101 and 111), while its other numbers and the jack's 0 stay. The finish with two
    /// numbers instead of three must come back unchanged, without throwing.
    /// </summary>
    public static TheoryData<string, byte, EventPayload, EventPayload> Events => new()
    {
        { "a finish: the next phase and the two ball counts", NetworkEngine.FinishCode, new[] { (int)MatchPhase.OpponentTurn, 4, 2 }, new[] { (int)MatchPhase.PlayerTurn, 2, 4 } },
        { "a finish that ends the round", NetworkEngine.FinishCode, new[] { (int)MatchPhase.RoundOver, 0, 0 }, new[] { (int)MatchPhase.RoundOver, 0, 0 } },
        { "the turn flag", NetworkEngine.TurnCode, 0, 1 },
        { "a phase", NetworkEngine.PhaseCode, (int)MatchPhase.PlayerTurn, (int)MatchPhase.OpponentTurn },
        { "a phase that names no side", NetworkEngine.PhaseCode, (int)MatchPhase.RoundRestart, (int)MatchPhase.RoundRestart },
        { "the jack at rest", NetworkEngine.JackDoneCode, (int)MatchPhase.OpponentTurn, (int)MatchPhase.PlayerTurn },
        { "the jack out", NetworkEngine.JackDoneCode, (int)MatchPhase.PeerJackOut, (int)MatchPhase.PeerJackOut },
        { "the scores", NetworkEngine.ScoreCode, new[] { 7, 3 }, new[] { 3, 7 } },
        { "the final scores", NetworkEngine.GameOverCode, new[] { 13, 9 }, new[] { 9, 13 } },
        { "the sender's own ball 2 becomes the other side's", NetworkEngine.BallCode, new[] { 2f, 1, 0.5f, 0, 60 }, new[] { 12f, 1, 0.5f, 0, 60 } },
        { "the other side's ball 3 out of play becomes the sender's", NetworkEngine.BallCode, new[] { 63f, -1, 1, 0, 70 }, new[] { 53f, -1, 1, 0, 70 } },
        { "a ball gone from the pitch", NetworkEngine.BallCode, new[] { 101f, 0, 0, 0, 0 }, new[] { 111f, 0, 0, 0, 0 } },
        { "the jack names no side", NetworkEngine.BallCode, new[] { 0f, -1, 0, 0, 55 }, new[] { 0f, -1, 0, 0, 55 } },
        { "a name names no side", NetworkEngine.NameCode, new[] { "Ana", "FR" }, new[] { "Ana", "FR" } },
        { "a malformed finish is left for the checks", NetworkEngine.FinishCode, new[] { 1, 2 }, new[] { 1, 2 } },
    };

    /// <summary>Each event as the other side sees it; seen from the other side again, it is the event sent.</summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void AnEventSeenFromTheOtherSide_NamesTheSidesTheOtherWayRound(string what, byte code, EventPayload sent, EventPayload seen)
    {
        // The two payloads are built from separate arrays, so Equals has to compare contents. The
        // row's description is the failure message.
        Assert.True(SideView.Swapped(code, sent).Equals(seen), what);
        // Swapping back catches a rule that works one way only, such as 2 becoming 12 while 12
        // stays 12.
        Assert.True(SideView.Swapped(code, seen).Equals(sent), what);
    }
}
