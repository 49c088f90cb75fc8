using System.Globalization;
using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Engine.Rendering;
using Carreau.Game.Balls;
using Carreau.Game.Content;
using Carreau.Game.Match;

namespace Carreau.Game.Throws;

/// <summary>
/// Help with aiming for a person throwing on this device: a line under the arrow with the distance the current
/// drag would reach on open ground ("≈ 7.5 m", red while a jack would fall short of 5 m), and, on the first
/// throw of a fresh install, a hand that drags the arrow up, left and right. Both are preferences; the distance
/// line is never shown online, so that neither side has the help the other lacks.
/// </summary>
public sealed class AimGuide : Behaviour
{
    /// <summary>The match this plays in (set by the scene, or by whoever makes the object).</summary>
    public MatchState Match = null!;

    /// <summary>Settings: the hand still to show (1 on a fresh install), the distance line wanted.</summary>
    public const string HintKey = "throwhint", DistanceKey = "distance";

    /// <summary>One pass of the hand: up, left, right, back; seconds.</summary>
    public const float HintCycle = 3.2f;

    private static readonly Lazy<Texture> Hand = new(() => new Texture("hint-hand", HandPicture.Make()));

    public GameObject? RoundArrow;

    /// <summary>What the guide showed in its last GUI pass (the distance line's text, or none; whether the hand showed).</summary>
    public string? DistanceText { get; private set; }
    public bool HintShowing { get; private set; }

    public static bool HintWanted { get => Prefs.GetInt(HintKey, 1) == 1; set => Prefs.SetInt(HintKey, value ? 1 : 0); }
    public static bool DistanceWanted { get => Prefs.GetInt(DistanceKey, 1) == 1; set => Prefs.SetInt(DistanceKey, value ? 1 : 0); }

    /// <summary>A throw being aimed now by a person on this device: its force, mass and launch point, or none.</summary>
    public (Vector3 Force, float Mass, Vector3 From, bool Jack, bool Crouched, bool Drawn, bool Player1, bool Backspin)? CurrentAim()
    {
        var phase = Match.Phase;
        if (phase == MatchPhase.Jack && Match.JackStep == JackStep.ToThrow && Match.Controller is { } c && (Match.PlayerHoldsJack || Match.IsHotSeat))
        {
            bool crouched = Match.Player1Record.Crouched;
            var (x, y, z) = MatchController.GestureForce(c.AimLength, c.ArrowAngle, c.ArrowBack, Match.Player1Record.Loft, crouched);
            float mass = c.JackTemplate?.GetComponent<Engine.Physics.Rigidbody>()?.Mass ?? BallPhysics.Default.JackMass;
            return (new Vector3(x, y, z), mass, new Vector3(0, Height(crouched), 0), true, crouched, c.AimLength > c.ShortestAim, Match.PlayerHoldsJack, false);
        }
        if (phase == MatchPhase.PlayerThrow && Match.Player1Record.Step == ThrowStep.Aiming)
            return BallAim(Match.Player1Record, Match.Player1Force, player1: true);
        if (phase == MatchPhase.OpponentThrow && Match.IsHotSeat && Match.Player2Record.Step == ThrowStep.Aiming)
            return BallAim(Match.Player2Record, Match.OpponentForce, player1: false);
        return null;
    }

    private static float Height(bool crouched) => crouched ? ThrowReach.CrouchedHeight : ThrowReach.StandingHeight;

    private static (Vector3, float, Vector3, bool, bool, bool, bool, bool) BallAim(ThrowRecord r, int forceRating, bool player1)
    {
        var (x, y, z) = HumanThrow.ThrowForce(0.8f + 0.055f * forceRating, r.AimLength, r.ArrowBack, r.Loft, r.ArrowAngle, r.Crouched);
        return (new Vector3(x, y, z), BallPhysics.Default.BallMass, new Vector3(0, Height(r.Crouched), -5), false, r.Crouched, r.AimLength > r.ShortestAim, player1, r.Backspin);
    }

    /// <summary>The distance line for a drag: "≈ 7.5 m" (with a decimal comma in French).</summary>
    public static string DistanceLine(float metres, bool french) =>
        "≈ " + metres.ToString("0.0", french ? CultureInfo.GetCultureInfo("fr-FR") : CultureInfo.InvariantCulture) + " m";

    public override void Update()
    {
        // The hand has done its work once player 1 has thrown something.
        if (HintWanted && (Match.PlayerHoldsJack && Match.JackStep == JackStep.Thrown && Match.Phase == MatchPhase.Jack
            || Match.Player1Record.Step == ThrowStep.Thrown))
            HintWanted = false;
    }

    public override void OnGUI()
    {
        DistanceText = null;
        HintShowing = false;
        if (CurrentAim() is not { } aim || Camera.Main is not { } camera)
            return;
        float screenWidth = Screen.Width, screenHeight = Screen.Height, s = MathF.Min(screenWidth / 540f, screenHeight / 960f);
        var arrowBase = RoundArrow?.Transform.Position ?? aim.From;
        var p = camera.WorldToScreenPoint(arrowBase);
        float x = Math.Clamp(p.X, 0.2f * screenWidth, 0.8f * screenWidth);
        if (DistanceWanted && !Match.IsOnline && aim.Drawn)
        {
            var rest = ThrowReach.RestPoint(aim.From, aim.Force, aim.Mass, aim.Jack, aim.Crouched, Time.FixedDeltaTime, aim.Backspin);
            float metres = ThrowReach.MetresFromCircle(rest);
            DistanceText = DistanceLine(metres, Match.French);
            bool short_ = aim.Jack && rest.Z < MatchController.JackMinZ;
            var style = new GuiStyle
            {
                FontSize = 24 * s,
                Bold = true,
                Alignment = TextAnchor.MiddleCenter,
                TextColor = short_ ? new Vector4(1f, 0.45f, 0.35f, 1f) : new Vector4(1f, 0.96f, 0.86f, 1f),
                Background = new Vector4(0.16f, 0.1f, 0.06f, 0.55f),
                CornerRadius = 12 * s,
            };
            float bw = 130 * s, bh = 34 * s;
            float y = Math.Min(screenHeight - p.Y + 0.03f * screenHeight, 0.905f * screenHeight - bh);
            Gui.Label(new Rect(x - bw / 2, y, bw, bh), DistanceText, style);
        }
        if (HintWanted && aim.Player1 && !aim.Drawn)
            DrawHint(camera, screenWidth, screenHeight, s);
    }

    /// <summary>The hand drags the arrow's head up, then left, then right, and lets go; a caption says what it does.</summary>
    private void DrawHint(Camera camera, float screenWidth, float screenHeight, float s)
    {
        HintShowing = true;
        var r = Match.Player1Record;
        var head = camera.WorldToScreenPoint(new Vector3(r.ArrowX, 5f, r.AimLength + r.ArrowBack));
        var start = new Vector2(head.X, screenHeight - head.Y);
        float t = Time.Now % HintCycle / HintCycle;
        var up = start + new Vector2(0, -0.22f * screenHeight);
        Vector2 at = t < 0.35f ? Vector2.Lerp(start, up, Smooth(t / 0.35f))
            : t < 0.55f ? Vector2.Lerp(up, up + new Vector2(-0.18f * screenWidth, 0), Smooth((t - 0.35f) / 0.2f))
            : t < 0.85f ? Vector2.Lerp(up + new Vector2(-0.18f * screenWidth, 0), up + new Vector2(0.18f * screenWidth, 0), Smooth((t - 0.55f) / 0.3f))
            : up + new Vector2(0.18f * screenWidth, 0);
        float alpha = t < 0.06f ? t / 0.06f : t > 0.9f ? (1f - t) / 0.1f : 1f;
        float hw = HandPicture.Width * 0.7f * s, hh = HandPicture.Height * 0.7f * s;
        var old = Gui.Color;
        // A faint trail from where the drag began to the finger.
        Gui.Color = new Vector4(1f, 0.96f, 0.86f, 0.35f * alpha);
        int dots = 8;
        for (int i = 0; i < dots; i++)
        {
            var d = Vector2.Lerp(start, at, i / (float)dots);
            Gui.DrawPanel(new Rect(d.X - 4 * s, d.Y - 4 * s, 8 * s, 8 * s), new Vector4(1f, 0.96f, 0.86f, 0.35f * alpha), 4 * s);
        }
        Gui.Color = new Vector4(1f, 1f, 1f, alpha);
        Gui.DrawTexture(new Rect(at.X - HandPicture.Fingertip.X * hw, at.Y - HandPicture.Fingertip.Y * hh, hw, hh), Hand.Value);
        Gui.Color = old;
        var caption = new GuiStyle
        {
            FontSize = 20 * s,
            Bold = true,
            WordWrap = true,
            Alignment = TextAnchor.MiddleCenter,
            TextColor = new Vector4(1f, 0.96f, 0.86f, 1f),
            Background = new Vector4(0.16f, 0.1f, 0.06f, 0.6f),
            CornerRadius = 12 * s,
        };
        Gui.Label(new Rect(0.1f * screenWidth, start.Y - 0.36f * screenHeight, 0.8f * screenWidth, 60 * s),
            Match.T("Drag the arrow up to throw farther, left or right to aim", "Tirez la flèche vers le haut pour lancer plus loin, à gauche ou à droite pour viser"), caption);
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
