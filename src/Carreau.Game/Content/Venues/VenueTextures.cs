using System.Numerics;
using Carreau.Engine.Graphics;
using Carreau.Engine.Rendering;

namespace Carreau.Game.Content.Venues;

/// <summary>
/// The painted surfaces of the venues, made once per process: an atlas of house fronts, an atlas of foliage, and
/// the tiling grounds (cobbles, grass, sand, water, quay stone, meadow). All are read without filtering:
/// filtered reads cost a software renderer dearly, the atlases' cells are seen at about their own size, and the
/// grounds are soft enough not to shimmer.
/// </summary>
public static class VenueTextures
{
    /// <summary>Wall colours of the house fronts (atlas columns) and their shutters (atlas rows).</summary>
    private static readonly string[] Walls = ["#f2cf8e", "#eca982", "#f6e0b4", "#e8946a", "#d2c2a4", "#bcae94"];
    private static readonly string[] Shutters = ["#4f7fa6", "#6f8f4e", "#8a6aa0"];
    public const int FrontColumns = 6, FrontRows = 3;
    private const int FrontCell = 128;

    private static readonly Lazy<Texture> Fronts = new(() => new Texture("venue-fronts", PaintFronts(lit: false)) { Smooth = false });
    private static readonly Lazy<Texture> LitFronts = new(() => new Texture("venue-fronts-lit", PaintFronts(lit: true)) { Smooth = false });
    private static readonly Lazy<Texture> Leaves = new(() => new Texture("venue-foliage", PaintFoliage()) { Smooth = false });
    private static readonly Lazy<Texture> Cobbles = new(() => Tiling("venue-cobbles", PaintCobbles()));
    private static readonly Lazy<Texture> Grass = new(() => Tiling("venue-grass", Speckled(Color32.FromHex("#7fa24a"), Color32.FromHex("#5f8a36"), 21)));
    private static readonly Lazy<Texture> SandTexture = new(() => Tiling("venue-sand", Speckled(Color32.FromHex("#ecd9ac"), Color32.FromHex("#d8bd88"), 22)));
    private static readonly Lazy<Texture> Meadow = new(() => Tiling("venue-meadow", Speckled(Color32.FromHex("#8fa85a"), Color32.FromHex("#a59a6a"), 23)));
    private static readonly Lazy<Texture> Quay = new(() => Tiling("venue-quay", PaintSlabs()));
    private static readonly Lazy<Texture> Waves = new(() => Tiling("venue-water", PaintWater()));

    /// <summary>Paints every surface not yet painted, all at once on the machine's cores.</summary>
    public static void Prepare()
    {
        Lazy<Texture>[] all = [Fronts, LitFronts, Leaves, Cobbles, Grass, SandTexture, Meadow, Quay, Waves];
        Parallel.ForEach(all, texture => _ = texture.Value);
    }

    /// <summary>The house front of wall colour <paramref name="wall"/> and shutter colour <paramref name="shutter"/> in the fronts atlas.</summary>
    public static UvRect Front(int wall, int shutter)
    {
        float u = 1f / FrontColumns, v = 1f / FrontRows;
        wall %= FrontColumns;
        shutter %= FrontRows;
        return new UvRect(wall * u, shutter * v, (wall + 1) * u, (shutter + 1) * v);
    }

    /// <summary>One of the four greens of the foliage atlas: 0 plane tree, 1 hedge and lawn bushes, 2 palm and pine, 3 blossom.</summary>
    public static UvRect Foliage(int kind) => new(kind * 0.25f + 0.01f, 0.01f, kind * 0.25f + 0.24f, 0.99f);

    /// <summary>House fronts, a little brighter than the bake gives them: the square's walls throw light on one another.</summary>
    public static Material FrontsMaterial(bool lit) => new(lit ? "fronts-lit" : "fronts")
    {
        Texture = lit ? LitFronts.Value : Fronts.Value,
        Color = new Vector4(1.32f, 1.22f, 1.08f, 1f),
        Roughness = 0.9f,
    };

    public static Material PaletteMaterial() => new("palette") { Texture = VenuePalette.Texture, Roughness = 0.75f };
    public static Material FoliageMaterial() => new("foliage") { Texture = Leaves.Value, Roughness = 0.95f };

    public static Material CobblesMaterial() => new("cobbles") { Texture = Cobbles.Value, Roughness = 0.9f };
    public static Material GrassMaterial() => new("grass") { Texture = Grass.Value, Roughness = 0.95f };
    public static Material SandMaterial() => new("sand") { Texture = SandTexture.Value, Roughness = 0.95f };
    public static Material MeadowMaterial() => new("meadow") { Texture = Meadow.Value, Roughness = 0.95f };
    public static Material QuayMaterial() => new("quay") { Texture = Quay.Value, Roughness = 0.85f };

    /// <summary>Sea water: a little metallic so it mirrors the sky, with a ripple texture.</summary>
    public static Material WaterMaterial() => new("water") { Texture = Waves.Value, Color = new Vector4(0.55f, 0.8f, 0.9f, 1f), Metallic = 0.55f, Roughness = 0.3f };

    /// <summary>
    /// The far sea, painted in its final colours: the water's own colour in <paramref name="light"/> fading into the sky's
    /// <paramref name="horizon"/> towards the far edge (v = 1), as haze does. Drawn as it is (white material).
    /// </summary>
    public static Material FarWaterMaterial(BakedLight light, System.Numerics.Vector3 horizon)
    {
        var water = WaterMaterial().Color * light.ColorOf(BakedLight.Levels - 1);
        var near = Color32.FromFloats(water.X * 0.62f, water.Y * 0.66f, water.Z * 0.7f);
        var far = Color32.FromFloats(horizon.X, horizon.Y, horizon.Z);
        var image = new Image(4, 128);
        for (int y = 0; y < 128; y++)
        {
            float t = y / 127f;
            for (int x = 0; x < 4; x++)
                image[x, y] = near.Lerp(far, MathF.Pow(t, 0.7f) * 0.95f);
        }
        return new Material("far-water") { Texture = new Texture("far-water", image) { Smooth = false }, Lit = false };
    }

    /// <summary>The palette as it is, unshaded: for the far distance.</summary>
    public static Material FarMaterial() => new("far") { Texture = VenuePalette.Texture, Lit = false };

    /// <summary>Light that needs no sun: lamp globes and lanterns, in the palette's colours of light.</summary>
    public static Material GlowMaterial() => new("glow") { Texture = VenuePalette.Texture, Lit = false };

    /// <summary>The soft halo round each lamp: faint and see-through.</summary>
    public static Material HaloMaterial() => new("halo") { Color = new Vector4(1f, 0.8f, 0.45f, 0.22f), Lit = false };

    private static Texture Tiling(string name, Image image) => new(name, image) { Repeat = true, Smooth = false };

    // Weathered plaster: soft patches of lighter and darker wash, the same under both kinds of windows.
    private static readonly Lazy<Image> Plaster = new(() =>
    {
        var image = new Image(FrontColumns * FrontCell, FrontRows * FrontCell);
        var walls = Walls.Select(Color32.FromHex).ToArray();
        Parallel.For(0, image.Height, y =>
        {
            int row = y / FrontCell;
            for (int x = 0; x < image.Width; x++)
            {
                int col = x / FrontCell;
                image[x, y] = walls[col].Shade(0.9f + 0.14f * Noise.Fbm(x % FrontCell / 16f, y % FrontCell / 16f, 8, 2, col * 7 + row));
            }
        });
        return image;
    });

    private static Image PaintFronts(bool lit)
    {
        var image = new Image(FrontColumns * FrontCell, FrontRows * FrontCell);
        Array.Copy(Plaster.Value.Pixels, image.Pixels, image.Pixels.Length);
        // Every mark is an upright rectangle on whole pixels: written straight into the picture.
        void Rect(float x, float y, float w, float h, Color32 c)
        {
            for (int py = (int)y; py < (int)(y + h); py++)
                Array.Fill(image.Pixels, c, py * image.Width + (int)x, (int)w);
        }
        var glass = Color32.FromHex("#3e2c22");
        var glow = Color32.FromHex("#ffd27a");
        var door = Color32.FromHex("#5a3a28");
        for (int col = 0; col < FrontColumns; col++)
        {
            for (int row = 0; row < FrontRows; row++)
            {
                float x = col * FrontCell, y = row * FrontCell;
                var wall = Color32.FromHex(Walls[col]);
                var shutter = Color32.FromHex(Shutters[row]);
                Rect(x, y + FrontCell - 14, FrontCell, 14, wall.Shade(0.78f));
                Rect(x, y, FrontCell, 5, wall.Shade(0.8f));
                for (int floor = 0; floor < 3; floor++)
                {
                    for (int bay = 0; bay < 3; bay++)
                    {
                        float wx = x + 16 + bay * 38, wy = y + 14 + floor * 36;
                        bool isDoor = floor == 2 && bay == 1;
                        float h = isDoor ? 34 : 20;
                        bool glowing = lit && !isDoor && (floor * 3 + bay + col + row) % 3 != 0;
                        Rect(wx, wy, 16, h, isDoor ? door : glowing ? glow : glass);
                        if (!isDoor)
                        {
                            Rect(wx - 6, wy, 6, h, shutter);
                            Rect(wx + 16, wy, 6, h, shutter);
                            Rect(wx - 2, wy + h, 20, 3, wall.Shade(0.7f));
                        }
                    }
                }
            }
        }
        return image;
    }

    private static Image PaintFoliage()
    {
        string[][] greens = [["#4f7a2e", "#7fa84a"], ["#3f6a2a", "#5f8a3a"], ["#3f7a34", "#6a9a44"], ["#9a7ab8", "#d8b4e0"]];
        var image = new Image(256, 64);
        for (int kind = 0; kind < 4; kind++)
        {
            var dark = Color32.FromHex(greens[kind][0]);
            var light = Color32.FromHex(greens[kind][1]);
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                {
                    float n = Noise.Fbm(x / 6f, y / 6f, 11, 3, 40 + kind);
                    // Lighter leaves towards the top of a crown (v = 0), where the sun falls.
                    image[kind * 64 + x, y] = dark.Lerp(light, Math.Clamp(n * 1.3f - 0.15f + (1 - y / 64f) * 0.35f, 0f, 1f));
                }
        }
        return image;
    }

    private static Image Speckled(Color32 a, Color32 b, int seed)
    {
        var image = new Image(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float n = Noise.Fbm(x / 8f, y / 8f, 16, 4, seed);
                image[x, y] = a.Lerp(b, n).Shade(0.92f + 0.16f * Noise.Hash(x, y, seed));
            }
        return image;
    }

    private static Image PaintCobbles()
    {
        var image = new Image(128, 128);
        const int Cells = 8;
        // Soft joints: the grounds are read without filtering, and hard lines would shimmer in the distance.
        var joint = Color32.FromHex("#ab9a78");
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float u = x / 16f, v = y / 16f;
                int row = (int)v;
                float shifted = u + (row % 2) * 0.5f;
                int col = (int)MathF.Floor(shifted);
                float fx = shifted - col, fy = v - row;
                float edge = MathF.Min(MathF.Min(fx, 1 - fx), MathF.Min(fy, 1 - fy));
                int wrapped = ((col % Cells) + Cells) % Cells;
                var stone = Color32.FromHex("#cdb994").Shade(0.85f + 0.25f * Noise.Hash(wrapped, row, 5) + 0.08f * Noise.Value(x / 4f, y / 4f, 32, 6));
                image[x, y] = edge < 0.08f ? joint : stone.Shade(edge < 0.16f ? 0.94f : 1f);
            }
        return image;
    }

    private static Image PaintSlabs()
    {
        var image = new Image(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                bool joint = x % 64 < 2 || y % 32 < 2 || (y / 32 % 2 == 1 && (x + 32) % 64 < 2);
                var stone = Color32.FromHex("#c9bfae").Shade(0.88f + 0.2f * Noise.Fbm(x / 10f, y / 10f, 12, 3, 8));
                image[x, y] = joint ? Color32.FromHex("#a79d8c") : stone;
            }
        return image;
    }

    private static Image PaintWater()
    {
        var image = new Image(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float ripple = 0.5f + 0.5f * MathF.Sin((y / 128f * 12f + Noise.Fbm(x / 16f, y / 16f, 8, 2, 9) * 3f) * MathF.Tau);
                image[x, y] = Color32.FromHex("#2f86b8").Lerp(Color32.FromHex("#7fd0e0"), ripple * 0.5f + 0.15f * Noise.Hash(x, y, 4));
            }
        return image;
    }
}
