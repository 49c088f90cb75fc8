using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Carreau.Engine.Raylib;

/// <summary>
/// The sky's cloud noise baked once into a grey texture, for the qualities that do not work it out per pixel:
/// the same three octaves of value noise as the sky shader's, over the part of the cloud plane the sky shows.
/// </summary>
internal static class CloudTexture
{
    /// <summary>Half the side of the plane covered: directions just above the horizon reach about 11.7.</summary>
    public const float Extent = 12f;

    // Sixteen texels per unit of the plane: the finest octave changes over a quarter unit.
    private const int Size = 384;

    public static unsafe Texture2D Bake()
    {
        var pixels = new byte[Size * Size];
        Parallel.For(0, Size, y =>
        {
            for (int x = 0; x < Size; x++)
            {
                float px = ((x + 0.5f) / Size - 0.5f) * 2f * Extent;
                float py = ((y + 0.5f) / Size - 0.5f) * 2f * Extent;
                pixels[y * Size + x] = (byte)Math.Clamp(MathF.Round(Fbm(px, py) * 255f), 0f, 255f);
            }
        });
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            texture = LoadTextureFromImage(image);
        }
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    // The shader's hash, valueNoise and fbm, step for step in single precision.
    private static float Fract(float v) => v - MathF.Floor(v);

    private static float Hash(float x, float y)
    {
        x = Fract(x * 123.34f);
        y = Fract(y * 456.21f);
        float d = x * (x + 45.32f) + y * (y + 45.32f);
        x += d;
        y += d;
        return Fract(x * y);
    }

    private static float ValueNoise(float x, float y)
    {
        float ix = MathF.Floor(x), iy = MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float ux = fx * fx * (3f - 2f * fx), uy = fy * fy * (3f - 2f * fy);
        float bottom = Lerp(Hash(ix, iy), Hash(ix + 1f, iy), ux);
        float top = Lerp(Hash(ix, iy + 1f), Hash(ix + 1f, iy + 1f), ux);
        return Lerp(bottom, top, uy);
    }

    private static float Fbm(float x, float y)
    {
        float sum = 0f, amplitude = 0.5f;
        for (int i = 0; i < 3; i++)
        {
            sum += amplitude * ValueNoise(x, y);
            // GLSL's mat2(1.6, 1.2, -1.2, 1.6) is given by columns.
            (x, y) = (1.6f * x - 1.2f * y + 3.1f, 1.2f * x + 1.6f * y + 1.7f);
            amplitude *= 0.5f;
        }
        return sum;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
