namespace Carreau.Engine.Graphics;

/// <summary>
/// A picture in memory: RGBA, 8 bits a channel, row 0 at the top. Content made in code draws into these;
/// a <see cref="Texture"/> wraps one for the screen.
/// </summary>
public sealed class Image
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × Height pixels, row by row from the top.</summary>
    public Color32[] Pixels { get; }

    public Image(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public Image(int width, int height, Color32 fill) : this(width, height) => Array.Fill(Pixels, fill);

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
        var bytes = new byte[Pixels.Length * 4];
        for (int i = 0; i < Pixels.Length; i++)
        {
            var p = Pixels[i];
            bytes[i * 4] = p.R;
            bytes[i * 4 + 1] = p.G;
            bytes[i * 4 + 2] = p.B;
            bytes[i * 4 + 3] = p.A;
        }
        return bytes;
    }
}
