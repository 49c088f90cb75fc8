using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Engine.Rendering;
using Carreau.Game.Online;
using Carreau.Game.Throws;

namespace Carreau.Game.Match;

// The jack throw: the aiming arrow, the player's gesture or the computer's random jack, and the judgement.
public sealed partial class MatchController
{
    /// <summary>A jack judged at rest must lie beyond this z to count (it must lie 5 m out).</summary>
    public const float JackMinZ = 50f;

    public float AimLength = ArrowRest.Aim, ArrowX, ArrowHeight = ArrowRest.Height, ArrowLength = ArrowRest.Length, ArrowZ, ArrowBack = ArrowRest.Back, ShortestAim = ArrowRest.Shortest, ArrowAngle;
    public bool Aiming;
    public float ScreenWidth, ScreenHeight;
    public float ThrowForceX, ThrowForceY, ThrowForceZ;

    /// <summary>Resets the aiming state. The arrow itself shows only while a throw is aimed: the aiming shows it.</summary>
    public void SetArrow()
    {
        Match.Player1Record.Loft = 0.01f;
        Match.Player2Record.Loft = 0.01f;
        PutArrowAtRest();
        ApplyArrowPose();
    }

    /// <summary>The jack's aiming state at rest.</summary>
    private void PutArrowAtRest()
    {
        AimLength = ArrowRest.Aim;
        ShortestAim = ArrowRest.Shortest;
        ArrowAngle = 0;
        ArrowHeight = ArrowRest.Height;
        ArrowLength = ArrowRest.Length;
        ArrowZ = 0;
        ArrowBack = ArrowRest.Back;
        Aiming = false;
    }

    /// <summary>Places the aiming arrow from the aiming state, with player 1's loft and stance.</summary>
    public void ApplyArrowPose() => ApplyArrowPose(Match.Player1Record.Loft, Match.Player1Record.Crouched);

    /// <summary>Places the aiming arrow from the aiming state with the given loft and stance.</summary>
    public void ApplyArrowPose(float loft, bool crouched)
    {
        if (RoundArrow is not null)
            ArrowPose.Apply(RoundArrow, ArrowLength, loft, ArrowAngle, AimLength, ArrowHeight, crouched);
    }

    /// <summary>The jack phase: the gesture or the computer's jack, then the judgement once the jack rests.</summary>
    private void JackPhase()
    {
        var jackBy = Match.JackStep == JackStep.ToThrow ? JackThrowerNow().Kind : (PlayerKind?)null;
        if (jackBy == PlayerKind.Person)
            JackGesture();
        if (Match.JackStep == JackStep.ToThrow && jackBy == PlayerKind.Computer)
        {
            Match.ThrownHere = true;
            ThrowForceY = GameRandom.Range(10, 20) * 4f;
            ThrowForceX = GameRandom.Range(-20, 20) * 3f;
            ThrowForceZ = GameRandom.Range(270, 340) * 1.4f;
            CreateBall();
            Match.JackStep = JackStep.Thrown;
        }
        if (Match.JackStep == JackStep.Thrown && JackBody is not null && Jack is { IsRemoved: false })
            JudgeJack();
        if (Match.JackStep == JackStep.Failed && Time.Now > Match.WaitStart + 1f)
        {
            SetArrow();
            Match.GoTo(MatchPhase.RoundOver);
            if (Match.IsOnline)
            {
                Match.Network?.SendJackHolder();
                // The peer waits for this jack: it restarts the round with this game.
                Match.Network?.SendPhase(MatchPhase.RoundOver);
            }
        }
    }

    private void JackGesture()
    {
        // The gesture maps over the window as it is now: a desktop window may have been resized since the start.
        ScreenWidth = Screen.Width;
        ScreenHeight = Screen.Height;
        RoundArrow?.SetActive(true);
        Match.ThrownHere = true;
        if (RoundArrow?.GetComponent<MeshRenderer>()?.Material is { } material)
            material.Color = new Vector4(AimLength / 30f + 0.25f, 1f - AimLength / 100f, 1f - AimLength / 30f, 0.5f);
        if (JackByKeys() || Input.TouchCount == 0)
            return;
        var touch = Input.GetTouch(0);
        Hide(Line1);
        Hide(Line2);
        if (touch.Phase == TouchPhase.Began && MainCamera?.GetComponent<Camera>() is { } cam)
        {
            var head = cam.WorldToScreenPoint(new Vector3(ArrowX, 5f, AimLength + ArrowBack));
            if (Vector2.Distance(new Vector2(head.X, head.Y), touch.Position) < ScreenHeight * 0.1f + ScreenWidth * 0.2f)
                Aiming = true;
        }
        if (Aiming && touch.Phase == TouchPhase.Moved)
            MoveJackArrow(touch.Position.Y / ScreenHeight * 50f - 5f, (touch.Position.X - ScreenWidth * 0.5f) * 0.25f);
        if (touch.Phase == TouchPhase.Ended)
            ReleaseJack();
    }

    /// <summary>Puts the jack's arrow at an aim length and angle as the gesture does: both limited, the arrow's length following.</summary>
    public void MoveJackArrow(float aim, float angle)
    {
        AimLength = Math.Clamp(aim, 2f, 25f);
        ArrowLength = (AimLength - ArrowBack + 2f) * 2.2f;
        ArrowAngle = Math.Clamp(angle, -36f, 36f);
    }

    /// <summary>Lets go of the jack's arrow: the jack goes if the arrow is drawn past the shortest aim, else it shrinks back.</summary>
    public void ReleaseJack()
    {
        Aiming = false;
        if (AimLength > ShortestAim)
        {
            (ThrowForceX, ThrowForceY, ThrowForceZ) = GestureForce(AimLength, ArrowAngle, ArrowBack, Match.Player1Record.Loft, Match.Player1Record.Crouched);
            RoundArrow?.SetActive(false);
            CreateBall();
            Match.JackStep = JackStep.Thrown;
        }
        else
        {
            ArrowAngle = 0;
            AimLength = ArrowBack;
            ArrowLength = 4f;
        }
    }

    /// <summary>
    /// The keys and the gamepad of the player throwing the jack: they move the arrow as the gesture would and throw
    /// through the same release; loft and stance are player 1's, as for the gesture. True if the jack went.
    /// </summary>
    private bool JackByKeys()
    {
        var change = AimControls.Read(AimControls.PadOf(JackThrowerNow().Seat), Time.DeltaTime);
        if (change.MovesArrow)
            MoveJackArrow(AimControls.Stepped(AimLength, change.Aim, AimControls.AimStep), AimControls.Stepped(ArrowAngle, change.Angle, AimControls.AngleStep));
        Match.Player1Record.Apply(change);
        if (change.Throw)
            ReleaseJack();
        return Match.JackStep != JackStep.ToThrow;
    }

    /// <summary>The force given to the jack by a gesture of aim length <paramref name="aim"/> and angle <paramref name="angle"/>.</summary>
    public static (float X, float Y, float Z) GestureForce(float aim, float angle, float arrowBack, float loft, bool crouched)
    {
        float c = crouched ? 234f : 150f, d = crouched ? 0.22f : 0.13f, e = crouched ? 2.35f : 3f;
        float y = (loft > 0.3f ? (loft - 0.01f) * 75f : 0f) * 7f * 0.05f;
        float f = e * ((arrowBack + 5f + aim) * c / (d * loft + 1f));
        return (angle * f / 62f * 0.05f, y, f * 0.05f);
    }

    /// <summary>Judges the jack once it rests: too short, valid or out of play.</summary>
    private void JudgeJack()
    {
        var pos = Jack!.Transform.Position;
        var slow = Jack.GetComponent<BallBehaviour>();
        // A jack is judged once it rests beyond z = 15. One that comes to rest on the pitch before that would
        // never be judged and would hang the round: it is judged (too short) as soon as it has landed and rests.
        bool landed = pos.Z > 15f || slow is { DragSet: true };
        if (!landed || JackBody!.Velocity.Length() >= 0.5f)
            return;
        JackBody.Velocity = Vector3.Zero;
        var marker = slow?.OutMarker;
        if (pos.Z < JackMinZ)
        {
            Show(Line1, T("too short", "trop court"));
            Match.JackStep = JackStep.Failed;
            Match.WaitStart = Time.Now;
            Match.PlayerHoldsJack = !Match.PlayerHoldsJack;
        }
        else if (marker is null)
        {
            Match.GoTo(Match.PlayerHoldsJack ? MatchPhase.PlayerTurn : MatchPhase.OpponentTurn);
            if (Match.IsOnline)
                Match.Network?.SendJackJudged(NetworkEngine.SwapSides(Match.Phase));
        }
        else if (Time.Now > Match.WaitStart)
        {
            Match.PlayerHoldsJack = !Match.PlayerHoldsJack;
            if (Match.IsOnline)
            {
                Match.Network?.SendJackHolder();
                Match.Network?.SendJackJudged(MatchPhase.PeerJackOut);
            }
            SetArrow();
            Match.JackStep = JackStep.Failed;
            Match.WaitStart = Time.Now;
        }
    }

    /// <summary>Creates the jack and pushes it once.</summary>
    public void CreateBall()
    {
        Hide(Line1);
        Hide(Line2);
        var at = Match.Player1Record.Crouched ? new Vector3(0, 3, 0) : new Vector3(0, 12, 0);
        GameObject? jack = null;
        if (!Match.IsOnline || Match.WaitingForOpponent)
        {
            if (JackTemplate is not null)
                jack = GameObject.Instantiate(JackTemplate, at, Transform.Rotation);
        }
        else
        {
            jack = Match.Network?.NetworkInstantiate(BallNames.Jack, at, Transform.Rotation);
        }
        Jack = jack;
        JackBody = jack?.GetComponent<Rigidbody>();
        if (jack is null)
            return;
        jack.Name = BallNames.Jack;
        if (!Match.IsOnline || Match.PlayerHoldsJack)
            JackBody?.AddForce(new Vector3(ThrowForceX, ThrowForceY, ThrowForceZ));
    }
}
