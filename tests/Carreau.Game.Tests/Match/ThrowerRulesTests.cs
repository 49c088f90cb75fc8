/*
 * Checks who may throw and how a side keeps its balls, without running a scene. The first tests
 * call the pure functions of MatchRules on arrays of balls left, indexed by seat. The later ones
 * build MatchSide and MatchState objects and follow the counts, the jack and the computer's record
 * as seats change.
 */
using Carreau.Game.Match;

namespace Carreau.Game.Tests.Match;

/// <summary>Who of a side throws, over plain balls left.</summary>
public sealed class ThrowerRulesTests
{
    /// <summary>
    /// The search starts at the seat after the last thrower, wraps round, and comes to the last
    /// thrower at the end. With { 2, 0, 1 } and last 0, seat 1 is empty and seat 2 is next; with {
    /// 2, 0, 0 } seat 0 throws again. A last of -1 starts at seat 0, and a result of -1 means no
    /// ball is left.
    /// </summary>
    [Theory]
    // balls left by seat, last thrower → the next in turn
    [InlineData(new[] { 3, 3 }, -1, 0)]
    [InlineData(new[] { 3, 3 }, 0, 1)]
    [InlineData(new[] { 3, 3 }, 1, 0)]
    [InlineData(new[] { 0, 2 }, 1, 1)]
    [InlineData(new[] { 2, 0, 1 }, 0, 2)]
    [InlineData(new[] { 2, 0, 0 }, 0, 0)]
    [InlineData(new[] { 0, 0, 0 }, 1, -1)]
    public void NextInTurn_IsTheNextSeatWithABall(int[] ballsLeft, int last, int next) =>
        Assert.Equal(next, MatchRules.NextInTurn(ballsLeft, last));

    /// <summary>
    /// A seat owed the first ball is the only one allowed while it has a ball. In { 2, 0, 2 } seat
    /// 1 is owed but empty, so seats 0 and 2 may both throw.
    /// </summary>
    [Theory]
    // balls left by seat, the jack's thrower owed the side's first ball (−1: none) → who may throw
    [InlineData(new[] { 3, 3 }, 1, new[] { 1 })]
    [InlineData(new[] { 3, 3 }, -1, new[] { 0, 1 })]
    [InlineData(new[] { 2, 0, 2 }, -1, new[] { 0, 2 })]
    [InlineData(new[] { 2, 0, 2 }, 1, new[] { 0, 2 })]
    [InlineData(new[] { 0, 0 }, -1, new int[0])]
    public void MayThrow_GivesTheFirstBallToTheJacksThrower_ThenAnyoneWithABall(int[] ballsLeft, int firstBallTo, int[] may) =>
        Assert.Equal(may, MatchRules.MayThrow(ballsLeft, firstBallTo < 0 ? null : firstBallTo));

    /// <summary>
    /// What does not divide evenly goes to the earlier seats: 4 balls over 3 players give 2, 1, 1.
    /// The players are added first, since the count is shared among those seated.
    /// </summary>
    [Theory]
    [InlineData(1, 3, new[] { 3 })]
    [InlineData(2, 5, new[] { 3, 2 })]
    [InlineData(3, 4, new[] { 2, 1, 1 })]
    [InlineData(2, 0, new[] { 0, 0 })]
    public void SettingASidesBallsLeft_SharesThemOutInSeatOrder(int players, int balls, int[] each)
    {
        var side = new MatchSide(Side.Player);
        for (int i = 0; i < players; i++)
            side.Players.Add(new MatchPlayer(Side.Player, "p" + i, PlayerKind.Person, i + 1));
        side.BallsLeft = balls;
        Assert.Equal(each, side.BallsLeftEach);
        Assert.Equal(balls, side.BallsLeft);
    }

    [Fact]
    public void ASidesJack_GoesRoundItsPlayers()
    {
        var side = new MatchSide(Side.Opponent);
        for (int i = 0; i < 3; i++)
            side.Players.Add(new MatchPlayer(Side.Opponent, "p" + i, PlayerKind.Computer, i + 1));
        // Each TakeJack call moves the turn on, so the fourth call comes back to p0.
        Assert.Equal(["p0", "p1", "p2", "p0"], Enumerable.Range(0, 4).Select(_ => side.TakeJack().Name));
    }

    [Fact]
    public void AComputerTeammatesThrows_GoToThePlayerSide_AndTheNextSeatingPutsTheComputerBackOnTheOtherSide()
    {
        var m = new MatchState();
        m.SeatTeams(GameFormat.Doubles, [new("Ana", PlayerKind.Person), new("Bot", PlayerKind.Computer)], [new("C1", PlayerKind.Computer), new("C2", PlayerKind.Computer)]);
        // Binding the computer teammate attaches the one ComputerRecord to the player side, so its
        // throws count there and its balls take that side's names.
        var record = m.BindRecord(m.PlayerSide.Players[1]);
        Assert.Same(m.ComputerRecord, record);
        record.BallsThrown++;
        Assert.Equal((1, 0), (m.PlayerSide.Series.Thrown, m.OpponentSide.Series.Thrown));
        Assert.Equal("boule_joueur1", m.ComputerRecord.Series.Name(1));

        m.SeatSingles();
        Assert.Same(m.OpponentSide.Series, m.ComputerRecord.Series);
        Assert.Equal(PlayerKind.Computer, m.OpponentSide.Players.Single().Kind);
        // The opponent's kind follows the flags without a new seating, and online wins when both
        // flags are set.
        m.IsHotSeat = true;
        Assert.Equal(PlayerKind.Person, m.OpponentSide.Players.Single().Kind);
        m.IsOnline = true;
        Assert.Equal(PlayerKind.Remote, m.OpponentSide.Players.Single().Kind);
    }
}
