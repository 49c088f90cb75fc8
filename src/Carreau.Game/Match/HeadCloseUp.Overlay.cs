using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Engine.Rendering;
using Carreau.Game.Balls;
using Carreau.Game.Content;
using Carreau.Game.Content.Menu;
using Carreau.Game.Throws;

namespace Carreau.Game.Match;

// What the close-up draws over its picture: its frame and buttons, the rank numbers of the balls it shows, and a
// mark at the edge for a side's nearest ball that lies outside it.
public sealed partial class HeadCloseUp
{
    private readonly List<Disc> _discs = [];
    private readonly List<Rect> _taken = [];
    private Disc _jackDisc;
    private readonly List<(int Rank, TextMesh Text, Disc Disc)> _ranked = [];
    private static Texture? _arrow;

    public override void OnGUI()
    {
        if (!InPlay(Match.Phase) || BallsThrown() == 0)
            return;
        float screenWidth = Screen.Width, screenHeight = Screen.Height, s = MathF.Min(screenWidth / 540f, screenHeight / 960f);
        var style = new GuiStyle
        {
            FontSize = 15 * s,
            Bold = true,
            Alignment = TextAnchor.MiddleCenter,
            TextColor = MenuPalette.Cream,
            Background = new Vector4(0.24f, 0.16f, 0.1f, 0.7f),
            HoverBackground = new Vector4(0.34f, 0.22f, 0.13f, 0.85f),
            CornerRadius = 10 * s,
        };
        var camera = GameObject.GetComponent<Camera>();
        if (camera?.Inset is { } r)
        {
            // A cream frame around the picture, drawn over its edges.
            float t = MathF.Max(2f, 3f * s);
            var cream = MenuPalette.Cream with { W = 0.95f };
            Gui.DrawPanel(new Rect(r.X - t, r.Y - t, r.Width + 2 * t, t), cream);
            Gui.DrawPanel(new Rect(r.X - t, r.YMax, r.Width + 2 * t, t), cream);
            Gui.DrawPanel(new Rect(r.X - t, r.Y, t, r.Height), cream);
            Gui.DrawPanel(new Rect(r.XMax, r.Y, t, r.Height), cream);
            float b = 0.1f * MathF.Min(r.Width, r.Height) + 14f;
            var close = new Rect(r.XMax - b - t, r.Y + t, b, b);
            _taken.Clear();
            _taken.Add(close);
            if (CollectDiscs(camera, r.Inset(t, t)))
            {
                DrawMarks(camera, r.Inset(t, t), s);
                DrawRanks(r.Inset(t, t), s);
            }
            if (Gui.Button(close, "×", style))
                Wanted = false;
        }
        else if (!Wanted)
        {
            var corner = Layout(Screen.Width, Screen.Height, false, TurnLineRect());
            float bw = 0.26f * MathF.Min(screenWidth, screenHeight), bh = 0.075f * MathF.Min(screenWidth, screenHeight);
            if (Gui.Button(new Rect(corner.XMax - bw, corner.YMax - bh, bw, bh), Match.T("Close-up", "Gros plan"), style))
                Wanted = true;
        }
    }

    /// <summary>Where a world point shows in the close-up (px from the top-left of the screen) and its disc of <paramref name="radius"/>; none behind the camera.</summary>
    private static Disc? Seen(Camera camera, Rect view, Vector3 at, float radius)
    {
        var p = camera.WorldToScreenPoint(at, view.Width, view.Height);
        if (p.Z <= camera.Near)
            return null;
        float px = Camera.LabelPixelSize(2f * radius, p.Z, camera.FieldOfView, view.Height) / 2f;
        return new Disc(new Vector2(view.X + p.X, view.Y + view.Height - p.Y), px);
    }

    /// <summary>
    /// Where the jack and the balls show in the picture, and which balls have a rank number to show: those whose
    /// centre lies inside the frame (a ball outside the picture gets none here, the main view shows it).
    /// </summary>
    private bool CollectDiscs(Camera camera, Rect frame)
    {
        var picture = camera.Inset!.Value;
        _discs.Clear();
        _ranked.Clear();
        if (GameObject.Find(BallNames.Jack) is not { } jackObject || Seen(camera, picture, jackObject.Transform.Position, BallPhysics.JackRadius) is not { } jack)
            return false;
        _jackDisc = jack;
        foreach (var name in BallNames.All(Match))
        {
            if (GameObject.Find(name) is not { } ball || Seen(camera, picture, ball.Transform.Position, BallPhysics.BallRadius) is not { } disc)
                continue;
            _discs.Add(disc);
            if (ball.GetComponent<BallBehaviour>() is { RankMarker: { } marker } slow && marker.GetComponent<TextMesh>() is { Text.Length: > 0 } text && frame.Contains(disc.Centre))
                _ranked.Add((slow.Rank, text, disc));
        }
        _ranked.Sort(static (a, b) => a.Rank.CompareTo(b.Rank));
        return true;
    }

    /// <summary>Each ball's rank number beside it, inside the frame, clear of the jack, the balls and the other numbers, best rank first.</summary>
    private void DrawRanks(Rect frame, float s)
    {
        foreach (var (_, text, disc) in _ranked)
        {
            float size = Math.Clamp(1.3f * disc.Radius, 15f * s, 24f * s);
            var box = new Vector2(TextMetrics.MeasureWidth(text.Text, size, true) + 0.6f * size, 1.15f * size);
            var at = LabelPlacement.Place(disc, box, frame, _jackDisc, CollectionsMarshal.AsSpan(_discs), CollectionsMarshal.AsSpan(_taken));
            Gui.Label(at, text.Text, Pill(size, text.Color));
            _taken.Add(at);
        }
    }

    /// <summary>A side's nearest ball outside the picture: an arrow at the frame's edge pointing to it, and how far it lies from the jack.</summary>
    private void DrawMarks(Camera camera, Rect frame, float s)
    {
        var picture = camera.Inset!.Value;
        foreach (var nearest in _nearest)
        {
            if (!nearest.Found || nearest.InFrame || GameObject.Find(BallNames.Jack) is not { } jackObject)
                continue;
            var jackAt = jackObject.Transform.Position;
            var ground = new Vector3(nearest.At.X - jackAt.X, 0f, nearest.At.Z - jackAt.Z);
            if (ground.LengthSquared() < 1e-6f || Seen(camera, picture, jackAt, 0f) is not { } from || Seen(camera, picture, jackAt + Vector3.Normalize(ground), 0f) is not { } to)
                continue;
            var direction = to.Centre - from.Centre;
            if (direction.LengthSquared() < 1e-6f)
                continue;
            direction = Vector2.Normalize(direction);
            float size = 15f * s;
            string text = Distance(nearest.Ground, Match.French);
            var box = new Vector2(TextMetrics.MeasureWidth(text, size, true) + 2.2f * size, 1.4f * size);
            // From the frame's centre along the arrow, to the edge less the mark's own half-size.
            var c = frame.Center;
            float reachX = direction.X == 0f ? float.PositiveInfinity : (frame.Width - box.X) / 2f / MathF.Abs(direction.X);
            float reachY = direction.Y == 0f ? float.PositiveInfinity : (frame.Height - box.Y) / 2f / MathF.Abs(direction.Y);
            var centre = c + direction * MathF.Max(0f, MathF.Min(reachX, reachY));
            // Along the edge it meets, the mark moves aside from the balls and what is taken, as little as it can.
            var along = reachX < reachY ? new Vector2(0, box.Y) : new Vector2(box.X, 0);
            var rect = default(Rect);
            int least = int.MaxValue;
            foreach (int step in Steps)
            {
                var at = centre + step * along;
                var candidate = LabelPlacement.Inside(new Rect(at.X - box.X / 2f, at.Y - box.Y / 2f, box.X, box.Y), frame);
                int cost = Cost(candidate);
                if (cost < least)
                    (rect, least) = (candidate, cost);
                if (cost == 0)
                    break;
            }
            var colour = SideColours.Marker(nearest.Side);
            Gui.DrawPanel(rect, new Vector4(0.1f, 0.07f, 0.05f, 0.8f), rect.Height / 2f);
            _arrow ??= new Texture("off-frame-arrow", OffFrameArrowPicture.Make());
            float a = 1.1f * size;
            var arrowAt = new Rect(rect.X + 0.3f * size, rect.Y + (rect.Height - a) / 2f, a, a);
            var old = Gui.Color;
            Gui.Color = colour;
            Gui.DrawTextureRotated(arrowAt, _arrow, MathF.Atan2(direction.X, -direction.Y), arrowAt.Center);
            Gui.Color = old;
            Gui.Label(rect with { X = arrowAt.XMax, Width = rect.XMax - arrowAt.XMax }, text, Pill(size, colour) with { Background = default });
            _taken.Add(rect);
        }
    }

    private static readonly int[] Steps = [0, -1, 1, -2, 2, -3, 3, -4, 4];

    /// <summary>How much a mark at <paramref name="box"/> would cover: each ball, the jack and what is taken.</summary>
    private int Cost(Rect box)
    {
        int cost = _jackDisc.Covers(box) ? 2 : 0;
        foreach (var disc in _discs)
            if (disc.Covers(box))
                cost += 2;
        foreach (var taken in _taken)
            if (box.Overlaps(taken))
                cost += 3;
        return cost;
    }

    /// <summary>A distance on the ground (10 units a metre) as the players measure a head: in centimetres, in metres from one metre on.</summary>
    public static string Distance(float units, bool french)
    {
        float cm = units * 10f;
        var culture = french ? CultureInfo.GetCultureInfo("fr-FR") : CultureInfo.InvariantCulture;
        return cm < 99.5f ? MathF.Round(cm).ToString("0", culture) + " cm" : (cm / 100f).ToString("0.0", culture) + " m";
    }

    /// <summary>A rank number's look: bold in its side's colour on a small dark pill, which reads over any pitch.</summary>
    private static GuiStyle Pill(float size, Vector4 colour) => new()
    {
        FontSize = size,
        Bold = true,
        Alignment = TextAnchor.MiddleCenter,
        TextColor = colour,
        Background = new Vector4(0.1f, 0.07f, 0.05f, 0.72f),
        CornerRadius = 0.5f * size,
        Padding = 0f,
    };

    /// <summary>
    /// Leaves out the main view's rank numbers over balls that the close-up covers (they would float over its
    /// picture, marking nothing there), and shows them all again when it is not on screen.
    /// </summary>
    private void ShowMainLabels(Rect? covering)
    {
        var main = Camera.Main;
        float screenHeight = Screen.Height;
        foreach (var name in BallNames.All(Match))
        {
            if (GameObject.Find(name)?.GetComponent<BallBehaviour>() is not { RankMarker: { } marker } slow || marker.GetComponent<TextMesh>() is not { } text)
                continue;
            bool covered = false;
            if (covering is { } r && main is not null)
            {
                var p = main.WorldToScreenPoint(slow.Transform.Position);
                covered = p.Z > 0f && r.Contains(new Vector2(p.X, screenHeight - p.Y));
            }
            text.Enabled = !covered;
        }
    }
}
