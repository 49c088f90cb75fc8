using SkiaSharp;

namespace Carreau.Engine.Graphics;

/// <summary>
/// A picture in memory: RGBA, 8 bits a channel, straight alpha, row 0 at the top. Content made in code draws into
/// these; a <see cref="Texture"/> wraps one for the screen.
/// </summary>
/// <remarks>
/// A <see cref="Painter"/> draws straight into the pixel buffer (pinned, so the native painter can hold on to it),
/// which it needs premultiplied. The buffer is converted in place, once when painting starts and once when the
/// pixels are next read, so a picture painted in many calls and then uploaded pays for two passes in all.
/// </remarks>
public sealed class Image
{
    private readonly Color32[] pixels;
    private readonly Lock conversion = new();
    private volatile bool premultiplied;

    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × Height pixels, row by row from the top, straight alpha.</summary>
    public Color32[] Pixels
    {
        get
        {
            if (premultiplied)
                Convert(toPremultiplied: false);
            return pixels;
        }
    }

    public Image(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        pixels = GC.AllocateArray<Color32>(width * height, pinned: true);
    }

    public Image(int width, int height, Color32 fill) : this(width, height) => Array.Fill(pixels, fill);

    public Color32 this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    /// <summary>Blends <paramref name="color"/> over the pixel with the given coverage (0…1); outside pixels are ignored.</summary>
    public void Blend(int x, int y, Color32 color, float coverage = 1f)
    {
        if (!Contains(x, y) || coverage <= 0f)
            return;
        ref var dst = ref Pixels[y * Width + x];
        dst = Color32.Over(color, dst, Math.Min(coverage, 1f));
    }

    /// <summary>The pixels as tightly packed RGBA bytes, as graphics backends upload them.</summary>
    public byte[] ToRgbaBytes()
    {
        var bytes = new byte[pixels.Length * 4];
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(Pixels.AsSpan()).CopyTo(bytes);
        return bytes;
    }

    internal SKImageInfo Info(SKAlphaType alpha) => new(Width, Height, SKColorType.Rgba8888, alpha);

    /// <summary>The buffer's address; it never moves.</summary>
    internal IntPtr Address => System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(pixels, 0);

    /// <summary>Readies the buffer for painting: premultiplied until the pixels are next read.</summary>
    internal void BeginPainting()
    {
        if (!premultiplied)
            Convert(toPremultiplied: true);
    }

    /// <summary>The premultiplied buffer, for a painter's own writes between draws.</summary>
    internal Span<Color32> PremultipliedPixels
    {
        get
        {
            BeginPainting();
            return pixels;
        }
    }

    /// <summary>A read-only Skia view of the straight pixels (valid while this image lives), to draw from.</summary>
    internal SKImage Source()
    {
        if (premultiplied)
            Convert(toPremultiplied: false);
        return SKImage.FromPixels(Info(SKAlphaType.Unpremul), Address, Width * 4);
    }

    private void Convert(bool toPremultiplied)
    {
        lock (conversion)
        {
            if (premultiplied == toPremultiplied)
                return;
            if (toPremultiplied)
                Premultiply(pixels);
            else
                Unpremultiply(pixels);
            premultiplied = toPremultiplied;
        }
    }

    // Opaque and empty pixels, most of a picture, are the same either way and cost only a look at their alpha.
    private static void Premultiply(Span<Color32> span)
    {
        foreach (ref var p in span)
        {
            byte a = p.A;
            if (a != 255)
                p = a == 0 ? default : new Color32(Times(p.R, a), Times(p.G, a), Times(p.B, a), a);
        }
    }

    private static void Unpremultiply(Span<Color32> span)
    {
        foreach (ref var p in span)
        {
            byte a = p.A;
            if (a is not (0 or 255))
                p = new Color32(Over(p.R, a), Over(p.G, a), Over(p.B, a), a);
        }
    }

    /// <summary>c·a/255, rounded.</summary>
    private static byte Times(byte c, byte a)
    {
        int t = c * a + 128;
        return (byte)((t + (t >> 8)) >> 8);
    }

    /// <summary>c·255/a, rounded and kept within a byte.</summary>
    private static byte Over(byte c, byte a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);
}
