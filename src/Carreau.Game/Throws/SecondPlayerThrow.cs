using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Rendering;
using Carreau.Game.Match;

namespace Carreau.Game.Throws;

/// <summary>
/// Player 2's throw controller in a hot-seat game: player 1's throw on the opponent's side, with its own
/// record, its own loft that carries over from turn to turn, and its balls named "boule_computer" + n.
/// </summary>
public sealed class SecondPlayerThrow : HumanThrow
{
    /// <summary>This controller's throw record, which the match holds.</summary>
    public ThrowRecord Rec => Match.Player2Record;

    public ThrowStep Step { get => Rec.Step; set => Rec.Step = value; }
    public float WaitStart { get => Rec.WaitStart; set => Rec.WaitStart = value; }
    public int BallsThrown { get => Rec.BallsThrown; set => Rec.BallsThrown = value; }
    public int BallType { get => Rec.BallType; set => Rec.BallType = value; }

    public GameObject?[] BallTemplates = new GameObject?[6];
    public Material? SameTypeMaterial;

    protected override ThrowRecord Record => Rec;
    protected override int Player => 2;
    protected override string DialPath => CountdownDial.Opponent;
    protected override float DialX => 0.58f;
    protected override MatchPhase ThrowPhase => MatchPhase.OpponentThrow;
    protected override (int Force, int Time) Ratings => (Match.OpponentForce, Match.OpponentTime);
    protected override bool OwnMarkHoldsTurn => true;

    public override void Update()
    {
        CheckJackOut();
        if (Step == ThrowStep.Aiming)
            Aim();
        if (Step == ThrowStep.TurnGiven)
            StartTurn();
        TrackBall();
    }

    protected override void StartTurn()
    {
        RoundArrow?.SetActive(true);
        ColourArrow();
        base.StartTurn();
    }

    protected override void AfterSlider() => Rec.RestLoft = Rec.Loft;

    protected override GameObject? CreateBallObject(Vector3 at)
    {
        if (BallTemplates[BallType] is not { } template)
            return null;
        var ball = GameObject.Instantiate(template, at, Transform.Rotation);
        if (Match.Player1Record.BallType == BallType && SameTypeMaterial is not null && ball.GetComponent<MeshRenderer>() is { } renderer)
            renderer.Material = SameTypeMaterial;
        BallsThrown++;
        ball.Name = BallNames.Opponent + BallsThrown;
        return ball;
    }
}
