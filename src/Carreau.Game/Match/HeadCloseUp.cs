using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Rendering;
using Carreau.Game.Balls;
using Carreau.Game.Scenes;
using Carreau.Game.Throws;

namespace Carreau.Game.Match;

/// <summary>
/// The close-up of the head: a second camera above and behind the jack (a little to the thrower's left) whose view shows as a picture in the
/// picture, from the round's first ball on, at a scale where a ball is some 32 px across, or smaller (down to
/// 10 px) so as to take in the nearest resting ball of each side: the question the view answers is who is
/// nearer. A side's nearest ball that lies farther still is marked at the frame's edge with an arrow and its
/// distance. At each count it grows for a few seconds and looks straight down on the head (touching balls then
/// hide neither the jack nor each other), so that the ranks read clearly, then shrinks back. The V key or its
/// corner button hides or shows it; the choice is stored under "closeup". The rank numbers over it are laid
/// out by the close-up itself (see HeadCloseUp.Overlay), and the main view's are left out over the balls it covers.
/// </summary>
public sealed partial class HeadCloseUp : Behaviour
{
    /// <summary>The match this plays in (set by the scene, or by whoever makes the object).</summary>
    public MatchState Match = null!;

    public const string SettingKey = "closeup";

    /// <summary>
    /// Looking down this many degrees through this vertical field of view, from this far round to the thrower's
    /// left: a ball lying just short of the jack then leaves it in sight beside it.
    /// </summary>
    public const float PitchDegrees = 55f, FieldOfViewDegrees = 36f, YawDegrees = 30f;

    /// <summary>
    /// How wide a ball at the jack shows, px: in the corner, and grown at a count. Just over 30 px, so that the
    /// view takes in as much of the head as it can: about 6 × 5 units in the corner, 11 × 7 grown.
    /// </summary>
    public const float BallPixels = 32f, GrownBallPixels = 35f;

    /// <summary>
    /// The smallest a ball may show while the view widens to take in the nearest ball of each side, px; a side's
    /// nearest ball that would need a smaller scale stays outside and is marked at the frame's edge instead.
    /// </summary>
    public const float MinBallPixels = 10f;

    /// <summary>How fast the view's scale follows the balls, per second: it eases rather than jumps.</summary>
    private const float ZoomRate = 4f;

    /// <summary>How long the close-up stays grown after a count starts.</summary>
    public const float GrowSeconds = 3f;

    /// <summary>The turn line, which the close-up keeps clear of (set by the scene).</summary>
    public UiText? TurnLine;

    private float _countAt = float.NegativeInfinity;
    private MatchPhase _lastPhase;
    private float _scale = 1f;
    private bool _wasShowing;

    /// <summary>Each side's nearest resting ball (player 1's, then the opponent side's), found in the last frame.</summary>
    private readonly NearestBall[] _nearest = new NearestBall[2];

    private struct NearestBall
    {
        public bool Found, Fits, InFrame;
        public Vector3 At;
        public float Ground;
        public Side Side;
    }

    /// <summary>Whether the player wants the close-up (stored; shown by default).</summary>
    public static bool Wanted
    {
        get => Prefs.GetInt(SettingKey, 1) == 1;
        set => Prefs.SetInt(SettingKey, value ? 1 : 0);
    }

    /// <summary>Whether the close-up is on screen now, and grown (then it looks straight down).</summary>
    public bool Showing => GameObject.GetComponent<Camera>()?.Inset is not null;
    public bool Grown { get; private set; }

    public override void Update()
    {
        var camera = GameObject.GetComponent<Camera>();
        if (camera is null)
            return;
        if (Input.GetKeyDown(Key.V))
            Wanted = !Wanted;
        var phase = Match.Phase;
        if (phase == MatchPhase.Count && _lastPhase != MatchPhase.Count)
            _countAt = Time.Now;
        _lastPhase = phase;
        var jack = GameObject.Find(BallNames.Jack);
        bool show = Wanted && InPlay(phase) && BallsThrown() > 0 && jack is not null && jack.GetComponent<BallBehaviour>()?.OutMarker is null;
        if (!show)
        {
            camera.Inset = null;
            Grown = false;
            _wasShowing = false;
            ShowMainLabels(null);
            return;
        }
        // Grown over the lower half it would hide the arrow: a person who starts aiming gets the corner view back.
        Grown = Time.Now < _countAt + GrowSeconds && !SomeoneAims();
        var rect = Layout(Screen.Width, Screen.Height, Grown, TurnLineRect());
        camera.FieldOfView = FieldOfViewDegrees;
        camera.Near = 0.1f;
        camera.Far = 400f;
        camera.Inset = rect;
        var jackAt = jack!.Transform.Position;
        float basePixels = Grown ? GrownBallPixels : BallPixels;
        FindNearest(jackAt);
        float wanted = FitShare(jackAt, rect, basePixels, Grown);
        _scale = wanted < _scale || !_wasShowing ? wanted : _scale + (wanted - _scale) * MathF.Min(1f, ZoomRate * Time.DeltaTime);
        _wasShowing = true;
        var (position, rotation) = Pose(jackAt, rect.Height, _scale * basePixels, Grown);
        Transform.Position = position;
        Transform.Rotation = rotation;
        for (int i = 0; i < _nearest.Length; i++)
            _nearest[i].InFrame = _nearest[i].Found && InFrame(position, rotation, rect, _nearest[i].At, _scale * basePixels);
        ShowMainLabels(rect);
    }

    /// <summary>
    /// Each side's nearest resting ball to the jack, measured on the ground. A ball still rolling is left out, so
    /// the view does not pump while it comes in.
    /// </summary>
    private void FindNearest(Vector3 jack)
    {
        _nearest[0] = new NearestBall { Side = Side.Player, Ground = float.PositiveInfinity };
        _nearest[1] = new NearestBall { Side = Side.Opponent, Ground = float.PositiveInfinity };
        foreach (var name in BallNames.All(Match))
        {
            var ball = GameObject.Find(name);
            if (ball is null || ball.GetComponent<BallBehaviour>()?.OutMarker is not null)
                continue;
            var body = ball.GetComponent<Engine.Physics.Rigidbody>();
            if (body is { IsKinematic: false } && body.Velocity.Length() > 1f)
                continue;
            var at = ball.Transform.Position;
            float ground = MathF.Sqrt((at.X - jack.X) * (at.X - jack.X) + (at.Z - jack.Z) * (at.Z - jack.Z));
            ref var side = ref _nearest[SideColours.Of(name) == Side.Player ? 0 : 1];
            if (ground < side.Ground)
                (side.Found, side.At, side.Ground) = (true, at, ground);
        }
    }

    /// <summary>
    /// The share of <paramref name="ballPixels"/> at which the view takes in the nearest ball of each side that it
    /// can take in at all (at <see cref="MinBallPixels"/>): the largest that does, to a hundredth.
    /// </summary>
    private float FitShare(Vector3 jack, Rect view, float ballPixels, bool plan)
    {
        float least = MathF.Min(1f, MinBallPixels / ballPixels);
        bool any = false;
        for (int i = 0; i < _nearest.Length; i++)
        {
            _nearest[i].Fits = _nearest[i].Found && FitsAt(jack, view, ballPixels, plan, least, i);
            any |= _nearest[i].Fits;
        }
        if (!any || AllFitAt(jack, view, ballPixels, plan, 1f))
            return 1f;
        // Taking in a ball only gets harder as the view closes in: halve the gap between a share that fits and one that does not.
        float lo = least, hi = 1f;
        while (hi - lo > 0.01f)
        {
            float mid = (lo + hi) / 2f;
            if (AllFitAt(jack, view, ballPixels, plan, mid))
                lo = mid;
            else
                hi = mid;
        }
        return lo;
    }

    private bool AllFitAt(Vector3 jack, Rect view, float ballPixels, bool plan, float share)
    {
        for (int i = 0; i < _nearest.Length; i++)
            if (_nearest[i].Fits && !FitsAt(jack, view, ballPixels, plan, share, i))
                return false;
        return true;
    }

    private bool FitsAt(Vector3 jack, Rect view, float ballPixels, bool plan, float share, int side)
    {
        var (position, rotation) = Pose(jack, view.Height, share * ballPixels, plan);
        return InFrame(position, rotation, view, _nearest[side].At, share * ballPixels);
    }

    /// <summary>
    /// Whether a camera of the close-up's lens at this pose shows a ball at <paramref name="point"/> whole, its ring
    /// with it, at least <paramref name="margin"/> px inside a view of this size: with room beside it for its rank.
    /// </summary>
    public static bool InFrame(Vector3 position, Quaternion rotation, Rect view, Vector3 point, float margin)
    {
        var local = Vector3.Transform(point - position, Quaternion.Inverse(rotation));
        if (local.Z <= 0f)
            return false;
        float tanHalf = MathF.Tan(FieldOfViewDegrees * EngineMath.Deg2Rad / 2f);
        // Nearer the camera than the jack, a ball and its ring show larger than at the jack.
        margin = MathF.Max(margin, BallTemplates.BallRingRadius * view.Height / 2f / (local.Z * tanHalf));
        if (view.Width <= 2f * margin || view.Height <= 2f * margin)
            return false;
        float x = local.X / (local.Z * tanHalf) * view.Height / 2f, y = local.Y / (local.Z * tanHalf) * view.Height / 2f;
        return MathF.Abs(x) <= view.Width / 2f - margin && MathF.Abs(y) <= view.Height / 2f - margin;
    }

    /// <summary>The phases of a round in which balls are thrown and counted.</summary>
    public static bool InPlay(MatchPhase phase) => phase is MatchPhase.PlayerThrow or MatchPhase.OpponentThrow or MatchPhase.OpponentTurn or MatchPhase.PlayerTurn or MatchPhase.PeerJack or MatchPhase.Count or MatchPhase.RoundOver;

    /// <summary>Balls thrown this round by both sides: player 1's and the current opponent's (computer, player 2 or the remote player).</summary>
    private int BallsThrown() => Match.PlayerSide.Series.Thrown + Match.OpponentSide.Series.Thrown;

    private bool SomeoneAims() =>
        Match.Player1Record.Step == ThrowStep.Aiming || Match.Player2Record.Step == ThrowStep.Aiming;

    private Rect? TurnLineRect() => TurnLine is null ? null : TurnLine.ScreenRect(Screen.Width, Screen.Height);

    /// <summary>
    /// The camera pose over a jack at <paramref name="jack"/> for a view <paramref name="viewHeight"/> px high in
    /// which a ball at the jack shows <paramref name="ballPixels"/> across: above and behind it, looking down at it;
    /// or, for a <paramref name="plan"/>, straight over it with the far end of the pitch at the top.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) Pose(Vector3 jack, float viewHeight, float ballPixels, bool plan = false)
    {
        float pxPerUnitAtOne = viewHeight / (2f * MathF.Tan(FieldOfViewDegrees * EngineMath.Deg2Rad / 2f));
        float distance = pxPerUnitAtOne * 2f * BallPhysics.BallRadius / ballPixels;
        if (plan)
            return (jack + distance * Vector3.UnitY, EngineMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        float pitch = PitchDegrees * EngineMath.Deg2Rad, yaw = YawDegrees * EngineMath.Deg2Rad;
        var position = jack + distance * new Vector3(-MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        return (position, EngineMath.LookRotation(jack - position, Vector3.UnitY));
    }

    /// <summary>The aiming arrow and its drag keep to the middle of a portrait window, up to this share of its width.</summary>
    public const float ArrowLaneRight = 0.63f;

    /// <summary>
    /// Where the close-up shows on a screen of this size (px from the top-left): in portrait in the lower right,
    /// beside the arrow's lane, grown across the lower half; in landscape in the right-hand column, grown up to the
    /// HUD. It never reaches the HUD, the dials, the stance buttons and the loft slider, nor the turn line.
    /// </summary>
    public static Rect Layout(int screenWidth, int screenHeight, bool grown, Rect? turnLine)
    {
        float width = screenWidth, height = screenHeight;
        float bottom = 0.86f * height, hud = MessageLines.HudBottom(width, height * 0.015f) + 8f;
        Rect r;
        if (width <= height)
            r = grown ? new Rect(0.04f * width, bottom - 0.6f * width, 0.92f * width, 0.6f * width) : new Rect(ArrowLaneRight * width, bottom - 0.38f * width, (0.98f - ArrowLaneRight) * width, 0.38f * width);
        else
            r = grown ? new Rect(0.67f * width, hud, 0.315f * width, bottom - hud) : new Rect(0.72f * width, bottom - 0.2f * width, 0.265f * width, 0.2f * width);
        float top = MathF.Max(r.Y, hud);
        if (turnLine is { } line && line.X < r.XMax && r.X < line.XMax)
            top = MathF.Max(top, line.YMax + 8f);
        return r with { Y = top, Height = MathF.Max(0f, r.YMax - top) };
    }
}
