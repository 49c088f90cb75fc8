namespace Carreau.Game.Throws;

/// <summary>The names of the balls of the round: "boule_computer" + k then "boule_joueur" + k.</summary>
public static class BallNames
{
    public const string Player = "boule_joueur";
    public const string Opponent = "boule_computer";
    public const string Jack = "cochonet";

    /// <summary>The opponent side's balls, then player 1's, as far as their records count.</summary>
    public static IEnumerable<string> All()
    {
        for (int k = 1; k <= Match.CochonetScript.Opponent.N; k++)
            yield return Opponent + k;
        for (int k = 1; k <= BouleJoueurThrowScript.n; k++)
            yield return Player + k;
    }
}
