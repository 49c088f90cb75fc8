/*
 * Checks that an atlas baked from one font at size 18 holds inked, separate glyphs and lays text
 * out from them. The atlas is built once in a static field and shared by the tests, which only
 * read it.
 */
using Carreau.Engine.Graphics;

namespace Carreau.Engine.Tests.Graphics;

public class FontAtlasTests
{
    private static readonly FontAtlas Atlas = FontAtlas.Build(Fonts.Sans, 18);

    [Theory]
    [InlineData('A')]
    [InlineData('é')]
    [InlineData('ç')]
    [InlineData('Œ')]
    [InlineData('ñ')]
    [InlineData('¿')]
    [InlineData('€')]
    [InlineData('’')]
    public void BakedGlyphHasInkInsideItsRectangle(char c)
    {
        Assert.True(Atlas.TryGetGlyph(c, out var g));
        float ink = 0;
        for (int y = g.SourceY; y < g.SourceY + g.Height; y++)
        {
            for (int x = g.SourceX; x < g.SourceX + g.Width; x++)
            {
                // Red is full even where the glyph is empty, so the shape lives in alpha alone.
                Assert.Equal(255, Atlas.Image[x, y].R);
                ink += Atlas.Image[x, y].A;
            }
        }
        // Asks for more than three opaque pixels' worth of alpha, 765 in total.
        Assert.True(ink > 255 * 3);
        Assert.True(g.Advance > 0);
    }

    [Fact]
    public void GlyphRectanglesLieInsideTheImageAndDoNotOverlap()
    {
        var rects = Atlas.Glyphs.Values.Where(g => g.Width > 0).ToList();
        Assert.True(rects.Count > 200);
        foreach (var g in rects)
        {
            Assert.True(g.SourceX >= 0 && g.SourceY >= 0);
            Assert.True(g.SourceX + g.Width <= Atlas.Image.Width && g.SourceY + g.Height <= Atlas.Image.Height);
        }
        for (int i = 0; i < rects.Count; i++)
        {
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // Right and bottom ends are exclusive, so rectangles that merely touch count as
                // apart.
                bool apart = a.SourceX + a.Width <= b.SourceX || b.SourceX + b.Width <= a.SourceX
                    || a.SourceY + a.Height <= b.SourceY || b.SourceY + b.Height <= a.SourceY;
                Assert.True(apart, $"{(char)a.Codepoint} overlaps {(char)b.Codepoint}");
            }
        }
    }

    [Fact]
    public void LayoutPlacesInkedGlyphsOnWholePixelsAndFallsBackToQuestionMark()
    {
        var placed = Atlas.Layout("é 中", 5.3f, 0);
        // Three characters give two placed glyphs: the space has no ink to place, and the one the
        // atlas lacks becomes '?'.
        Assert.Equal(['é', '?'], placed.Select(p => p.Glyph.Codepoint));
        Assert.All(placed, p => Assert.Equal(MathF.Round(p.X), p.X));
        // The space is not placed, yet it must still move the pen.
        Assert.True(placed[1].X > placed[0].X + Atlas.Glyphs[' '].Advance);
        Assert.InRange(placed[0].Y, 0f, Atlas.Ascent);
    }
}
