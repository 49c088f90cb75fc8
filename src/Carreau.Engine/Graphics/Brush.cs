using System.Numerics;
using SkiaSharp;

namespace Carreau.Engine.Graphics;

/// <summary>What fills a shape: the colour at each point, in the painter's user coordinates.</summary>
public abstract class Brush
{
    // Only the engine's brushes: the painter must know how to hand each one to Skia.
    private protected Brush() { }

    public abstract Color32 ColorAt(Vector2 p);

    /// <summary>Makes <paramref name="paint"/> fill with this brush in user coordinates, its alpha scaled by <paramref name="opacity"/>.</summary>
    internal abstract void Apply(SKPaint paint, float opacity);

    private protected static byte Alpha(float opacity) => (byte)Math.Clamp(MathF.Round(opacity * 255f), 0f, 255f);

    public static implicit operator Brush(Color32 color) => new SolidBrush(color);
}

public sealed class SolidBrush(Color32 color) : Brush
{
    public Color32 Color { get; } = color;

    public override Color32 ColorAt(Vector2 p) => Color;

    internal override void Apply(SKPaint paint, float opacity) =>
        paint.Color = new SKColor(Color.R, Color.G, Color.B, Alpha(Color.A / 255f * opacity));
}

/// <summary>A colour at <see cref="Offset"/> (0…1) along a gradient.</summary>
public readonly record struct GradientStop(float Offset, Color32 Color);

/// <summary>Colours along a line or a radius; beyond the first and last stops the end colours continue.</summary>
public abstract class GradientBrush : Brush
{
    private readonly GradientStop[] _stops;

    protected GradientBrush(IEnumerable<GradientStop> stops)
    {
        _stops = [.. stops.OrderBy(s => s.Offset)];
        if (_stops.Length == 0)
            throw new ArgumentException("a gradient needs at least one stop", nameof(stops));
    }

    /// <summary>Where the point lies along the gradient, 0 at the start and 1 at the end.</summary>
    protected abstract float Position(Vector2 p);

    private protected abstract SKShader Shader(SKColor[] colors, float[] offsets);

    internal override void Apply(SKPaint paint, float opacity)
    {
        // Skia mixes stops unpremultiplied: a transparent stop takes its neighbours' colours (one on each side), so
        // a fade to transparent keeps its colour as the premultiplied mix of ColorAt does.
        var colors = new List<SKColor>();
        var offsets = new List<float>();
        for (int i = 0; i < _stops.Length; i++)
        {
            var s = _stops[i];
            if (s.Color.A > 0)
            {
                colors.Add(new SKColor(s.Color.R, s.Color.G, s.Color.B, s.Color.A));
                offsets.Add(s.Offset);
                continue;
            }
            foreach (var side in new[] { i - 1, i + 1 }.Where(j => j >= 0 && j < _stops.Length).DefaultIfEmpty(i))
            {
                var c = _stops[side].Color;
                colors.Add(new SKColor(c.R, c.G, c.B, 0));
                offsets.Add(s.Offset);
            }
        }
        paint.Color = new SKColor(255, 255, 255, Alpha(opacity));
        paint.Shader = Shader([.. colors], [.. offsets]);
    }

    public override Color32 ColorAt(Vector2 p)
    {
        float t = Position(p);
        if (t <= _stops[0].Offset)
            return _stops[0].Color;
        for (int i = 1; i < _stops.Length; i++)
        {
            if (t <= _stops[i].Offset)
            {
                var a = _stops[i - 1];
                var b = _stops[i];
                float span = b.Offset - a.Offset;
                return span <= 0f ? b.Color : MixPremultiplied(a.Color, b.Color, (t - a.Offset) / span);
            }
        }
        return _stops[^1].Color;
    }

    // Mixing premultiplied keeps a fade to transparent from darkening through the transparent stop's colour.
    private static Color32 MixPremultiplied(Color32 a, Color32 b, float t)
    {
        float aa = a.A / 255f, ba = b.A / 255f;
        float alpha = aa + (ba - aa) * t;
        if (alpha <= 0f)
            return Color32.Transparent;
        float Ch(byte x, byte y) => (x / 255f * aa * (1 - t) + y / 255f * ba * t) / alpha;
        return Color32.FromFloats(Ch(a.R, b.R), Ch(a.G, b.G), Ch(a.B, b.B), alpha);
    }
}

/// <summary>Colours along the line from <paramref name="start"/> to <paramref name="end"/>, constant across it.</summary>
public sealed class LinearGradient(Vector2 start, Vector2 end, params GradientStop[] stops) : GradientBrush(stops)
{
    private readonly Vector2 _direction = (end - start) / Math.Max((end - start).LengthSquared(), 1e-12f);

    public LinearGradient(Vector2 start, Vector2 end, Color32 from, Color32 to)
        : this(start, end, new GradientStop(0f, from), new GradientStop(1f, to)) { }

    protected override float Position(Vector2 p) => Vector2.Dot(p - start, _direction);

    private protected override SKShader Shader(SKColor[] colors, float[] offsets) =>
        SKShader.CreateLinearGradient(new SKPoint(start.X, start.Y), new SKPoint(end.X, end.Y), colors, offsets, SKShaderTileMode.Clamp);
}

/// <summary>Colours in circles about <paramref name="center"/>, from the centre (0) to <paramref name="radius"/> (1).</summary>
public sealed class RadialGradient(Vector2 center, float radius, params GradientStop[] stops) : GradientBrush(stops)
{
    public RadialGradient(Vector2 center, float radius, Color32 inner, Color32 outer)
        : this(center, radius, new GradientStop(0f, inner), new GradientStop(1f, outer)) { }

    protected override float Position(Vector2 p) => Vector2.Distance(p, center) / Math.Max(radius, 1e-6f);

    private protected override SKShader Shader(SKColor[] colors, float[] offsets) =>
        SKShader.CreateRadialGradient(new SKPoint(center.X, center.Y), Math.Max(radius, 1e-6f), colors, offsets, SKShaderTileMode.Clamp);
}

/// <summary>
/// An image stretched over the rectangle at (<paramref name="x"/>, <paramref name="y"/>) of
/// <paramref name="width"/> × <paramref name="height"/> user units, sampled bilinearly; outside it the edge pixels continue.
/// </summary>
public sealed class ImageBrush(Image source, float x, float y, float width, float height, float opacity = 1f) : Brush
{
    public override Color32 ColorAt(Vector2 p)
    {
        float u = (p.X - x) / width * source.Width - 0.5f;
        float v = (p.Y - y) / height * source.Height - 0.5f;
        return Sampling.Bilinear(source, u, v, opacity);
    }

    internal override void Apply(SKPaint paint, float painterOpacity)
    {
        using var image = source.Source();
        var place = SKMatrix.CreateScale(width / source.Width, height / source.Height).PostConcat(SKMatrix.CreateTranslation(x, y));
        paint.Color = new SKColor(255, 255, 255, Alpha(opacity * painterOpacity));
        paint.Shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear), place);
    }
}
