using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Audio;
using Carreau.Engine.Graphics;
using Carreau.Engine.Physics;
using Carreau.Engine.Rendering;
using Carreau.Game.Content.Screens;
using Carreau.Game.Match;

namespace Carreau.Game.Throws;

/// <summary>
/// The computer opponent: after a short delay it aims at the jack, looks along the aim line for a player ball
/// in the way and shoots it, lobs over it or steps aside, adds an error set by its level and throws.
/// Its class-wide values are the computer throw record.
/// </summary>
public sealed class ComputerThrow : Behaviour
{
    /// <summary>The match this plays in (set by the scene, or by whoever makes the object).</summary>
    public MatchState Match = null!;

    /// <summary>Every computer ball weighs this.</summary>
    public const float BallMass = 2f;

    /// <summary>Height of the ray along the aim line: the centre of a ball lying on the pitch.</summary>
    public const float RayHeight = Balls.BallPhysics.BallRadius;

    /// <summary>This controller's throw record, which the match holds.</summary>
    public ThrowRecord Rec => Match.ComputerRecord;

    public ThrowStep Step { get => Rec.Step; set => Rec.Step = value; }
    public float WaitStart { get => Rec.WaitStart; set => Rec.WaitStart = value; }
    public int BallsThrown { get => Rec.BallsThrown; set => Rec.BallsThrown = value; }
    public int RecordBallType { get => Rec.BallType; set => Rec.BallType = value; }

    /// <summary>Ball templates by type; slot 6 is the look used when both sides chose the same type.</summary>
    public GameObject?[] BallTemplates = new GameObject?[7];
    public Material? SameTypeMaterial;
    public GameObject? RoundArrow;
    public UiText? Line1, Line2;

    /// <summary>The countdown dial's pictures, drawn at the position <c>DialFrame</c>.</summary>
    public DialPictures? Dial;
    public GameObject? MainCamera, LookAtHelper, Jack;
    public GuiSkin? Skin;
    public AudioClip? ApplauseLow, ApplauseMid, ApplauseHigh, Boo;
    public GameObject? BallTemplate;
    public float Skill;
    public float TurnStart, TurnSeconds;
    public int DialFrame;
    public int ThinkSeconds;
    public float TargetX, TargetZ;
    public bool Lob, Shoot;

    /// <summary>Backspin on the ball of this throw, 0 … 1.</summary>
    public float Backspin;
    public float ThrowForceX, ThrowForceY, ThrowForceZ;
    public GameObject? CurrentBall;
    public Rigidbody? Ball;
    public bool SoundDone;
    public readonly CameraFollow Follow = new();

    public override void Awake()
    {
        Dial = CountdownDial.Load(CountdownDial.Opponent);
    }

    public override void Start()
    {
        Skin = Resources.Load<GuiSkin>("mySkin");
        (ApplauseLow, ApplauseMid, ApplauseHigh, Boo) = CrowdClips.Load();
        MainCamera = GameObject.Find(ObjectNames.MainCamera);
        LookAtHelper = GameObject.FindWithTag(ObjectNames.EmptyCamera);
        Jack = GameObject.Find(BallNames.Jack);
        ThinkSeconds = GameRandom.Range(3, 6);
        DialFrame = 1;
    }

    public override void Update()
    {
        if (Step == ThrowStep.TurnGiven)
            StartTurn();
        Jack = GameObject.Find(BallNames.Jack);
        if (Jack?.GetComponent<BallBehaviour>()?.OutMarker is not null && Match.Phase == MatchPhase.PlayerThrow)
        {
            Match.WaitStart = Time.Now;
            Match.GoTo(MatchPhase.JackOut);
        }
        if (Step == ThrowStep.Aiming)
            Wait();
        if (CurrentBall is { IsRemoved: false } && Ball is not null)
            TrackBall(CurrentBall, Ball);
    }

    /// <summary>The side this throw is for: the opponent side, or in a team game the player side of a computer teammate.</summary>
    private Side OwnSide => Rec.Series.Side;

    /// <summary>The ball type of this throw: the side's; the opponent side's wears the other look when it is player 1's type too.</summary>
    private int BallType => OwnSide == Side.Player ? Match.Player1Record.BallType : RecordBallType;

    private bool OtherLook => OwnSide == Side.Opponent && RecordBallType == Match.Player1Record.BallType;

    private void StartTurn()
    {
        BallTemplate = BallTemplates[OtherLook ? 6 : BallType];
        if (BallTemplate?.GetComponent<Rigidbody>() is { } template)
            template.Mass = BallMass;
        Skill = Match.SkillOf(Match.Thrower) / 100f;
        RoundArrow?.SetActive(false);
        Jack = GameObject.Find(BallNames.Jack);
        Step = ThrowStep.Aiming;
        Match.ThrownHere = true;
        ThinkSeconds = GameRandom.Range(3, 6);
        TurnStart = Time.Now;
    }

    private void Wait()
    {
        TurnSeconds = 14f + 3.5f * Match.Player1Time;
        DialFrame = 102 - (int)MathF.Floor((TurnStart + TurnSeconds - Time.Now) / TurnSeconds * 102f);
        if (Time.Now > TurnStart + ThinkSeconds)
        {
            ChooseAndThrow();
            Step = ThrowStep.Thrown;
        }
        else if (MainCamera is not null && Vector3.Distance(MainCamera.Transform.Position, Match.Player1Record.RestCameraPosition) > 2f)
        {
            MainCamera.Transform.Rotation = Match.Player1Record.RestCameraRotation;
            MainCamera.Transform.Position = Match.Player1Record.RestCameraPosition;
        }
    }

    /// <summary>
    /// A shot is thrown through the ball it must knock away: with the pointing force for the point of the aim line
    /// this many times as far as the jack, from <see cref="ShotHeight"/>. It lands well short of the ball and runs
    /// straight into it; 2.5 times the force for the jack, from height 3, flew over the head and out. The point
    /// beyond also halves the weight of the shot's sideways draw against its length.
    /// </summary>
    public const float ShotReach = 2f;

    /// <summary>A shot leaves the hand low: a ball dropping steeply onto the one to knock away rides over it.</summary>
    public const float ShotHeight = 1.5f;

    /// <summary>The pointing throw at a jack lying at (<paramref name="x"/>, <paramref name="jz"/>), before any error.</summary>
    public static (float X, float Z) BaseThrow(float x, float jz) => PointingAt(Math.Clamp(x, -20f, 20f), jz);

    /// <summary>The force that stops a ball thrown from height 12 at the point (<paramref name="x"/>, <paramref name="z"/>).</summary>
    internal static (float X, float Z) PointingAt(float x, float z) => (x * 15f * 1.9f * 4.2f, z * 14f * 1.9f * 4.2f + 10f);

    /// <summary>Aims, looks along the aim line, picks a shot, a lob or a side-step, adds the level's error and throws.</summary>
    public void ChooseAndThrow()
    {
        MatchController.Hide(Line1);
        MatchController.Hide(Line2);
        var jack = Jack ?? GameObject.Find(BallNames.Jack);
        if (jack is null)
            return;
        var jackPos = jack.Transform.Position;
        float jz = jack.GetComponent<Rigidbody>()?.Position.Z ?? jackPos.Z;
        TargetX = Math.Clamp(jackPos.X, -20f, 20f);
        TargetZ = jackPos.Z;
        Lob = Shoot = false;
        Backspin = 0f;
        ThrowForceY = 0;
        (ThrowForceX, ThrowForceZ) = BaseThrow(TargetX, jz);
        // The aim line is looked along at the balls' own height: at 13 cm it would pass over every 7.5 cm ball.
        var origin = new Vector3(0, RayHeight, 0);
        if (PhysicsQuery.Raycast(origin, new Vector3(ThrowForceX, 0, ThrowForceZ), out var hit, 120f) && hit.Point.Z <= TargetZ)
        {
            float gap = TargetZ - hit.Point.Z;
            if (hit.GameObject.Name.StartsWith(Match.SideOf(PointCount.Other(OwnSide)).Series.Prefix, StringComparison.Ordinal))
            {
                if (gap < 6f)
                {
                    Shoot = true;
                    (ThrowForceX, ThrowForceZ) = PointingAt(TargetX * ShotReach, jz * ShotReach);
                    if (Skill <= 0f)
                        (ThrowForceX, ThrowForceZ) = ComputerShots.HardShot(hit.GameObject.Transform.Position);
                    ThrowForceX += GameRandom.Range(-450f, 450f) * Skill;
                }
                else if (gap > 10f)
                {
                    Lob = true;
                    float q = ThrowForceX / ThrowForceZ;
                    float u = GameRandom.Range(6f, 10f);
                    ThrowForceZ /= 0.12f * u + 1f;
                    ThrowForceX = q * ThrowForceZ;
                    ThrowForceY = (u - 0.01f) * 75f * 7f;
                    if (Skill <= 0f)
                        Backspin = ComputerShots.LobBackspin(new Vector3(ThrowForceX, ThrowForceY, ThrowForceZ), BallMass, jackPos);
                }
                else
                {
                    TargetX += TargetX > 0 ? -4f : 4f;
                    ThrowForceZ = jz * 14f * 1.9f * 3.75f + 10f;
                    ThrowForceX = TargetX * 15f * 1.9f * 3.75f;
                }
            }
        }
        ThrowForceZ += GameRandom.Range(-1500f, 1500f) * Skill;
        ThrowForceX += GameRandom.Range(-550f, 550f) * Skill;
        CreateBall();
    }

    public void CreateBall()
    {
        MatchController.ClearRanks();
        MatchController.Hide(Line1);
        MatchController.Hide(Line2);
        BallsThrown++;
        if (BallTemplate is null)
            return;
        var at = new Vector3(0, Shoot ? ShotHeight : 12, 0);
        // Online (a seat whose player left, played on this game) the ball is made on every peer.
        var ball = Match.IsOnline && !Match.WaitingForOpponent
            ? Match.Network?.NetworkInstantiate(Online.NetworkResources.BallName(BallType), at, Transform.Rotation)
            : GameObject.Instantiate(BallTemplate, at, Transform.Rotation);
        if (ball is null)
            return;
        if (OtherLook && SameTypeMaterial is not null && ball.GetComponent<MeshRenderer>() is { } renderer)
            renderer.Material = SameTypeMaterial;
        CurrentBall = ball;
        Ball = ball.GetComponent<Rigidbody>();
        ball.Name = Rec.Series.Name(BallsThrown);
        Ball?.AddForce(new Vector3(ThrowForceX, ThrowForceY, ThrowForceZ));
        if (ball.GetComponent<LandingScript>() is { } landing)
            landing.Backspin = Backspin;
        if (ball.GetComponent<BallBehaviour>() is { } slow)
            slow.InFlight = true;
        SoundDone = false;
        Follow.Reset();
    }

    private void TrackBall(GameObject ball, Rigidbody body)
    {
        var bp = ball.Transform.Position;
        float speed = body.Velocity.Length();
        bool outOfPlay = ball.GetComponent<BallBehaviour>()?.OutMarker is not null;
        bool stopped = Step == ThrowStep.Thrown && BallsAtRest.HasLandedAndStopped(ball, body);
        if (stopped)
        {
            body.Velocity = Vector3.Zero;
            bool allStopped = BallsAtRest.StopAll(Match);
            if (Jack is { } jack && jack.GetComponent<BallBehaviour>()?.OutMarker is null && allStopped && !outOfPlay && Match.Phase == (OwnSide == Side.Player ? MatchPhase.PlayerThrow : MatchPhase.OpponentThrow))
            {
                if (ball.GetComponent<BallBehaviour>() is { } slow)
                    slow.InFlight = false;
                Step = ThrowStep.Ended;
                Match.WaitStart = Time.Now;
                if (Match.IsOnline && Match.Network is { } link && Match.Controller is { } controller)
                    Match.CountedPhase = link.CountAndReport(controller.Count);
                Match.GoTo(MatchPhase.Count);
            }
            if (bp.Y < 1.5f && body.Velocity.LengthSquared() < 9f && !SoundDone && !outOfPlay)
            {
                SoundDone = true;
                if (Jack is not null)
                {
                    float e = Vector3.Distance(bp, Jack.Transform.Position);
                    var clip = e < 4f ? ApplauseHigh : e < 8f ? ApplauseLow : e > 17f ? Boo : null;
                    if (clip is not null)
                        AudioOnce.Play(clip, 0.7f);
                }
            }
        }
        if (Jack is not null && Step == ThrowStep.Thrown && bp.Z > 15f && speed > 0.5f && MainCamera is not null)
            Follow.Follow(MainCamera, LookAtHelper, bp, body.Velocity, Jack.Transform.Position, updateTargets: bp.Z > 36f);
    }

    public override void OnGUI()
    {
        if (!MatchPhases.IsInGame(Match.Phase))
            return;
        if (Skin is not null)
            Gui.Skin = Skin;
        CountdownDial.Draw(Dial, ref DialFrame, 0.58f, Match.TopMargin);
    }
}
