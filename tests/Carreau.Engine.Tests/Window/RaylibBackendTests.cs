using System.Numerics;
using Carreau.Engine.Graphics;
using Carreau.Engine.Rendering;
using Color = Raylib_cs.Color;

namespace Carreau.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public class RaylibBackendTests(WindowFixture window)
{
    private static readonly Material Marker = new("marker") { Color = new(1f, 0f, 0f, 1f), Lit = false };
    private static readonly Mesh MarkerMesh = Mesh.Sphere(0.25f, 12, 16);

    [WindowTheory]
    [InlineData(0f, 1f, 22f, 0f, 17f, -11f, 60f)]
    [InlineData(6f, 0.5f, 24f, 0f, 17f, -11f, 60f)]
    [InlineData(-7f, 2f, 14f, 0f, 17f, -11f, 60f)]
    [InlineData(-0.5f, 1.5f, 8f, -4f, 3f, -2f, 45f)]
    public void APointIsDrawnWhereTheCameraProjectsIt(float x, float y, float z, float cx, float cy, float cz, float fov)
    {
        var camera = WindowFixture.CameraAt(new Vector3(cx, cy, cz), new Vector3(0, 0, 18), fov);
        var world = new Vector3(x, y, z);
        var frame = WindowFixture.FrameFrom(camera);
        frame.Items.Add(new RenderItem(MarkerMesh, Marker, Matrix4x4.CreateTranslation(world), false));

        var pixels = window.Capture(frame);
        int w = pixels.GetLength(0), h = pixels.GetLength(1);
        var expected = camera.WorldToScreenPoint(world, w, h);
        double sx = 0, sy = 0;
        int count = 0;
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
                if (pixels[px, py] is { R: > 200, G: < 60, B: < 60 })
                {
                    sx += px + 0.5;
                    sy += py + 0.5;
                    count++;
                }
        Assert.True(count > 4, $"the marker was not drawn (expected at {expected} on a {w}x{h} screen)");
        // The projection counts from the bottom-left, the screenshot from the top-left.
        Assert.InRange(sx / count, expected.X - 1.5, expected.X + 1.5);
        Assert.InRange(sy / count, h - expected.Y - 1.5, h - expected.Y + 1.5);
    }

    [WindowFact]
    public void AScreenshotShowsTheSceneAndTheGui()
    {
        var camera = WindowFixture.CameraAt(new Vector3(0, 17, -11), new Vector3(0, 0, 22));
        var frame = WindowFixture.FrameFrom(camera);
        frame.Items.Add(new RenderItem(Mesh.Box(new Vector3(30, 1, 100)), new Material("ground") { Color = new(0.8f, 0.7f, 0.5f, 1f) }, Matrix4x4.CreateTranslation(0, -0.5f, 40), false));
        frame.Items.Add(new RenderItem(Mesh.Sphere(1f), new Material("steel") { Metallic = 1f, Roughness = 0.2f }, Matrix4x4.CreateTranslation(0, 1, 20), true));
        var panel = new Vector4(0f, 0f, 1f, 1f);
        frame.Gui.Add(new GuiQuad(Matrix3x2.Identity, new Rect(10, 10, 60, 30), null, default, panel, true, 6));
        frame.Gui.Add(new GuiText(Matrix3x2.Identity, new Rect(80, 10, 300, 40), "Carreau", 24, Vector4.One, TextAnchor.MiddleLeft, false, true));

        var pixels = window.Capture(frame);
        int w = pixels.GetLength(0), h = pixels.GetLength(1);
        Assert.Equal((window.Backend!.ScreenWidth, window.Backend.ScreenHeight), (w, h));
        Assert.Equal(new Color(0, 0, 255, 255), pixels[40, 25]);
        var colours = new HashSet<(byte, byte, byte)>();
        for (int py = 0; py < h; py += 3)
            for (int px = 0; px < w; px += 3)
                colours.Add((pixels[px, py].R, pixels[px, py].G, pixels[px, py].B));
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks blank");
        bool textDrawn = false;
        for (int py = 15; py < 45 && !textDrawn; py++)
            for (int px = 80; px < 200; px++)
                textDrawn |= pixels[px, py] is { R: > 240, G: > 240, B: > 240 };
        Assert.True(textDrawn, "the GUI text is missing");
    }

    public static TheoryData<string, Matrix3x2, int, int> Transforms => new()
    {
        // A 20 px square at the origin, mapped elsewhere; the pixel given must be inside it and (5, 5) outside.
        { "translated", Matrix3x2.CreateTranslation(100, 50), 110, 60 },
        { "scaled", Matrix3x2.CreateScale(3f) * Matrix3x2.CreateTranslation(40, 40), 95, 95 },
        { "turned a quarter", Matrix3x2.CreateRotation(MathF.PI / 2) * Matrix3x2.CreateTranslation(200, 100), 190, 110 },
    };

    [WindowTheory]
    [MemberData(nameof(Transforms))]
    public void GuiCommandsAreDrawnThroughTheirTransform(string name, Matrix3x2 transform, int insideX, int insideY)
    {
        var frame = new RenderFrame();
        frame.Gui.Add(new GuiQuad(transform, new Rect(0, 0, 20, 20), null, default, new Vector4(0, 0, 1, 1), true, 0));
        var pixels = window.Capture(frame);
        Assert.True(pixels[insideX, insideY] is { R: < 10, G: < 10, B: > 245 }, $"{name}: the square is not at ({insideX}, {insideY})");
        Assert.False(pixels[5, 5] is { R: < 10, G: < 10, B: > 245 }, $"{name}: the square was drawn untransformed");
    }

    [WindowFact]
    public void TrianglesCutFromAPictureShowItInEitherWinding()
    {
        var green = new Texture("green", new Image(8, 8, new Color32(0, 255, 0))) { Smooth = false };
        GuiVertex At(float x, float y, float alpha = 1f) => new(new Vector2(x, y), new Vector2((x - 20) / 80, (y - 20) / 80), alpha);
        var frame = new RenderFrame();
        // The right half of the picture's square, its two triangles wound opposite ways; a third one fully clear.
        frame.Gui.Add(new GuiTriangles(Matrix3x2.Identity, green, [At(60, 20), At(100, 20), At(100, 100), At(60, 20), At(60, 100), At(100, 100), At(20, 20, 0f), At(20, 100, 0f), At(58, 100, 0f)], Vector4.One));
        var pixels = window.Capture(frame);
        Assert.True(pixels[90, 30] is { R: < 10, G: > 245, B: < 10 }, $"the first triangle shows {pixels[90, 30]}");
        Assert.True(pixels[70, 90] is { R: < 10, G: > 245, B: < 10 }, $"the reversed triangle shows {pixels[70, 90]}");
        Assert.False(pixels[30, 80] is { R: < 10, G: > 245, B: < 10 }, $"the clear triangle shows {pixels[30, 80]}");
    }

    [WindowTheory]
    [InlineData(8)]
    [InlineData(16)]
    public void ATextureIsUploadedAgainWhenItsPixelsChange(int newSize)
    {
        var texture = new Texture("swatch", new Image(8, 8, new Color32(255, 0, 0))) { Smooth = false };
        Color Centre()
        {
            var frame = new RenderFrame();
            frame.Gui.Add(new GuiQuad(Matrix3x2.Identity, new Rect(20, 20, 40, 40), texture, new Rect(0, 0, 1, 1), Vector4.One, true, 0));
            return window.Capture(frame)[40, 40];
        }

        Assert.Equal(new Color(255, 0, 0, 255), Centre());
        texture.Replace(new Image(newSize, newSize, new Color32(0, 255, 0)));
        Assert.Equal(new Color(0, 255, 0, 255), Centre());
    }

    [WindowFact]
    public void TranslucentSurfacesBlendBackToFrontOverTheOpaqueOnes()
    {
        var camera = WindowFixture.CameraAt(new Vector3(0, 10, -5), Vector3.Zero);
        var frame = WindowFixture.FrameFrom(camera);
        var sheet = Mesh.Plane(10, 10);
        Material Flat(float r, float g, float b, float a) => new("flat") { Color = new(r, g, b, a), Lit = false };
        // Listed nearest first and the opaque floor last: the worst order for a renderer that does not sort.
        frame.Items.Add(new RenderItem(sheet, Flat(1, 0, 0, 0.5f), Matrix4x4.CreateTranslation(0, 2, 0), false));
        frame.Items.Add(new RenderItem(sheet, Flat(0, 0, 1, 0.5f), Matrix4x4.CreateTranslation(0, 1, 0), false));
        frame.Items.Add(new RenderItem(sheet, Flat(0, 1, 0, 1), Matrix4x4.Identity, false));

        var pixels = window.Capture(frame);
        var c = pixels[pixels.GetLength(0) / 2, pixels.GetLength(1) / 2];
        // Red over (blue over green): half red, a quarter each of blue and green.
        Assert.InRange(c.R, 118, 138);
        Assert.InRange(c.G, 55, 75);
        Assert.InRange(c.B, 55, 75);
    }

    [WindowFact]
    public void ABallShadesTheGroundWhereTheSunCastsItsShadow()
    {
        var camera = WindowFixture.CameraAt(new Vector3(0, 8, 0), new Vector3(0, 0, 10));
        var frame = WindowFixture.FrameFrom(camera);
        frame.Sky = new Skybox("noon") { SunDirection = new(0.5f, 1f, 0f), FogDensity = 0f };
        var ball = new Vector3(3, 1.5f, 10);
        frame.Items.Add(new RenderItem(Mesh.Plane(40, 40), new Material("ground") { Color = new(0.8f, 0.8f, 0.8f, 1f) }, Matrix4x4.CreateTranslation(0, 0, 10), false));
        frame.Items.Add(new RenderItem(Mesh.Sphere(1f), new Material("ball") { Color = new(0.5f, 0.5f, 0.5f, 1f) }, Matrix4x4.CreateTranslation(ball), true));

        var pixels = window.Capture(frame);
        int w = pixels.GetLength(0), h = pixels.GetLength(1);
        int Brightness(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world, w, h);
            var c = pixels[(int)p.X, h - 1 - (int)p.Y];
            return c.R + c.G + c.B;
        }
        // Straight down the sun's rays from the ball's centre, and the same spot mirrored across the view.
        var shadowed = Brightness(ball - new Vector3(0.5f, 1f, 0f) * 1.5f);
        var mirrored = Brightness(new Vector3(-2.25f, 0, 10));
        var open = Brightness(new Vector3(0, 0, 14));
        Assert.True(shadowed < open - 90, $"no shadow: {shadowed} under the ball, {open} in the open");
        Assert.True(mirrored > open - 30, $"a shadow on the wrong side: {mirrored} there, {open} in the open");
    }

    [WindowFact]
    public void TextIsMeasuredWithTheRealFontWhileTheWindowIsOpen()
    {
        Assert.Equal(Fonts.Sans.LineWidth("iiii", 20), TextMetrics.MeasureWidth("iiii", 20, false), 3);
        Assert.True(TextMetrics.MeasureWidth("WWWW", 20, true) > TextMetrics.MeasureWidth("iiii", 20, true) * 2);
    }

    [WindowFact]
    public void TheScreenSizeFollowsTheWindowWhenItIsResized()
    {
        var backend = window.Backend!;
        var (width, height) = (backend.ScreenWidth, backend.ScreenHeight);
        try
        {
            Resize(backend, 360, 480);
            Assert.Equal((360, 480), (backend.ScreenWidth, backend.ScreenHeight));
            var pixels = window.Capture(new RenderFrame());
            Assert.Equal((360, 480), (pixels.GetLength(0), pixels.GetLength(1)));
        }
        finally
        {
            Resize(backend, width, height);
        }
    }

    // The window system confirms a new size among the events read at the end of a frame; until then raylib
    // draws at the old one. A busy X server may take a while: the wait is bounded by time, not by frames.
    private static void Resize(IPlatformBackend backend, int width, int height)
    {
        Raylib_cs.Raylib.SetWindowSize(width, height);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while ((Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()) != (width, height) && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            backend.Render(new RenderFrame());
            Thread.Sleep(10);
        }
    }
}
