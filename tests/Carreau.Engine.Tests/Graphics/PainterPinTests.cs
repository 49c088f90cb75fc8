using System.Runtime;
using Carreau.Engine.Graphics;

namespace Carreau.Engine.Tests.Graphics;

/// <summary>
/// A picture's pixels stay an ordinary array, held in place only while a painter works on them: painting goes on
/// right across collections that compact the heap.
/// </summary>
public class PainterPinTests
{
    private static void Compact()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }

    [Fact]
    public void PaintingGoesOnAcrossCompactingCollections()
    {
        // Large enough for the large-object heap, which the collection compacts.
        var image = new Image(200, 200);
        var painter = new Painter(image);
        painter.FillRect(0, 0, 100, 200, new Color32(255, 0, 0));
        for (int i = 0; i < 20; i++)
            _ = new byte[100_000];
        Compact();
        painter.FillRect(100, 0, 100, 200, new Color32(0, 0, 255));
        Assert.Equal(new Color32(255, 0, 0), image[50, 100]);
        Assert.Equal(new Color32(0, 0, 255), image[150, 100]);

        // A painter gone and its picture moved: a new painter paints where the pixels are now, and draws from a picture that moved too.
        GC.KeepAlive(painter);
        painter = null!;
        Compact();
        Compact();
        var source = new Image(200, 200, new Color32(0, 255, 0));
        Compact();
        new Painter(image).DrawImage(source, 0, 150, 200, 50);
        Assert.Equal(new Color32(255, 0, 0), image[50, 100]);
        Assert.Equal(new Color32(0, 255, 0), image[50, 175]);
        Assert.Equal(new Color32(0, 255, 0), image[150, 175]);
    }
}
