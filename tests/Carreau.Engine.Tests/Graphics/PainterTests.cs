/*
 * Checks what Painter leaves in an Image: fills, gradients, shadows, strokes, clips, transforms,
 * opacity and stretched images. Tests paint on a small image and then read single pixels, or sum
 * alpha / 255 to get the painted area in pixels. Expected values follow from geometry, with ranges
 * wherever anti-aliasing or 8-bit rounding enters. The later tests cover state: the Save and
 * Restore stack, several painters on one image, and pixels read or written between paints.
 */
using System.Numerics;
using Carreau.Engine.Graphics;

namespace Carreau.Engine.Tests.Graphics;

public class PainterTests
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Blue = new(0, 0, 255);

    /// <summary>
    /// Counts the pixels that pass the given test; opacity matters only if the caller's predicate
    /// asks for it.
    /// </summary>
    private static int CountOpaque(Image image, Func<Color32, bool> test) => image.Pixels.Count(test);

    [Fact]
    public void OpaqueFillReplacesAndHalfCoverageBlends()
    {
        var image = new Image(4, 1, Blue);
        // The right edge cuts pixel 2 in half, so red and blue each end near 127 there, while
        // pixel 3 is not reached.
        new Painter(image).FillRect(0, 0, 2.5f, 1, Red);
        Assert.Equal(Red, image[0, 0]);
        Assert.Equal(Red, image[1, 0]);
        Assert.InRange(image[2, 0].R, 120, 135);
        Assert.InRange(image[2, 0].B, 120, 135);
        Assert.Equal(Blue, image[3, 0]);
    }

    [Fact]
    public void TransformsComposeAboutTheMovedOrigin()
    {
        // A 20 × 4 bar turned by 90° about its own centre at (16, 16) stands upright: 4 wide, 20 tall.
        var image = new Image(32, 32);
        var painter = new Painter(image);
        painter.Save();
        // Order matters: the origin moves to (16, 16) first and the turn then happens about it.
        // The bar ends up covering x 14 to 18 and y 6 to 26.
        painter.Translate(16, 16).Rotate(90);
        painter.FillRect(-10, -2, 20, 4, Red);
        painter.Restore();
        Assert.Equal(Matrix3x2.Identity, painter.Transform);
        Assert.Equal(255, image[16, 7].A);
        Assert.Equal(255, image[15, 24].A);
        // An unturned bar would cover this pixel.
        Assert.Equal(0, image[8, 16].A);
        Assert.Equal(80, CountOpaque(image, c => c.A > 127));
    }

    [Fact]
    public void ScaledPainterDrawsScaledShapes()
    {
        var image = new Image(40, 40);
        var painter = new Painter(image);
        painter.Scale(4);
        painter.FillCircle(5, 5, 4, Red);
        // Radius 4 scaled by 4 is 16 pixels, hence an area of π * 256.
        Assert.InRange(image.Pixels.Sum(c => c.A / 255f), MathF.PI * 256 * 0.99f, MathF.PI * 256 * 1.01f);
    }

    [Fact]
    public void LinearGradientRunsFromStartToEndColour()
    {
        var image = new Image(100, 1);
        new Painter(image).FillRect(0, 0, 100, 1, new LinearGradient(new(0, 0), new(100, 0), Red, Blue));
        Assert.True(image[0, 0].R > 250 && image[0, 0].B < 5);
        Assert.True(image[99, 0].B > 250 && image[99, 0].R < 5);
        Assert.InRange(image[50, 0].R, 120, 135);
    }

    [Fact]
    public void RadialGradientFadesOutwardAndGradientsToTransparentKeepTheirColour()
    {
        var image = new Image(21, 21);
        // The end colour is still red, only with alpha 0, so the fade changes alpha and not hue.
        var fade = new RadialGradient(new(10.5f, 10.5f), 10, Red, Red.WithAlpha(0));
        new Painter(image).FillRect(0, 0, 21, 21, fade);
        Assert.True(image[10, 10].A > 240);
        // This pixel's centre is 5 from the gradient's centre, half the radius, so alpha is about
        // 127.
        Assert.True(image[15, 10].A is > 100 and < 160);
        // The corner lies about 14 from the centre, past the radius of 10, where the last stop
        // carries on.
        Assert.Equal(0, image[0, 0].A);
        Assert.Equal(255, image[15, 10].R);
    }

    [Fact]
    public void ShadowIsSoftAndOffsetAndKeepsItsAmountOfInk()
    {
        var image = new Image(60, 60);
        new Painter(image).DrawShadow(new PathBuilder().AddRect(20, 20, 10, 10), Color32.Black, blur: 3, dx: 5, dy: 5);
        float ink = image.Pixels.Sum(c => c.A / 255f);
        // The 10 × 10 square holds 100 pixels of ink, which blurring spreads without adding or
        // losing much.
        Assert.InRange(ink, 95f, 105f);
        // The offset moves the square to 25 to 35 on both axes, so (30, 30) is its middle and (22,
        // 22) lies outside it.
        Assert.True(image[30, 30].A > image[22, 22].A);
        Assert.True(image[40, 30].A > 0);
        Assert.True(image[30, 30].A < 255);
    }

    [Fact]
    public void ShadowOfAShapeOutsideTheImageBleedsIn()
    {
        var image = new Image(20, 20);
        // The shape ends at x = -1, one pixel short of the image, so any ink in column 0 comes
        // from the blur.
        new Painter(image).DrawShadow(new PathBuilder().AddRect(-10, 0, 9, 20), Color32.Black, blur: 2);
        Assert.True(image[0, 10].A > 0);
    }

    [Fact]
    public void ImageIsStretchedBilinearlyWithTheCornersKept()
    {
        var source = new Image(2, 2);
        source[0, 0] = Red;
        source[1, 0] = Blue;
        source[0, 1] = Blue;
        source[1, 1] = Red;
        var image = new Image(8, 8);
        new Painter(image).DrawImage(source, 0, 0, 8, 8);
        // The centre of a corner pixel maps to 0.125 in the source, before the first source pixel
        // centre at 0.5, so it takes that pixel's colour unmixed.
        Assert.Equal(Red, image[0, 0]);
        Assert.Equal(Blue, image[7, 0]);
        Assert.Equal(Red, image[7, 7]);
        // The centre (4.5, 3.5) maps to (1.125, 0.875) in the source. The two red pixels weigh
        // 0.375 * 0.625 each, about 0.47 together, so red is near 120.
        Assert.InRange(image[4, 3].R, 100, 160); // between the pixel centres the colours mix
    }

    [Fact]
    public void OpacityScalesEverythingDrawn()
    {
        var image = new Image(2, 2);
        new Painter(image) { Opacity = 0.5f }.FillRect(0, 0, 2, 2, Red);
        Assert.InRange(image[1, 1].A, 126, 129);
    }

    [Fact]
    public void ThickLineCoversItsLengthTimesItsWidth()
    {
        var image = new Image(64, 64);
        // The line runs 40 across and 30 down, so it is 50 long.
        new Painter(image).DrawLine(new(10, 10), new(50, 40), 4, Red);
        // Skia's anti-aliasing is within a few hundredths of a pixel on each edge, which adds up along a thin band.
        Assert.InRange(image.Pixels.Sum(c => c.A / 255f), 50 * 4 * 0.95f, 50 * 4 * 1.05f);
    }

    [Fact]
    public void ClipLimitsDrawingUntilRestoredAndNestedClipsIntersect()
    {
        var image = new Image(20, 20);
        var painter = new Painter(image);
        painter.Save();
        painter.ClipToRect(0, 0, 10.5f, 20);
        // Meets the first clip in x 5 to 10.5, which leaves pixel 10 half covered.
        painter.ClipToRect(5, 0, 15, 20);
        painter.FillRect(0, 0, 20, 20, Red);
        Assert.Equal(0, image[4, 5].A);
        Assert.Equal(255, image[7, 5].A);
        Assert.InRange(image[10, 5].A, 120, 135);
        Assert.Equal(0, image[12, 5].A);
        // Both clips were set after the Save, so one Restore drops them together.
        painter.Restore();
        painter.FillRect(0, 0, 20, 20, Blue);
        Assert.Equal(Blue, image[1, 1]);
    }

    [Fact]
    public void DifferenceCutsOneShapeOutOfAnother()
    {
        // A crescent: a disc less the same disc moved right, leaving a sliver on the left.
        var image = new Image(40, 40);
        var painter = new Painter(image);
        painter.FillDifference(new PathBuilder().AddCircle(20, 20, 15), new PathBuilder().AddCircle(26, 20, 15), Red);
        Assert.Equal(255, image[7, 20].A);
        Assert.Equal(0, image[20, 20].A);
        // This pixel lies only in the disc being cut away, which must not be painted itself.
        Assert.Equal(0, image[36, 20].A);
    }

    [Fact]
    public void StrokeOutlinesEveryContourOfAPath()
    {
        var image = new Image(64, 64);
        new Painter(image).Stroke(new PathBuilder().AddRect(10, 10, 40, 40), 2, Red);
        float ink = image.Pixels.Sum(c => c.A / 255f);
        Assert.InRange(ink, 160 * 2 * 0.98f, 160 * 2 * 1.03f); // perimeter × width, plus the rounded outer corners
        Assert.Equal(0, image[30, 30].A);
        // The stroke straddles the path, covering y 9 to 11 along the top edge, so row 10 is fully
        // inked.
        Assert.Equal(255, image[30, 10].A);
    }

    [Fact]
    public void GradientThroughATransparentStopKeepsEachSidesColour()
    {
        var image = new Image(100, 1);
        var fade = new LinearGradient(new(0, 0), new(100, 0),
            new GradientStop(0f, Red), new GradientStop(0.5f, Color32.Transparent), new GradientStop(1f, Blue));
        new Painter(image).FillRect(0, 0, 100, 1, fade);
        // Halfway to the transparent stop only alpha has dropped, to about 127; red stays nearly
        // full instead of darkening towards the stop's own colour.
        Assert.True(image[25, 0] is { R: > 250, G: 0, B: < 5, A: > 110 and < 145 }, $"a quarter along: {image[25, 0]}");
        Assert.True(image[75, 0] is { R: < 5, G: 0, B: > 250, A: > 110 and < 145 }, $"three quarters along: {image[75, 0]}");
        Assert.True(image[50, 0].A < 6, $"half way: {image[50, 0]}");
    }

    [Fact]
    public void ClearSetsEveryPixelToTheColourWhateverTheClip()
    {
        var image = new Image(8, 8, Red);
        var painter = new Painter(image);
        painter.ClipToRect(0, 0, 2, 2);
        var see = new Color32(200, 100, 50, 128);
        painter.Clear(see);
        // Colour may be off by one because it goes through premultiplied 8-bit values at alpha
        // 128; alpha itself must match exactly.
        Assert.All(image.Pixels, p => Assert.True(Math.Abs(p.R - see.R) <= 1 && Math.Abs(p.G - see.G) <= 1 && Math.Abs(p.B - see.B) <= 1 && p.A == see.A, $"{p}"));
    }

    [Fact]
    public void PixelsWrittenBetweenPaintsAreKeptAndPaintedOver()
    {
        // The painter works on the pixels premultiplied; reading and writing them in between must see them straight.
        // Wide enough that the conversion works on whole vectors of pixels as well as on a tail.
        var image = new Image(67, 1, new Color32(0, 0, 255, 128));
        var painter = new Painter(image);
        painter.FillRect(0, 0, 1, 1, Red);
        Assert.Equal(Red, image[0, 0]);
        Assert.True(image[1, 0] is { R: 0, G: 0, B: 255, A: 128 }, $"untouched: {image[1, 0]}");
        // Written between two paints, so the next fill must blend over this value and not over
        // what the painter saw before.
        image[2, 0] = new Color32(0, 255, 0, 128);
        painter.FillRect(2, 0, 65, 1, new Color32(255, 0, 0, 128));
        var mixed = image[2, 0];
        // Alpha is 0.5 + 0.5 * 0.5 = 0.75, about 191. Red supplies two thirds of the colour, about
        // 170, and green one third, about 85.
        Assert.True(mixed is { R: > 160 and < 180, G: > 75 and < 95, B: 0, A: > 185 and < 195 }, $"red half over green half: {mixed}");
        for (int x = 3; x < image.Width; x++)
            Assert.True(image[x, 0] is { R: > 160 and < 180, G: 0, B: > 75 and < 95, A: > 185 and < 195 }, $"red half over blue half at {x}: {image[x, 0]}");
    }

    [Fact]
    public void EachPainterOfAnImageKeepsItsOwnClipAndTransform()
    {
        var image = new Image(10, 10);
        var clipped = new Painter(image);
        clipped.ClipToRect(0, 0, 5, 10);
        var moved = new Painter(image).Translate(5, 0);
        moved.FillRect(0, 0, 5, 5, Blue);
        // Asks for the whole image but may reach only x below 5; the other painter's shift must
        // not move it, and the blue square must survive.
        clipped.FillRect(0, 0, 10, 10, Red);
        Assert.Equal(Red, image[4, 8]);
        Assert.Equal(0, image[7, 8].A);
        Assert.Equal(Blue, image[7, 2]);
    }

    [Fact]
    public void AClipSetInsideSaveEndsAtItsRestore()
    {
        var image = new Image(10, 10);
        var painter = new Painter(image);
        painter.Save();
        painter.Translate(5, 0);
        painter.ClipToRect(0, 0, 2, 10);
        painter.Restore();
        painter.Restore(); // one too many: nothing to restore
        // Fills every pixel only if the clip and the shift both ended with the first Restore.
        painter.FillRect(0, 0, 10, 10, Red);
        Assert.Equal(Matrix3x2.Identity, painter.Transform);
        Assert.All(image.Pixels, p => Assert.Equal(Red, p));
    }

    [Fact]
    public void EveryPixelKeepsItsColourThroughAPaintElsewhere()
    {
        // Painting premultiplies the whole buffer and reading makes it straight again: every alpha, anywhere in a
        // row (the conversion skips whole runs of opaque and empty pixels), comes back as close as 8 bits allow.
        var image = new Image(67, 3);
        // Every seventh pixel is opaque, other multiples of five are empty, and the rest take i *
        // 53 wrapped to a byte: pixel 6 gets 318 - 256 = 62.
        for (int i = 0; i < image.Pixels.Length; i++)
            image.Pixels[i] = new Color32((byte)(i * 37), (byte)(255 - i * 11), (byte)(i * 5), (byte)(i % 7 == 0 ? 255 : i % 5 == 0 ? 0 : i * 53));
        // A copy is needed, since the paint works on the image's own pixels.
        var before = image.Pixels.ToArray();
        new Painter(image).FillRect(0, 0, 1, 1, Red);
        Assert.Equal(Red, image[0, 0]);
        // Starts at 1 because pixel 0 was painted red.
        for (int i = 1; i < before.Length; i++)
        {
            Color32 was = before[i], now = image.Pixels[i];
            // Rounding a premultiplied value loses up to half a step, which dividing by alpha
            // magnifies to about 128 / A. Alpha 255 allows 1, alpha 53 allows 3. Alpha 0 is
            // handled apart, which also avoids dividing by zero.
            int slack = was.A == 0 ? 0 : 128 / was.A + 1;
            // An empty pixel loses its colour when premultiplied, so only its alpha is compared.
            bool kept = was.A == 0 ? now.A == 0
                : now.A == was.A && Math.Abs(now.R - was.R) <= slack && Math.Abs(now.G - was.G) <= slack && Math.Abs(now.B - was.B) <= slack;
            Assert.True(kept, $"pixel {i}: {was} came back as {now}");
        }
    }
}
