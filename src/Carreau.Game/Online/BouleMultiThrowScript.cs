using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Audio;
using Carreau.Engine.Graphics;
using Carreau.Engine.Physics;
using Carreau.Engine.Rendering;
using Carreau.Game.Content.Screens;
using Carreau.Game.Match;
using Carreau.Game.Throws;

namespace Carreau.Game.Online;

/// <summary>
/// Stands in for the remote player on this phone: it adopts the peer's ball when it appears, follows it with
/// the camera, plays the crowd's reaction, draws the opponent's countdown dial, and applies the thrower's
/// report of where every ball came to rest. Its class-wide values are the remote throw record.
/// </summary>
public sealed class BouleMultiThrowScript : Behaviour
{
    /// <summary>The match this plays in (set by the scene, or by whoever makes the object).</summary>
    public MatchState Match = null!;

    /// <summary>The remote throw record; its step's aiming means waiting for the remote ball.</summary>
    /// <summary>This controller's throw record, which the match holds.</summary>
    public ThrowRecord Rec => Match.RemoteRecord;

    public ThrowStep step { get => Rec.Step; set => Rec.Step = value; }
    public float myTime { get => Rec.MyTime; set => Rec.MyTime = value; }
    public int n { get => Rec.N; set => Rec.N = value; }

    /// <summary>The remote player's ball type.</summary>
    public int iboule { get => Rec.Iboule; set => Rec.Iboule = value; }

    /// <summary>The opponent's countdown image, 1 to 102.</summary>
    public int timg = 1;

    public Material? matoutside;
    public GameObject? roundArrow;
    public UiText? text2;

    /// <summary>The countdown dial's pictures, drawn at the position <c>timg</c>.</summary>
    public DialPictures? timeTexture;
    public GuiSkin? mySkin;
    public AudioClip? applauselow, applausehi, hoo;
    public GameObject? camera, emptyCam, cochonet, cochonetLauncher, current;
    public bool soundDone;
    public readonly CameraFollow follow = new();
    public Vector3 oldPos;

    public override void Awake()
    {
        timeTexture = CountdownDial.Load(CountdownDial.Opponent);
    }

    public override void Start()
    {
        (applauselow, _, applausehi, hoo) = CrowdClips.Load();
        mySkin = Resources.Load<GuiSkin>("mySkin");
        camera = GameObject.Find(ObjectNames.MainCamera);
        emptyCam = GameObject.FindWithTag(ObjectNames.EmptyCamera);
        cochonet = GameObject.Find(BallNames.Jack);
        cochonetLauncher = GameObject.Find(ObjectNames.MatchController);
        step = ThrowStep.Ended;
    }

    /// <summary>Adopts the peer's new ball as the current remote ball, named as the next ball of the thrower's side.</summary>
    public void createBoule(GameObject boule)
    {
        current = boule;
        // The other side's ball of player 1's type wears the other look; a teammate's is of player 1's side.
        if (Rec.Series.Side == Side.Opponent && Match.Player1Record.Iboule == iboule && matoutside is not null && boule.GetComponent<MeshRenderer>() is { } renderer)
            renderer.Material = matoutside;
        CochonetScript.cleanRanks();
        n += 1;
        boule.Name = Rec.Series.Name(n);
        step = ThrowStep.Thrown;
        Match.GoTo(MatchPhase.PlayerThrow);
        Match.laucherPlayer = false;
        CochonetScript.Hide(text2);
        soundDone = false;
        follow.Reset();
        oldPos = Vector3.Zero;
    }

    public override void Update()
    {
        if (step == ThrowStep.Ended)
        {
            if (Match.mstep != MatchPhase.OpponentThrow)
                return;
            step = ThrowStep.TurnGiven;
        }
        if (step == ThrowStep.TurnGiven)
            StartTurn();
        if (current is { IsRemoved: true })
            current = null;
        if (current is null || step != ThrowStep.Thrown)
            return;
        CrowdReaction(current);
        cochonet = GameObject.Find(BallNames.Jack);
        if (cochonet is not null)
            FollowBall(current, cochonet);
    }

    private void StartTurn()
    {
        roundArrow?.SetActive(false);
        current = null;
        timg = 1;
        cochonet = GameObject.Find(BallNames.Jack);
        if (camera is not null)
        {
            camera.Transform.Rotation = Match.Player1Record.CamEndRot;
            camera.Transform.Position = Match.Player1Record.CamEndPos;
        }
        step = ThrowStep.Aiming;
    }

    private void CrowdReaction(GameObject ball)
    {
        var slow = ball.GetComponent<SlowScript>();
        if (slow is { moving: true })
            return;
        var p = ball.Transform.Position;
        bool settled = p.Y < 1.5f && Vector3.Distance(p, oldPos) < 0.5f;
        if (settled && !soundDone && slow?.cancel is null)
        {
            soundDone = true;
            float e = GameObject.Find(BallNames.Jack) is { } jack ? Vector3.Distance(p, jack.Transform.Position) : float.PositiveInfinity;
            var clip = e < 4f ? applausehi : e < 8f ? applauselow : e > 17f ? hoo : null;
            if (clip is not null)
                playOnce(clip, 0.7f);
        }
    }

    private void FollowBall(GameObject ball, GameObject jack)
    {
        var p = ball.Transform.Position;
        if (p.Z > 10f && camera is not null)
        {
            var velocity = ball.GetComponent<ObservableScript>()?.Velocity ?? Vector3.Zero;
            follow.Follow(camera, emptyCam, p, velocity, jack.Transform.Position, updateTargets: p.Z > 40f);
        }
        oldPos = p;
    }

    public static void playOnce(AudioClip clip, float volume) => AudioOnce.Play(clip, volume);

    /// <summary>
    /// One ball of the thrower's report: <paramref name="playerBoule"/> marks the thrower's own ball (the
    /// opponent's here). It is put where the thrower saw it, removed if gone or out of play, and ranked.
    /// </summary>
    public void finishUpdate(int i, bool alive, bool cancel, int rank, bool playerBoule, float rposx, float rposy, float rposz)
    {
        step = ThrowStep.Idle;
        var ball = GameObject.Find((playerBoule ? BallNames.Opponent : BallNames.Player) + i);
        if (ball is null)
            return;
        var observable = ball.GetComponent<ObservableScript>();
        observable?.Release();
        var body = ball.GetComponent<Rigidbody>();
        var slow = ball.GetComponent<SlowScript>();
        if (body is not null)
            body.Velocity = Vector3.Zero;
        bool gone = false;
        if (alive)
        {
            ball.Transform.Position = new Vector3(rposx, rposy, rposz);
            body?.Stop();
            if (slow is not null)
                slow.moving = false;
            if (cancel)
            {
                GameObject.Destroy(slow?.rk);
                GameObject.Destroy(slow?.cancel, 1f);
                GameObject.Destroy(ball, 1f);
                if (observable is not null)
                    observable.removalTimed = true;
                gone = true;
            }
            else if (slow is not null)
            {
                // The thrower's phone is the judge: a ball it saw in play is in play here too.
                ClearOutOfPlay(slow);
            }
        }
        else
        {
            GameObject.Destroy(slow?.rk);
            GameObject.Destroy(slow?.cancel);
            GameObject.Destroy(ball);
            gone = true;
        }
        if (rank >= 0 && !gone)
            cochonetLauncher?.GetComponent<CochonetScript>()?.setRank(ball, rank);
    }

    /// <summary>Takes the out-of-play mark off a ball or the jack that the thrower saw in play.</summary>
    internal static void ClearOutOfPlay(SlowScript slow)
    {
        if (slow.cancel is null)
            return;
        GameObject.Destroy(slow.cancel);
        slow.cancel = null;
        slow.nck = -1;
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
