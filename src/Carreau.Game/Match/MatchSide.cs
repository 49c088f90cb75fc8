using Carreau.Game.Throws;

namespace Carreau.Game.Match;

/// <summary>
/// One side of the match: its players in seat order, the balls they have left, and its series of balls in the
/// round. Singles, doubles and triples are the same side with one, two or three players.
/// </summary>
public sealed class MatchSide
{
    public MatchSide(Side side)
    {
        Side = side;
        Series = new BallSeries(side, side == Side.Player ? BallNames.Player : BallNames.Opponent);
    }

    public Side Side { get; }

    /// <summary>The side's balls of the round, whoever of it threw them.</summary>
    public BallSeries Series { get; }

    public List<MatchPlayer> Players { get; } = [];

    /// <summary>The player who threw the side's last ball (an index into <see cref="Players"/>; −1 before any).</summary>
    public int LastThrower = -1;

    /// <summary>The player who threw the side's last jack (−1 before any): the next jack goes to the one after.</summary>
    public int LastJackThrower = -1;

    /// <summary>
    /// The balls the side has left in the round. Setting it shares them out over the players one by one in seat
    /// order (a single player gets them all), as when a count or a peer says how many the side has.
    /// </summary>
    public int BallsLeft
    {
        get => Players.Sum(p => p.BallsLeft);
        set
        {
            foreach (var p in Players)
                p.BallsLeft = 0;
            for (int i = 0; i < Math.Max(0, value) && Players.Count > 0; i++)
                Players[i % Players.Count].BallsLeft++;
        }
    }

    /// <summary>The players' names in seat order, "Ana & Bob".</summary>
    public string Names => string.Join(" & ", Players.Select(p => p.Name));

    /// <summary>Each player's balls left, in seat order.</summary>
    public int[] BallsLeftEach => [.. Players.Select(p => p.BallsLeft)];

    /// <summary>A round's start: every player holds <paramref name="each"/> balls.</summary>
    public void Refill(int each)
    {
        foreach (var p in Players)
            p.BallsLeft = each;
    }

    /// <summary><paramref name="player"/> throws one of the side's balls.</summary>
    public void Take(MatchPlayer player)
    {
        player.BallsLeft = Math.Max(0, player.BallsLeft - 1);
        LastThrower = Players.IndexOf(player);
    }

    /// <summary>The player whose throw it is by default: the next in seat order after the last thrower with a ball left.</summary>
    public MatchPlayer? NextInTurn => MatchRules.NextInTurn(BallsLeftEach, LastThrower) is var i and >= 0 ? Players[i] : null;

    /// <summary>The player due to throw the side's next jack: the next in seat order after the last one who did.</summary>
    public MatchPlayer NextJackThrower => Players[(LastJackThrower + 1) % Players.Count];

    /// <summary>The side's jack of this round: thrown by <see cref="NextJackThrower"/>.</summary>
    public MatchPlayer TakeJack()
    {
        var player = NextJackThrower;
        LastJackThrower = Players.IndexOf(player);
        return player;
    }
}
