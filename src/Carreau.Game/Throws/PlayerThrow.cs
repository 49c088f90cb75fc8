using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Match;

namespace Carreau.Game.Throws;

/// <summary>
/// The local player's throw controller (player 1). Its class-wide values are the player throw record, which
/// the match controller and the other controllers read and write.
/// </summary>
public sealed class PlayerThrow : HumanThrow
{
    /// <summary>This controller's throw record, which the match holds.</summary>
    public ThrowRecord Rec => Match.Player1Record;

    public ThrowStep Step { get => Rec.Step; set => Rec.Step = value; }
    public float WaitStart { get => Rec.WaitStart; set => Rec.WaitStart = value; }
    public int BallsThrown { get => Rec.BallsThrown; set => Rec.BallsThrown = value; }
    public int BallType { get => Rec.BallType; set => Rec.BallType = value; }

    /// <summary>Ball templates by type, for local creation; <see cref="BallTemplateNames"/> names them for networked creation.</summary>
    public GameObject?[] BallTemplates = new GameObject?[6];
    public string[] BallTemplateNames = new string[6];

    protected override ThrowRecord Record => Rec;
    protected override int Player => 1;
    protected override string DialPath => CountdownDial.Player;
    protected override float DialX => 0.02f;
    protected override MatchPhase ThrowPhase => MatchPhase.PlayerThrow;
    protected override (int Force, int Time) Ratings => (Match.Player1Force, Match.Player1Time);

    public override void Awake()
    {
        Match.TopMargin = Screen.Height * 0.015f;
        base.Awake();
    }

    public override void Start()
    {
        if (GameObject.Find(ObjectNames.MainCamera) is { } cam)
        {
            Rec.RestCameraPosition = cam.Transform.Position;
            Rec.RestCameraRotation = cam.Transform.Rotation;
        }
        base.Start();
        RoundArrow?.SetActive(true);
    }

    public override void Update()
    {
        if (Step == ThrowStep.Aiming)
            Aim();
        if (Step == ThrowStep.TurnGiven)
            StartTurn();
        CheckJackOut();
        TrackBall();
    }

    protected override void StartTurn()
    {
        ColourArrow();
        ResetCamera();
        Rec.Loft = Rec.RestLoft;
        base.StartTurn();
    }

    protected override void OnAimFrame() => ColourArrow();

    protected override void OnTouchBegan() => ResetCamera();

    protected override void OnDialStep()
    {
        if (Match.IsOnline)
            Match.Network?.SendDialFrame(DialFrame);
    }

    protected override void OnJackOut()
    {
        if (Match.IsOnline)
            Match.Network?.SendPhase(MatchPhase.JackOut);
    }

    protected override void OnThrowEnding()
    {
        if (Match.IsOnline && Match.Controller is { } controller)
        {
            Match.CountedPhase = Match.Network is { } link ? link.CountAndReport(controller.Count) : controller.Count();
        }
    }

    protected override GameObject? CreateBallObject(Vector3 at)
    {
        BallsThrown++;
        GameObject? ball = null;
        if (!Match.IsOnline || Match.WaitingForOpponent)
        {
            if (BallTemplates[BallType] is { } template)
                ball = GameObject.Instantiate(template, at, Transform.Rotation);
        }
        else
        {
            ball = Match.Network?.NetworkInstantiate(BallTemplateNames[BallType], at, Transform.Rotation);
        }
        if (ball is not null)
            ball.Name = BallNames.Player + BallsThrown;
        return ball;
    }
}
