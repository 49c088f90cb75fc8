using Carreau.Engine.Graphics;
using Carreau.Game.Content.Screens;

namespace Carreau.Game.Tests.Content;

/// <summary>The dial frames are held only while a texture needs them, and come back the same when painted again.</summary>
public sealed class CountdownDialTextureTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 51)]
    [InlineData(true, CountdownDials.Frames)]
    public void AFrameTextureRepaintsTheSamePixelsAfterLettingThemGo(bool opponent, int k)
    {
        var texture = CountdownDials.FrameTexture(opponent, k);
        var first = texture.Image.Pixels.ToArray();
        Assert.Equal(CountdownDials.Path(opponent, k), texture.Name);
        texture.Uploaded();
        Assert.False(texture.HoldsPixels, "the frame's pixels are still held after the upload");
        Assert.Equal(first, texture.Image.Pixels);
    }

    [Fact]
    public void AFrameStillHeldIsNotPaintedAgain()
    {
        var held = CountdownDials.Frame(opponent: false, 7);
        Assert.Same(held, CountdownDials.Frame(opponent: false, 7));
        GC.KeepAlive(held);
    }
}
