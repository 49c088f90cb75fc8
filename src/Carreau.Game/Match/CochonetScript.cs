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
public sealed partial class CochonetScript : Behaviour
{
    /// <summary>Play area in world units: outside when x &lt; minx, x &gt; maxx or z &gt; maxz.</summary>
    public const float minx = -16.77f, maxx = 17.9f, maxz = 112.5f;

    /// <summary>The match this controller drives (set by the scene).</summary>
    public MatchState Match = new();

    /// <summary>"Opponent Throws", "Player 2 Throws" or "Device Throws", as the opponent is.</summary>
    private string OpponentThrows() =>
        Match.isMulti ? T("Opponent Throws", "Adversaire joue") : Match.localMulti ? T("Player 2 Throws", "Player 2 joue") : T("Device Throws", "Device joue");

    /// <summary>"You Throw", or "Player 1 Throw" in a hot-seat game.</summary>
    private string PlayerThrows() => Match.localMulti ? T("Player 1 Throw", "Player 1 joue") : T("You Throw", "Vous jouez");

    // ---- Scene references (set by the scene set-up).

    public GameObject? roundArrow;
    public GameObject? jackTemplate;
    public GameObject? go;
    public Rigidbody? cochonet;
    public GameObject[] ranks = [];
    public UiText? text1, text2, text3;
    public UiText? score1, score2;
    public GameObject? camera;
    public GameObject? singleLauncher, multiLauncher, p2Launcher;

    /// <summary>The leaderboard screen, which Escape closes over the main screen.</summary>
    public LeaderboardScreen? leaderboard;

    // ---- Count and score.

    public int psc, csc;
    public bool wturn;

    /// <summary>The side that threw this round's jack, which takes it back when the round ends on a tie.</summary>
    public Side jackThrower;

    /// <summary>The side whose turn came last: after a tie it throws again.</summary>
    public Side lastThrower;

    /// <summary>The last count of this round found the two sides' nearest balls equidistant.</summary>
    public bool pointTied;

    public int score;
    public bool isSocial;
    public bool firstRound = true;

    /// <summary>English or French form of a text of the match.</summary>
    public string T(string english, string french) => Match.T(english, french);

    public override void Awake()
    {
        score = Prefs.GetInt("score", 0);
        SignIn();
        Match.Controller = this;
        if (Application.IsFrench)
            Match.frl = true;
        if (skyboxs.Length > 1)
            RenderSettings.Skybox = skyboxs[1];
    }

    public override void Start()
    {
        mySkin = Resources.Load<GuiSkin>("mySkin");
        roundArrow?.SetActive(false);
        Match.level = 3;
        Match.GoTo(MatchPhase.MainScreen);
        Match.pturn = true;
        Match.player2name = "Device";
        camera = GameObject.Find(ObjectNames.MainCamera);
        multiLauncher = Scene.Current?.FindIncludingInactive(ObjectNames.RemoteLauncher);
        singleLauncher = Scene.Current?.FindIncludingInactive(ObjectNames.ComputerLauncher);
        p2Launcher = Scene.Current?.FindIncludingInactive(ObjectNames.Player2Launcher);
        Match.SetThrowSteps(ThrowStep.Off);
        SetLaunchersActive(false);
        PutArrowAtRest();
        w = Screen.Width;
        h = Screen.Height;
    }

    /// <summary>Whether a game was under way in the last frame.</summary>
    private bool _underWay;

    public override void Update()
    {
        NetworkEngine.KeepSeatFile(OnlineSession.Current, Match);
        // Once a game is under way the pictures of the screens before it go, until those screens come back.
        bool underWay = MatchPhases.IsInGame(Match.mstep);
        if (underWay && !_underWay)
            GamePictures.ReleaseChoiceScreens();
        _underWay = underWay;

        // Over the main screen, Escape or B closes the leaderboard; on a choice screen it steps back a screen;
        // anywhere else it leaves the app, as does closing the window.
        if (!Input.CloseRequested && Input.BackPressed && leaderboard is { IsOpenHere: true } board)
        {
            board.Close();
            return;
        }
        var back = ScreenBack(Match.mstep);
        if (Input.CloseRequested || Input.GetKeyDown(Key.Escape) && back is null)
        {
            Match.Network?.Disconnect();
            Application.Quit();
            return;
        }
        if (back is { } screen && Input.BackPressed)
            Match.GoTo(screen);
        if (Match.btgame)
            return;
        switch (Match.mstep)
        {
            case MatchPhase.StartOffline: StartOfflineGame(); break;
            case MatchPhase.Chosen: Match.GoTo(Match.isMulti ? MatchPhase.AnnounceWait : MatchPhase.StartOffline); break;
            case MatchPhase.RoundStart: RoundStart(); break;
            case MatchPhase.Jack: JackPhase(); break;
            case MatchPhase.PeerJack: Match.laucherPlayer = false; break;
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
        Show(text2, Throws(thrower));
        ShowTie();
        lastThrower = side;
        if (side == Side.Opponent)
        {
            headz = 0;
            if (roundArrow is { ActiveSelf: true })
                ApplyArrowPose();
            ResetCamera();
        }
        own.Take(thrower);
        Match.Thrower = thrower;
        var record = Match.BindRecord(thrower);
        // The other side waits; online this phone's own record is left as the count put it.
        if (thrower.Kind != PlayerKind.Remote)
        {
            foreach (var waiting in other.Players.Select(Match.RecordOf).Where(r => r != record).Distinct())
            {
                waiting.Step = ThrowStep.Idle;
                waiting.MyTime = Time.Now;
            }
        }
        if (thrower.Kind == PlayerKind.Person)
        {
            if (side == Side.Opponent)
                roundArrow?.SetActive(true);
            setArrow();
            if (side == Side.Player)
                heady = ArrowRest.Height;
            ApplyArrowPose(record.Hauteur, record.Assis);
        }
        record.Step = ThrowStep.TurnGiven;
        record.MyTime = Time.Now;
        // The remote ball arrives in the throw phase of this phone's own balls.
        Match.GoTo(side == Side.Player || thrower.Kind == PlayerKind.Remote ? MatchPhase.PlayerThrow : MatchPhase.OpponentThrow);
    }

    /// <summary>The phase in which <paramref name="side"/>'s turn begins.</summary>
    private static MatchPhase TurnPhase(Side side) => side == Side.Player ? MatchPhase.PlayerTurn : MatchPhase.OpponentTurn;

    /// <summary>A turn after a tied count says why this side throws.</summary>
    private void ShowTie()
    {
        if (pointTied)
            Show(text1, TiedPoint());
    }

    /// <summary>
    /// A side's turn with <paramref name="left"/> balls left: with none, the turn goes to the other side (and the
    /// peer is told) or, the other side having none either, the round ends. True if the turn was handed on.
    /// </summary>
    private bool HandedOn(int left, int otherLeft, MatchPhase otherTurn)
    {
        Hide(text1);
        Hide(text2);
        switch (MatchRules.Turn(left, otherLeft))
        {
            case TurnStart.Throws:
                return false;
            case TurnStart.HandsOver:
                Match.GoTo(otherTurn);
                // In a team game every phone hands over by the same count; a word from each would start the turn again.
                if (Match.Format == GameFormat.Singles)
                    Match.Network?.SendMStepUpdate(otherTurn);
                return true;
            default:
                newRound();
                return true;
        }
    }

    /// <summary>The round starts after 1 s.</summary>
    private void RoundStart()
    {
        if (!(Time.Now > Match.myTime + 1f))
            return;
        if (Match.isMulti)
        {
            Match.GoTo(MatchPhase.OnlineFirstTurn);
            return;
        }
        Match.GoTo(MatchPhase.Jack);
        jackThrower = Match.pturn ? Side.Player : Side.Opponent;
        Show(text2, Throws(Match.JackThrowerDue));
        Match.step = JackStep.ToThrow;
    }

    /// <summary>An offline game against the computer or the second player.</summary>
    private void StartOfflineGame()
    {
        if (!Match.isMulti && !Match.shouldAccept)
            multiLauncher?.SetActive(false);
        p2Launcher?.SetActive(Match.Seats(PlayerKind.Person, Side.Opponent));
        singleLauncher?.SetActive(Match.Seats(PlayerKind.Computer));
        newGame();
    }

    /// <summary>Sets the camera to the resting pose of the player throw record.</summary>
    public void ResetCamera()
    {
        if (camera is null)
            return;
        camera.Transform.Rotation = Match.Player1Record.CamEndRot;
        camera.Transform.Position = Match.Player1Record.CamEndPos;
    }

    private void SetLaunchersActive(bool active)
    {
        singleLauncher?.SetActive(active);
        multiLauncher?.SetActive(active);
        p2Launcher?.SetActive(active);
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
