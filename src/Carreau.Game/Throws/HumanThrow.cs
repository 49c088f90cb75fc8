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
public abstract class HumanThrow : Behaviour
{
    /// <summary>The match this plays in (set by the scene, or by whoever makes the object).</summary>
    public MatchState Match = null!;

    public GameObject? RoundArrow;
    public UiText? Line1, Line2;
    public Texture? AssisOn, AssisOff, DeboutOn, DeboutOff;

    /// <summary>The countdown dial's pictures, drawn at the position <c>DialFrame</c>.</summary>
    public DialPictures? Dial;
    public GameObject? MainCamera, LookAtHelper, Jack, MatchLauncher;
    public GuiSkin? Skin;
    public AudioClip? ApplauseLow, ApplauseMid, ApplauseHigh, Boo;

    /// <summary>The soft tick of the turn's last seconds, and the second of them it last played for (0: none yet).</summary>
    public AudioClip? Tick;
    private int _tickedSecond;

    public float TurnStart, TurnSeconds;
    public int DialFrame, LastTickFrame;
    public bool CanThrow = true;
    public float BallForce;
    public float ThrowForceX, ThrowForceY, ThrowForceZ;
    public GameObject? CurrentBall;
    public Rigidbody? Ball;
    public bool SoundDone;
    public readonly CameraFollow Follow = new();
    public float TouchX, TouchY;

    /// <summary>The keys or a gamepad hold the arrow this turn: it stays where they put it instead of springing back.</summary>
    public bool KeyAiming;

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
        Dial = CountdownDial.Load(DialPath);
    }

    public override void Start()
    {
        var r = Record;
        r.CrouchedCameraPosition = new Vector3(0, 12, -11);
        r.CrouchedCameraRotation = EngineMath.FromEuler(12, 0, 0);
        r.StandingCameraPosition = new Vector3(0, 17, -11);
        r.StandingCameraRotation = EngineMath.FromEuler(18, 0, 0);
        MainCamera = GameObject.FindWithTag(ObjectNames.MainCamera) ?? GameObject.Find(ObjectNames.MainCamera);
        LookAtHelper = GameObject.FindWithTag(ObjectNames.EmptyCamera);
        Skin = Resources.Load<GuiSkin>("mySkin");
        (ApplauseLow, ApplauseMid, ApplauseHigh, Boo) = CrowdClips.Load();
        Tick = Resources.Load<AudioClip>(LastSeconds.Tick);
        SetArrow();
        r.ScreenWidth = Screen.Width;
        r.ScreenHeight = Screen.Height;
        Jack = GameObject.Find(BallNames.Jack);
        MatchLauncher = GameObject.Find(ObjectNames.MatchController);
        DialFrame = 1;
    }

    /// <summary>Restores the arrow to its rest.</summary>
    public void SetArrow()
    {
        var r = Record;
        r.AimLength = ArrowRest.Aim;
        r.ArrowBack = ArrowRest.Back;
        r.ShortestAim = ArrowRest.Shortest;
        r.ArrowAngle = 0;
        r.ArrowLength = ArrowRest.Length;
        r.Aiming = false;
        r.Loft = r.RestLoft;
    }

    /// <summary>Turn start: the countdown begins and the arrow comes to rest.</summary>
    protected virtual void StartTurn()
    {
        var r = Record;
        DialFrame = 1;
        LastTickFrame = 0;
        r.AimLength = r.ArrowBack;
        r.ArrowLength = 3;
        r.ArrowAngle = 0;
        r.Aiming = false;
        KeyAiming = false;
        r.Step = ThrowStep.Aiming;
        Jack = GameObject.Find(BallNames.Jack);
        PlaceArrow();
        Match.ThrownHere = true;
        TurnStart = Time.Now;
        CanThrow = true;
        _tickedSecond = 0;
    }

    /// <summary>Seconds left before the ball goes by itself.</summary>
    public float SecondsLeft => TurnStart + TurnSeconds - Time.Now;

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
        Jack = GameObject.Find(BallNames.Jack);
        if (Jack?.GetComponent<BallBehaviour>()?.OutMarker is not null && Match.Phase == MatchPhase.PlayerThrow)
        {
            Match.WaitStart = Time.Now;
            Match.GoTo(MatchPhase.JackOut);
            OnJackOut();
        }
    }

    protected virtual void OnJackOut() { }

    protected void Aim()
    {
        var r = Record;
        // The drag maps over the window as it is now: a desktop window may have been resized since the start.
        r.ScreenWidth = Screen.Width;
        r.ScreenHeight = Screen.Height;
        RoundArrow?.SetActive(true);
        OnAimFrame();
        var (force, time) = Ratings;
        TurnSeconds = 14f + 3.5f * time;
        // Online, the clock stands still while either peer's link is down: a dead network times nobody out.
        if (Match.Network?.TurnClocksHeld == true)
            TurnStart += Time.DeltaTime;
        DialFrame = 102 - (int)MathF.Floor((TurnStart + TurnSeconds - Time.Now) / TurnSeconds * 102f);
        if (DialFrame >= LastTickFrame + 3)
        {
            OnDialStep();
            LastTickFrame = DialFrame;
        }
        // Once a second in the last seconds a soft tick warns that the ball will go by itself.
        int second = LastSeconds.Second(SecondsLeft);
        if (second != 0 && second != _tickedSecond && Tick is not null)
            AudioOnce.Play(Tick, LastSeconds.TickVolume);
        _tickedSecond = second;
        BallForce = 0.8f + 0.055f * force;
        if (DialFrame >= 102 && CanThrow)
        {
            Throw(r.AimLength > r.ShortestAim
                ? ThrowForce(BallForce, r.AimLength, r.ArrowBack, r.Loft, r.ArrowAngle, r.Crouched)
                : DefaultThrow(BallForce, r.Crouched));
            CanThrow = false;
        }
        if (r.Step == ThrowStep.Aiming)
            AimByKeys();
        // A throw ends the aiming of this frame: the time-out's or the keys', a touch that ended in the same
        // frame throws nothing more.
        if (r.Step != ThrowStep.Aiming)
            return;
        if (Input.TouchCount == 0)
        {
            if (KeyAiming)
                return;
            r.AimLength = r.ArrowBack;
            r.ArrowLength = 3;
            if (MainCamera is not null && Vector3.Distance(MainCamera.Transform.Position, r.RestCameraPosition) > 2f)
                ResetCamera();
            return;
        }
        var touch = Input.GetTouch(0);
        MatchController.Hide(Line2);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                KeyAiming = false;
                OnTouchBegan();
                TouchX = touch.Position.X;
                TouchY = touch.Position.Y;
                if (MainCamera?.GetComponent<Camera>() is { } cam)
                {
                    var head = cam.WorldToScreenPoint(new Vector3(r.ArrowX, r.ArrowHeight, r.AimLength + r.ArrowBack));
                    r.TouchDistance = Vector2.Distance(touch.Position, new Vector2(head.X, head.Y));
                    if (r.TouchDistance < 0.1f * r.ScreenHeight + 0.2f * r.ScreenWidth)
                        r.Aiming = true;
                }
                break;
            case TouchPhase.Moved when r.Aiming:
                MoveArrow(touch.Position.Y / r.ScreenHeight * 50f - 5f, (touch.Position.X - 0.5f * r.ScreenWidth) / 10f);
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
        r.AimLength = Math.Clamp(aim, 2f, 25f);
        r.ArrowLength = (r.AimLength - r.ArrowBack + 2f) * 2.2f;
        r.ArrowAngle = Math.Clamp(angle, -36f, 36f);
    }

    /// <summary>Lets go of the arrow: a throw if it is drawn past the shortest aim, else it springs back.</summary>
    public void Release()
    {
        var r = Record;
        r.Aiming = false;
        KeyAiming = false;
        if (r.AimLength > r.ShortestAim)
        {
            Throw(ThrowForce(BallForce, r.AimLength, r.ArrowBack, r.Loft, r.ArrowAngle, r.Crouched));
        }
        else
        {
            r.AimLength = r.ArrowBack;
            r.ArrowLength = 4;
            r.ArrowAngle = 0;
        }
    }

    /// <summary>The turn's one throw: any later call in the turn (a release after the time-out's throw) does nothing.</summary>
    private void Throw((float X, float Y, float Z) force)
    {
        var r = Record;
        if (r.Step != ThrowStep.Aiming)
            return;
        (ThrowForceX, ThrowForceY, ThrowForceZ) = force;
        RoundArrow?.SetActive(false);
        r.Step = ThrowStep.Thrown;
        CreateBall();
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
            KeyAiming = true;
            MoveArrow(AimControls.Stepped(r.AimLength, change.Aim, AimControls.AimStep), AimControls.Stepped(r.ArrowAngle, change.Angle, AimControls.AngleStep));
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
    public void CreateBall()
    {
        MatchController.Hide(Line1);
        MatchController.Hide(Line2);
        MatchController.ClearRanks();
        var ball = CreateBallObject(new Vector3(0, Record.Crouched ? 3 : 12, -5));
        CurrentBall = ball;
        Ball = ball?.GetComponent<Rigidbody>();
        if (ball is null)
            return;
        Ball?.AddForce(new Vector3(ThrowForceX, ThrowForceY, ThrowForceZ));
        if (ball.GetComponent<LandingScript>() is { } landing)
            landing.Backspin = Record.Backspin ? 1f : 0f;
        if (ball.GetComponent<BallBehaviour>() is { } slow)
            slow.InFlight = true;
        SoundDone = false;
        Follow.Reset();
    }

    protected void TrackBall()
    {
        if (CurrentBall is not { IsRemoved: false } ball || Ball is not { } body || Jack is not { } jack)
            return;
        var bp = ball.Transform.Position;
        var jp = jack.Transform.Position;
        float speed = body.Velocity.Length();
        var step = Record.Step;
        if (speed > 0.5f && bp.Z > 36f && step == ThrowStep.Thrown && MainCamera is not null)
            Follow.Follow(MainCamera, LookAtHelper, bp, body.Velocity, jp);
        bool stopped = step == ThrowStep.Thrown && BallsAtRest.HasLandedAndStopped(ball, body);
        if (stopped)
        {
            body.Velocity = Vector3.Zero;
            bool allStopped = BallsAtRest.StopAll(Match);
            bool ownOut = OwnMarkHoldsTurn && ball.GetComponent<BallBehaviour>()?.OutMarker is not null;
            if (jack.GetComponent<BallBehaviour>()?.OutMarker is null && allStopped && !ownOut && Match.Phase == ThrowPhase)
            {
                OnThrowEnding();
                if (ball.GetComponent<BallBehaviour>() is { } slow)
                    slow.InFlight = false;
                Record.Step = ThrowStep.Ended;
                Match.WaitStart = Time.Now;
                Match.GoTo(MatchPhase.Count);
            }
        }
        if (stopped && bp.Y < 1.5f && body.Velocity.LengthSquared() < 9f && !SoundDone)
        {
            SoundDone = true;
            var clip = CrowdClips.ForDistance(Vector3.Distance(bp, jp), ApplauseLow, ApplauseMid, ApplauseHigh, Boo);
            if (clip is not null)
                AudioOnce.Play(clip, 0.7f);
        }
    }

    /// <summary>Called after the loft slider each GUI pass (player 2 keeps its loft from turn to turn).</summary>
    protected virtual void AfterSlider() { }

    public override void OnGUI()
    {
        if (!MatchPhases.IsInGame(Match.Phase))
            return;
        if (Skin is not null)
            Gui.Skin = Skin;
        var r = Record;
        float screenWidth = Screen.Width, screenHeight = Screen.Height, hudWidth = HudLayout.Width(screenWidth, screenHeight);
        if (ThrowSteps.IsTurnOn(r.Step))
        {
            var slider = new Rect(screenWidth / 2 - 0.25f * hudWidth, 0.92f * screenHeight, 0.5f * hudWidth, 0.04f * screenHeight);
            r.Loft = Gui.HorizontalSlider(slider, r.Loft, 0.01f, 9f);
            AfterSlider();
            ThrowStyleControls.Draw(r, slider, hudWidth / 540f, Match.French);
            if (Gui.Button(new Rect(0, 0.88f * screenHeight, 0.22f * hudWidth, 0.22f * hudWidth), r.Crouched ? AssisOn : AssisOff))
                r.SetStance(true);
            if (Gui.Button(new Rect(screenWidth - 0.22f * hudWidth, 0.88f * screenHeight, 0.22f * hudWidth, 0.22f * hudWidth), r.Crouched ? DeboutOff : DeboutOn))
                r.SetStance(false);
        }
        r.ArrowHeight = ArrowRest.Height;
        if (RoundArrow is { ActiveSelf: true } && r.Step == ThrowStep.Aiming)
            PlaceArrow();
        CountdownDial.Draw(Dial, ref DialFrame, DialX, Match.TopMargin, r.Step == ThrowStep.Aiming ? LastSeconds.Pulse(SecondsLeft) : 0f);
    }

    protected void PlaceArrow()
    {
        var r = Record;
        if (RoundArrow is not null)
            ArrowPose.Apply(RoundArrow, r.ArrowLength, r.Loft, r.ArrowAngle, r.AimLength, r.ArrowHeight, r.Crouched);
    }

    protected void ColourArrow()
    {
        if (RoundArrow?.GetComponent<MeshRenderer>()?.Material is { } m)
            m.Color = new Vector4(1, 1, 1, 0.4f);
    }

    protected void ResetCamera()
    {
        if (MainCamera is null)
            return;
        MainCamera.Transform.Rotation = Record.RestCameraRotation;
        MainCamera.Transform.Position = Record.RestCameraPosition;
    }
}
