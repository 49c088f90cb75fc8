using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Engine.Rendering;
using Carreau.Game.Balls;
using Carreau.Game.Content;
using Carreau.Game.Throws;

namespace Carreau.Game.Match;

/// <summary>
/// A cream pin over the jack while it lies far off in the main view: at the far end of a long pitch the jack is
/// a few pixels across, and the player aims at it. The pin fades out as the jack grows on screen, and shows
/// neither in flight nor once the jack is out of play. It hangs over the jack unless a message line or a rank
/// number shows there; then it points at the jack from its right, its left or below, whichever side is clear
/// (or, with none clear, covers least).
/// </summary>
public sealed class JackPointer : Behaviour
{
    /// <summary>The match this plays in (set by the scene, or by whoever makes the object).</summary>
    public MatchState Match = null!;

    /// <summary>The jack's width on screen, px, below which the pin shows in full, and above which it is gone.</summary>
    public const float FullBelow = 8f, GoneAbove = 14f;

    /// <summary>The pin's height on a 540 × 960 screen, px, and the gap between its point and the jack's edge.</summary>
    public const float PinHeight = 26f, Gap = 3f;

    /// <summary>The message lines, which the pin keeps clear of (set by the scene).</summary>
    public UiText?[] Lines = [];

    private Texture? _pin;
    private readonly List<Rect> _clear = [];

    // Over the jack, right of it, left of it, below it: the turn of the picture (clockwise) and the way from the jack to the pin.
    private static readonly (float Angle, Vector2 Way)[] Sides =
        [(0f, new(0, -1)), (MathF.PI / 2f, new(1, 0)), (-MathF.PI / 2f, new(-1, 0)), (MathF.PI, new(0, 1))];

    /// <summary>Where the pin was drawn in the last GUI pass (px from the top-left, the turned picture's bounds), and how opaque; null when not.</summary>
    public Rect? PinRect { get; private set; }
    public float PinAlpha { get; private set; }

    public override void OnGUI()
    {
        PinRect = null;
        PinAlpha = 0f;
        _clear.Clear();
        if (!HeadCloseUp.InPlay(Match.Phase) || Camera.Main is not { } camera)
            return;
        var jack = GameObject.Find(BallNames.Jack);
        if (jack is null || jack.GetComponent<BallBehaviour>()?.OutMarker is not null)
            return;
        var at = jack.Transform.Position;
        if (at.Y > SideMark.FlightHeight)
            return;
        float screenWidth = Screen.Width, screenHeight = Screen.Height, s = MathF.Min(screenWidth / 540f, screenHeight / 960f);
        var centre = camera.WorldToScreenPoint(at);
        if (centre.Z <= camera.Near)
            return;
        float size = Camera.LabelPixelSize(2f * BallPhysics.JackRadius, centre.Z, camera.FieldOfView, screenHeight);
        float alpha = Math.Clamp((GoneAbove - size) / (GoneAbove - FullBelow), 0f, 1f);
        if (alpha <= 0f)
            return;
        FindWhatToKeepClearOf(camera, (int)screenWidth, (int)screenHeight);
        float h = PinHeight * s, w = h * JackPinPicture.Width / JackPinPicture.Height;
        var jackAt = new Vector2(centre.X, screenHeight - centre.Y);
        var screen = new Rect(0, 0, screenWidth, screenHeight);
        Rect best = default, bestDrawn = default;
        float bestAngle = 0f, bestCover = float.PositiveInfinity;
        foreach (var (angle, way) in Sides)
        {
            // The turned picture's bounds: its point at the jack's edge, on this side of it.
            var extent = way.X == 0f ? new Vector2(w, h) : new Vector2(h, w);
            float reach = size / 2f + Gap * s + h / 2f;
            var middle = jackAt + way * reach;
            var bounds = new Rect(middle.X - extent.X / 2f, middle.Y - extent.Y / 2f, extent.X, extent.Y);
            float cover = Covered(bounds) + (Overlap(bounds, screen) < bounds.Width * bounds.Height - 0.5f ? 1e6f : 0f);
            if (cover < bestCover)
            {
                (best, bestDrawn, bestAngle, bestCover) = (bounds, new Rect(middle.X - w / 2f, middle.Y - h / 2f, w, h), angle, cover);
                if (cover <= 0f)
                    break;
            }
        }
        if (best.YMax < 0 || best.Y > screenHeight || best.XMax < 0 || best.X > screenWidth)
            return;
        _pin ??= new Texture("jack-pin", JackPinPicture.Make());
        var old = Gui.Color;
        Gui.Color = old with { W = old.W * alpha };
        Gui.DrawTextureRotated(bestDrawn, _pin, bestAngle, bestDrawn.Center);
        Gui.Color = old;
        PinRect = best;
        PinAlpha = alpha;
    }

    /// <summary>The message lines that show now, and the main view's rank numbers.</summary>
    private void FindWhatToKeepClearOf(Camera camera, int screenWidth, int screenHeight)
    {
        foreach (var line in Lines)
            if (line is { Visible: true, GameObject.ActiveInHierarchy: true, Text.Length: > 0 } && line.Color.W > 0.05f)
                _clear.Add(line.TextRect(screenWidth, screenHeight));
        foreach (var name in BallNames.All(Match))
            if (GameObject.Find(name)?.GetComponent<BallBehaviour>() is { RankMarker: { } marker }
                && marker.GetComponent<TextMesh>() is { Enabled: true, Text.Length: > 0 } text
                && camera.LabelRect(marker.Transform.Position, text.Text, text.CharacterSize, screenWidth, screenHeight) is { } r)
                _clear.Add(r);
    }

    private float Covered(Rect bounds)
    {
        float area = 0f;
        foreach (var r in _clear)
            area += Overlap(bounds, r);
        return area;
    }

    private static float Overlap(Rect a, Rect b) =>
        MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X)) * MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));
}
