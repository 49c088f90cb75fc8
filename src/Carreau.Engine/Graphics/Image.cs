using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Carreau.Engine.Graphics;

/// <summary>
/// A picture in memory: RGBA, 8 bits a channel, straight alpha, row 0 at the top. Content made in code draws into
/// these; a <see cref="Texture"/> wraps one for the screen.
/// </summary>
/// <remarks>
/// A <see cref="Painter"/> draws straight into the pixel buffer, which it holds in place while it lives (an ordinary
/// array otherwise, so the collector can compact the pictures let go of) and needs premultiplied. The buffer is converted in place, once when painting starts and once when the
/// pixels are next read, so a picture painted in many calls and then uploaded pays for two passes in all.
/// </remarks>
public sealed class Image
{
    private readonly Color32[] _pixels;
    private readonly Lock _conversion = new();
    private volatile bool _premultiplied;

    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × Height pixels, row by row from the top, straight alpha.</summary>
    public Color32[] Pixels
    {
        get
        {
            if (_premultiplied)
                Convert(toPremultiplied: false);
            return _pixels;
        }
    }

    public Image(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
    }

    public Image(int width, int height, Color32 fill) : this(width, height) => Array.Fill(_pixels, fill);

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

    internal SKImageInfo Info(SKAlphaType alpha) => new(Width, Height, SKColorType.Rgba8888, alpha);

    /// <summary>Holds the buffer in place for a native canvas over it, until disposed or collected with its owner.</summary>
    internal PixelPin Pin() => new(_pixels);

    internal sealed class PixelPin : IDisposable
    {
        private GCHandle _handle;

        public PixelPin(Color32[] pixels) => _handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);

        public IntPtr Address => _handle.AddrOfPinnedObject();

        public void Dispose()
        {
            Free();
            GC.SuppressFinalize(this);
        }

        // A painter has no end to its painting: its pin goes when the painter is collected.
        ~PixelPin() => Free();

        private void Free()
        {
            if (_handle.IsAllocated)
                _handle.Free();
        }
    }

    /// <summary>Readies the buffer for painting: premultiplied until the pixels are next read.</summary>
    internal void BeginPainting()
    {
        if (!_premultiplied)
            Convert(toPremultiplied: true);
    }

    /// <summary>The premultiplied buffer, for a painter's own writes between draws.</summary>
    internal Span<Color32> PremultipliedPixels
    {
        get
        {
            BeginPainting();
            return _pixels;
        }
    }

    /// <summary>A Skia copy of the straight pixels, to draw from (it owns its copy: the buffer may move after).</summary>
    internal unsafe SKImage Source()
    {
        if (_premultiplied)
            Convert(toPremultiplied: false);
        fixed (Color32* data = _pixels)
            return SKImage.FromPixelCopy(Info(SKAlphaType.Unpremul), (IntPtr)data, Width * 4);
    }

    private void Convert(bool toPremultiplied)
    {
        lock (_conversion)
        {
            if (_premultiplied == toPremultiplied)
                return;
            if (toPremultiplied)
                Convert(_pixels, 0u, p => p.A == 0 ? default : new Color32(Times(p.R, p.A), Times(p.G, p.A), Times(p.B, p.A), p.A));
            else
                Convert(_pixels, 0x00FFFFFFu, p => new Color32(Over(p.R, p.A), Over(p.G, p.A), Over(p.B, p.A), p.A));
            _premultiplied = toPremultiplied;
        }
    }

    /// <summary>
    /// Converts the pixels that read, as little-endian words (alpha in the top byte), above <paramref name="above"/> and
    /// below opaque. Opaque and empty pixels, most of a picture, are the same either way: whole vectors of them are skipped.
    /// </summary>
    private static void Convert(Span<Color32> span, uint above, Func<Color32, Color32> convert)
    {
        var words = MemoryMarshal.Cast<Color32, uint>(span);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var low = new Vector<uint>(above);
            var opaque = new Vector<uint>(0xFF000000u);
            int n = Vector<uint>.Count;
            for (; i <= words.Length - n; i += n)
            {
                var v = new Vector<uint>(words[i..]);
                if (Vector.EqualsAll(Vector.GreaterThan(v, low) & Vector.LessThan(v, opaque), Vector<uint>.Zero))
                    continue;
                for (int j = i; j < i + n; j++)
                {
                    if (words[j] > above && words[j] < 0xFF000000u)
                        span[j] = convert(span[j]);
                }
            }
        }
        for (; i < words.Length; i++)
        {
            if (words[i] > above && words[i] < 0xFF000000u)
                span[i] = convert(span[i]);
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
