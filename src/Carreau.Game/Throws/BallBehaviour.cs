using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Game.Match;

namespace Carreau.Game.Throws;

/// <summary>
/// On every ball and the jack: brakes on the first pitch contact, stops a slow ball dead, marks the object out
/// of play when it leaves the area or touches the border, and settles the throw 150 frames later. It also keeps
/// the rank marker floating over its ball.
/// </summary>
public sealed class BallBehaviour : Behaviour
{
    /// <summary>The match this ball plays in (set by its template; a ball outside a match has one of its own).</summary>
    public MatchState Match = new();

    /// <summary>Drag of a ball that was stopped dead; a later knock sets it rolling with this.</summary>
    public const float RestingDrag = 0.15f;

    /// <summary>
    /// The first-contact drag is 500 ÷ vz² + 0.225: a ball arriving fast along the pitch brakes little. A ball
    /// that lands straight down (vz near 0) would get an unbounded drag and freeze in the air on the next
    /// step; it is given the drag of an arrival at 1 unit/s instead (500.225), which stops it on the spot.
    /// </summary>
    public const float MinContactSpeed = 1f;

    /// <summary>Out-of-play countdown, in frames.</summary>
    public const int OutCountdownFrames = 150;

    public GameObject? MatchLauncher;
    public GameObject? RankMarker;
    public GameObject? OutMarkerTemplate;
    public GameObject? OutMarker;
    public int OutFramesLeft = -1;
    public bool InFlight;
    public bool Moving;
    public int Rank = -1;

    /// <summary>How far the rank marker floats over its usual height, so that it clears its neighbours' (see RankMarkerLayout).</summary>
    public float MarkerLift;
    public bool DragSet;

    private Rigidbody? _body;

    public bool IsJack => GameObject.Name == BallNames.Jack;

    public static Vector3 MarkerOffset => new(0, 2, 0);

    public override void Start()
    {
        MatchLauncher = GameObject.Find(ObjectNames.MatchController);
        OutFramesLeft = -1;
        _body = GameObject.GetComponent<Rigidbody>();
    }

    /// <summary>Drag set by the first pitch contact for a contact speed vz along the pitch.</summary>
    public static float FirstContactDrag(float vz)
    {
        float v = MathF.Max(MathF.Abs(vz), MinContactSpeed);
        return 500f / (v * v) + 0.225f;
    }

    public static bool IsOutside(Vector3 p) =>
        p.X < MatchController.MinX || p.X > MatchController.MaxX || p.Z > MatchController.MaxZ;

    public override void Update()
    {
        var pos = Transform.Position;
        if (RankMarker is not null)
        {
            if (pos.Y < 1.5f)
            {
                RankMarker.Transform.Position = pos + MarkerOffset + new Vector3(0, MarkerLift, 0);
            }
            else
            {
                GameObject.Destroy(RankMarker);
                RankMarker = null;
            }
        }
        if (OutMarker is not null)
        {
            OutMarker.Transform.Position = pos + MarkerOffset;
            if (OutFramesLeft >= 1)
                OutFramesLeft--;
            else
                SettleCheck();
        }
        if (_body is not null && pos.Y < 1.5f)
        {
            float speed2 = _body.Velocity.LengthSquared();
            if (speed2 > 0.25f && speed2 < 4f)
            {
                if (IsJack || InFlight)
                    GameObject.GetComponent<BallSound>()?.Stop();
                _body.Velocity = Vector3.Zero;
                _body.Drag = RestingDrag;
                _body.AngularDrag = RestingDrag;
            }
        }
        if (OutMarker is null && OutFramesLeft == -1 && IsOutside(Transform.Position))
        {
            Mark();
            Controller?.SetLine1("out");
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject.Name;
        if (!DragSet && other.StartsWith(ObjectNames.Pitch, StringComparison.Ordinal) && _body is not null)
        {
            float drag = FirstContactDrag(collision.RelativeVelocity.Z);
            _body.Drag = drag;
            _body.AngularDrag = drag;
            DragSet = true;
        }
        if (OutMarker is null && other == "bord")
        {
            if (RankMarker is not null)
            {
                GameObject.Destroy(RankMarker);
                RankMarker = null;
            }
            Mark();
            if (IsJack || InFlight)
                Controller?.SetLine1("out");
            Match.WaitStart = Time.Now;
        }
    }

    private MatchController? Controller => MatchLauncher?.GetComponent<MatchController>() ?? Match.Controller;

    private void Mark()
    {
        if (OutMarkerTemplate is not null)
            OutMarker = GameObject.Instantiate(OutMarkerTemplate, Transform.Position + MarkerOffset, OutMarkerTemplate.Transform.Rotation);
        else
            OutMarker = Scene.Current?.Create("out-marker");
        OutFramesLeft = OutCountdownFrames;
    }

    private void SettleCheck()
    {
        bool allStopped = true;
        bool thisOutside = IsOutside(Transform.Position);
        foreach (var ball in BallNames.All(Match))
        {
            var b = GameObject.Find(ball);
            if (b is null)
                continue;
            var bs = b.GetComponent<BallBehaviour>();
            if (b != GameObject && bs?.OutMarker is not null && InFlight)
            {
                GameObject.Destroy(bs.OutMarker);
                GameObject.Destroy(b);
                continue;
            }
            var body = b.GetComponent<Rigidbody>();
            if (body is not null && body.Velocity.Length() > 0.5f && b.Transform.Position.Y > 0 && !thisOutside)
                allStopped = false;
        }
        var m = Match.Phase;
        if (!Match.ThrownHere || !allStopped || m is not (MatchPhase.Jack or MatchPhase.OpponentThrow or MatchPhase.PlayerThrow))
            return;
        var controller = Controller;
        if (IsJack)
        {
            Match.WaitStart = Time.Now;
            Match.PlayerHoldsJack = !Match.PlayerHoldsJack;
            controller?.SetArrow();
            Match.GoTo(MatchPhase.RoundOver);
            if (Match.IsOnline)
            {
                Match.Network?.SendJackHolder();
                Match.Network?.SendPhase(MatchPhase.RoundOver);
            }
            RemoveWithMarker();
            return;
        }
        if (m is not (MatchPhase.OpponentThrow or MatchPhase.PlayerThrow))
            return;
        var jack = GameObject.Find(BallNames.Jack);
        if (jack is null || jack.GetComponent<BallBehaviour>()?.OutMarker is not null)
            return;
        Match.WaitStart = Time.Now;
        if (Match.IsOnline && controller is not null)
        {
            var next = controller.Count();
            Match.CountedPhase = next;
            Match.Network?.SendThrowReport(next);
        }
        Match.GoTo(MatchPhase.Count);
        Match.JackStep = JackStep.Ended;
        InFlight = false;
        RemoveWithMarker();
    }

    /// <summary>Takes this object off the pitch with its out-of-play marker, which would otherwise stay behind.</summary>
    private void RemoveWithMarker()
    {
        GameObject.Destroy(OutMarker);
        OutMarker = null;
        GameObject.Destroy(GameObject);
    }
}
