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
    public RealtimeClient? Client;

    /// <summary>A game that quits (its window closed) says goodbye, so the opponent learns at once.</summary>
    public EventHandler? Goodbye;

    public string MyName = "Network Player";
    public string OtherName = "Network Player";
    public string OtherCountryCode = "XX";
    public Texture? OtherFlag;

    /// <summary>This peer was the room's master client when the opponent entered.</summary>
    public bool IsMaster;

    /// <summary>Where the link stands, for the screens.</summary>
    public OnlineLink Link;

    /// <summary>How the next search pairs; <see cref="CodeToJoin"/> is the friend's code for <see cref="Pairing.JoinCode"/>.</summary>
    public Pairing Pairing;
    public string CodeToJoin = "";

    /// <summary>
    /// This player wants its private games rated (the pairing screen's switch); such a game is rated when both players
    /// want it, each saying so as it sits down, before anything of the game is known.
    /// </summary>
    public bool RatePrivate;

    /// <summary>The search under way is the ranked one (a failure then falls back to an unrated random search).</summary>
    public bool SearchingRanked;

    /// <summary>The code of the private room this game opened, while it waits in it; "" otherwise.</summary>
    public string RoomCode = "";

    /// <summary>Why the last code found no game, for the code screen; null when it did not fail.</summary>
    public FailureReason? CodeFailure;

    /// <summary>When the next connection attempt starts (engine clock), while <see cref="Link"/> is Unreachable.</summary>
    public float RetryAt;
    public int Failures;

    /// <summary>The link to the server was up and dropped; cleared when it is up again.</summary>
    public bool LinkDropped;
    public bool LinkUp;

    /// <summary>When the server gives up the opponent's seat (engine clock), while it is away.</summary>
    public float OpponentBackBy;

    /// <summary>When the ready handshake was last sent (stopwatch ticks).</summary>
    public long ReadySentAt = long.MinValue / 2;

    /// <summary>Objects this game asked for and the server has not numbered yet, oldest first.</summary>
    public readonly List<(string Resource, GameObject Object)> Pending = [];
    public readonly Dictionary<NetworkedObject, GameObject> Live = [];

    /// <summary>The copies of the peer's objects this game made and the match has not removed yet, followed or not.</summary>
    public readonly List<(GameObject Object, bool Jack)> PeerCopies = [];

    /// <summary>The balls of a report not yet closed by its finish or jack event: the jack and two series of balls at most.</summary>
    public readonly List<float[]> HeldReports = [];

    /// <summary>
    /// The scores of the master's last count (this game's, then the opponent's), as the server's referee last saw
    /// them: a round that ended while the master's game was dead was never counted there, and is once it is back.
    /// </summary>
    public (int Own, int Other) MasterCount;

    /// <summary>While this game counts its own throw, a round's score waits for the throw's report: the score a round's last ball makes follows that ball's place, as the server's referee reads them.</summary>
    public bool CountingOwnThrow, ScoreDue;

    /// <summary>When the seat was last written beside the settings, and whether one is written.</summary>
    public DateTimeOffset SeatWrittenAt = DateTimeOffset.MinValue;
    public bool SeatWritten;

    /// <summary>The seat this game is taking back, until the server answers; then whether it waits for the opponent's answer.</summary>
    public HeldSeat? Resuming;
    public bool AwaitingMatch;

    /// <summary>The opponent's game restarted: it is told where the match stands at this game's next rest.</summary>
    public bool OpponentRestarted;

    /// <summary>Seconds before this game's seat is given up, while reconnecting.</summary>
    public double ReconnectSecondsLeft => Client?.ReconnectSecondsLeft ?? 0;

    /// <summary>The team game under way: its seats and players; none in singles.</summary>
    public TeamLink? Team;

    /// <summary>The names the players of the team room this game waits in said, by actor: the room knows only the names they connected with.</summary>
    public readonly Dictionary<int, string> SeatNames = [];

    /// <summary>The word that a seat's player left and the computer plays it, shown until <see cref="SeatNoticeUntil"/> (engine clock).</summary>
    public string SeatNotice = "";
    public float SeatNoticeUntil;

    /// <summary>Every networked object goes with the room: after the game, nothing is tied any more.</summary>
    public void ForgetAll()
    {
        Pending.Clear();
        Live.Clear();
        PeerCopies.Clear();
        HeldReports.Clear();
        OpponentRestarted = false;
        MasterCount = (0, 0);
        Team = null;
        SeatNames.Clear();
        SeatNotice = "";
    }

    /// <summary>Closes the connection and lets the client and its exit hook go (a test's game stopping).</summary>
    public void Shutdown()
    {
        if (Goodbye is not null)
            AppDomain.CurrentDomain.ProcessExit -= Goodbye;
        Goodbye = null;
        Client?.Dispose();
        Client = null;
        ForgetAll();
    }
}
