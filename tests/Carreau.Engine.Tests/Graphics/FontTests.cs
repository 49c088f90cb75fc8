/*
 * Checks measuring, layout, kerning and rasterising of fonts. Some tests compare the numbers a
 * Font returns; others render text with Draw and pass the image to InkRows, which reduces it to
 * its inked rows and total ink. Sizes are in pixels and y grows downward, so a smaller row is
 * higher up.
 */
using Carreau.Engine.Graphics;

namespace Carreau.Engine.Tests.Graphics;

public class FontTests
{
    // Rows of the image that hold any ink.
    private static (int Top, int Bottom, float Ink) InkRows(Image image)
    {
        // Stays -1 when no pixel is inked enough, so a blank image yields (-1, -1).
        int top = -1, bottom = -1;
        float ink = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                float a = image[x, y].A / 255f;
                ink += a;
                // Faint edge pixels add to the ink but do not move the bounds, which keeps the row
                // comparisons steady.
                if (a > 0.1f)
                {
                    top = top < 0 ? y : top;
                    bottom = y;
                }
            }
        }
        return (top, bottom, ink);
    }

    private static Image Draw(string text, float size = 32)
    {
        var image = new Image(200, 80);
        new Painter(image).DrawText(Fonts.Sans, text, size, 10, 10, Color32.Black);
        return image;
    }

    [Fact]
    public void AccentedLetterIsMeasuredAndDrawnWithItsAccentAboveTheLetter()
    {
        Assert.True(Fonts.Sans.Measure("é", 32).X > 10);
        var plain = InkRows(Draw("e"));
        var accented = InkRows(Draw("é"));
        Assert.True(accented.Ink > plain.Ink * 1.1f);
        // Both letters stand on the same baseline, so the accent may only raise the top.
        Assert.Equal(plain.Bottom, accented.Bottom);
        Assert.True(accented.Top < plain.Top - 3);
    }

    [Fact]
    public void TextSitsBelowTheGivenTopAndAboveOneLineHeight()
    {
        // Picks a descender and accented capitals to reach the lowest and highest rows of a line.
        var rows = InkRows(Draw("ÉgÀ"));
        Assert.True(rows.Top >= 10);
        Assert.True(rows.Bottom < 10 + Fonts.Sans.LineHeight(32));
    }

    [Fact]
    public void MeasureCountsLinesAndTheWidestLine()
    {
        var font = Fonts.Sans;
        var size = font.Measure("ab\nabcd", 20);
        Assert.Equal(font.LineWidth("abcd", 20), size.X, 3);
        Assert.Equal(2 * font.LineHeight(20), size.Y, 3);
        // Width must grow in proportion to the size, accents included.
        Assert.Equal(2 * font.LineWidth("été", 10), font.LineWidth("été", 20), 2);
    }

    [Fact]
    public void KerningTightensPairsThatNeedIt()
    {
        var font = Fonts.Sans;
        Assert.True(font.Kerning('A', 'V', 40) < 0);
        Assert.True(font.LineWidth("AV", 40) < font.Advance('A', 40) + font.Advance('V', 40));
    }

    [Fact]
    public void CenteredAndRightAlignedLinesEndWhereExpected()
    {
        var font = Fonts.Sans;
        var left = font.Layout("ça", 20, 100, 0).First();
        var centred = font.Layout("ça", 20, 100, 0, TextAlign.Center).First();
        var right = font.Layout("ça", 20, 100, 0, TextAlign.Right).First();
        float width = font.LineWidth("ça", 20);
        // The x of 100 is an anchor: the line starts there, is centred on it, or ends at it, so
        // the first pen position moves left by nothing, half the width or the full width.
        Assert.Equal(100f, left.PenX, 3);
        Assert.Equal(100f - width / 2, centred.PenX, 3);
        Assert.Equal(100f - width, right.PenX, 3);
    }

    [Fact]
    public void CharactersOutsideTheBasicPlaneAndBrokenSurrogatesAreLaidOutAsOneGlyphEach()
    {
        // The surrogate pair merges into one code point, while the lone high surrogate becomes
        // U+FFFD, the replacement character.
        Assert.Equal([0x1F600, 'a', 0xFFFD], Font.Codepoints("\U0001F600a\uD800"));
        // Tab and carriage return are dropped rather than turned into glyphs.
        Assert.Equal(['a', 'b'], Font.Codepoints("a\tb\r"));
    }

    [Fact]
    public void GlyphBitmapHasInkAndBaselineOffsets()
    {
        var glyph = Fonts.SansBold.RasterizeGlyph('É', 24);
        Assert.True(glyph.Width > 5 && glyph.Height > 15);
        Assert.True(glyph.OffsetY < -15); // the accent rises well above the baseline
        Assert.Contains(glyph.Alpha, a => a == 255);
        // Values between empty and full show that the edges are anti-aliased.
        Assert.Contains(glyph.Alpha, a => a is > 0 and < 255);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(64)]
    public void BytesThatAreNotAFontAreRefused(int length)
    {
        // Bytes run 0, 7, 14 and so on, wrapping past 255; length 0 gives an empty array.
        var junk = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        Assert.Throws<InvalidDataException>(() => new Font(junk));
    }
}
