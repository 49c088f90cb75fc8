/*
 * Redraws a recorded list of paint calls with SkiaSharp and returns the pixels, and encodes such
 * pixels as PNG. Paint replays the calls in order on one canvas, because saves, restores and clips
 * change the state later calls draw under. For each call Replay builds a path and a paint, draws
 * and disposes them. Shape points are used as recorded; the call's transform reaches only the
 * gradient shaders.
 */
using System.Numerics;
using Carreau.Engine.Graphics;
using SkiaSharp;

namespace Carreau.Bench;

/// <summary>Paints the calls a <see cref="Painter"/> recorded with SkiaSharp: the same flattened shapes, brushes, clips and shadows.</summary>
internal static class SkiaReplay
{
    /// <summary>The picture as straight-alpha RGBA bytes, like <see cref="Image.ToRgbaBytes"/>.</summary>
    public static byte[] Paint(int width, int height, IReadOnlyList<PaintCall> calls)
    {
        // Skia blends on premultiplied pixels; ReadPixels below converts them to straight alpha,
        // so half-transparent red held as (128, 0, 0, 128) comes out as (255, 0, 0, 128).
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        foreach (var call in calls)
            Replay(canvas, call);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        surface.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0);
        return bitmap.Bytes;
    }

    /// <summary>PNG bytes of straight-alpha RGBA pixels, encoded by Skia.</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // The array must hold exactly width × height × 4 bytes, 16 for a 2 × 2 picture, since the
        // copy takes its length from the array and not from the bitmap.
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void Replay(SKCanvas canvas, PaintCall call)
    {
        switch (call.Kind)
        {
            case PaintCallKind.Save:
                canvas.Save();
                break;
            case PaintCallKind.Restore:
                canvas.Restore();
                break;
            case PaintCallKind.Clear:
                // Clear replaces pixels inside the current clip instead of blending over them. It
                // needs a solid brush and leaves the call's opacity out.
                canvas.Clear(ToSk(((SolidBrush)call.Brush!).Color, 1f));
                break;
            case PaintCallKind.Clip:
                using (var clip = ToPath(call.Shape, call.Rule))
                    canvas.ClipPath(clip, SKClipOperation.Intersect, antialias: true);
                break;
            case PaintCallKind.Fill:
            case PaintCallKind.Shadow:
                // A shadow is drawn as a fill; only the blur that ToPaint adds sets it apart.
                using (var path = ToPath(call.Shape, call.Rule))
                using (var paint = ToPaint(call))
                    canvas.DrawPath(path, paint);
                break;
            case PaintCallKind.FillDifference:
                // Both shapes are read as non-zero whatever the call's rule. The cut is made on
                // the geometry before drawing, so what was painted under the cut-out stays.
                using (var shape = ToPath(call.Shape, FillRule.NonZero))
                using (var cut = ToPath(call.CutOut, FillRule.NonZero))
                using (var rest = shape.Op(cut, SKPathOp.Difference))
                using (var paint = ToPaint(call))
                    canvas.DrawPath(rest, paint);
                break;
        }
    }

    private static SKPath ToPath(IReadOnlyList<Vector2[]> contours, FillRule rule)
    {
        // Winding is Skia's name for non-zero: of two nested contours running the same way, it
        // fills the inner one, while even-odd leaves a hole.
        using var path = new SKPathBuilder { FillType = rule == FillRule.EvenOdd ? SKPathFillType.EvenOdd : SKPathFillType.Winding };
        foreach (var contour in contours)
        {
            // Fewer than two points enclose nothing, and an empty contour has no first point to
            // move to.
            if (contour.Length < 2)
                continue;
            path.MoveTo(contour[0].X, contour[0].Y);
            for (int i = 1; i < contour.Length; i++)
                path.LineTo(contour[i].X, contour[i].Y);
            path.Close();
        }
        // The caller owns the detached path and disposes it; the builder is disposed here.
        return path.Detach();
    }

    private static SKPaint ToPaint(PaintCall call)
    {
        var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        var local = ToSk(call.Transform);
        switch (call.Brush)
        {
            case SolidBrush solid:
                paint.Color = ToSk(solid.Color, call.Opacity);
                break;
            case LinearGradient linear:
                paint.Shader = SKShader.CreateLinearGradient(new SKPoint(linear.Start.X, linear.Start.Y),
                    new SKPoint(linear.End.X, linear.End.Y), Colors(linear, call.Opacity), Offsets(linear), SKShaderTileMode.Clamp, local);
                break;
            case RadialGradient radial:
                // The floor keeps the radius above zero; with radius 0, practically the whole
                // shape lies past the last stop and Clamp gives it that stop's colour.
                paint.Shader = SKShader.CreateRadialGradient(new SKPoint(radial.Center.X, radial.Center.Y),
                    Math.Max(radial.Radius, 1e-6f), Colors(radial, call.Opacity), Offsets(radial), SKShaderTileMode.Clamp, local);
                break;
            default:
                // A null brush ends here too, with an empty type name in the message.
                throw new NotSupportedException($"no Skia replay for a {call.Brush?.GetType().Name}");
        }
        // Skia takes the blur as a sigma; at 0 the shadow keeps sharp edges.
        if (call.Kind == PaintCallKind.Shadow && call.Blur > 0f)
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, call.Blur);
        return paint;
    }

    private static SKColor[] Colors(GradientBrush brush, float opacity) => [.. brush.Stops.Select(s => ToSk(s.Color, opacity))];

    private static float[] Offsets(GradientBrush brush) => [.. brush.Stops.Select(s => s.Offset)];

    /// <summary>
    /// Opacity scales alpha alone: 255 at 0.5 gives 127.5, rounded to 128. Clamping before the cast
    /// keeps an opacity above 1 from wrapping round.
    /// </summary>
    private static SKColor ToSk(Color32 c, float opacity) => new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * opacity), 0, 255));

    // System.Numerics maps row vectors (x' = x·M11 + y·M21 + M31); Skia's matrix is written for column vectors.
    private static SKMatrix ToSk(Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);
}
