/*
 * Checks when a texture holds its pixels, drops them and paints them again. The tests play the
 * backend by calling Uploaded themselves, then look at HoldsPixels, Released and Image; reading
 * Image can run Repaint, so the order of the checks matters. The last test runs a whole host and
 * follows two shared resources through a change of scene.
 */
using Carreau.Engine.Graphics;

namespace Carreau.Engine.Tests.Graphics;

public class TextureTests
{
    private static Image Picture(int width, int height, byte shade) => new(width, height, new Color32(shade, shade, shade, 255));

    [Fact]
    public void ARepaintableTextureLetsGoOfItsPixelsOnceUploadedAndPaintsThemAgainWhenAsked()
    {
        int painted = 0;
        var texture = new Texture("t", Picture(8, 4, 10)) { Repaint = () => { painted++; return Picture(8, 4, 10); } };
        texture.Uploaded();
        // This has to come before Image is read, since that read brings the pixels back. The size
        // stays known without them.
        Assert.False(texture.HoldsPixels, "the pixels are still held after the upload");
        Assert.Equal((8, 4), (texture.Width, texture.Height));
        // This read runs the repaint, once; [7, 3] is the last pixel of the 8 × 4 picture.
        Assert.Equal(new Color32(10, 10, 10, 255), texture.Image[7, 3]);
        Assert.Equal(1, painted);
        Assert.True(texture.HoldsPixels);
    }

    [Fact]
    public void ATextureThatCannotRepaintKeepsItsPixels()
    {
        var image = Picture(4, 4, 200);
        var texture = new Texture("t", image);
        texture.Uploaded();
        // Without a Repaint nothing could restore the pixels, so the very same image must still be
        // there after the upload.
        Assert.Same(image, texture.Image);
    }

    [Fact]
    public void ARepaintOfAnotherSizeIsRefused()
    {
        var texture = new Texture("t", Picture(8, 8, 0)) { Repaint = () => Picture(4, 4, 0) };
        // The wrong size shows up only when Image is read after the upload has dropped the first
        // picture; creating the texture does not run Repaint.
        texture.Uploaded();
        var e = Assert.Throws<InvalidOperationException>(() => texture.Image);
        Assert.Contains("4x4, not its 8x8", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AReplacedPictureIsUploadedAgainAndKeptSinceTheRepaintWouldBringBackTheOldOne()
    {
        var texture = new Texture("t", Picture(8, 8, 0)) { Repaint = () => Picture(8, 8, 0) };
        int version = texture.Version;
        var replaced = Picture(16, 2, 5);
        texture.Replace(replaced);
        // Replace takes on the new size and raises the version by one, which marks the texture for
        // another upload.
        Assert.Equal((16, 2, version + 1), (texture.Width, texture.Height, texture.Version));
        texture.Uploaded();
        // The same instance proves that the upload kept it; a repaint would have given an 8 × 8
        // picture.
        Assert.Same(replaced, texture.Image);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReleasedTextureLetsGoOfWhatItCanPaintAgainUntilItIsDrawn(bool repaintable)
    {
        var image = Picture(4, 4, 90);
        var texture = repaintable ? new Texture("t", image) { Repaint = () => Picture(4, 4, 90) } : new Texture("t", image);
        texture.Release();
        Assert.True(texture.Released, "the backend is not told to let go of its copy");
        // Release marks both kinds of texture, but drops the pixels just where Repaint can restore
        // them.
        Assert.Equal(!repaintable, texture.HoldsPixels);
        Assert.Equal(new Color32(90, 90, 90, 255), texture.Image[3, 3]);
        // The upload, not the read of Image before it, is what the test expects to clear the mark.
        texture.Uploaded();
        Assert.False(texture.Released, "a texture drawn again is still marked released");
    }

    [Fact]
    public void AScenesSwitchReleasesThePicturesOnlyTheSceneLeftBehindLoaded()
    {
        using var t = new TestHost(_ => { });
        var resources = t.Host.Resources;
        foreach (var path in new[] { "logo", "shared" })
            resources.Register(path, () => new Texture(path, Picture(2, 2, 1)) { Repaint = () => Picture(2, 2, 1) });
        t.Host.Scenes.Register("first", _ => { Resources.Load<Texture>("logo"); Resources.Load<Texture>("shared"); });
        t.Host.Scenes.Register("second", _ => Resources.Load<Texture>("shared"));
        t.Host.LoadScene("first");
        t.Host.RunFrame();
        // Both are fetched while the first scene is current, so after the switch their state can
        // be read without another load.
        var (logo, shared) = (resources.Load<Texture>("logo")!, resources.Load<Texture>("shared")!);
        Assert.False(logo.Released || shared.Released, "a picture was released before any switch");
        t.Host.LoadScene("second");
        t.Host.RunFrame();
        Assert.Equal("second", t.Host.Scene!.Name);
        Assert.True(logo.Released && !logo.HoldsPixels, "the first scene's own picture is still held");
        // Both scenes load this picture, so the switch must leave it alone.
        Assert.False(shared.Released, "a picture the new scene loaded was released");
    }
}
