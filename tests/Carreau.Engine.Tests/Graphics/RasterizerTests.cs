/*
 * Checks the coverage masks made from paths against shares of pixels and areas that can be worked
 * out by hand. Cover rasterizes a path into a square mask at the origin, and the tests read single
 * pixels through At or the summed coverage through Area. The cases take in both fill rules,
 * clipping at the mask's edge and input that encloses nothing. The blur test skips the rasterizer
 * and writes one value straight into a mask.
 */
using System.Numerics;
using Carreau.Engine.Graphics;

namespace Carreau.Engine.Tests.Graphics;

public class RasterizerTests
{
    /// <summary>
    /// The mask spans 0 to size on both axes, so parts of a path beyond that add nothing to its
    /// area.
    /// </summary>
    private static CoverageMask Cover(PathBuilder path, FillRule rule = FillRule.NonZero, int size = 64) =>
        Rasterizer.Rasterize(path.Contours, rule, 0, 0, size, size);

    [Theory]
    [InlineData(0f, 0f, 0.5f, 1f, 0.5f)] // left half
    [InlineData(0f, 0f, 1f, 0.5f, 0.5f)] // top half
    [InlineData(0.25f, 0.25f, 0.5f, 0.5f, 0.25f)] // centred quarter
    [InlineData(0f, 0f, 1f, 1f, 1f)]
    public void RectangleCoversItsShareOfAPixel(float x, float y, float w, float h, float expected)
    {
        var mask = Cover(new PathBuilder().AddRect(x, y, w, h));
        Assert.Equal(expected, mask.At(0, 0), 2);
        Assert.Equal(0f, mask.At(1, 0));
        Assert.Equal(0f, mask.At(0, 1));
    }

    [Fact]
    public void DiagonalEdgeHalvesThePixelsItCrosses()
    {
        // The triangle below the diagonal of a 4 × 4 square: pixels on the diagonal are half covered.
        var mask = Cover(new PathBuilder().AddPolygon([new(0, 0), new(4, 4), new(0, 4)]));
        for (int i = 0; i < 4; i++)
            Assert.Equal(0.5f, mask.At(i, i), 1);
        // At takes the column first: (0, 3) is the lower left pixel, inside the triangle, and (3,
        // 0) the upper right one, outside it.
        Assert.Equal(1f, mask.At(0, 3), 2);
        Assert.Equal(0f, mask.At(3, 0), 2);
    }

    /// <summary>
    /// Areas are in pixels. The ring is π(20² - 10²). The rounded rectangle loses (4 - π)·10² at
    /// its corners. The two squares give 400 + 400 - 100 = 700, and even-odd drops the shared 100
    /// once more. In the mitred band the arms overlap by 2 × 2 inside the bend, and the mitre adds
    /// the same 2 × 2 outside it. The clipped rectangle keeps 20 × 10.
    /// </summary>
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
        // The tolerance is half a percent plus half a pixel: an area of 700 may be off by just
        // under 4.
        Assert.True(Math.Abs(Cover(path, rule).Area() - area) < area * 0.005f + 0.5f, shape);
    }

    [Fact]
    public void FivePointedStarHasAHollowCentreOnlyUnderEvenOdd()
    {
        // A pentagram drawn through every second tip crosses itself around the centre.
        var tips = Enumerable.Range(0, 5)
            .Select(i => (-90f + 144f * i) * MathF.PI / 180f)
            .Select(a => new Vector2(32 + 25 * MathF.Cos(a), 32 + 25 * MathF.Sin(a)));
        // Steps of 144° wind twice round the centre: non-zero fills a winding of 2, while even-odd
        // leaves it empty.
        var path = new PathBuilder().AddPolygon(tips);
        Assert.Equal(1f, Cover(path, FillRule.NonZero).At(32, 32), 2);
        Assert.Equal(0f, Cover(path, FillRule.EvenOdd).At(32, 32), 2);
    }

    [Fact]
    public void DegenerateInputGivesAnEmptyMask()
    {
        // A two-point contour encloses no area, and the polygon with a NaN corner must add
        // nothing, rather than spread NaN through the sum.
        var path = new PathBuilder().MoveTo(1, 1).LineTo(5, 5).Close().AddPolygon([new(float.NaN, 0), new(3, 3), new(0, 3)]);
        Assert.Equal(0f, Cover(path).Area());
        Assert.Equal(0f, Cover(new PathBuilder().AddRect(100, 100, 10, 10)).Area());
    }

    [Fact]
    public void BlurKeepsTheAmountOfCoverageAndSpreadsIt()
    {
        var mask = new CoverageMask(0, 0, 41, 41);
        // Values is stored row by row, so this is column 20 of row 20, the centre, with 20 cells
        // of room on each side.
        mask.Values[20 * 41 + 20] = 1f;
        mask.Blur(3f);
        Assert.Equal(1f, mask.Area(), 3);
        Assert.True(mask.At(20, 20) < 0.05f);
        Assert.True(mask.At(24, 20) > 0f);
        Assert.True(mask.At(20, 20) > mask.At(23, 20));
    }
}
