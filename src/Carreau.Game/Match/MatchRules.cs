namespace Carreau.Game.Match;

/// <summary>What a side's turn comes to when it begins, by the balls each side has left.</summary>
public enum TurnStart
{
    /// <summary>The side has a ball: it throws.</summary>
    Throws,

    /// <summary>The side has none, the other has: the turn goes over to the other side.</summary>
    HandsOver,

    /// <summary>Neither side has a ball: the round is over.</summary>
    RoundEnds,
}

/// <summary>
/// The rules of a match over plain values, apart from the scene: whose turn it is after a count, what a turn comes
/// to when its side has no ball, the scores after a round, when the game ends and what a win pays. The match
/// controller applies what they decide (markers, sends, texts).
/// </summary>
public static class MatchRules
{
    /// <summary>The highest score a side can hold: the protocol carries no more.</summary>
    public const int MaxScore = Net.Protocol.MatchEvents.MaxScore;

    /// <summary>A side's turn begins with <paramref name="left"/> balls, the other side holding <paramref name="otherLeft"/>.</summary>
    public static TurnStart Turn(int left, int otherLeft) =>
        left != 0 ? TurnStart.Throws : otherLeft != 0 ? TurnStart.HandsOver : TurnStart.RoundEnds;

    /// <summary>
    /// The phase after a count with balls left: the turn of the side <see cref="PointCount.NextThrower"/> names,
    /// or the round's end when neither side has a ball.
    /// </summary>
    public static MatchPhase AfterCount(PointCount count, Side lastThrower, bool tiedBefore, int playerLeft, int opponentLeft) =>
        playerLeft + opponentLeft == 0
            ? MatchPhase.RoundOver
            : count.NextThrower(lastThrower, tiedBefore, playerLeft, opponentLeft) switch
            {
                Side.Player => MatchPhase.PlayerTurn,
                Side.Opponent => MatchPhase.OpponentTurn,
                _ => MatchPhase.RoundOver,
            };

    /// <summary>The scores after a round in which the sides made <paramref name="playerPoints"/> and <paramref name="opponentPoints"/>.</summary>
    public static (int Player, int Opponent) AfterRound(int playerScore, int opponentScore, int playerPoints, int opponentPoints) =>
        (Math.Min(playerScore + playerPoints, MaxScore), Math.Min(opponentScore + opponentPoints, MaxScore));

    /// <summary>Which sides reached the points to win: the game is over when either did.</summary>
    public static (bool Player, bool Opponent) Reached(int playerScore, int opponentScore, int pointsToWin) =>
        (playerScore >= pointsToWin, opponentScore >= pointsToWin);

    /// <summary>What a win against the computer pays, by the menu's challenge and the computer's skill.</summary>
    public static int PointsForWin(int challenge, int computerSkill) => Net.Protocol.WinPoints.AgainstComputer(challenge, computerSkill);

    /// <summary>What a won online game pays.</summary>
    public const int OnlineWinPoints = Net.Protocol.MatchEvents.WinPoints;
    /// <summary>
    /// The player of a side whose throw it is by default: the first after <paramref name="last"/> (−1: none yet),
    /// round the side in seat order, with a ball left; −1 when nobody has one.
    /// </summary>
    public static int NextInTurn(IReadOnlyList<int> ballsLeft, int last)
    {
        for (int step = 1; step <= ballsLeft.Count; step++)
        {
            int i = ((last + step) % ballsLeft.Count + ballsLeft.Count) % ballsLeft.Count;
            if (ballsLeft[i] > 0)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// The players of a side who may throw its next ball. The side's first ball of a round, when it threw the jack,
    /// goes to the player who threw it (<paramref name="firstBallTo"/>); after that any player with a ball left
    /// may throw, the side's choice.
    /// </summary>
    public static IReadOnlyList<int> MayThrow(IReadOnlyList<int> ballsLeft, int? firstBallTo)
    {
        if (firstBallTo is { } first && first >= 0 && first < ballsLeft.Count && ballsLeft[first] > 0)
            return [first];
        return [.. Enumerable.Range(0, ballsLeft.Count).Where(i => ballsLeft[i] > 0)];
    }
}
