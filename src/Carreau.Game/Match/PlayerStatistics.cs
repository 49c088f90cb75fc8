using Carreau.Engine;

namespace Carreau.Game.Match;

/// <summary>
/// Player 1's statistics, kept in the settings store beside the accumulated score: games finished and won, the
/// carreaux, palets and biberons thrown, and the rounds played with the points they brought.
/// </summary>
public sealed record PlayerStatistics(int Games, int Wins, int Carreaux, int Palets, int Biberons, int Rounds, int Points)
{
    public const string GamesKey = "stats_games", WinsKey = "stats_wins", CarreauxKey = "stats_carreaux", PaletsKey = "stats_palets",
        BiberonsKey = "stats_biberons", RoundsKey = "stats_rounds", PointsKey = "stats_points";

    /// <summary>Points per round played, none before the first round.</summary>
    public double? PointsPerRound => Rounds == 0 ? null : (double)Points / Rounds;

    /// <summary>The statistics stored on this host.</summary>
    public static PlayerStatistics Stored() => new(Prefs.GetInt(GamesKey), Prefs.GetInt(WinsKey), Prefs.GetInt(CarreauxKey),
        Prefs.GetInt(PaletsKey), Prefs.GetInt(BiberonsKey), Prefs.GetInt(RoundsKey), Prefs.GetInt(PointsKey));

    /// <summary>Counts a named shot of player 1.</summary>
    public static void CountShot(ShotKind kind)
    {
        string? key = kind switch
        {
            ShotKind.Carreau => CarreauxKey,
            ShotKind.Palet => PaletsKey,
            ShotKind.Biberon => BiberonsKey,
            _ => null,
        };
        if (key is not null)
            Add(key, 1);
    }

    /// <summary>Counts a round played to its end, in which player 1 scored <paramref name="points"/>.</summary>
    public static void CountRound(int points)
    {
        Add(RoundsKey, 1);
        Add(PointsKey, points);
    }

    /// <summary>Counts a game played to its end, won or not.</summary>
    public static void CountGame(bool won)
    {
        Add(GamesKey, 1);
        if (won)
            Add(WinsKey, 1);
    }

    private static void Add(string key, int amount) => Prefs.SetInt(key, Prefs.GetInt(key) + amount);
}
