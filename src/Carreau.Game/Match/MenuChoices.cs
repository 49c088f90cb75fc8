using Carreau.Engine;

namespace Carreau.Game.Match;

/// <summary>
/// The choices made on the menu: the next game's balls per round, points to win and challenge, and the sound
/// effects. The engine host keeps them for the whole run; each new match reads them.
/// </summary>
public sealed class MenuChoices
{
    /// <summary>The running host's choices (a fresh set where no host runs).</summary>
    public static MenuChoices Current => EngineHost.Current?.Service<MenuChoices>() ?? new MenuChoices();

    public int BallsPerRound = 3;
    public int PointsToWin = 13;

    /// <summary>The game was started from the menu's challenge page.</summary>
    public bool Challenge;

    /// <summary>The rank shown on the menu.</summary>
    public int Rank;

    /// <summary>The computer's skill the menu asked for.</summary>
    public int ComputerLevel;

    /// <summary>The challenge level chosen on the menu; the game end awards points by it.</summary>
    public int ChallengeLevel;

    /// <summary>Singles, doubles or triples: the format the main screen's cards start.</summary>
    public GameFormat Format = GameFormat.Singles;

    /// <summary>The seats of the last hot-seat team game set up, by format: the seat screen starts from them.</summary>
    public Dictionary<GameFormat, SeatChoice[]> Seats { get; } = [];

    /// <summary>Sound effects on; every sound player checks it before it plays.</summary>
    public bool SoundEffects = true;
}
