using System.Numerics;
using Carreau.Engine.Graphics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineFont = Carreau.Engine.Graphics.Font;

namespace Carreau.Engine.Raylib;

/// <summary>
/// Draws text from glyph atlases baked lazily per font and pixel size, so text is crisp at any size: the size
/// asked for is scaled by the current transform before choosing the atlas.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private const int MaxPixelSize = 400;

    // Text whose size animates bakes an atlas per size; the least recently drawn ones go beyond this many.
    private const int MaxAtlases = 48;
    // Above this size an atlas of the whole character set is large and slow to bake, so it holds just the
    // characters of the text at hand (big text is short: titles, rank numbers).
    private const int FullSetMaxSize = 64;
    private readonly Dictionary<(EngineFont Font, int Size, string Characters), (FontAtlas Atlas, Texture2D Texture, long LastUsed)> _atlases = [];
    private long _uses;

    public static EngineFont FontFor(bool bold) => bold ? Fonts.SansBold : Fonts.Sans;

    /// <summary>
    /// Lays out <paramref name="text"/> in <paramref name="rect"/> (px, before <paramref name="scale"/>, the transform's
    /// scale) and draws it in the current rlgl matrix.
    /// </summary>
    public void Draw(Rect rect, string text, float size, Vector4 color, TextAnchor alignment, bool wordWrap, bool bold, float scale)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f || color.W <= 0f)
            return;
        var font = FontFor(bold);
        var lines = wordWrap && rect.Width > 0 ? TextMetrics.Wrap(text, size, rect.Width, bold) : [.. text.Split('\n')];
        int pixels = AtlasSize(size * scale);
        string characters = pixels <= FullSetMaxSize ? "" : string.Concat(EngineFont.Codepoints(text).Distinct().Order().Select(char.ConvertFromUtf32));
        var (atlas, texture) = Atlas(font, pixels, characters);
        float s = pixels / size;

        float blockHeight = lines.Count * atlas.LineHeight / s;
        float top = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.YMax - blockHeight,
            _ => rect.Y + (rect.Height - blockHeight) / 2f,
        };
        var (x, align) = alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (rect.X + rect.Width / 2f, TextAlign.Center),
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => (rect.XMax, TextAlign.Right),
            _ => (rect.X, TextAlign.Left),
        };

        // Glyphs are placed on whole atlas pixels and drawn at 1/s of that, which is one screen pixel each.
        var glyphs = atlas.Layout(string.Join('\n', lines), MathF.Round(x * s), MathF.Round(top * s), align);
        float tw = texture.Width, th = texture.Height;
        var c = ToColor(color);
        Rlgl.CheckRenderBatchLimit(glyphs.Count * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        foreach (var g in glyphs)
        {
            var a = g.Glyph;
            float x0 = g.X / s, y0 = g.Y / s, x1 = (g.X + a.Width) / s, y1 = (g.Y + a.Height) / s;
            float u0 = a.SourceX / tw, v0 = a.SourceY / th, u1 = (a.SourceX + a.Width) / tw, v1 = (a.SourceY + a.Height) / th;
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(x0, y1);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(x1, y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The pixel size to bake for text shown <paramref name="pixels"/> high: exact up to 32 px, where each pixel
    /// shows, and on steps of about 6 % above, so that text whose size moves (labels as the camera travels)
    /// reuses a few atlases instead of baking one a frame. Glyphs are scaled the last few percent.
    /// </summary>
    internal static int AtlasSize(float pixels)
    {
        if (pixels <= 32f)
            return Math.Max(1, (int)MathF.Round(pixels));
        float step = MathF.Round(MathF.Log(pixels / 32f) / MathF.Log(1.06f));
        return Math.Min(MaxPixelSize, (int)MathF.Round(32f * MathF.Pow(1.06f, step)));
    }

    public static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp(c.X * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.Y * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.Z * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.W * 255f + 0.5f, 0f, 255f));

    private (FontAtlas, Texture2D) Atlas(EngineFont font, int pixels, string characters)
    {
        var key = (font, pixels, characters);
        if (_atlases.TryGetValue(key, out var entry))
        {
            _atlases[key] = entry with { LastUsed = ++_uses };
            return (entry.Atlas, entry.Texture);
        }
        if (_atlases.Count >= MaxAtlases)
        {
            var oldest = _atlases.MinBy(e => e.Value.LastUsed);
            // Glyphs already queued with that texture must reach the GPU before it goes.
            Rlgl.DrawRenderBatchActive();
            UnloadTexture(oldest.Value.Texture);
            _atlases.Remove(oldest.Key);
        }
        var atlas = FontAtlas.Build(font, pixels, characters.Length > 0 ? EngineFont.Codepoints(characters) : null);
        var texture = GpuCache.Upload(atlas.Image);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        _atlases[key] = (atlas, texture, ++_uses);
        return (atlas, texture);
    }

    public void Dispose()
    {
        foreach (var (_, texture, _) in _atlases.Values)
            UnloadTexture(texture);
        _atlases.Clear();
    }
}
