namespace Carreau.Engine.Graphics;

/// <summary>Where a glyph lies in an atlas image, and how to place it: its top-left is (OffsetX, OffsetY) from the pen on the baseline.</summary>
public readonly record struct AtlasGlyph(
    int Codepoint, int SourceX, int SourceY, int Width, int Height, int OffsetX, int OffsetY, float Advance);

/// <summary>A glyph of a laid-out text: draw the atlas rectangle of <paramref name="Glyph"/> with its top-left at (X, Y) pixels.</summary>
public readonly record struct PlacedGlyph(AtlasGlyph Glyph, float X, float Y);

/// <summary>
/// A character set of one font baked at one pixel size into a single image: white, with the glyph coverage in alpha,
/// so a renderer tints it to any colour. Code points outside the set are drawn as '?'.
/// </summary>
public sealed class FontAtlas
{
    private const int Padding = 2;
    private readonly Dictionary<int, AtlasGlyph> _glyphs;

    private FontAtlas(Font font, float pixelSize, Image image, Dictionary<int, AtlasGlyph> glyphs)
    {
        Font = font;
        PixelSize = pixelSize;
        Image = image;
        _glyphs = glyphs;
    }

    /// <summary>ASCII, Latin-1 and the other letters and signs of French and Spanish text (Œ œ Ÿ, quotes, dashes, €, …, ≈).</summary>
    public static IReadOnlyList<int> DefaultCharacters { get; } =
    [
        .. Enumerable.Range(0x20, 0x7F - 0x20),
        .. Enumerable.Range(0xA0, 0x100 - 0xA0),
        0x152, 0x153, 0x178, 0x160, 0x161, 0x17D, 0x17E, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E,
        0x2013, 0x2014, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2212, 0x2190, 0x2192, 0x2248, 0x2713,
    ];

    public Font Font { get; }
    public float PixelSize { get; }
    public Image Image { get; }
    public IReadOnlyDictionary<int, AtlasGlyph> Glyphs => _glyphs;

    public float Ascent => Font.Ascent(PixelSize);
    public float LineHeight => Font.LineHeight(PixelSize);

    /// <summary>Bakes <paramref name="characters"/> (default <see cref="DefaultCharacters"/>); characters the font lacks are left out.</summary>
    public static FontAtlas Build(Font font, float pixelSize, IEnumerable<int>? characters = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelSize);
        var set = (characters ?? DefaultCharacters).Append('?').Distinct()
            .Where(cp => cp == ' ' || font.HasGlyph(cp))
            .ToList();
        var bitmaps = set.ToDictionary(cp => cp, cp => font.RasterizeGlyph(cp, pixelSize));

        // Shelf packing, tallest glyphs first, into the narrowest power-of-two width that keeps the atlas about square.
        var order = set.OrderByDescending(cp => bitmaps[cp].Height).ThenBy(cp => cp).ToList();
        long area = bitmaps.Values.Sum(b => (long)(b.Width + Padding) * (b.Height + Padding));
        int width = 64;
        while ((long)width * width < area * 1.3 || width < bitmaps.Values.Max(b => b.Width) + 2 * Padding)
            width *= 2;
        var places = new Dictionary<int, (int X, int Y)>();
        int x = Padding, y = Padding, shelf = 0;
        foreach (int cp in order)
        {
            var b = bitmaps[cp];
            if (x + b.Width + Padding > width)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }
            places[cp] = (x, y);
            x += b.Width + Padding;
            shelf = Math.Max(shelf, b.Height);
        }
        int height = 1;
        while (height < y + shelf + Padding)
            height *= 2;

        var image = new Image(width, height, Color32.White.WithAlpha(0));
        var glyphs = new Dictionary<int, AtlasGlyph>();
        foreach (int cp in set)
        {
            var b = bitmaps[cp];
            var (px, py) = places[cp];
            for (int row = 0; row < b.Height; row++)
            {
                for (int col = 0; col < b.Width; col++)
                    image[px + col, py + row] = Color32.White.WithAlpha(b.Alpha[row * b.Width + col]);
            }
            glyphs[cp] = new AtlasGlyph(cp, px, py, b.Width, b.Height, b.OffsetX, b.OffsetY, b.Advance);
        }
        return new FontAtlas(font, pixelSize, image, glyphs);
    }

    public bool TryGetGlyph(int codepoint, out AtlasGlyph glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    public float Kerning(int left, int right) => Font.Kerning(left, right, PixelSize);

    /// <summary>Width of the widest line and height of all lines, in pixels.</summary>
    public System.Numerics.Vector2 Measure(string text) => Font.Measure(text, PixelSize);

    /// <summary>
    /// The glyphs of <paramref name="text"/> with the first line's top at <paramref name="y"/>, each line aligned on <paramref name="x"/>;
    /// positions are whole pixels so the glyphs stay crisp. Glyphs without ink (spaces) are left out.
    /// </summary>
    public List<PlacedGlyph> Layout(string text, float x, float y, TextAlign align = TextAlign.Left)
    {
        var placed = new List<PlacedGlyph>();
        foreach (var g in Font.Layout(text, PixelSize, x, y, align))
        {
            if (!_glyphs.TryGetValue(g.Codepoint, out var glyph))
                glyph = _glyphs['?'];
            if (glyph.Width > 0 && glyph.Height > 0)
                placed.Add(new PlacedGlyph(glyph, MathF.Round(g.PenX) + glyph.OffsetX, MathF.Round(g.BaselineY) + glyph.OffsetY));
        }
        return placed;
    }
}
