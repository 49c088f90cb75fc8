using static Carreau.Game.Match.MatchPhase;

namespace Carreau.Game.Match;

/// <summary>
/// What may follow each phase: the table of docs/architecture.md. <see cref="MatchState.GoTo"/> checks every
/// change of phase against it.
/// </summary>
public static class MatchPhases
{
    /// <summary>Whether <paramref name="phase"/> belongs to a game under way (the in-game display shows).</summary>
    public static bool IsInGame(MatchPhase phase) => phase < MainScreen;

    /// <summary>The phases each phase leads to (besides those any game phase leads to, <see cref="FromAnyGamePhase"/>).</summary>
    private static readonly Dictionary<MatchPhase, MatchPhase[]> Next = new()
    {
        [NotStarted] = [MainScreen],
        [OnlineReady] = [Jack, PeerJack],
        [OnlineFirstTurn] = [OnlineReady],
        [RoundStart] = [Jack, OnlineFirstTurn],
        [PeerJackOut] = [RoundOver],
        [PlayerThrow] = [Count, JackOut],
        [OpponentThrow] = [Count, JackOut],
        [Jack] = [OpponentTurn, PlayerTurn, RoundOver],
        [OpponentTurn] = [OpponentThrow, PlayerThrow, PlayerTurn, RoundStart],
        [PlayerTurn] = [PlayerThrow, OpponentTurn, RoundStart],
        [PeerJack] = [OpponentTurn, PlayerTurn, PeerJackOut],
        [Count] = [OpponentTurn, PlayerTurn, RoundOver],
        [RoundOver] = [RoundRestart],
        [RoundRestart] = [RoundStart, GameOver],
        [JackOut] = [RoundStart],
        [MainScreen] = [LevelScreen, VenueScreen, SeatScreen, PairingScreen, Rejoining],
        [GameOver] = [MainScreen],
        [LevelScreen] = [VenueScreen, MainScreen],
        [VenueScreen] = [BallScreen, SelectPrompt, MainScreen, LevelScreen, PairingScreen, SeatScreen],
        [SeatScreen] = [VenueScreen, MainScreen],
        [BallScreen] = [Chosen, SelectPrompt, VenueScreen],
        [SelectPrompt] = [BallScreen, VenueScreen],
        [Chosen] = [AnnounceWait, StartOffline],
        [StartOffline] = [RoundStart],
        [AnnounceWait] = [Connect],
        [Connect] = [WaitingForOpponent],
        [WaitingForOpponent] = [RoundOver, RoundStart, StartOffline, MainScreen, CodeScreen],
        [PairingScreen] = [VenueScreen, CodeScreen, MainScreen],
        [CodeScreen] = [AnnounceWait, VenueScreen, PairingScreen],
        [Rejoining] = [OnlineReady, OpponentTurn, PlayerTurn, GameOver],
    };

    /// <summary>
    /// Where any phase of a game under way may go: the game over (the exit button, a departure), the round over
    /// (the peer's count, an online opponent arriving in a training game), a new game (the opponent arriving),
    /// and the phases the peer's events set.
    /// </summary>
    private static readonly MatchPhase[] FromAnyGamePhase = [GameOver, RoundOver, RoundStart, RoundRestart, OpponentTurn, PlayerTurn, JackOut];

    /// <summary>Whether the match may go from <paramref name="from"/> to <paramref name="to"/> (staying is always allowed).</summary>
    public static bool Allowed(MatchPhase from, MatchPhase to) =>
        from == to || Next.TryGetValue(from, out var next) && next.Contains(to) || IsInGame(from) && FromAnyGamePhase.Contains(to);
}
