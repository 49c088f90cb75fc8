using Carreau.Engine.Graphics;

namespace Carreau.Game.Content;

/// <summary>Tiling surface pictures: the gravel of the pitch, the wood of the jack and the boards, the engraving of the balls.</summary>
public static class SurfaceTextures
{
    // The pictures depend only on their arguments and are never drawn on afterwards: every scene of the
    // process shares them.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Image>> Made = new();

    private static Image Cached(string key, Func<Image> make) => Made.GetOrAdd(key, _ => new Lazy<Image>(make)).Value;

    /// <summary>Gravel: small rounded stones of varied tones on packed sandy earth. Tiles seamlessly.</summary>
    public static Image Gravel(Color32 earth, Color32 stone, int size = 256, int seed = 7) =>
        Cached($"gravel {earth} {stone} {size} {seed}", () => MakeGravel(earth, stone, size, seed));

    private static Image MakeGravel(Color32 earth, Color32 stone, int size, int seed)
    {
        var img = new Image(size, size);
        const int Cells = 24;
        float cell = (float)size / Cells;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = x / cell, v = y / cell;
                float grain = Noise.Fbm(x / 8f, y / 8f, size / 8, 3, seed);
                var baseColor = earth.Shade(0.82f + 0.3f * grain);
                // Nearest pebble among the neighbouring cells (a cellular pattern, wrapped to tile).
                int cu = (int)MathF.Floor(u), cv = (int)MathF.Floor(v);
                float best = 9f;
                float tone = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int gx = cu + dx, gy = cv + dy;
                        int wx = ((gx % Cells) + Cells) % Cells, wy = ((gy % Cells) + Cells) % Cells;
                        float px = gx + 0.2f + 0.6f * Noise.Hash(wx, wy, seed), py = gy + 0.2f + 0.6f * Noise.Hash(wx, wy, seed + 1);
                        float r = 0.28f + 0.22f * Noise.Hash(wx, wy, seed + 2);
                        float d = MathF.Sqrt((u - px) * (u - px) + (v - py) * (v - py)) / r;
                        if (d < best)
                        {
                            best = d;
                            tone = Noise.Hash(wx, wy, seed + 3);
                        }
                    }
                if (best < 1f)
                {
                    // A lit pebble: lighter on its upper-left, with a dark rim where it sits in the earth.
                    float shade = 0.75f + 0.45f * tone + 0.2f * (1 - best);
                    var pebble = stone.Shade(shade).Lerp(earth, 0.25f * Noise.Hash(cu, cv, seed + 4));
                    float rim = MathF.Max(0, (best - 0.8f) / 0.2f);
                    img[x, y] = pebble.Lerp(baseColor.Shade(0.55f), rim);
                }
                else
                {
                    img[x, y] = baseColor.Shade(best < 1.25f ? 0.8f : 1f);
                }
            }
        }
        return img;
    }

    /// <summary>Boxwood: warm grain rings for the jack and the boards.</summary>
    public static Image Wood(Color32 light, Color32 dark, int width = 128, int height = 128, int seed = 3) =>
        Cached($"wood {light} {dark} {width} {height} {seed}", () => MakeWood(light, dark, width, height, seed));

    private static Image MakeWood(Color32 light, Color32 dark, int width, int height, int seed)
    {
        var img = new Image(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float n = Noise.Fbm(x / 32f, y / 8f, Math.Max(1, width / 32), 3, seed);
                float ring = 0.5f + 0.5f * MathF.Sin((x / (float)width * 14f + n * 5f) * MathF.PI);
                img[x, y] = light.Lerp(dark, ring * 0.6f + 0.2f * Noise.Hash(x, y, seed));
            }
        return img;
    }

    /// <summary>
    /// A steel ball's surface (u around, v pole to pole): brushed metal with engraved grooves. Each ball type
    /// has its own pattern of grooves and tint.
    /// </summary>
    public static Image Steel(int type, Color32 tint, int width = 256, int height = 128) =>
        Cached($"steel {type} {tint} {width} {height}", () => MakeSteel(type, tint, width, height));

    private static Image MakeSteel(int type, Color32 tint, int width, int height)
    {
        var img = new Image(width, height);
        for (int y = 0; y < height; y++)
        {
            float v = y / (float)height;
            for (int x = 0; x < width; x++)
            {
                float u = x / (float)width;
                float brushed = 0.92f + 0.08f * Noise.Value(u * 256, v * 4, 256, 11 + type);
                float groove = Groove(type, u, v);
                img[x, y] = tint.Shade(brushed * (1f - 0.55f * groove));
            }
        }
        return img;
    }

    private static float Groove(int type, float u, float v)
    {
        static float Line(float d, float width) => MathF.Max(0, 1 - MathF.Abs(d) / width);
        float lat = v - 0.5f;
        return type switch
        {
            0 => 0, // smooth
            1 => Line(lat - 0.18f, 0.012f) + Line(lat + 0.18f, 0.012f),
            2 => Line(lat, 0.01f) + Line(lat - 0.22f, 0.008f) + Line(lat + 0.22f, 0.008f),
            3 => Line((v * 10f % 1f) - 0.5f, 0.06f) * (MathF.Abs(lat) < 0.35f ? 1 : 0),
            4 => Line(MathF.Sin(u * MathF.PI * 12f) * 0.08f - lat, 0.01f),
            _ => Line(lat - 0.12f, 0.02f) + Line(lat + 0.12f, 0.02f) + Line((u * 8f % 1f) - 0.5f, 0.02f) * (MathF.Abs(lat) < 0.12f ? 1 : 0),
        };
    }
}
