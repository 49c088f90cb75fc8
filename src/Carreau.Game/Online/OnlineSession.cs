using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Net.Client;
using Carreau.Net.Protocol;

namespace Carreau.Game.Online;

/// <summary>
/// What online play keeps for the whole run, across the game scene's rebuilds: the room client and the
/// connection it holds, where the link stands, the pairing asked for, the players' names and the networked
/// objects tied to the room. The engine host keeps one; the network engine of each game scene uses it.
/// </summary>
public sealed class OnlineSession
{
    /// <summary>The running host's session (a fresh one where no host runs).</summary>
    public static OnlineSession Current => EngineHost.Current?.Service<OnlineSession>() ?? new OnlineSession();

    /// <summary>The room client, once a connection was asked for.</summary>
    public RealtimeClient? client;

    /// <summary>A game that quits (its window closed) says goodbye, so the opponent learns at once.</summary>
    public EventHandler? goodbye;

    public string myName = "Network Player";
    public string otherName = "Network Player";
    public string otherCountryCode = "XX";
    public Texture? otherFlag;

    /// <summary>This peer was the room's master client when the opponent entered.</summary>
    public bool isMaster;

    /// <summary>Where the link stands, for the screens.</summary>
    public OnlineLink link;

    /// <summary>How the next search pairs; <see cref="codeToJoin"/> is the friend's code for <see cref="Pairing.JoinCode"/>.</summary>
    public Pairing pairing;
    public string codeToJoin = "";

    /// <summary>
    /// This player wants its private games rated (the pairing screen's switch); such a game is rated when both players
    /// want it, each saying so as it sits down, before anything of the game is known.
    /// </summary>
    public bool ratePrivate;

    /// <summary>The search under way is the ranked one (a failure then falls back to an unrated random search).</summary>
    public bool searchingRanked;

    /// <summary>The code of the private room this phone opened, while it waits in it; "" otherwise.</summary>
    public string roomCode = "";

    /// <summary>Why the last code found no game, for the code screen; null when it did not fail.</summary>
    public FailureReason? codeFailure;

    /// <summary>When the next connection attempt starts (engine clock), while <see cref="link"/> is Unreachable.</summary>
    public float retryAt;
    public int failures;

    /// <summary>The link to the server was up and dropped; cleared when it is up again.</summary>
    public bool linkDropped;
    public bool linkUp;

    /// <summary>When the server gives up the opponent's seat (engine clock), while it is away.</summary>
    public float opponentBackBy;

    /// <summary>When the ready handshake was last sent (stopwatch ticks).</summary>
    public long readySentAt = long.MinValue / 2;

    /// <summary>Objects this phone asked for and the server has not numbered yet, oldest first.</summary>
    public readonly List<(string Resource, GameObject Object)> Pending = [];
    public readonly Dictionary<NetworkedObject, GameObject> Live = [];

    /// <summary>The copies of the peer's objects this phone made and the match has not removed yet, followed or not.</summary>
    public readonly List<(GameObject Object, bool Jack)> PeerCopies = [];

    /// <summary>The balls of a report not yet closed by its finish or jack event: the jack and two series of balls at most.</summary>
    public readonly List<float[]> HeldReports = [];

    /// <summary>
    /// The scores of the master's last count (this phone's, then the opponent's), as the server's referee last saw
    /// them: a round that ended while the master's game was dead was never counted there, and is once it is back.
    /// </summary>
    public (int Own, int Other) masterCount;

    /// <summary>While this phone counts its own throw, a round's score waits for the throw's report: the score a round's last ball makes follows that ball's place, as the server's referee reads them.</summary>
    public bool countingOwnThrow, scoreDue;

    /// <summary>When the seat was last written beside the settings, and whether one is written.</summary>
    public DateTimeOffset seatWrittenAt = DateTimeOffset.MinValue;
    public bool seatWritten;

    /// <summary>The seat this game is taking back, until the server answers; then whether it waits for the opponent's answer.</summary>
    public HeldSeat? resuming;
    public bool awaitingMatch;

    /// <summary>The opponent's game restarted: it is told where the match stands at this phone's next rest.</summary>
    public bool opponentRestarted;

    /// <summary>Seconds before this phone's seat is given up, while reconnecting.</summary>
    public double ReconnectSecondsLeft => client?.ReconnectSecondsLeft ?? 0;

    /// <summary>The team game under way: its seats and players; none in singles.</summary>
    public TeamLink? team;

    /// <summary>The names the players of the team room this phone waits in said, by actor: the room knows only the names they connected with.</summary>
    public readonly Dictionary<int, string> seatNames = [];

    /// <summary>The word that a seat's player left and the computer plays it, shown until <see cref="seatNoticeUntil"/> (engine clock).</summary>
    public string seatNotice = "";
    public float seatNoticeUntil;

    /// <summary>Every networked object goes with the room: after the game, nothing is tied any more.</summary>
    public void ForgetAll()
    {
        Pending.Clear();
        Live.Clear();
        PeerCopies.Clear();
        HeldReports.Clear();
        opponentRestarted = false;
        masterCount = (0, 0);
        team = null;
        seatNames.Clear();
        seatNotice = "";
    }

    /// <summary>Closes the connection and lets the client and its exit hook go (a test's game stopping).</summary>
    public void Shutdown()
    {
        if (goodbye is not null)
            AppDomain.CurrentDomain.ProcessExit -= goodbye;
        goodbye = null;
        client?.Dispose();
        client = null;
        ForgetAll();
    }
}
