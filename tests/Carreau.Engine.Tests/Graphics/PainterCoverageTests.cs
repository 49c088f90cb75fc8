using System.Numerics;
using Carreau.Engine.Graphics;

namespace Carreau.Engine.Tests.Graphics;

/// <summary>How much of each pixel a filled shape covers: its alpha when painted in opaque black on transparent.</summary>
public class PainterCoverageTests
{
    private static Image Cover(PathBuilder path, FillRule rule = FillRule.NonZero, int size = 64)
    {
        var image = new Image(size, size);
        new Painter(image).Fill(path, Color32.Black, rule);
        return image;
    }

    private static float At(Image image, int x, int y) => image[x, y].A / 255f;

    private static float Area(Image image) => image.Pixels.Sum(c => c.A / 255f);

    [Theory]
    [InlineData(0f, 0f, 0.5f, 1f, 0.5f)] // left half
    [InlineData(0f, 0f, 1f, 0.5f, 0.5f)] // top half
    [InlineData(0.25f, 0.25f, 0.5f, 0.5f, 0.25f)] // centred quarter
    [InlineData(0f, 0f, 1f, 1f, 1f)]
    public void RectangleCoversItsShareOfAPixel(float x, float y, float w, float h, float expected)
    {
        var image = Cover(new PathBuilder().AddRect(x, y, w, h));
        Assert.InRange(At(image, 0, 0), expected - 0.02f, expected + 0.02f);
        Assert.Equal(0f, At(image, 1, 0));
        Assert.Equal(0f, At(image, 0, 1));
    }

    [Fact]
    public void DiagonalEdgeHalvesThePixelsItCrosses()
    {
        // The triangle below the diagonal of a 4 × 4 square: pixels on the diagonal are half covered.
        var image = Cover(new PathBuilder().AddPolygon([new(0, 0), new(4, 4), new(0, 4)]));
        for (int i = 0; i < 4; i++)
            Assert.InRange(At(image, i, i), 0.4f, 0.6f);
        Assert.Equal(1f, At(image, 0, 3));
        Assert.Equal(0f, At(image, 3, 0));
    }

    public static TheoryData<string, PathBuilder, FillRule, float> Areas() => new()
    {
        { "disc", new PathBuilder().AddCircle(32, 32, 20), FillRule.NonZero, MathF.PI * 400 },
        { "ring", new PathBuilder().AddRing(32, 32, 20, 10), FillRule.NonZero, MathF.PI * 300 },
        { "ring even-odd", new PathBuilder().AddRing(32, 32, 20, 10), FillRule.EvenOdd, MathF.PI * 300 },
        { "rotated square", new PathBuilder().AddRect(-10, -10, 20, 20).Transformed(
            Matrix3x2.CreateRotation(0.3f) * Matrix3x2.CreateTranslation(32, 32)), FillRule.NonZero, 400 },
        { "triangle", new PathBuilder().AddPolygon([new(3.3f, 5.1f), new(50.2f, 9.7f), new(20.5f, 60.1f)]), FillRule.NonZero, 1250.19f },
        { "rounded rect", new PathBuilder().AddRoundedRect(2, 2, 40, 30, 10), FillRule.NonZero, 1200 - (4 - MathF.PI) * 100 },
        // Two overlapping squares of one path: their union under non-zero, the union less the overlap under even-odd.
        { "overlap non-zero", new PathBuilder().AddRect(0, 0, 20, 20).AddRect(10, 10, 20, 20), FillRule.NonZero, 700 },
        { "overlap even-odd", new PathBuilder().AddRect(0, 0, 20, 20).AddRect(10, 10, 20, 20), FillRule.EvenOdd, 600 },
        // A mitred band of width 4 along an L: two 20-long arms meeting in a square corner.
        { "mitred corner", new PathBuilder().AddMiterStroke([new(10, 10), new(30, 10), new(30, 30)], 4), FillRule.NonZero, 4 * 40 },
        { "clipped at the image edge", new PathBuilder().AddRect(-10, 54, 30, 30), FillRule.NonZero, 200 },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void CoveredAreaMatchesTheShape(string shape, PathBuilder path, FillRule rule, float area)
    {
        float covered = Area(Cover(path, rule));
        Assert.True(Math.Abs(covered - area) < area * 0.01f + 1f, $"{shape}: covered {covered}, area {area}");
    }

    [Fact]
    public void FivePointedStarHasAHollowCentreOnlyUnderEvenOdd()
    {
        // A pentagram drawn through every second tip crosses itself around the centre.
        var tips = Enumerable.Range(0, 5)
            .Select(i => (-90f + 144f * i) * MathF.PI / 180f)
            .Select(a => new Vector2(32 + 25 * MathF.Cos(a), 32 + 25 * MathF.Sin(a)));
        var path = new PathBuilder().AddPolygon(tips);
        Assert.Equal(1f, At(Cover(path, FillRule.NonZero), 32, 32));
        Assert.Equal(0f, At(Cover(path, FillRule.EvenOdd), 32, 32));
    }

    [Fact]
    public void DegenerateInputPaintsNothing()
    {
        var path = new PathBuilder().MoveTo(1, 1).LineTo(5, 5).Close().AddPolygon([new(float.NaN, 0), new(3, 3), new(0, 3)]);
        Assert.Equal(0f, Area(Cover(path)));
        Assert.Equal(0f, Area(Cover(new PathBuilder().AddRect(100, 100, 10, 10))));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(6f)]
    public void ShadowBlurKeepsTheInkAndSpreadsItWithTheBlur(float blur)
    {
        // A 4 × 4 square's shadow: the same amount of ink, lower in the middle and reaching further out as the blur grows.
        var image = new Image(64, 64);
        new Painter(image).DrawShadow(new PathBuilder().AddRect(30, 30, 4, 4), Color32.Black, blur);
        Assert.InRange(Area(image), 16f * 0.95f, 16f * 1.05f);
        float centre = At(image, 32, 32);
        Assert.True(centre < 1f && centre > At(image, 32 + (int)MathF.Ceiling(blur) + 2, 32), $"blur {blur}: centre {centre}");
        Assert.True(At(image, 34 + (int)(1.5f * blur), 32) > 0f, $"blur {blur}: nothing {1.5f * blur} px out");
        Assert.Equal(0f, At(image, 34 + (int)MathF.Ceiling(4f * blur) + 2, 32));
    }
}
