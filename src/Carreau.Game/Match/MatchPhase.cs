namespace Carreau.Game.Match;

/// <summary>
/// The match phases <see cref="MatchState.Phase"/> takes. The online protocol carries some of them (1, 2, 6,
/// 7, 20 and −6) between peers by these numbers. Phases below <see cref="MainScreen"/> are a game under way;
/// from it up, the game scene's screens and the online wait.
/// </summary>
public enum MatchPhase
{
    /// <summary>Before the game scene's first start.</summary>
    NotStarted = -100,

    /// <summary>Online: the ready handshake before a round's jack.</summary>
    OnlineReady = -13,

    /// <summary>Online: the game leader tells who throws the first jack.</summary>
    OnlineFirstTurn = -12,

    /// <summary>A round starts after a short pause.</summary>
    RoundStart = -11,

    /// <summary>Online: the peer's jack left the play area; the round restarts at the next frame.</summary>
    PeerJackOut = -6,

    /// <summary>Player 1's ball: aimed, thrown, rolling.</summary>
    PlayerThrow = -2,

    /// <summary>The opponent side's ball (the computer, player 2 or the remote player).</summary>
    OpponentThrow = -1,

    /// <summary>The jack is thrown and judged.</summary>
    Jack = 0,

    /// <summary>The opponent side's turn begins.</summary>
    OpponentTurn = 1,

    /// <summary>Player 1's turn begins.</summary>
    PlayerTurn = 2,

    /// <summary>Online: the peer throws the jack; this game waits for it.</summary>
    PeerJack = 3,

    /// <summary>The balls are counted and the next thrower chosen.</summary>
    Count = 5,

    /// <summary>The round is over (or its jack failed): a pause.</summary>
    RoundOver = 6,

    /// <summary>A pause, then the next round.</summary>
    RoundRestart = 7,

    /// <summary>The jack was knocked out of play: after a pause the other side replays the round.</summary>
    JackOut = 20,

    /// <summary>The main screen of the game scene.</summary>
    MainScreen = 100,

    /// <summary>The game is over: the result is shown, then the main screen.</summary>
    GameOver = 510,

    /// <summary>The computer's level is chosen.</summary>
    LevelScreen = 900,

    /// <summary>The venue is chosen.</summary>
    VenueScreen = 1000,

    /// <summary>The ball type is chosen.</summary>
    BallScreen = 1001,

    /// <summary>Hot-seat: "Player 1/2 Select" is shown before that player's choice.</summary>
    SelectPrompt = 1002,

    /// <summary>A hot-seat team game: each seat is set to a person or the computer at a level.</summary>
    SeatScreen = 1003,

    /// <summary>The choices are made: an online or an offline game follows.</summary>
    Chosen = 1010,

    /// <summary>An offline game starts (against the computer, player 2, or training while waiting).</summary>
    StartOffline = 1100,

    /// <summary>Online: the wait for an opponent is shown.</summary>
    AnnounceWait = 1200,

    /// <summary>Online: the connection to the server starts after a short delay.</summary>
    Connect = 1201,

    /// <summary>Online: waiting in a room for an opponent.</summary>
    WaitingForOpponent = 1202,

    /// <summary>Online: how to find the opponent (at random, a private game, a friend's code) is chosen.</summary>
    PairingScreen = 1203,

    /// <summary>Online: the friend's code is typed.</summary>
    CodeScreen = 1204,

    /// <summary>Online: a restarted game takes back the seat it kept, then waits to hear from the opponent where the match stands.</summary>
    Rejoining = 1205,

    /// <summary>Online: a friend's game is watched by its code, read-only, a few seconds behind its players.</summary>
    Watching = 1206,
}
