using Carreau.Game.Match;

namespace Carreau.Game.Throws;

/// <summary>The names of the balls of the round: "boule_computer" + k then "boule_joueur" + k.</summary>
public static class BallNames
{
    public const string Player = "boule_joueur";
    public const string Opponent = "boule_computer";
    public const string Jack = "cochonet";

    /// <summary>The opponent side's balls, then the player side's, as far as the sides have thrown.</summary>
    public static IEnumerable<string> All(MatchState match)
    {
        foreach (var series in new[] { match.OpponentSide.Series, match.PlayerSide.Series })
            for (int k = 1; k <= series.Thrown; k++)
                yield return series.Name(k);
    }
}
