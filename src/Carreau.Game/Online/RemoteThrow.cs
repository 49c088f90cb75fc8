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
/// Stands in for the remote player on this game: it adopts the peer's ball when it appears, follows it with
/// the camera, plays the crowd's reaction, draws the opponent's countdown dial, and applies the thrower's
/// report of where every ball came to rest. Its class-wide values are the remote throw record.
/// </summary>
public sealed class RemoteThrow : Behaviour
{
    /// <summary>The match this plays in (set by the scene, or by whoever makes the object).</summary>
    public MatchState Match = null!;

    /// <summary>The remote throw record; its step's aiming means waiting for the remote ball.</summary>
    /// <summary>This controller's throw record, which the match holds.</summary>
    public ThrowRecord Rec => Match.RemoteRecord;

    public ThrowStep Step { get => Rec.Step; set => Rec.Step = value; }
    public float WaitStart { get => Rec.WaitStart; set => Rec.WaitStart = value; }
    public int BallsThrown { get => Rec.BallsThrown; set => Rec.BallsThrown = value; }

    /// <summary>The remote player's ball type.</summary>
    public int BallType { get => Rec.BallType; set => Rec.BallType = value; }

    /// <summary>The opponent's countdown image, 1 to 102.</summary>
    public int DialFrame = 1;

    public Material? SameTypeMaterial;
    public GameObject? RoundArrow;
    public UiText? Line2;

    /// <summary>The countdown dial's pictures, drawn at the position <c>DialFrame</c>.</summary>
    public DialPictures? Dial;
    public GuiSkin? Skin;
    public AudioClip? ApplauseLow, ApplauseHigh, Boo;
    public GameObject? MainCamera, LookAtHelper, Jack, MatchLauncher, CurrentBall;
    public bool SoundDone;
    public readonly CameraFollow Follow = new();
    public Vector3 LastPosition;

    public override void Awake()
    {
        Dial = CountdownDial.Load(CountdownDial.Opponent);
    }

    public override void Start()
    {
        (ApplauseLow, _, ApplauseHigh, Boo) = CrowdClips.Load();
        Skin = Resources.Load<GuiSkin>("mySkin");
        MainCamera = GameObject.Find(ObjectNames.MainCamera);
        LookAtHelper = GameObject.FindWithTag(ObjectNames.EmptyCamera);
        Jack = GameObject.Find(BallNames.Jack);
        MatchLauncher = GameObject.Find(ObjectNames.MatchController);
        Step = ThrowStep.Ended;
    }

    /// <summary>Adopts the peer's new ball as the current remote ball, named as the next ball of the thrower's side.</summary>
    public void TakeRemoteBall(GameObject boule)
    {
        CurrentBall = boule;
        // The other side's ball of player 1's type wears the other look; a teammate's is of player 1's side.
        if (Rec.Series.Side == Side.Opponent && Match.Player1Record.BallType == BallType && SameTypeMaterial is not null && boule.GetComponent<MeshRenderer>() is { } renderer)
            renderer.Material = SameTypeMaterial;
        MatchController.ClearRanks();
        BallsThrown += 1;
        boule.Name = Rec.Series.Name(BallsThrown);
        Step = ThrowStep.Thrown;
        Match.GoTo(MatchPhase.PlayerThrow);
        Match.ThrownHere = false;
        MatchController.Hide(Line2);
        SoundDone = false;
        Follow.Reset();
        LastPosition = Vector3.Zero;
    }

    public override void Update()
    {
        if (Step == ThrowStep.Ended)
        {
            if (Match.Phase != MatchPhase.OpponentThrow)
                return;
            Step = ThrowStep.TurnGiven;
        }
        if (Step == ThrowStep.TurnGiven)
            StartTurn();
        if (CurrentBall is { IsRemoved: true })
            CurrentBall = null;
        if (CurrentBall is null || Step != ThrowStep.Thrown)
            return;
        CrowdReaction(CurrentBall);
        Jack = GameObject.Find(BallNames.Jack);
        if (Jack is not null)
            FollowBall(CurrentBall, Jack);
    }

    private void StartTurn()
    {
        RoundArrow?.SetActive(false);
        CurrentBall = null;
        DialFrame = 1;
        Jack = GameObject.Find(BallNames.Jack);
        if (MainCamera is not null)
        {
            MainCamera.Transform.Rotation = Match.Player1Record.RestCameraRotation;
            MainCamera.Transform.Position = Match.Player1Record.RestCameraPosition;
        }
        Step = ThrowStep.Aiming;
    }

    private void CrowdReaction(GameObject ball)
    {
        var slow = ball.GetComponent<BallBehaviour>();
        if (slow is { Moving: true })
            return;
        var p = ball.Transform.Position;
        bool settled = p.Y < 1.5f && Vector3.Distance(p, LastPosition) < 0.5f;
        if (settled && !SoundDone && slow?.OutMarker is null)
        {
            SoundDone = true;
            float e = GameObject.Find(BallNames.Jack) is { } jack ? Vector3.Distance(p, jack.Transform.Position) : float.PositiveInfinity;
            var clip = e < 4f ? ApplauseHigh : e < 8f ? ApplauseLow : e > 17f ? Boo : null;
            if (clip is not null)
                PlayOnce(clip, 0.7f);
        }
    }

    private void FollowBall(GameObject ball, GameObject jack)
    {
        var p = ball.Transform.Position;
        if (p.Z > 10f && MainCamera is not null)
        {
            var velocity = ball.GetComponent<NetworkedBall>()?.Velocity ?? Vector3.Zero;
            Follow.Follow(MainCamera, LookAtHelper, p, velocity, jack.Transform.Position, updateTargets: p.Z > 40f);
        }
        LastPosition = p;
    }

    public static void PlayOnce(AudioClip clip, float volume) => AudioOnce.Play(clip, volume);

    /// <summary>
    /// One ball of the thrower's report: <paramref name="sendersBall"/> marks the thrower's own ball (the
    /// opponent's here). It is put where the thrower saw it, removed if gone or out of play, and ranked.
    /// </summary>
    public void ApplyThrowReport(int i, bool alive, bool cancel, int rank, bool sendersBall, float rposx, float rposy, float rposz)
    {
        Step = ThrowStep.Idle;
        var ball = GameObject.Find((sendersBall ? BallNames.Opponent : BallNames.Player) + i);
        if (ball is null)
            return;
        var observable = ball.GetComponent<NetworkedBall>();
        observable?.Release();
        var body = ball.GetComponent<Rigidbody>();
        var slow = ball.GetComponent<BallBehaviour>();
        if (body is not null)
            body.Velocity = Vector3.Zero;
        bool gone = false;
        if (alive)
        {
            ball.Transform.Position = new Vector3(rposx, rposy, rposz);
            body?.Stop();
            if (slow is not null)
                slow.Moving = false;
            if (cancel)
            {
                GameObject.Destroy(slow?.RankMarker);
                GameObject.Destroy(slow?.OutMarker, 1f);
                GameObject.Destroy(ball, 1f);
                if (observable is not null)
                    observable.RemovalTimed = true;
                gone = true;
            }
            else if (slow is not null)
            {
                // The thrower's machine is the judge: a ball it saw in play is in play here too.
                ClearOutOfPlay(slow);
            }
        }
        else
        {
            GameObject.Destroy(slow?.RankMarker);
            GameObject.Destroy(slow?.OutMarker);
            GameObject.Destroy(ball);
            gone = true;
        }
        if (rank >= 0 && !gone)
            MatchLauncher?.GetComponent<MatchController>()?.SetRank(ball, rank);
    }

    /// <summary>Takes the out-of-play mark off a ball or the jack that the thrower saw in play.</summary>
    internal static void ClearOutOfPlay(BallBehaviour slow)
    {
        if (slow.OutMarker is null)
            return;
        GameObject.Destroy(slow.OutMarker);
        slow.OutMarker = null;
        slow.OutFramesLeft = -1;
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
