/*
 * Checks that while the static Painter.Recorder is set, painter calls arrive there as PaintCall
 * values and the image stays untouched. Record installs the hook, runs the given painting and
 * returns the calls collected.
 */
using System.Numerics;
using Carreau.Engine.Graphics;

namespace Carreau.Engine.Tests.Graphics;

public class PainterRecorderTests
{
    private static readonly Color32 Red = new(255, 0, 0);

    private static List<PaintCall> Record(Action<Painter> paint, Image image)
    {
        var calls = new List<PaintCall>();
        Painter.Recorder = calls.Add;
        try
        {
            paint(new Painter(image));
        }
        finally
        {
            // The hook is static, so leaving it set would stop later painters from painting;
            // finally clears it even when the painting throws.
            Painter.Recorder = null;
        }
        return calls;
    }

    [Fact]
    public void ARecordedCallIsHandedOverInPixelsAndLeavesTheImageUntouched()
    {
        var image = new Image(40, 40);
        var calls = Record(p =>
        {
            p.Save();
            p.Translate(10, 20).Scale(2);
            p.Opacity = 0.5f;
            p.FillRect(1, 1, 3, 4, Red);
            p.DrawShadow(p.NewPath().AddRect(0, 0, 1, 1), Red, blur: 3, dx: 5, dy: 6);
            p.Restore();
        }, image);

        // Translate, Scale and Opacity make no entries of their own; they show in the Transform
        // and Opacity of the fill.
        Assert.Equal([PaintCallKind.Save, PaintCallKind.Fill, PaintCallKind.Shadow, PaintCallKind.Restore], calls.Select(c => c.Kind));
        var fill = calls[1];
        var corners = fill.Shape.Single();
        // Scaled first, then moved: x runs from 1 * 2 + 10 = 12 to 4 * 2 + 10 = 18, and y from 1 *
        // 2 + 20 = 22 to 5 * 2 + 20 = 30.
        Assert.True(corners.Min(v => v.X) == 12 && corners.Max(v => v.X) == 18, $"fill spans x {corners.Min(v => v.X)}…{corners.Max(v => v.X)}");
        Assert.True(corners.Min(v => v.Y) == 22 && corners.Max(v => v.Y) == 30, $"fill spans y {corners.Min(v => v.Y)}…{corners.Max(v => v.Y)}");
        Assert.Equal(0.5f, fill.Opacity);
        Assert.Equal(Red, Assert.IsType<SolidBrush>(fill.Brush).Color);
        Assert.Equal(Matrix3x2.CreateScale(2) * Matrix3x2.CreateTranslation(10, 20), fill.Transform);
        var shadow = calls[2];
        Assert.Equal(3f, shadow.Blur);
        // The corner lands at (10, 20) and the offset is added unscaled, giving (15, 26); scaled
        // it would be (20, 32).
        Assert.True(shadow.Shape.Single().Min(v => v.X) == 15 && shadow.Shape.Single().Min(v => v.Y) == 26,
            $"shadow starts at {shadow.Shape.Single().Min(v => v.X)}, {shadow.Shape.Single().Min(v => v.Y)}: moved in pixels, not user units");
        Assert.True(image.Pixels.All(px => px == Color32.Transparent), "the painter painted while recording");
    }

    [Fact]
    public void WithoutARecorderThePainterPaintsAgain()
    {
        var image = new Image(8, 8);
        // The returned calls are ignored: this run matters only for setting and clearing the hook.
        Record(p => p.FillRect(0, 0, 8, 8, Red), image);
        new Painter(image).FillRect(0, 0, 8, 8, Red);
        Assert.True(image.Pixels.All(px => px == Red), $"after recording, a fill left {image.Pixels.Count(px => px != Red)} pixels unpainted");
    }
}
