using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Audio;
using Carreau.Engine.Graphics;
using Carreau.Engine.Physics;
using Carreau.Engine.Rendering;
using Carreau.Game.Content.Screens;
using Carreau.Game.Match;
using Carreau.Game.Ui;

namespace Carreau.Game.Throws;

/// <summary>
/// A person's throw on this device: aiming by dragging the arrow under a countdown, the loft slider and the
/// stance buttons, the throw, the camera following the ball and the hand-back once every ball rests.
/// Player 1 and player 2 play it alike; each subclass binds it to its own throw record and says where it differs.
/// </summary>
public abstract class HumanThrowScript : Behaviour
{
    /// <summary>The match this plays in (set by the scene, or by whoever makes the object).</summary>
    public MatchState Match = null!;

    public GameObject? roundArrow;
    public UiText? text1, text2;
    public Texture? AssisOn, AssisOff, DeboutOn, DeboutOff;

    /// <summary>The countdown dial's pictures, drawn at the position <c>timg</c>.</summary>
    public DialPictures? timeTexture;
    public GameObject? camera, emptyCam, cochonet, cochonetLauncher;
    public GuiSkin? mySkin;
    public AudioClip? applauselow, applausemid, applausehi, hoo;

    /// <summary>The soft tick of the turn's last seconds, and the second of them it last played for (0: none yet).</summary>
    public AudioClip? tick;
    private int _tickedSecond;

    public float tlaunch, tavail;
    public int timg, timg1;
    public bool throwBoule = true;
    public float bouleForce;
    public float throwForceX, throwForceY, throwForceZ;
    public GameObject? current;
    public Rigidbody? boule;
    public bool soundDone;
    public readonly CameraFollow follow = new();
    public float bx, by;

    /// <summary>The keys or a gamepad hold the arrow this turn: it stays where they put it instead of springing back.</summary>
    public bool keyAiming;

    /// <summary>The throw record this controller plays from.</summary>
    protected abstract ThrowRecord Record { get; }

    /// <summary>"timer/timer_" or "timer/timer-b_": the dial's pictures.</summary>
    protected abstract string DialPath { get; }

    /// <summary>Left edge of the dial, as a fraction of the screen width.</summary>
    protected abstract float DialX { get; }

    /// <summary>The phase in which this side's ball is under way (player 1's or the opponent side's throw).</summary>
    protected abstract MatchPhase ThrowPhase { get; }

    /// <summary>Force and time ratings of this player's ball type.</summary>
    protected abstract (int Force, int Time) Ratings { get; }

    /// <summary>The player this controller serves (1 or 2), whose gamepad it reads.</summary>
    protected abstract int Player { get; }

    /// <summary>Creates the ball object of the throw (named, counted), or none.</summary>
    protected abstract GameObject? CreateBallObject(Vector3 at);

    public override void Awake()
    {
        timeTexture = CountdownDial.Load(DialPath);
    }

    public override void Start()
    {
        var r = Record;
        r.CamAssisPos = new Vector3(0, 12, -11);
        r.CamAssisRot = EngineMath.FromEuler(12, 0, 0);
        r.CamDebPos = new Vector3(0, 17, -11);
        r.CamDebRot = EngineMath.FromEuler(18, 0, 0);
        camera = GameObject.FindWithTag(ObjectNames.MainCamera) ?? GameObject.Find(ObjectNames.MainCamera);
        emptyCam = GameObject.FindWithTag(ObjectNames.EmptyCamera);
        mySkin = Resources.Load<GuiSkin>("mySkin");
        (applauselow, applausemid, applausehi, hoo) = CrowdClips.Load();
        tick = Resources.Load<AudioClip>(LastSeconds.Tick);
        setArrow();
        r.W = Screen.Width;
        r.H = Screen.Height;
        cochonet = GameObject.Find(BallNames.Jack);
        cochonetLauncher = GameObject.Find(ObjectNames.MatchController);
        timg = 1;
    }

    /// <summary>Restores the arrow to its rest.</summary>
    public void setArrow()
    {
        var r = Record;
        r.Headz = ArrowRest.Aim;
        r.Difz = ArrowRest.Back;
        r.Minz = ArrowRest.Shortest;
        r.Rz = 0;
        r.Fingscx = ArrowRest.Length;
        r.On = false;
        r.Hauteur = r.Hauteur1;
    }

    /// <summary>Turn start: the countdown begins and the arrow comes to rest.</summary>
    protected virtual void StartTurn()
    {
        var r = Record;
        timg = 1;
        timg1 = 0;
        r.Headz = r.Difz;
        r.Fingscx = 3;
        r.Rz = 0;
        r.On = false;
        keyAiming = false;
        r.Step = ThrowStep.Aiming;
        cochonet = GameObject.Find(BallNames.Jack);
        PlaceArrow();
        Match.laucherPlayer = true;
        tlaunch = Time.Now;
        throwBoule = true;
        _tickedSecond = 0;
    }

    /// <summary>Seconds left before the ball goes by itself.</summary>
    public float SecondsLeft => tlaunch + tavail - Time.Now;

    /// <summary>The dial moved on by at least three steps.</summary>
    protected virtual void OnDialStep() { }

    /// <summary>A touch began (player 1 puts the camera back at rest then).</summary>
    protected virtual void OnTouchBegan() { }

    /// <summary>Every frame of aiming, before the countdown (player 1 colours the arrow).</summary>
    protected virtual void OnAimFrame() { }

    /// <summary>The throw ended with every ball at rest (online, player 1 also counts and reports).</summary>
    protected virtual void OnThrowEnding() { }

    /// <summary>Whether the thrown ball's own out-of-play mark holds the hand-back (the opponent side's does).</summary>
    protected virtual bool OwnMarkHoldsTurn => false;

    /// <summary>If the jack is out of play while player 1 throws, the round is abandoned.</summary>
    protected void CheckJackOut()
    {
        cochonet = GameObject.Find(BallNames.Jack);
        if (cochonet?.GetComponent<SlowScript>()?.cancel is not null && Match.mstep == MatchPhase.PlayerThrow)
        {
            Match.myTime = Time.Now;
            Match.GoTo(MatchPhase.JackOut);
            OnJackOut();
        }
    }

    protected virtual void OnJackOut() { }

    protected void Aim()
    {
        var r = Record;
        // The drag maps over the window as it is now: a desktop window may have been resized since the start.
        r.W = Screen.Width;
        r.H = Screen.Height;
        roundArrow?.SetActive(true);
        OnAimFrame();
        var (force, time) = Ratings;
        tavail = 14f + 3.5f * time;
        // Online, the clock stands still while either phone's link is down: a dead network times nobody out.
        if (Match.Network?.TurnClocksHeld == true)
            tlaunch += Time.DeltaTime;
        timg = 102 - (int)MathF.Floor((tlaunch + tavail - Time.Now) / tavail * 102f);
        if (timg >= timg1 + 3)
        {
            OnDialStep();
            timg1 = timg;
        }
        // Once a second in the last seconds a soft tick warns that the ball will go by itself.
        int second = LastSeconds.Second(SecondsLeft);
        if (second != 0 && second != _tickedSecond && tick is not null)
            AudioOnce.Play(tick, LastSeconds.TickVolume);
        _tickedSecond = second;
        bouleForce = 0.8f + 0.055f * force;
        if (timg >= 102 && throwBoule)
        {
            Throw(r.Headz > r.Minz
                ? ThrowForce(bouleForce, r.Headz, r.Difz, r.Hauteur, r.Rz, r.Assis)
                : DefaultThrow(bouleForce, r.Assis));
            throwBoule = false;
        }
        if (r.Step == ThrowStep.Aiming)
            AimByKeys();
        // A throw ends the aiming of this frame: the time-out's or the keys', a touch that ended in the same
        // frame throws nothing more.
        if (r.Step != ThrowStep.Aiming)
            return;
        if (Input.TouchCount == 0)
        {
            if (keyAiming)
                return;
            r.Headz = r.Difz;
            r.Fingscx = 3;
            if (camera is not null && Vector3.Distance(camera.Transform.Position, r.CamEndPos) > 2f)
                ResetCamera();
            return;
        }
        var touch = Input.GetTouch(0);
        CochonetScript.Hide(text2);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                keyAiming = false;
                OnTouchBegan();
                bx = touch.Position.X;
                by = touch.Position.Y;
                if (camera?.GetComponent<Camera>() is { } cam)
                {
                    var head = cam.WorldToScreenPoint(new Vector3(r.Headx, r.Heady, r.Headz + r.Difz));
                    r.Dist = Vector2.Distance(touch.Position, new Vector2(head.X, head.Y));
                    if (r.Dist < 0.1f * r.H + 0.2f * r.W)
                        r.On = true;
                }
                break;
            case TouchPhase.Moved when r.On:
                MoveArrow(touch.Position.Y / r.H * 50f - 5f, (touch.Position.X - 0.5f * r.W) / 10f);
                break;
            case TouchPhase.Ended:
                Release();
                break;
        }
    }

    /// <summary>Puts the arrow at an aim length and angle as a drag does: both limited, the arrow's length following.</summary>
    public void MoveArrow(float aim, float angle)
    {
        var r = Record;
        r.Headz = Math.Clamp(aim, 2f, 25f);
        r.Fingscx = (r.Headz - r.Difz + 2f) * 2.2f;
        r.Rz = Math.Clamp(angle, -36f, 36f);
    }

    /// <summary>Lets go of the arrow: a throw if it is drawn past the shortest aim, else it springs back.</summary>
    public void Release()
    {
        var r = Record;
        r.On = false;
        keyAiming = false;
        if (r.Headz > r.Minz)
        {
            Throw(ThrowForce(bouleForce, r.Headz, r.Difz, r.Hauteur, r.Rz, r.Assis));
        }
        else
        {
            r.Headz = r.Difz;
            r.Fingscx = 4;
            r.Rz = 0;
        }
    }

    /// <summary>The turn's one throw: any later call in the turn (a release after the time-out's throw) does nothing.</summary>
    private void Throw((float X, float Y, float Z) force)
    {
        var r = Record;
        if (r.Step != ThrowStep.Aiming)
            return;
        (throwForceX, throwForceY, throwForceZ) = force;
        roundArrow?.SetActive(false);
        r.Step = ThrowStep.Thrown;
        createBoule();
    }

    /// <summary>The keys and this player's gamepad: they move the arrow as a drag would, and throw through the same release.</summary>
    private void AimByKeys()
    {
        var r = Record;
        // In a team game each person plays the gamepad of their seat.
        int seat = Match.Thrower is { Kind: PlayerKind.Person } person ? person.Seat : Player;
        var change = AimControls.Read(AimControls.PadOf(seat), Time.DeltaTime);
        if (change.MovesArrow)
        {
            keyAiming = true;
            MoveArrow(AimControls.Stepped(r.Headz, change.Aim, AimControls.AimStep), AimControls.Stepped(r.Rz, change.Angle, AimControls.AngleStep));
        }
        r.Apply(change);
        if (change.Throw)
            Release();
    }

    /// <summary>The force of a throw: power factor, aim length, rest length, loft, angle and stance.</summary>
    public static (float X, float Y, float Z) ThrowForce(float power, float aim, float rest, float loft, float angle, bool crouched)
    {
        float z0 = crouched
            ? (rest + 5f + aim) * 234f / (0.22f * loft + 1f) * 3.15f
            : (rest + 5f + aim) * 150f / (0.13f * loft + 1f) * 2.8f * 1.2f;
        float y = (loft > 0.3f ? (loft - 0.01f) * 75f : 0f) * 7f * power;
        float z = z0 * power;
        return (power * z * angle / 62f, y, z);
    }

    /// <summary>The throw made when time runs out with the arrow at rest.</summary>
    public static (float X, float Y, float Z) DefaultThrow(float power, bool crouched) =>
        (0f, power * (crouched ? 10f : 50f), power * 2150f);

    /// <summary>Creates the ball at the throwing line and pushes it once.</summary>
    public void createBoule()
    {
        CochonetScript.Hide(text1);
        CochonetScript.Hide(text2);
        CochonetScript.cleanRanks();
        var ball = CreateBallObject(new Vector3(0, Record.Assis ? 3 : 12, -5));
        current = ball;
        boule = ball?.GetComponent<Rigidbody>();
        if (ball is null)
            return;
        boule?.AddForce(new Vector3(throwForceX, throwForceY, throwForceZ));
        if (ball.GetComponent<SlowScript>() is { } slow)
            slow.leader = true;
        soundDone = false;
        follow.Reset();
    }

    protected void TrackBall()
    {
        if (current is not { IsRemoved: false } ball || boule is not { } body || cochonet is not { } jack)
            return;
        var bp = ball.Transform.Position;
        var jp = jack.Transform.Position;
        float speed = body.Velocity.Length();
        var step = Record.Step;
        if (speed > 0.5f && bp.Z > 36f && step == ThrowStep.Thrown && camera is not null)
            follow.Follow(camera, emptyCam, bp, body.Velocity, jp);
        bool stopped = step == ThrowStep.Thrown && BallsAtRest.HasLandedAndStopped(ball, body);
        if (stopped)
        {
            body.Velocity = Vector3.Zero;
            bool allStopped = BallsAtRest.StopAll(Match);
            bool ownOut = OwnMarkHoldsTurn && ball.GetComponent<SlowScript>()?.cancel is not null;
            if (jack.GetComponent<SlowScript>()?.cancel is null && allStopped && !ownOut && Match.mstep == ThrowPhase)
            {
                OnThrowEnding();
                if (ball.GetComponent<SlowScript>() is { } slow)
                    slow.leader = false;
                Record.Step = ThrowStep.Ended;
                Match.myTime = Time.Now;
                Match.GoTo(MatchPhase.Count);
            }
        }
        if (stopped && bp.Y < 1.5f && body.Velocity.LengthSquared() < 9f && !soundDone)
        {
            soundDone = true;
            var clip = CrowdClips.ForDistance(Vector3.Distance(bp, jp), applauselow, applausemid, applausehi, hoo);
            if (clip is not null)
                AudioOnce.Play(clip, 0.7f);
        }
    }

    /// <summary>Called after the loft slider each GUI pass (player 2 keeps its loft from turn to turn).</summary>
    protected virtual void AfterSlider() { }

    public override void OnGUI()
    {
        if (!MatchPhases.IsInGame(Match.mstep))
            return;
        if (mySkin is not null)
            Gui.Skin = mySkin;
        var r = Record;
        float W = Screen.Width, H = Screen.Height, S = HudLayout.Width(W, H);
        if (ThrowSteps.IsTurnOn(r.Step))
        {
            r.Hauteur = Gui.HorizontalSlider(new Rect(W / 2 - 0.25f * S, 0.92f * H, 0.5f * S, 0.04f * H), r.Hauteur, 0.01f, 9f);
            AfterSlider();
            if (Gui.Button(new Rect(0, 0.88f * H, 0.22f * S, 0.22f * S), r.Assis ? AssisOn : AssisOff))
                r.SetStance(true);
            if (Gui.Button(new Rect(W - 0.22f * S, 0.88f * H, 0.22f * S, 0.22f * S), r.Assis ? DeboutOff : DeboutOn))
                r.SetStance(false);
        }
        r.Heady = ArrowRest.Height;
        if (roundArrow is { ActiveSelf: true } && r.Step == ThrowStep.Aiming)
            PlaceArrow();
        CountdownDial.Draw(timeTexture, ref timg, DialX, Match.difady, r.Step == ThrowStep.Aiming ? LastSeconds.Pulse(SecondsLeft) : 0f);
    }

    protected void PlaceArrow()
    {
        var r = Record;
        if (roundArrow is not null)
            ArrowPose.Apply(roundArrow, r.Fingscx, r.Hauteur, r.Rz, r.Headz, r.Heady, r.Assis);
    }

    protected void ColourArrow()
    {
        if (roundArrow?.GetComponent<MeshRenderer>()?.Material is { } m)
            m.Color = new Vector4(1, 1, 1, 0.4f);
    }

    protected void ResetCamera()
    {
        if (camera is null)
            return;
        camera.Transform.Rotation = Record.CamEndRot;
        camera.Transform.Position = Record.CamEndPos;
    }
}
