using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Engine.Rendering;
using Carreau.Game.Online;
using Carreau.Game.Throws;

namespace Carreau.Game.Match;

// The jack throw: the aiming arrow, the player's gesture or the computer's random jack, and the judgement.
public sealed partial class CochonetScript
{
    /// <summary>A jack judged at rest must lie beyond this z to count (it must lie 5 m out).</summary>
    public const float JackMinZ = 50f;

    public float headz = ArrowRest.Aim, headx, heady = ArrowRest.Height, fingscx = ArrowRest.Length, arrowz, difz = ArrowRest.Back, minz = ArrowRest.Shortest, rz;
    public bool on;
    public float w, h;
    public float throwForceX, throwForceY, throwForceZ;

    /// <summary>Resets the aiming state. The arrow itself shows only while a throw is aimed: the aiming shows it.</summary>
    public void setArrow()
    {
        Match.Player1Record.Hauteur = 0.01f;
        Match.Player2Record.Hauteur = 0.01f;
        PutArrowAtRest();
        ApplyArrowPose();
    }

    /// <summary>The jack's aiming state at rest.</summary>
    private void PutArrowAtRest()
    {
        headz = ArrowRest.Aim;
        minz = ArrowRest.Shortest;
        rz = 0;
        heady = ArrowRest.Height;
        fingscx = ArrowRest.Length;
        arrowz = 0;
        difz = ArrowRest.Back;
        on = false;
    }

    /// <summary>Places the aiming arrow from the aiming state, with player 1's loft and stance.</summary>
    public void ApplyArrowPose() => ApplyArrowPose(Match.Player1Record.Hauteur, Match.Player1Record.Assis);

    /// <summary>Places the aiming arrow from the aiming state with the given loft and stance.</summary>
    public void ApplyArrowPose(float loft, bool crouched)
    {
        if (roundArrow is not null)
            ArrowPose.Apply(roundArrow, fingscx, loft, rz, headz, heady, crouched);
    }

    /// <summary>The jack phase: the gesture or the computer's jack, then the judgement once the jack rests.</summary>
    private void JackPhase()
    {
        var jackBy = Match.step == JackStep.ToThrow ? JackThrowerNow().Kind : (PlayerKind?)null;
        if (jackBy == PlayerKind.Person)
            JackGesture();
        if (Match.step == JackStep.ToThrow && jackBy == PlayerKind.Computer)
        {
            Match.laucherPlayer = true;
            throwForceY = GameRandom.Range(10, 20) * 4f;
            throwForceX = GameRandom.Range(-20, 20) * 3f;
            throwForceZ = GameRandom.Range(270, 340) * 1.4f;
            createBoule();
            Match.step = JackStep.Thrown;
        }
        if (Match.step == JackStep.Thrown && cochonet is not null && go is { IsRemoved: false })
            JudgeJack();
        if (Match.step == JackStep.Failed && Time.Now > Match.myTime + 1f)
        {
            setArrow();
            Match.GoTo(MatchPhase.RoundOver);
            if (Match.isMulti)
            {
                Match.Network?.SendPturnUpdate();
                // The peer waits for this jack: it restarts the round with this phone.
                Match.Network?.SendMStepUpdate(MatchPhase.RoundOver);
            }
        }
    }

    private void JackGesture()
    {
        // The gesture maps over the window as it is now: a desktop window may have been resized since the start.
        w = Screen.Width;
        h = Screen.Height;
        roundArrow?.SetActive(true);
        Match.laucherPlayer = true;
        if (roundArrow?.GetComponent<MeshRenderer>()?.Material is { } material)
            material.Color = new Vector4(headz / 30f + 0.25f, 1f - headz / 100f, 1f - headz / 30f, 0.5f);
        if (JackByKeys() || Input.TouchCount == 0)
            return;
        var touch = Input.GetTouch(0);
        Hide(text1);
        Hide(text2);
        if (touch.Phase == TouchPhase.Began && camera?.GetComponent<Camera>() is { } cam)
        {
            var head = cam.WorldToScreenPoint(new Vector3(headx, 5f, headz + difz));
            if (Vector2.Distance(new Vector2(head.X, head.Y), touch.Position) < h * 0.1f + w * 0.2f)
                on = true;
        }
        if (on && touch.Phase == TouchPhase.Moved)
            MoveJackArrow(touch.Position.Y / h * 50f - 5f, (touch.Position.X - w * 0.5f) * 0.25f);
        if (touch.Phase == TouchPhase.Ended)
            ReleaseJack();
    }

    /// <summary>Puts the jack's arrow at an aim length and angle as the gesture does: both limited, the arrow's length following.</summary>
    public void MoveJackArrow(float aim, float angle)
    {
        headz = Math.Clamp(aim, 2f, 25f);
        fingscx = (headz - difz + 2f) * 2.2f;
        rz = Math.Clamp(angle, -36f, 36f);
    }

    /// <summary>Lets go of the jack's arrow: the jack goes if the arrow is drawn past the shortest aim, else it shrinks back.</summary>
    public void ReleaseJack()
    {
        on = false;
        if (headz > minz)
        {
            (throwForceX, throwForceY, throwForceZ) = GestureForce(headz, rz, difz, Match.Player1Record.Hauteur, Match.Player1Record.Assis);
            roundArrow?.SetActive(false);
            createBoule();
            Match.step = JackStep.Thrown;
        }
        else
        {
            rz = 0;
            headz = difz;
            fingscx = 4f;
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
            MoveJackArrow(AimControls.Stepped(headz, change.Aim, AimControls.AimStep), AimControls.Stepped(rz, change.Angle, AimControls.AngleStep));
        Match.Player1Record.Apply(change);
        if (change.Throw)
            ReleaseJack();
        return Match.step != JackStep.ToThrow;
    }

    /// <summary>The force given to the jack by a gesture of aim length <paramref name="aim"/> and angle <paramref name="angle"/>.</summary>
    public static (float X, float Y, float Z) GestureForce(float aim, float angle, float difz, float loft, bool crouched)
    {
        float c = crouched ? 234f : 150f, d = crouched ? 0.22f : 0.13f, e = crouched ? 2.35f : 3f;
        float y = (loft > 0.3f ? (loft - 0.01f) * 75f : 0f) * 7f * 0.05f;
        float f = e * ((difz + 5f + aim) * c / (d * loft + 1f));
        return (angle * f / 62f * 0.05f, y, f * 0.05f);
    }

    /// <summary>Judges the jack once it rests: too short, valid or out of play.</summary>
    private void JudgeJack()
    {
        var pos = go!.Transform.Position;
        var slow = go.GetComponent<SlowScript>();
        // A jack is judged once it rests beyond z = 15. One that comes to rest on the pitch before that would
        // never be judged and would hang the round: it is judged (too short) as soon as it has landed and rests.
        bool landed = pos.Z > 15f || slow is { velSet: true };
        if (!landed || cochonet!.Velocity.Length() >= 0.5f)
            return;
        cochonet.Velocity = Vector3.Zero;
        var marker = slow?.cancel;
        if (pos.Z < JackMinZ)
        {
            Show(text1, T("too short", "trop court"));
            Match.step = JackStep.Failed;
            Match.myTime = Time.Now;
            Match.pturn = !Match.pturn;
        }
        else if (marker is null)
        {
            Match.GoTo(Match.pturn ? MatchPhase.PlayerTurn : MatchPhase.OpponentTurn);
            if (Match.isMulti)
                Match.Network?.SendCochonetDoneUpdate(NetworkEngine.SwapSides(Match.mstep));
        }
        else if (Time.Now > Match.myTime)
        {
            Match.pturn = !Match.pturn;
            if (Match.isMulti)
            {
                Match.Network?.SendPturnUpdate();
                Match.Network?.SendCochonetDoneUpdate(MatchPhase.PeerJackOut);
            }
            setArrow();
            Match.step = JackStep.Failed;
            Match.myTime = Time.Now;
        }
    }

    /// <summary>Creates the jack and pushes it once.</summary>
    public void createBoule()
    {
        Hide(text1);
        Hide(text2);
        var at = Match.Player1Record.Assis ? new Vector3(0, 3, 0) : new Vector3(0, 12, 0);
        GameObject? jack = null;
        if (!Match.isMulti || Match.shouldAccept)
        {
            if (jackTemplate is not null)
                jack = GameObject.Instantiate(jackTemplate, at, Transform.Rotation);
        }
        else
        {
            jack = Match.Network?.NetworkInstantiate(BallNames.Jack, at, Transform.Rotation);
        }
        go = jack;
        cochonet = jack?.GetComponent<Rigidbody>();
        if (jack is null)
            return;
        jack.Name = BallNames.Jack;
        if (!Match.isMulti || Match.pturn)
            cochonet?.AddForce(new Vector3(throwForceX, throwForceY, throwForceZ));
    }
}
