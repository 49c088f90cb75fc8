using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Audio;
using Carreau.Engine.Graphics;
using Carreau.Engine.Physics;
using Carreau.Engine.Rendering;
using Carreau.Game.Match;
using Carreau.Game.Menu;
using Carreau.Game.Online;

namespace Carreau.Game.Throws;

/// <summary>
/// The local player's throw controller (player 1): aiming with the arrow under a countdown, the throw, the
/// camera following the ball, and the hand-back once every ball rests. Its class-wide values are the player
/// throw record.
/// </summary>
public sealed class BouleJoueurThrowScript : Behaviour
{
    // ---- The player throw record.

    /// <summary>100 turn given, 1 aiming, 2 ball thrown, 0 throw finished, −100 and −1 idle.</summary>
    public static int step;
    public static float myTime;

    /// <summary>Balls thrown in this round.</summary>
    public static int n;
    public static bool assis;

    /// <summary>Loft, 0.01 … 9, set by the loft slider; <see cref="hauteur1"/> is restored at every turn.</summary>
    public static float hauteur = 0.01f, hauteur1 = 0.01f;
    public static float headz = 3.6f, headx, heady, fingscx, difz = 2.5f, rz, dist, minz = 4.8f;
    public static bool on;
    public static float w, h;
    public static Vector3 camAssisPos = new(0, 12, -11), camDebPos = new(0, 17, -11);
    public static Quaternion camAssisRot = EngineMath.FromEuler(12, 0, 0), camDebRot = EngineMath.FromEuler(18, 0, 0);

    /// <summary>Resting camera pose, shared by every controller of the match.</summary>
    public static Vector3 camEndPos = new(0, 17, -11);
    public static Quaternion camEndRot = EngineMath.FromEuler(18, 0, 0);
    public static int iboule = 2;

    /// <summary>Top margin of the countdown dials, px.</summary>
    public static float difady;

    // ---- Scene references.

    public GameObject?[] prefbs = new GameObject?[6];
    public string[] prefboules = new string[6];
    public GameObject? roundArrow;
    public UiText? text1, text2;
    public Texture? AssisOn, AssisOff, DeboutOn, DeboutOff;

    // ---- Turn state.

    public Texture?[] timeTexture = new Texture?[105];
    public GameObject? camera, emptyCam, cochonet, cochonetLauncher;
    public GuiSkin? mySkin;
    public AudioClip? applauselow, applausemid, applausehi, hoo;
    public float tlaunch, tavail;
    public int timg, timg1;
    public bool throwBoule = true;
    public float bouleForce;
    public float throwForceX, throwForceY, throwForceZ;
    public GameObject? current;
    public Rigidbody? boule;
    public bool soundDone;
    public float ang1, posx, posy, posz;
    public float bx, by;

    public override void Awake()
    {
        difady = Screen.Height * 0.015f;
        for (int k = 1; k <= 102; k++)
            timeTexture[k] = Resources.Load<Texture>("timer/timer_" + k);
    }

    public override void Start()
    {
        camera = GameObject.Find("MainCamera");
        if (camera is not null)
        {
            camEndPos = camera.Transform.Position;
            camEndRot = camera.Transform.Rotation;
        }
        camAssisPos = new Vector3(0, 12, -11);
        camAssisRot = EngineMath.FromEuler(12, 0, 0);
        camDebPos = new Vector3(0, 17, -11);
        camDebRot = EngineMath.FromEuler(18, 0, 0);
        camera = GameObject.FindWithTag("MainCamera") ?? camera;
        emptyCam = GameObject.FindWithTag("EmptyCamera");
        mySkin = Resources.Load<GuiSkin>("mySkin");
        (applauselow, applausemid, applausehi, hoo) = CrowdClips.Load();
        roundArrow?.SetActive(true);
        setArrow();
        w = Screen.Width;
        h = Screen.Height;
        cochonet = GameObject.Find(BallNames.Jack);
        cochonetLauncher = GameObject.Find("Launchercochonet");
        timg = 1;
    }

    /// <summary>Restores the arrow to its rest.</summary>
    public void setArrow()
    {
        headz = 3.6f;
        difz = 2.5f;
        minz = 4.8f;
        rz = 0;
        fingscx = headz / difz * 3f;
        on = false;
        hauteur = hauteur1;
    }

    public override void Update()
    {
        if (step == 1)
            Aim();
        if (step == 100)
            StartTurn();
        cochonet = GameObject.Find(BallNames.Jack);
        if (cochonet?.GetComponent<SlowScript>()?.cancel is not null && CochonetScript.mstep == -2)
        {
            CochonetScript.myTime = Time.Now;
            CochonetScript.mstep = 20;
            if (CochonetScript.isMulti)
                NetworkEngine.Instance?.SendMStepUpdate(20);
        }
        if (current is { IsRemoved: false } && boule is not null && cochonet is not null)
            TrackBall(current, boule, cochonet);
    }

    private void StartTurn()
    {
        timg = 1;
        timg1 = 0;
        ColourArrow();
        ResetCamera();
        headz = difz;
        fingscx = 3;
        hauteur = hauteur1;
        rz = 0;
        on = false;
        step = 1;
        cochonet = GameObject.Find(BallNames.Jack);
        if (roundArrow is { ActiveSelf: true })
            PlaceArrow();
        CochonetScript.laucherPlayer = true;
        tlaunch = Time.Now;
        throwBoule = true;
    }

    private void Aim()
    {
        roundArrow?.SetActive(true);
        ColourArrow();
        tavail = 14f + 3.5f * CochonetScript.b1t;
        timg = 102 - (int)MathF.Floor((tlaunch + tavail - Time.Now) / tavail * 102f);
        if (timg >= timg1 + 3)
        {
            if (CochonetScript.isMulti)
                NetworkEngine.Instance?.SendTimgUpdate(timg);
            timg1 = timg;
        }
        bouleForce = 0.8f + 0.055f * CochonetScript.b1f;
        if (timg >= 102 && throwBoule)
        {
            if (headz > minz)
                (throwForceX, throwForceY, throwForceZ) = ThrowForce(bouleForce, headz, difz, hauteur, rz, assis);
            else
                (throwForceX, throwForceY, throwForceZ) = DefaultThrow(bouleForce, assis);
            roundArrow?.SetActive(false);
            step = 2;
            createBoule();
            throwBoule = false;
        }
        if (Input.TouchCount == 0)
        {
            headz = difz;
            fingscx = 3;
            if (camera is not null && Vector3.Distance(camera.Transform.Position, camEndPos) > 2f)
                ResetCamera();
            return;
        }
        var touch = Input.GetTouch(0);
        CochonetScript.Hide(text2);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                ResetCamera();
                bx = touch.Position.X;
                by = touch.Position.Y;
                if (camera?.GetComponent<Camera>() is { } cam)
                {
                    var head = cam.WorldToScreenPoint(new Vector3(headx, heady, headz + difz));
                    dist = Vector2.Distance(touch.Position, new Vector2(head.X, head.Y));
                    if (dist < 0.1f * h + 0.2f * w)
                        on = true;
                }
                break;
            case TouchPhase.Moved when on:
                headz = Math.Clamp(touch.Position.Y / h * 50f - 5f, 2f, 25f);
                fingscx = (headz - difz + 2f) * 2.2f;
                rz = Math.Clamp((touch.Position.X - 0.5f * w) / 10f, -36f, 36f);
                break;
            case TouchPhase.Ended:
                on = false;
                if (headz > minz)
                {
                    (throwForceX, throwForceY, throwForceZ) = ThrowForce(bouleForce, headz, difz, hauteur, rz, assis);
                    roundArrow?.SetActive(false);
                    createBoule();
                    step = 2;
                }
                else
                {
                    headz = difz;
                    fingscx = 4;
                    rz = 0;
                }
                break;
        }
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

    /// <summary>Creates ball n + 1 at the throwing line and pushes it once.</summary>
    public void createBoule()
    {
        CochonetScript.Hide(text1);
        CochonetScript.Hide(text2);
        CochonetScript.cleanRanks();
        n++;
        var at = new Vector3(0, assis ? 3 : 12, -5);
        GameObject? ball = null;
        if (!CochonetScript.isMulti || CochonetScript.shouldAccept)
        {
            if (prefbs[iboule] is { } template)
                ball = GameObject.Instantiate(template, at, Transform.Rotation);
        }
        else
        {
            ball = NetworkEngine.Instance?.NetworkInstantiate(prefboules[iboule], at, Transform.Rotation);
        }
        current = ball;
        boule = ball?.GetComponent<Rigidbody>();
        if (ball is null)
            return;
        ball.Name = BallNames.Player + n;
        boule?.AddForce(new Vector3(throwForceX, throwForceY, throwForceZ));
        if (ball.GetComponent<SlowScript>() is { } slow)
            slow.leader = true;
        soundDone = false;
        ang1 = 0;
        posz = -11;
        posx = 0;
        posy = 17;
    }

    private void TrackBall(GameObject ball, Rigidbody body, GameObject jack)
    {
        var bp = ball.Transform.Position;
        var jp = jack.Transform.Position;
        float speed = body.Velocity.Length();
        if (speed > 0.5f && bp.Z > 36f && step == 2 && camera is not null)
            CameraFollow.Follow(camera, emptyCam, bp, body.Velocity, jp, ref ang1, ref posx, ref posy, ref posz);
        bool stopped = step == 2 && bp.Z > 10f && speed < 0.5f;
        if (stopped)
        {
            body.Velocity = Vector3.Zero;
            bool allStopped = BallsAtRest.StopAll();
            if (jack.GetComponent<SlowScript>()?.cancel is null && allStopped && CochonetScript.mstep == -2)
                EndThrow(ball);
        }
        else if (step == 2 && speed < 0.5f && bp.Y < 1.5f && ball.GetComponent<SlowScript>()?.velSet == true)
        {
            // A ball that stops before z = 10 would never end the throw and hang the turn: it ends wherever it lies.
            body.Velocity = Vector3.Zero;
            if (BallsAtRest.StopAll() && jack.GetComponent<SlowScript>()?.cancel is null && CochonetScript.mstep == -2)
                EndThrow(ball);
            stopped = true;
        }
        if (stopped && bp.Y < 1.5f && body.Velocity.LengthSquared() < 9f && !soundDone)
        {
            soundDone = true;
            var clip = CrowdClips.ForDistance(Vector3.Distance(bp, jp), applauselow, applausemid, applausehi, hoo);
            if (clip is not null)
                AudioOnce.Play(clip, 0.7f);
        }
    }

    private void EndThrow(GameObject ball)
    {
        if (CochonetScript.isMulti && CochonetScript.instance is { } controller)
        {
            CochonetScript.nextstep = controller.findCloser();
            NetworkEngine.Instance?.sendFinishUpdate(CochonetScript.nextstep);
        }
        if (ball.GetComponent<SlowScript>() is { } slow)
            slow.leader = false;
        step = 0;
        CochonetScript.myTime = Time.Now;
        CochonetScript.mstep = 5;
    }

    public override void OnGUI()
    {
        if (CochonetScript.mstep > 99)
            return;
        if (mySkin is not null)
            Gui.Skin = mySkin;
        float W = Screen.Width, H = Screen.Height;
        if (step >= 0)
        {
            hauteur = Gui.HorizontalSlider(new Rect(0.25f * W, 0.92f * H, 0.5f * W, 0.04f * H), hauteur, 0.01f, 9f);
            if (Gui.Button(new Rect(0, 0.88f * H, 0.22f * W, 0.22f * W), assis ? AssisOn : AssisOff))
            {
                assis = true;
                camEndPos = camAssisPos;
                camEndRot = camAssisRot;
            }
            if (Gui.Button(new Rect(0.78f * W, 0.88f * H, 0.22f * W, 0.22f * W), assis ? DeboutOff : DeboutOn))
            {
                assis = false;
                camEndPos = camDebPos;
                camEndRot = camDebRot;
            }
        }
        heady = 5;
        if (roundArrow is { ActiveSelf: true } && step == 1)
            PlaceArrow();
        timg = Math.Clamp(timg, 1, 102);
        Gui.DrawTexture(new Rect(0.02f * W, 0.01f * H + difady, 0.4f * W, 0.4f * W), timeTexture[timg], ScaleMode.ScaleToFit);
    }

    private void PlaceArrow()
    {
        if (roundArrow is null)
            return;
        ArrowPose.Apply(roundArrow, fingscx, hauteur, rz, headz, heady, assis);
    }

    private void ColourArrow()
    {
        if (roundArrow?.GetComponent<MeshRenderer>()?.Material is { } m)
            m.Color = new Vector4(1, 1, 1, 0.4f);
    }

    private void ResetCamera()
    {
        if (camera is null)
            return;
        camera.Transform.Rotation = camEndRot;
        camera.Transform.Position = camEndPos;
    }
}
