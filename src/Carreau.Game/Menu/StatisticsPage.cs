using System.Globalization;
using Carreau.Engine;
using Carreau.Game.Match;

namespace Carreau.Game.Menu;

/// <summary>The menu's statistics page: player 1's stored games, wins, named shots and points per round.</summary>
public static class StatisticsPage
{
    /// <summary>The page's lines, as the menu shows them (the menu speaks English).</summary>
    public static IReadOnlyList<string> Lines(PlayerStatistics s) =>
    [
        "Games played: " + s.Games,
        "Games won: " + s.Wins,
        "Carreaux: " + s.Carreaux,
        "Palets: " + s.Palets,
        "Biberons: " + s.Biberons,
        "Rounds played: " + s.Rounds,
        "Points per round: " + (s.PointsPerRound is { } p ? p.ToString("0.00", CultureInfo.InvariantCulture) : "-"),
    ];

    /// <summary>Draws the page in the menu's layout area; true when its Exit button was pressed.</summary>
    public static bool Draw(GuiLayoutOption[] size)
    {
        foreach (var line in Lines(PlayerStatistics.Stored()))
            GuiLayout.Label(line, size);
        GuiLayout.Label("");
        return GuiLayout.Button("Exit", size);
    }
}
