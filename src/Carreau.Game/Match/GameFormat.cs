namespace Carreau.Game.Match;

/// <summary>How many play on each side: one against one, two against two, three against three.</summary>
public enum GameFormat
{
    Singles,
    Doubles,
    Triples,
}

/// <summary>The players per side and the balls each player throws in a round, by format.</summary>
public static class GameFormats
{
    public static int PlayersPerSide(GameFormat format) => format switch
    {
        GameFormat.Doubles => 2,
        GameFormat.Triples => 3,
        _ => 1,
    };

    /// <summary>Balls per player in a round: 3 in singles and doubles, 2 in triples (singles takes the menu's count instead).</summary>
    public static int BallsEach(GameFormat format) => format == GameFormat.Triples ? 2 : 3;

    /// <summary>"Singles", "Doubles", "Triples" or their French names.</summary>
    public static string Name(GameFormat format, bool french) => format switch
    {
        GameFormat.Doubles => french ? "Doublette" : "Doubles",
        GameFormat.Triples => french ? "Triplette" : "Triples",
        _ => french ? "Tête-à-tête" : "Singles",
    };
}
