namespace Carreau.Engine.Graphics;

/// <summary>A rectangle of per-pixel coverage values (0…1) placed at (<see cref="X"/>, <see cref="Y"/>) in image pixels.</summary>
public sealed class CoverageMask
{
    public CoverageMask(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Values = new float[Width * Height];
    }

    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row by row from the top.</summary>
    public float[] Values { get; }

    /// <summary>Coverage at image pixel (x, y); 0 outside the mask.</summary>
    public float At(int x, int y)
    {
        x -= X;
        y -= Y;
        return x >= 0 && y >= 0 && x < Width && y < Height ? Values[y * Width + x] : 0f;
    }

    /// <summary>Removes what <paramref name="other"/> covers: each value is scaled by one minus the other's coverage there.</summary>
    public void Subtract(CoverageMask other)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
                Values[y * Width + x] *= 1f - other.At(X + x, Y + y);
        }
    }

    /// <summary>Sum of the coverage: the covered area in square pixels.</summary>
    public float Area() => Values.Sum();

    /// <summary>
    /// Softens the mask with three box blurs in each direction, close to a Gaussian of standard deviation
    /// <paramref name="sigma"/> pixels. Values near the edges fade as if the mask were padded with zeros.
    /// </summary>
    public void Blur(float sigma)
    {
        if (sigma <= 0f || Width == 0 || Height == 0)
            return;
        // Three passes of a box of width w have variance 3 (w² − 1) / 12 = σ².
        int radius = Math.Max(1, (int)MathF.Round((MathF.Sqrt(4f * sigma * sigma + 1f) - 1f) / 2f));
        var line = new float[Math.Max(Width, Height)];
        for (int pass = 0; pass < 3; pass++)
        {
            for (int y = 0; y < Height; y++)
                BoxLine(y * Width, 1, Width, radius, line);
            for (int x = 0; x < Width; x++)
                BoxLine(x, Width, Height, radius, line);
        }
    }

    private void BoxLine(int start, int stride, int count, int radius, float[] line)
    {
        for (int i = 0; i < count; i++)
            line[i] = Values[start + i * stride];
        float scale = 1f / (2 * radius + 1);
        float sum = 0f;
        for (int i = 0; i < Math.Min(radius, count); i++)
            sum += line[i];
        for (int i = 0; i < count; i++)
        {
            if (i + radius < count)
                sum += line[i + radius];
            if (i - radius - 1 >= 0)
                sum -= line[i - radius - 1];
            Values[start + i * stride] = sum * scale;
        }
    }
}
