using Carreau.Engine;
using Carreau.Game.Throws;

namespace Carreau.Game.Match;

/// <summary>
/// One match: its phase, whose turn, the scores, the balls left, the sides' throw records and the settings of
/// this game. The game scene makes one and hands it to the match controller, the throw controllers, the
/// per-ball behaviours, the network engine and the screens; nothing else holds match state.
/// </summary>
public sealed partial class MatchState
{
    /// <param name="settings">The choices of the next game, as the menu left them.</param>
    public MatchState(MenuChoices settings)
    {
        PlayerBallsPerRound = settings.BallsPerRound;
        OpponentBallsPerRound = settings.BallsPerRound;
        PointsToWin = settings.PointsToWin;
        _singlesBalls = settings.BallsPerRound;
        IsChallenge = settings.Challenge;
        Rank = settings.Rank;
        ComputerSkill = settings.ComputerLevel;
        ThrowRecords = [Player1Record, ComputerRecord, Player2Record, RemoteRecord];
        SeatSingles();
    }

    /// <summary>A match with the settings of a fresh run.</summary>
    public MatchState() : this(new MenuChoices())
    {
    }

    /// <summary>The match controller driving this match (set by the scene).</summary>
    public MatchController? Controller;

    /// <summary>The link to the other peer: the network engine of this match's scene (set by the scene).</summary>
    public IMatchLink? Network;

    /// <summary>The match phase; it changes only through <see cref="GoTo"/>.</summary>
    public MatchPhase Phase { get; private set; } = MatchPhase.NotStarted;

    /// <summary>
    /// Moves the match to <paramref name="next"/>. A change the phase table does not allow is a fault: it is
    /// logged as an error (tests fail on it) and carried out all the same, as the game did before the table.
    /// </summary>
    public void GoTo(MatchPhase next)
    {
        if (!MatchPhases.Allowed(Phase, next))
            Log.Error($"{ForbiddenPhaseChange} {Phase} to {next}");
        Phase = next;
    }

    /// <summary>
    /// Sets a match up in <paramref name="phase"/> as it stands, unchecked: what a test (later a replay) does to
    /// start from a given moment. The game itself moves only through <see cref="GoTo"/>.
    /// </summary>
    public void StartAt(MatchPhase phase) => Phase = phase;

    /// <summary>How the log line of a change of phase the table does not allow begins.</summary>
    public const string ForbiddenPhaseChange = "match: forbidden phase change from";

    /// <summary>The jack step of the round.</summary>
    public JackStep JackStep = JackStep.ToThrow;

    /// <summary>Time stamp of the last phase that waits.</summary>
    public float WaitStart;

    /// <summary>Phase after the count; none while it is not counted yet.</summary>
    public MatchPhase? CountedPhase;

    /// <summary>Player-side flag: at a round's start, the player side throws the jack.</summary>
    public bool PlayerHoldsJack;

    /// <summary>Opponent-side flag: after a count that ends a round, the opponent side won it.</summary>
    public bool OpponentWonRound;

    public int PlayerScore, OpponentScore;

    /// <summary>The balls the player side has left in the round, all its players together.</summary>
    public int PlayerBallsLeft { get => PlayerSide.BallsLeft; set => PlayerSide.BallsLeft = value; }

    /// <summary>The balls the opponent side has left in the round, all its players together.</summary>
    public int OpponentBallsLeft { get => OpponentSide.BallsLeft; set => OpponentSide.BallsLeft = value; }

    /// <summary>Balls each player of the player side and of the opponent side holds at a round's start.</summary>
    public int PlayerBallsPerRound, OpponentBallsPerRound;
    public int PointsToWin;

    /// <summary>Skill of the computer opponent (150, 70 or 0 from the level screen; 0…100 from the menu).</summary>
    public int ComputerSkill;

    /// <summary>An online game: the opponent side is the remote player.</summary>
    public bool IsOnline
    {
        get => _isMulti;
        set
        {
            _isMulti = value;
            FollowMode();
        }
    }

    /// <summary>A game of people on this machine (hot-seat): in singles the opponent side is player 2.</summary>
    public bool IsHotSeat
    {
        get => _localMulti;
        set
        {
            _localMulti = value;
            FollowMode();
        }
    }

    private bool _isMulti, _localMulti;

    public bool WaitingForOpponent, IsGameLeader, JackHolderKnown, PeerReady, ThrownHere, GameEnded;

    /// <summary>French texts.</summary>
    public bool French;

    public string? Player2Name;
    public int PickedBallType;
    public int Player1Force, Player1Time, OpponentForce, OpponentTime;
    public bool Player1Chosen;
    public float CanvasWidth, CanvasHeight, WidthRatio, HeightRatio;

    /// <summary>Top margin of every countdown dial and of the HUD, px (set when player 1's controller wakes).</summary>
    public float TopMargin;
    public bool IsChallenge;
    public int Rank;

    /// <summary>The venue of the game under way (0 to 5), kept with the seat so a restarted game stands in it again.</summary>
    public int Venue;

    /// <summary>The code typed on the code screen.</summary>
    public string TypedCode = "";

    /// <summary>The sound sources the match's balls and jack share.</summary>
    public SoundSources Sounds { get; } = new();

    /// <summary>Player 1's throw record.</summary>
    public ThrowRecord Player1Record { get; } = new();

    /// <summary>Player 2's throw record in a hot-seat game.</summary>
    public ThrowRecord Player2Record { get; } = new();

    /// <summary>The computer's throw record.</summary>
    public ThrowRecord ComputerRecord { get; } = new(startType: 1);

    /// <summary>The remote player's throw record; its step's aiming means waiting for the remote ball.</summary>
    public ThrowRecord RemoteRecord { get; } = new(startType: 0);

    /// <summary>Every throw controller's record: player 1's, the computer's, player 2's, the remote player's.</summary>
    public IReadOnlyList<ThrowRecord> ThrowRecords { get; }

    /// <summary>Puts every throw controller at <paramref name="step"/>.</summary>
    public void SetThrowSteps(ThrowStep step)
    {
        foreach (var record in ThrowRecords)
            record.Step = step;
    }

    /// <summary>English or French form of a text of the match.</summary>
    public string T(string english, string french) => French ? french : english;
}
