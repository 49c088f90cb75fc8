using Carreau.Game.Match;

namespace Carreau.Game.Throws;

/// <summary>
/// One side's balls of the round: their names' prefix and how many were thrown. Every player of the side throws
/// into it, so a side's k-th ball is named the same whoever threw it.
/// </summary>
public sealed class BallSeries(Side side, string prefix)
{
    public Side Side { get; } = side;
    public string Prefix { get; } = prefix;

    /// <summary>Balls of the side thrown in this round.</summary>
    public int Thrown;

    /// <summary>The name of the side's <paramref name="k"/>-th ball of the round.</summary>
    public string Name(int k) => Prefix + k;
}
