using System.Numerics;
using System.Text;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Carreau.Engine.Graphics;

/// <summary>
/// A TrueType font: metrics, layout, outlines for the painter and glyph bitmaps for atlases.
/// Sizes are pixel heights from the highest ascender to the lowest descender. Lines break at '\n'.
/// Safe to use from several threads.
/// </summary>
public sealed unsafe class Font
{
    private readonly stbtt_fontinfo _info;
    private readonly Lock _gate = new();
    private readonly Dictionary<int, int> _glyphIndices = [];
    private readonly Dictionary<int, stbtt_vertex[]> _outlines = [];
    // Layout runs every frame for on-screen text: advances and kerning pairs (font units) are looked up once.
    private readonly Dictionary<int, int> _advances = [];
    private readonly Dictionary<(int, int), int> _kerning = [];
    private readonly int _ascent, _descent, _lineGap;

    /// <summary>Loads a font from the bytes of a .ttf file.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a TrueType font.</exception>
    public Font(byte[] ttf)
    {
        ArgumentNullException.ThrowIfNull(ttf);
        stbtt_fontinfo? created = null;
        try
        {
            // The rasterizer reads the bytes through raw pointers: refuse anything whose table directory does
            // not hold together before it looks, or a malformed file reads outside the array.
            created = HasSoundTables(ttf) ? CreateFont(ttf, 0) : null;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or NullReferenceException)
        {
            created = null;
        }
        _info = created ?? throw new InvalidDataException("not a TrueType font");
        int a, d, g;
        stbtt_GetFontVMetrics(_info, &a, &d, &g);
        (_ascent, _descent, _lineGap) = (a, d, g);
    }

    public static Font Load(string path) => new(File.ReadAllBytes(path));

    /// <summary>The tables a TrueType font needs, each present and inside the file, with a sane head and maxp.</summary>
    private static bool HasSoundTables(byte[] ttf)
    {
        static uint U32(byte[] b, int o) => (uint)(b[o] << 24 | b[o + 1] << 16 | b[o + 2] << 8 | b[o + 3]);
        static int U16(byte[] b, int o) => b[o] << 8 | b[o + 1];
        if (ttf.Length < 12)
            return false;
        uint version = U32(ttf, 0);
        if (version != 0x00010000 && version != 0x74727565) // 1.0 or 'true'
            return false;
        int tables = U16(ttf, 4);
        if (tables == 0 || 12 + tables * 16 > ttf.Length)
            return false;
        var found = new Dictionary<string, (uint Offset, uint Length)>();
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            string tag = Encoding.ASCII.GetString(ttf, rec, 4);
            uint offset = U32(ttf, rec + 8), length = U32(ttf, rec + 12);
            if ((ulong)offset + length > (ulong)ttf.Length)
                return false;
            found[tag] = (offset, length);
        }
        foreach (var (tag, min) in new[] { ("cmap", 4u), ("head", 54u), ("hhea", 36u), ("hmtx", 4u), ("loca", 2u), ("glyf", 0u), ("maxp", 6u) })
            if (!found.TryGetValue(tag, out var t) || t.Length < min)
                return false;
        // loca must hold an entry for every glyph in the format head declares.
        int glyphs = U16(ttf, (int)found["maxp"].Offset + 4);
        int locaFormat = U16(ttf, (int)found["head"].Offset + 50);
        uint locaNeeded = (uint)(glyphs + 1) * (locaFormat == 0 ? 2u : 4u);
        return locaFormat is 0 or 1 && found["loca"].Length >= locaNeeded;
    }

    /// <summary>Pixels per font unit at <paramref name="pixelSize"/>.</summary>
    public float Scale(float pixelSize) => stbtt_ScaleForPixelHeight(_info, pixelSize);

    /// <summary>Height above the baseline of the tallest glyphs, in pixels.</summary>
    public float Ascent(float pixelSize) => _ascent * Scale(pixelSize);

    /// <summary>Depth below the baseline of the lowest glyphs, in pixels (positive).</summary>
    public float Descent(float pixelSize) => -_descent * Scale(pixelSize);

    /// <summary>Distance between the baselines of two lines, in pixels.</summary>
    public float LineHeight(float pixelSize) => (_ascent - _descent + _lineGap) * Scale(pixelSize);

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    public float Advance(int codepoint, float pixelSize)
    {
        int glyph = GlyphIndex(codepoint);
        lock (_gate)
        {
            if (!_advances.TryGetValue(glyph, out int advance))
            {
                int bearing;
                stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
                _advances[glyph] = advance;
            }
            return advance * Scale(pixelSize);
        }
    }

    /// <summary>The adjustment of the pen between <paramref name="left"/> and <paramref name="right"/>, in pixels (usually 0 or negative).</summary>
    public float Kerning(int left, int right, float pixelSize)
    {
        var pair = (GlyphIndex(left), GlyphIndex(right));
        lock (_gate)
        {
            if (!_kerning.TryGetValue(pair, out int units))
                _kerning[pair] = units = stbtt_GetGlyphKernAdvance(_info, pair.Item1, pair.Item2);
            return units * Scale(pixelSize);
        }
    }

    /// <summary>Width of the widest line and height of all lines, in pixels.</summary>
    public Vector2 Measure(string text, float pixelSize)
    {
        var lines = text.Split('\n');
        float width = lines.Max(l => LineWidth(l, pixelSize));
        return new Vector2(width, lines.Length * LineHeight(pixelSize));
    }

    public float LineWidth(string line, float pixelSize)
    {
        float pen = 0f;
        int previous = -1;
        foreach (int cp in Codepoints(line))
        {
            if (previous >= 0)
                pen += Kerning(previous, cp, pixelSize);
            pen += Advance(cp, pixelSize);
            previous = cp;
        }
        return pen;
    }

    /// <summary>
    /// Places every glyph of <paramref name="text"/>: the first line's top at <paramref name="y"/>, each line aligned on
    /// <paramref name="x"/>. Spaces are included (they have an advance but no ink).
    /// </summary>
    public IEnumerable<GlyphPlacement> Layout(string text, float pixelSize, float x, float y, TextAlign align = TextAlign.Left)
    {
        float lineHeight = LineHeight(pixelSize);
        float baseline = y + Ascent(pixelSize);
        foreach (var line in text.Split('\n'))
        {
            float width = align == TextAlign.Left ? 0f : LineWidth(line, pixelSize);
            float pen = align switch
            {
                TextAlign.Center => x - width / 2f,
                TextAlign.Right => x - width,
                _ => x,
            };
            int previous = -1;
            foreach (int cp in Codepoints(line))
            {
                if (previous >= 0)
                    pen += Kerning(previous, cp, pixelSize);
                yield return new GlyphPlacement(cp, pen, baseline);
                pen += Advance(cp, pixelSize);
                previous = cp;
            }
            baseline += lineHeight;
        }
    }

    /// <summary>Adds the outlines of <paramref name="text"/> laid out as by <see cref="Layout"/> to <paramref name="path"/>; fill them with <see cref="FillRule.NonZero"/>.</summary>
    public void AppendText(PathBuilder path, string text, float pixelSize, float x, float y, TextAlign align = TextAlign.Left)
    {
        float scale = Scale(pixelSize);
        foreach (var g in Layout(text, pixelSize, x, y, align))
        {
            var origin = new Vector2(g.PenX, g.BaselineY);
            Vector2 P(short vx, short vy) => origin + new Vector2(vx * scale, -vy * scale);
            foreach (var v in Outline(g.Codepoint))
            {
                switch (v.type)
                {
                    case STBTT_vmove:
                        path.Close().MoveTo(P(v.x, v.y));
                        break;
                    case STBTT_vline:
                        path.LineTo(P(v.x, v.y));
                        break;
                    case STBTT_vcurve:
                        path.QuadTo(P(v.cx, v.cy), P(v.x, v.y));
                        break;
                    case STBTT_vcubic:
                        path.CubicTo(P(v.cx, v.cy), P(v.cx1, v.cy1), P(v.x, v.y));
                        break;
                }
            }
            path.Close();
        }
    }

    /// <summary>The glyph of <paramref name="codepoint"/> as an anti-aliased coverage bitmap at <paramref name="pixelSize"/>.</summary>
    public GlyphBitmap RasterizeGlyph(int codepoint, float pixelSize)
    {
        float scale = Scale(pixelSize);
        int glyph = GlyphIndex(codepoint);
        int x0, y0, x1, y1;
        lock (_gate)
            stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0);
        var alpha = new byte[w * h];
        if (w > 0 && h > 0)
        {
            lock (_gate)
            {
                fixed (byte* p = alpha)
                    stbtt_MakeGlyphBitmap(_info, p, w, h, w, scale, scale, glyph);
            }
        }
        return new GlyphBitmap(w, h, x0, y0, Advance(codepoint, pixelSize), alpha);
    }

    /// <summary>The code points of <paramref name="text"/>, without control characters; ill-formed UTF-16 becomes U+FFFD.</summary>
    public static IEnumerable<int> Codepoints(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsControl(rune))
                yield return rune.Value;
        }
    }

    private int GlyphIndex(int codepoint)
    {
        lock (_gate)
        {
            if (!_glyphIndices.TryGetValue(codepoint, out int index))
                _glyphIndices[codepoint] = index = stbtt_FindGlyphIndex(_info, codepoint);
            return index;
        }
    }

    private stbtt_vertex[] Outline(int codepoint)
    {
        int glyph = GlyphIndex(codepoint);
        lock (_gate)
        {
            if (_outlines.TryGetValue(glyph, out var cached))
                return cached;
            stbtt_vertex* vertices = null;
            int count = stbtt_GetGlyphShape(_info, glyph, &vertices);
            var copy = new stbtt_vertex[Math.Max(0, count)];
            for (int i = 0; i < copy.Length; i++)
                copy[i] = vertices[i];
            if (vertices != null)
                stbtt_FreeShape(_info, vertices);
            _outlines[glyph] = copy;
            return copy;
        }
    }
}
