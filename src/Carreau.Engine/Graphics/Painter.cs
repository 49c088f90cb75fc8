using System.Numerics;
using SkiaSharp;

namespace Carreau.Engine.Graphics;

/// <summary>
/// Draws anti-aliased shapes, gradients, images and text into an <see cref="Image"/>. Coordinates are user units,
/// mapped to pixels by <see cref="Transform"/> (identity: one unit is one pixel, (0, 0) the top-left corner of the image,
/// y down). Transforms compose like a canvas: <c>Translate</c> then <c>Rotate</c> rotates about the translated origin.
/// Skia does the pixel work, on a canvas over the image's own pixels.
/// </summary>
public sealed class Painter(Image target)
{
    private readonly Stack<(Matrix3x2 Transform, float Opacity)> _saved = new();
    private SKSurface? _surface;
    private Image.PixelPin? _pin;

    public Image Target { get; } = target;

    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>Multiplies the alpha of everything drawn (0…1).</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Pushes the transform, opacity and clip; <see cref="Restore"/> brings them back.</summary>
    public void Save()
    {
        _saved.Push((Transform, Opacity));
        _surface?.Canvas.Save();
    }

    public void Restore()
    {
        if (_saved.Count == 0)
            return;
        (Transform, Opacity) = _saved.Pop();
        _surface?.Canvas.Restore();
    }

    /// <summary>Limits drawing to the inside of <paramref name="path"/> (anti-aliased), within any clip already set, until <see cref="Restore"/>.</summary>
    public void ClipTo(PathBuilder path, FillRule rule = FillRule.NonZero)
    {
        using var shape = ToSkia(path, rule);
        Canvas(Transform).ClipPath(shape, SKClipOperation.Intersect, antialias: true);
        Drawn();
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

    /// <summary>Sets every pixel of the image to <paramref name="color"/>, whatever the clip and transform.</summary>
    public void Clear(Color32 color)
    {
        float a = color.A / 255f;
        byte Times(byte c) => (byte)MathF.Round(c * a);
        Target.PremultipliedPixels.Fill(new Color32(Times(color.R), Times(color.G), Times(color.B), color.A));
    }

    public void Fill(PathBuilder path, Brush brush, FillRule rule = FillRule.NonZero)
    {
        using var shape = ToSkia(path, rule);
        using var ink = InkOf(brush);
        Canvas(Transform).DrawPath(shape, ink.Paint);
        Drawn();
    }

    /// <summary>Fills what <paramref name="path"/> covers and <paramref name="cutOut"/> does not (a crescent: a disc less an offset disc).</summary>
    public void FillDifference(PathBuilder path, PathBuilder cutOut, Brush brush)
    {
        using var shape = ToSkia(path, FillRule.NonZero);
        using var cut = ToSkia(cutOut, FillRule.NonZero);
        using var ink = InkOf(brush);
        using var erase = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.DstOut };
        var canvas = Canvas(Transform);
        // In a layer of its own the cut-out removes only this shape's paint, each pixel by the share it covers.
        canvas.SaveLayer(SKRect.Inflate(shape.Bounds, 1f, 1f), null);
        canvas.DrawPath(shape, ink.Paint);
        canvas.DrawPath(cut, erase);
        canvas.Restore();
        Drawn();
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
        using var shape = ToSkia(path, rule);
        using var ink = InkOf(color);
        if (blur > 0f)
            ink.Paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur, respectCTM: false);
        Canvas(Transform * Matrix3x2.CreateTranslation(dx, dy)).DrawPath(shape, ink.Paint);
        Drawn();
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

    private float PixelsPerUnit() => MathF.Sqrt(Math.Max(Math.Abs(Transform.GetDeterminant()), 1e-6f));

    /// <summary>
    /// After each native call on the canvas: the painter, and with it the pin that keeps the target's pixels in
    /// place, must not be collected while Skia still writes to them.
    /// </summary>
    private void Drawn() => GC.KeepAlive(_pin);

    /// <summary>The canvas over the target's pixels (held in place while this painter lives), drawing through <paramref name="transform"/>.</summary>
    private SKCanvas Canvas(Matrix3x2 transform)
    {
        Target.BeginPainting();
        if (_surface is null)
        {
            _pin = Target.Pin();
            _surface = SKSurface.Create(Target.Info(SKAlphaType.Premul), _pin.Address, Target.Width * 4)
                ?? throw new InvalidOperationException($"Skia could not paint on a {Target.Width}x{Target.Height} image");
            // Saves made before the first draw: their restores must undo the clips set after them.
            for (int i = 0; i < _saved.Count; i++)
                _surface.Canvas.Save();
        }
        // System.Numerics maps row vectors (x' = x·M11 + y·M21 + M31); Skia's matrix is written for column vectors.
        var m = transform;
        _surface.Canvas.SetMatrix(new SKMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1));
        return _surface.Canvas;
    }

    private Ink InkOf(Brush brush)
    {
        var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        brush.Apply(paint, Opacity);
        return new Ink(paint);
    }

    /// <summary>A paint with the shader and filter it owns, all let go at once.</summary>
    private readonly record struct Ink(SKPaint Paint) : IDisposable
    {
        public void Dispose()
        {
            Paint.Shader?.Dispose();
            Paint.MaskFilter?.Dispose();
            Paint.Dispose();
        }
    }

    private static SKPath ToSkia(PathBuilder path, FillRule rule)
    {
        using var builder = new SKPathBuilder { FillType = rule == FillRule.EvenOdd ? SKPathFillType.EvenOdd : SKPathFillType.Winding };
        foreach (var contour in path.Contours)
        {
            if (contour.Count < 3)
                continue;
            builder.MoveTo(contour[0].X, contour[0].Y);
            for (int i = 1; i < contour.Count; i++)
                builder.LineTo(contour[i].X, contour[i].Y);
            builder.Close();
        }
        return builder.Detach();
    }
}
