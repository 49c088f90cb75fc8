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
public sealed class BouleComputerThrowScript : Behaviour
{
    /// <summary>The match this plays in (set by the scene, or by whoever makes the object).</summary>
    public MatchState Match = null!;

    /// <summary>Every computer ball weighs this.</summary>
    public const float BallMass = 2f;

    /// <summary>Height of the ray along the aim line: the centre of a ball lying on the pitch.</summary>
    public const float RayHeight = Balls.BallPhysics.BallRadius;

    /// <summary>This controller's throw record, which the match holds.</summary>
    public ThrowRecord Rec => Match.ComputerRecord;

    public ThrowStep step { get => Rec.Step; set => Rec.Step = value; }
    public float myTime { get => Rec.MyTime; set => Rec.MyTime = value; }
    public int n { get => Rec.N; set => Rec.N = value; }
    public int iboule { get => Rec.Iboule; set => Rec.Iboule = value; }

    /// <summary>Ball templates by type; slot 6 is the look used when both sides chose the same type.</summary>
    public GameObject?[] prefboules = new GameObject?[7];
    public Material? matoutside;
    public GameObject? roundArrow;
    public UiText? text1, text2;

    /// <summary>The countdown dial's pictures, drawn at the position <c>timg</c>.</summary>
    public DialPictures? timeTexture;
    public GameObject? camera, emptyCam, cochonet;
    public GuiSkin? mySkin;
    public AudioClip? applauselow, applausemid, applausehi, hoo;
    public GameObject? bouleComputer;
    public float level;
    public float tlaunch, tavail;
    public int timg;
    public int pdelay;
    public float tx, tz;
    public bool up, shoot;

    /// <summary>Backspin on the ball of this throw, 0 … 1.</summary>
    public float Backspin;
    public float throwForceX, throwForceY, throwForceZ;
    public GameObject? current;
    public Rigidbody? boule;
    public bool soundDone;
    public readonly CameraFollow follow = new();

    public override void Awake()
    {
        timeTexture = CountdownDial.Load(CountdownDial.Opponent);
    }

    public override void Start()
    {
        mySkin = Resources.Load<GuiSkin>("mySkin");
        (applauselow, applausemid, applausehi, hoo) = CrowdClips.Load();
        camera = GameObject.Find(ObjectNames.MainCamera);
        emptyCam = GameObject.FindWithTag(ObjectNames.EmptyCamera);
        cochonet = GameObject.Find(BallNames.Jack);
        pdelay = GameRandom.Range(3, 6);
        timg = 1;
    }

    public override void Update()
    {
        if (step == ThrowStep.TurnGiven)
            StartTurn();
        cochonet = GameObject.Find(BallNames.Jack);
        if (cochonet?.GetComponent<SlowScript>()?.cancel is not null && Match.mstep == MatchPhase.PlayerThrow)
        {
            Match.myTime = Time.Now;
            Match.GoTo(MatchPhase.JackOut);
        }
        if (step == ThrowStep.Aiming)
            Wait();
        if (current is { IsRemoved: false } && boule is not null)
            TrackBall(current, boule);
    }

    /// <summary>The side this throw is for: the opponent side, or in a team game the player side of a computer teammate.</summary>
    private Side OwnSide => Rec.Series.Side;

    /// <summary>The ball type of this throw: the side's; the opponent side's wears the other look when it is player 1's type too.</summary>
    private int BallType => OwnSide == Side.Player ? Match.Player1Record.Iboule : iboule;

    private bool OtherLook => OwnSide == Side.Opponent && iboule == Match.Player1Record.Iboule;

    private void StartTurn()
    {
        bouleComputer = prefboules[OtherLook ? 6 : BallType];
        if (bouleComputer?.GetComponent<Rigidbody>() is { } template)
            template.Mass = BallMass;
        level = Match.SkillOf(Match.Thrower) / 100f;
        roundArrow?.SetActive(false);
        cochonet = GameObject.Find(BallNames.Jack);
        step = ThrowStep.Aiming;
        Match.laucherPlayer = true;
        pdelay = GameRandom.Range(3, 6);
        tlaunch = Time.Now;
    }

    private void Wait()
    {
        tavail = 14f + 3.5f * Match.b1t;
        timg = 102 - (int)MathF.Floor((tlaunch + tavail - Time.Now) / tavail * 102f);
        if (Time.Now > tlaunch + pdelay)
        {
            ChooseAndThrow();
            step = ThrowStep.Thrown;
        }
        else if (camera is not null && Vector3.Distance(camera.Transform.Position, Match.Player1Record.CamEndPos) > 2f)
        {
            camera.Transform.Rotation = Match.Player1Record.CamEndRot;
            camera.Transform.Position = Match.Player1Record.CamEndPos;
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
        CochonetScript.Hide(text1);
        CochonetScript.Hide(text2);
        var jack = cochonet ?? GameObject.Find(BallNames.Jack);
        if (jack is null)
            return;
        var jackPos = jack.Transform.Position;
        float jz = jack.GetComponent<Rigidbody>()?.Position.Z ?? jackPos.Z;
        tx = Math.Clamp(jackPos.X, -20f, 20f);
        tz = jackPos.Z;
        up = shoot = false;
        Backspin = 0f;
        throwForceY = 0;
        (throwForceX, throwForceZ) = BaseThrow(tx, jz);
        // The aim line is looked along at the balls' own height: at 13 cm it would pass over every 7.5 cm ball.
        var origin = new Vector3(0, RayHeight, 0);
        if (PhysicsQuery.Raycast(origin, new Vector3(throwForceX, 0, throwForceZ), out var hit, 120f) && hit.Point.Z <= tz)
        {
            float gap = tz - hit.Point.Z;
            if (hit.GameObject.Name.StartsWith(Match.SideOf(PointCount.Other(OwnSide)).Series.Prefix, StringComparison.Ordinal))
            {
                if (gap < 6f)
                {
                    shoot = true;
                    (throwForceX, throwForceZ) = PointingAt(tx * ShotReach, jz * ShotReach);
                    if (level <= 0f)
                        (throwForceX, throwForceZ) = ComputerShots.HardShot(hit.GameObject.Transform.Position);
                    throwForceX += GameRandom.Range(-450f, 450f) * level;
                }
                else if (gap > 10f)
                {
                    up = true;
                    float q = throwForceX / throwForceZ;
                    float u = GameRandom.Range(6f, 10f);
                    throwForceZ /= 0.12f * u + 1f;
                    throwForceX = q * throwForceZ;
                    throwForceY = (u - 0.01f) * 75f * 7f;
                    if (level <= 0f)
                        Backspin = ComputerShots.LobBackspin(new Vector3(throwForceX, throwForceY, throwForceZ), BallMass, jackPos);
                }
                else
                {
                    tx += tx > 0 ? -4f : 4f;
                    throwForceZ = jz * 14f * 1.9f * 3.75f + 10f;
                    throwForceX = tx * 15f * 1.9f * 3.75f;
                }
            }
        }
        throwForceZ += GameRandom.Range(-1500f, 1500f) * level;
        throwForceX += GameRandom.Range(-550f, 550f) * level;
        createBoule();
    }

    public void createBoule()
    {
        CochonetScript.cleanRanks();
        CochonetScript.Hide(text1);
        CochonetScript.Hide(text2);
        n++;
        if (bouleComputer is null)
            return;
        var at = new Vector3(0, shoot ? ShotHeight : 12, 0);
        // Online (a seat whose player left, played on this phone) the ball is made on every phone.
        var ball = Match.isMulti && !Match.shouldAccept
            ? Match.Network?.NetworkInstantiate(Online.NetworkResources.BallName(BallType), at, Transform.Rotation)
            : GameObject.Instantiate(bouleComputer, at, Transform.Rotation);
        if (ball is null)
            return;
        if (OtherLook && matoutside is not null && ball.GetComponent<MeshRenderer>() is { } renderer)
            renderer.Material = matoutside;
        current = ball;
        boule = ball.GetComponent<Rigidbody>();
        ball.Name = Rec.Series.Name(n);
        boule?.AddForce(new Vector3(throwForceX, throwForceY, throwForceZ));
        if (ball.GetComponent<LandingScript>() is { } landing)
            landing.Backspin = Backspin;
        if (ball.GetComponent<SlowScript>() is { } slow)
            slow.leader = true;
        soundDone = false;
        follow.Reset();
    }

    private void TrackBall(GameObject ball, Rigidbody body)
    {
        var bp = ball.Transform.Position;
        float speed = body.Velocity.Length();
        bool outOfPlay = ball.GetComponent<SlowScript>()?.cancel is not null;
        bool stopped = step == ThrowStep.Thrown && BallsAtRest.HasLandedAndStopped(ball, body);
        if (stopped)
        {
            body.Velocity = Vector3.Zero;
            bool allStopped = BallsAtRest.StopAll(Match);
            if (cochonet is { } jack && jack.GetComponent<SlowScript>()?.cancel is null && allStopped && !outOfPlay && Match.mstep == (OwnSide == Side.Player ? MatchPhase.PlayerThrow : MatchPhase.OpponentThrow))
            {
                if (ball.GetComponent<SlowScript>() is { } slow)
                    slow.leader = false;
                step = ThrowStep.Ended;
                Match.myTime = Time.Now;
                if (Match.isMulti && Match.Network is { } link && Match.Controller is { } controller)
                    Match.nextstep = link.CountAndReport(controller.findCloser);
                Match.GoTo(MatchPhase.Count);
            }
            if (bp.Y < 1.5f && body.Velocity.LengthSquared() < 9f && !soundDone && !outOfPlay)
            {
                soundDone = true;
                if (cochonet is not null)
                {
                    float e = Vector3.Distance(bp, cochonet.Transform.Position);
                    var clip = e < 4f ? applausehi : e < 8f ? applauselow : e > 17f ? hoo : null;
                    if (clip is not null)
                        AudioOnce.Play(clip, 0.7f);
                }
            }
        }
        if (cochonet is not null && step == ThrowStep.Thrown && bp.Z > 15f && speed > 0.5f && camera is not null)
            follow.Follow(camera, emptyCam, bp, body.Velocity, cochonet.Transform.Position, updateTargets: bp.Z > 36f);
    }

    public override void OnGUI()
    {
        if (!MatchPhases.IsInGame(Match.mstep))
            return;
        if (mySkin is not null)
            Gui.Skin = mySkin;
        CountdownDial.Draw(timeTexture, ref timg, 0.58f, Match.difady);
    }
}
