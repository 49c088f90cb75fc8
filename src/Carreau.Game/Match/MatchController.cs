using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Engine.Rendering;
using Carreau.Game.Content.Screens;
using Carreau.Game.Menu;
using Carreau.Game.Online;
using Carreau.Game.Throws;
using Carreau.Game.Ui;

namespace Carreau.Game.Match;

/// <summary>
/// The match controller on "Launchercochonet": it drives its <see cref="MatchState"/>, whose phase says what
/// happens next. Once a frame the controller carries out the phase's action.
/// </summary>
public sealed partial class MatchController : Behaviour
{
    /// <summary>Play area in world units: outside when x &lt; minx, x &gt; maxx or z &gt; maxz.</summary>
    public const float MinX = -16.77f, MaxX = 17.9f, MaxZ = 112.5f;

    /// <summary>The match this controller drives (set by the scene).</summary>
    public MatchState Match = new();

    /// <summary>"Opponent Throws", "Player 2 Throws" or "Device Throws", as the opponent is.</summary>
    private string OpponentThrows() =>
        Match.IsOnline ? T("Opponent Throws", "Adversaire joue") : Match.IsHotSeat ? T("Player 2 Throws", "Player 2 joue") : T("Device Throws", "Device joue");

    /// <summary>"You Throw", or "Player 1 Throw" in a hot-seat game.</summary>
    private string PlayerThrows() => Match.IsHotSeat ? T("Player 1 Throw", "Player 1 joue") : T("You Throw", "Vous jouez");

    // ---- Scene references (set by the scene set-up).

    public GameObject? RoundArrow;
    public GameObject? JackTemplate;
    public GameObject? Jack;
    public Rigidbody? JackBody;
    public GameObject[] RankMarkers = [];
    public UiText? Line1, Line2, Line3;
    public UiText? PlayerScoreText, OpponentScoreText;
    public GameObject? MainCamera;
    public GameObject? ComputerLauncher, RemoteLauncher, SecondPlayerLauncher;

    /// <summary>The leaderboard screen, which Escape closes over the main screen.</summary>
    public LeaderboardScreen? LeaderboardScreen;

    // ---- Count and score.

    public int RoundPlayerPoints, RoundOpponentPoints;
    public bool PlayerThrowsFirst;

    /// <summary>The side that threw this round's jack, which takes it back when the round ends on a tie.</summary>
    public Side JackThrower;

    /// <summary>The side whose turn came last: after a tie it throws again.</summary>
    public Side LastThrower;

    /// <summary>The last count of this round found the two sides' nearest balls equidistant.</summary>
    public bool PointTied;

    public int TotalScore;
    public bool IsSignedIn;
    public bool FirstRound = true;

    /// <summary>English or French form of a text of the match.</summary>
    public string T(string english, string french) => Match.T(english, french);

    public override void Awake()
    {
        TotalScore = Prefs.GetInt("score", 0);
        SignIn();
        Match.Controller = this;
        if (Application.IsFrench)
            Match.French = true;
        if (Skyboxes.Length > 1)
            RenderSettings.Skybox = Skyboxes[1];
    }

    public override void Start()
    {
        Skin = Resources.Load<GuiSkin>("mySkin");
        RoundArrow?.SetActive(false);
        Match.ComputerSkill = 3;
        Match.GoTo(MatchPhase.MainScreen);
        Match.PlayerHoldsJack = true;
        Match.Player2Name = "Device";
        MainCamera = GameObject.Find(ObjectNames.MainCamera);
        RemoteLauncher = Scene.Current?.FindIncludingInactive(ObjectNames.RemoteLauncher);
        ComputerLauncher = Scene.Current?.FindIncludingInactive(ObjectNames.ComputerLauncher);
        SecondPlayerLauncher = Scene.Current?.FindIncludingInactive(ObjectNames.Player2Launcher);
        Match.SetThrowSteps(ThrowStep.Off);
        SetLaunchersActive(false);
        PutArrowAtRest();
        ScreenWidth = Screen.Width;
        ScreenHeight = Screen.Height;
    }

    /// <summary>Whether a game was under way in the last frame.</summary>
    private bool _underWay;

    public override void Update()
    {
        NetworkEngine.KeepSeatFile(OnlineSession.Current, Match);
        // Once a game is under way the pictures of the screens before it go, until those screens come back.
        bool underWay = MatchPhases.IsInGame(Match.Phase);
        if (underWay && !_underWay)
            GamePictures.ReleaseChoiceScreens();
        _underWay = underWay;

        // Over the main screen, Escape or B closes the leaderboard; on a choice screen it steps back a screen;
        // anywhere else it leaves the app, as does closing the window.
        if (!Input.CloseRequested && Input.BackPressed && LeaderboardScreen is { IsOpenHere: true } board)
        {
            board.Close();
            return;
        }
        var back = ScreenBack(Match.Phase);
        if (Input.CloseRequested || Input.GetKeyDown(Key.Escape) && back is null)
        {
            Match.Network?.Disconnect();
            Application.Quit();
            return;
        }
        if (back is { } screen && Input.BackPressed)
            Match.GoTo(screen);
        if (Match.IsChallenge)
            return;
        switch (Match.Phase)
        {
            case MatchPhase.StartOffline: StartOfflineGame(); break;
            case MatchPhase.Chosen: Match.GoTo(Match.IsOnline ? MatchPhase.AnnounceWait : MatchPhase.StartOffline); break;
            case MatchPhase.RoundStart: RoundStart(); break;
            case MatchPhase.Jack: JackPhase(); break;
            case MatchPhase.PeerJack: Match.ThrownHere = false; break;
            case MatchPhase.OpponentTurn: TurnBegins(Side.Opponent); break;
            case MatchPhase.PlayerTurn: TurnBegins(Side.Player); break;
            case MatchPhase.Count: CountPhase(); break;
            case MatchPhase.RoundOver: RoundOver(); break;
            case MatchPhase.PeerJackOut: Match.GoTo(MatchPhase.RoundOver); break;
            case MatchPhase.RoundRestart: RoundRestart(); break;
            case MatchPhase.JackOut: JackKnockedOut(); break;
            case MatchPhase.GameOver: GameOver(); break;
            default: OnlinePhase(); break;
        }
    }

    /// <summary>
    /// A side's turn begins: with no ball left it hands over (or the round ends); else the side's thrower is
    /// named (asked for when the side may choose), takes a ball, and that player's throw controller has the turn.
    /// </summary>
    private void TurnBegins(Side side)
    {
        MatchSide own = Match.SideOf(side), other = Match.SideOf(PointCount.Other(side));
        if (side == Side.Player)
            ResetCamera();
        if (HandedOn(own.BallsLeft, other.BallsLeft, TurnPhase(other.Side)))
            return;
        if (ThrowerOf(own) is not { } thrower)
            return;
        Show(Line2, Throws(thrower));
        ShowTie();
        LastThrower = side;
        if (side == Side.Opponent)
        {
            AimLength = 0;
            if (RoundArrow is { ActiveSelf: true })
                ApplyArrowPose();
            ResetCamera();
        }
        own.Take(thrower);
        Match.Thrower = thrower;
        var record = Match.BindRecord(thrower);
        // The other side waits; online this game's own record is left as the count put it.
        if (thrower.Kind != PlayerKind.Remote)
        {
            foreach (var waiting in other.Players.Select(Match.RecordOf).Where(r => r != record).Distinct())
            {
                waiting.Step = ThrowStep.Idle;
                waiting.WaitStart = Time.Now;
            }
        }
        if (thrower.Kind == PlayerKind.Person)
        {
            if (side == Side.Opponent)
                RoundArrow?.SetActive(true);
            SetArrow();
            if (side == Side.Player)
                ArrowHeight = ArrowRest.Height;
            ApplyArrowPose(record.Loft, record.Crouched);
        }
        record.Step = ThrowStep.TurnGiven;
        record.WaitStart = Time.Now;
        // The remote ball arrives in the throw phase of this game's own balls.
        Match.GoTo(side == Side.Player || thrower.Kind == PlayerKind.Remote ? MatchPhase.PlayerThrow : MatchPhase.OpponentThrow);
    }

    /// <summary>The phase in which <paramref name="side"/>'s turn begins.</summary>
    private static MatchPhase TurnPhase(Side side) => side == Side.Player ? MatchPhase.PlayerTurn : MatchPhase.OpponentTurn;

    /// <summary>A turn after a tied count says why this side throws.</summary>
    private void ShowTie()
    {
        if (PointTied)
            Show(Line1, TiedPoint());
    }

    /// <summary>
    /// A side's turn with <paramref name="left"/> balls left: with none, the turn goes to the other side (and the
    /// peer is told) or, the other side having none either, the round ends. True if the turn was handed on.
    /// </summary>
    private bool HandedOn(int left, int otherLeft, MatchPhase otherTurn)
    {
        Hide(Line1);
        Hide(Line2);
        switch (MatchRules.Turn(left, otherLeft))
        {
            case TurnStart.Throws:
                return false;
            case TurnStart.HandsOver:
                Match.GoTo(otherTurn);
                // In a team game every peer hands over by the same count; a word from each would start the turn again.
                if (Match.Format == GameFormat.Singles)
                    Match.Network?.SendPhase(otherTurn);
                return true;
            default:
                NewRound();
                return true;
        }
    }

    /// <summary>The round starts after 1 s.</summary>
    private void RoundStart()
    {
        if (!(Time.Now > Match.WaitStart + 1f))
            return;
        if (Match.IsOnline)
        {
            Match.GoTo(MatchPhase.OnlineFirstTurn);
            return;
        }
        Match.GoTo(MatchPhase.Jack);
        JackThrower = Match.PlayerHoldsJack ? Side.Player : Side.Opponent;
        Show(Line2, Throws(Match.JackThrowerDue));
        Match.JackStep = JackStep.ToThrow;
    }

    /// <summary>An offline game against the computer or the second player.</summary>
    private void StartOfflineGame()
    {
        if (!Match.IsOnline && !Match.WaitingForOpponent)
            RemoteLauncher?.SetActive(false);
        SecondPlayerLauncher?.SetActive(Match.Seats(PlayerKind.Person, Side.Opponent));
        ComputerLauncher?.SetActive(Match.Seats(PlayerKind.Computer));
        NewGame();
    }

    /// <summary>Sets the camera to the resting pose of the player throw record.</summary>
    public void ResetCamera()
    {
        if (MainCamera is null)
            return;
        MainCamera.Transform.Rotation = Match.Player1Record.RestCameraRotation;
        MainCamera.Transform.Position = Match.Player1Record.RestCameraPosition;
    }

    private void SetLaunchersActive(bool active)
    {
        ComputerLauncher?.SetActive(active);
        RemoteLauncher?.SetActive(active);
        SecondPlayerLauncher?.SetActive(active);
    }

    internal static void Show(UiText? line, string text)
    {
        if (line is null)
            return;
        line.Text = text;
        line.Visible = true;
    }

    internal static void Hide(UiText? line)
    {
        if (line is not null)
            line.Visible = false;
    }
}
