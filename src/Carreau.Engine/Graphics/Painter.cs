using System.Numerics;

namespace Carreau.Engine.Graphics;

/// <summary>
/// Draws anti-aliased shapes, gradients, images and text into an <see cref="Image"/>. Coordinates are user units,
/// mapped to pixels by <see cref="Transform"/> (identity: one unit is one pixel, (0, 0) the top-left corner of the image,
/// y down). Transforms compose like a canvas: <c>Translate</c> then <c>Rotate</c> rotates about the translated origin.
/// </summary>
public sealed class Painter(Image target)
{
    private readonly Stack<(Matrix3x2 Transform, float Opacity, CoverageMask? Clip)> saved = new();
    private CoverageMask? clip;

    [ThreadStatic]
    private static Action<PaintCall>? recorder;

    /// <summary>
    /// When set, painters on this thread hand each drawing call to it instead of painting (transforms and opacity still
    /// apply): a benchmark replays the same shapes with another library.
    /// </summary>
    public static Action<PaintCall>? Recorder
    {
        get => recorder;
        set => recorder = value;
    }

    public Image Target { get; } = target;

    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>Multiplies the alpha of everything drawn (0…1).</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Pushes the transform, opacity and clip; <see cref="Restore"/> brings them back.</summary>
    public void Save()
    {
        Record(PaintCallKind.Save);
        saved.Push((Transform, Opacity, clip));
    }

    public void Restore()
    {
        Record(PaintCallKind.Restore);
        if (saved.Count > 0)
            (Transform, Opacity, clip) = saved.Pop();
    }

    /// <summary>Limits drawing to the inside of <paramref name="path"/> (anti-aliased), within any clip already set, until <see cref="Restore"/>.</summary>
    public void ClipTo(PathBuilder path, FillRule rule = FillRule.NonZero)
    {
        if (Record(PaintCallKind.Clip, path, rule))
            return;
        var mask = Coverage(path, rule);
        if (clip is not null)
        {
            for (int y = 0; y < mask.Height; y++)
            {
                for (int x = 0; x < mask.Width; x++)
                    mask.Values[y * mask.Width + x] *= clip.At(mask.X + x, mask.Y + y);
            }
        }
        clip = mask;
    }

    public void ClipToRect(float x, float y, float width, float height) => ClipTo(NewPath().AddRect(x, y, width, height));

    public Painter Translate(float x, float y)
    {
        Transform = Matrix3x2.CreateTranslation(x, y) * Transform;
        return this;
    }

    /// <summary>Turns by <paramref name="degrees"/> (clockwise on screen) about the user point (<paramref name="cx"/>, <paramref name="cy"/>).</summary>
    public Painter Rotate(float degrees, float cx = 0f, float cy = 0f)
    {
        Transform = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, new Vector2(cx, cy)) * Transform;
        return this;
    }

    public Painter Scale(float sx, float sy)
    {
        Transform = Matrix3x2.CreateScale(sx, sy) * Transform;
        return this;
    }

    public Painter Scale(float s) => Scale(s, s);

    /// <summary>A path whose curves are flattened finely enough for the current transform.</summary>
    public PathBuilder NewPath() => new(0.025f / PixelsPerUnit());

    public void Clear(Color32 color)
    {
        if (!Record(PaintCallKind.Clear, brush: color))
            Array.Fill(Target.Pixels, color);
    }

    /// <summary>The pixel coverage of <paramref name="path"/> under the current transform, within the image.</summary>
    public CoverageMask Coverage(PathBuilder path, FillRule rule = FillRule.NonZero) =>
        Rasterizer.Rasterize(ToPixels(path, Vector2.Zero), rule, 0, 0, Target.Width, Target.Height);

    public void Fill(PathBuilder path, Brush brush, FillRule rule = FillRule.NonZero)
    {
        if (!Record(PaintCallKind.Fill, path, rule, brush))
            Composite(Coverage(path, rule), brush);
    }

    /// <summary>Fills what <paramref name="path"/> covers and <paramref name="cutOut"/> does not (a crescent: a disc less an offset disc).</summary>
    public void FillDifference(PathBuilder path, PathBuilder cutOut, Brush brush)
    {
        if (Record(PaintCallKind.FillDifference, path, brush: brush, cutOut: cutOut))
            return;
        var mask = Coverage(path);
        mask.Subtract(Coverage(cutOut));
        Composite(mask, brush);
    }

    public void FillRect(float x, float y, float width, float height, Brush brush) =>
        Fill(NewPath().AddRect(x, y, width, height), brush);

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Brush brush) =>
        Fill(NewPath().AddRoundedRect(x, y, width, height, radius), brush);

    public void FillEllipse(float cx, float cy, float rx, float ry, Brush brush) =>
        Fill(NewPath().AddEllipse(cx, cy, rx, ry), brush);

    public void FillCircle(float cx, float cy, float radius, Brush brush) =>
        Fill(NewPath().AddCircle(cx, cy, radius), brush);

    public void FillRing(float cx, float cy, float outerRadius, float innerRadius, Brush brush) =>
        Fill(NewPath().AddRing(cx, cy, outerRadius, innerRadius), brush);

    /// <summary>A star; without <paramref name="innerRadius"/> its edges line up as in the usual five-pointed star.</summary>
    public void FillStar(float cx, float cy, int points, float outerRadius, Brush brush, float? innerRadius = null, float rotationDeg = -90f) =>
        Fill(NewPath().AddStar(cx, cy, points, outerRadius,
            innerRadius ?? PathBuilder.RegularStarInnerRadius(points, outerRadius), rotationDeg), brush);

    public void FillPolygon(IEnumerable<Vector2> points, Brush brush, FillRule rule = FillRule.NonZero) =>
        Fill(NewPath().AddPolygon(points), brush, rule);

    public void DrawLine(Vector2 a, Vector2 b, float width, Brush brush, bool roundCaps = false) =>
        Fill(NewPath().AddStroke([a, b], width, closed: false, roundCaps), brush);

    public void StrokePolyline(IReadOnlyList<Vector2> points, float width, Brush brush, bool closed = false) =>
        Fill(NewPath().AddStroke(points, width, closed), brush);

    /// <summary>Outlines every contour of <paramref name="path"/> with a line <paramref name="width"/> wide (round joins), e.g. a border around text.</summary>
    public void Stroke(PathBuilder path, float width, Brush brush)
    {
        var outline = NewPath();
        foreach (var contour in path.Contours)
            outline.AddStroke(contour, width, closed: true);
        Fill(outline, brush);
    }

    /// <summary>The outline of a rounded rectangle, <paramref name="lineWidth"/> wide, centred on its edge.</summary>
    public void StrokeRoundedRect(float x, float y, float width, float height, float radius, float lineWidth, Brush brush)
    {
        float h = lineWidth / 2f;
        var path = NewPath()
            .AddRoundedRect(x - h, y - h, width + lineWidth, height + lineWidth, radius + h)
            .AddRoundedRect(x + h, y + h, width - lineWidth, height - lineWidth, Math.Max(0f, radius - h));
        Fill(path, brush, FillRule.EvenOdd);
    }

    public void StrokeEllipse(float cx, float cy, float rx, float ry, float lineWidth, Brush brush)
    {
        float h = lineWidth / 2f;
        var path = NewPath().AddEllipse(cx, cy, rx + h, ry + h).AddEllipse(cx, cy, Math.Max(0f, rx - h), Math.Max(0f, ry - h));
        Fill(path, brush, FillRule.EvenOdd);
    }

    /// <summary>
    /// A soft shadow of <paramref name="path"/>: its shape in <paramref name="color"/>, moved by (<paramref name="dx"/>, <paramref name="dy"/>)
    /// pixels and blurred by <paramref name="blur"/> pixels (a Gaussian's standard deviation). Draw it before the shape.
    /// </summary>
    public void DrawShadow(PathBuilder path, Color32 color, float blur, float dx = 0f, float dy = 0f, FillRule rule = FillRule.NonZero)
    {
        if (Record(PaintCallKind.Shadow, path, rule, color, shift: new Vector2(dx, dy), blur: blur))
            return;
        int pad = (int)MathF.Ceiling(3f * Math.Max(blur, 0f));
        var shape = Rasterizer.Rasterize(ToPixels(path, new Vector2(dx, dy)), rule,
            -pad, -pad, Target.Width + 2 * pad, Target.Height + 2 * pad);
        var soft = new CoverageMask(shape.X - pad, shape.Y - pad, shape.Width + 2 * pad, shape.Height + 2 * pad);
        for (int y = 0; y < shape.Height; y++)
            Array.Copy(shape.Values, y * shape.Width, soft.Values, (y + pad) * soft.Width + pad, shape.Width);
        soft.Blur(blur);
        Composite(soft, color);
    }

    /// <summary>Draws <paramref name="image"/> stretched over the user rectangle, bilinearly filtered, with anti-aliased edges under any transform.</summary>
    public void DrawImage(Image image, float x, float y, float width, float height, float opacity = 1f) =>
        Fill(NewPath().AddRect(x, y, width, height), new ImageBrush(image, x, y, width, height, opacity));

    public void DrawImage(Image image, float x, float y) => DrawImage(image, x, y, image.Width, image.Height);

    /// <summary>
    /// Draws <paramref name="text"/> at <paramref name="pixelSize"/> with the first line's top at <paramref name="y"/>,
    /// each line aligned on <paramref name="x"/>; any brush, transform and shadow apply as to shapes.
    /// </summary>
    public void DrawText(Font font, string text, float pixelSize, float x, float y, Brush brush, TextAlign align = TextAlign.Left) =>
        Fill(TextPath(font, text, pixelSize, x, y, align), brush);

    /// <summary>The outlines of a text, to fill, stroke behind, or cast a shadow with.</summary>
    public PathBuilder TextPath(Font font, string text, float pixelSize, float x, float y, TextAlign align = TextAlign.Left)
    {
        var path = NewPath();
        font.AppendText(path, text, pixelSize, x, y, align);
        return path;
    }

    private bool Record(PaintCallKind kind, PathBuilder? path = null, FillRule rule = FillRule.NonZero, Brush? brush = null,
        PathBuilder? cutOut = null, Vector2 shift = default, float blur = 0f)
    {
        if (recorder is null)
            return false;
        IReadOnlyList<Vector2[]> Pixels(PathBuilder? p) =>
            p is null ? [] : [.. ToPixels(p, shift).Select(c => (Vector2[])c)];
        recorder(new PaintCall(kind, Target, Pixels(path), Pixels(cutOut), rule, brush, Transform, Opacity, blur));
        return true;
    }

    private float PixelsPerUnit() => MathF.Sqrt(Math.Max(Math.Abs(Transform.GetDeterminant()), 1e-6f));

    private IEnumerable<IReadOnlyList<Vector2>> ToPixels(PathBuilder path, Vector2 shift)
    {
        var m = Transform;
        return path.Contours.Select(c => (IReadOnlyList<Vector2>)c.Select(p => Vector2.Transform(p, m) + shift).ToArray());
    }

    /// <summary>Fills the pixels of a coverage mask (from <see cref="Coverage"/>, possibly combined with others) with <paramref name="brush"/>.</summary>
    public void FillCoverage(CoverageMask mask, Brush brush) => Composite(mask, brush);

    private void Composite(CoverageMask mask, Brush brush)
    {
        var uniform = brush.Uniform;
        bool invertible = Matrix3x2.Invert(Transform, out var toUser);
        if (uniform is null && !invertible)
            return;
        for (int my = 0; my < mask.Height; my++)
        {
            int py = mask.Y + my;
            if (py < 0 || py >= Target.Height)
                continue;
            for (int mx = 0; mx < mask.Width; mx++)
            {
                int px = mask.X + mx;
                float coverage = mask.Values[my * mask.Width + mx] * Opacity * (clip?.At(px, py) ?? 1f);
                if (coverage <= 0.5f / 255f || px < 0 || px >= Target.Width)
                    continue;
                var color = uniform ?? brush.ColorAt(Vector2.Transform(new Vector2(px + 0.5f, py + 0.5f), toUser));
                Target.Blend(px, py, color, coverage);
            }
        }
    }
}
