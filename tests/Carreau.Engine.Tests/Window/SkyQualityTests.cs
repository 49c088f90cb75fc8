using System.Numerics;
using Carreau.Engine.Rendering;
using Color = Raylib_cs.Color;

namespace Carreau.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public class SkyQualityTests(WindowFixture window)
{
    /// <summary>A level look at a low dusk sun, the horizon across the middle of the screen.</summary>
    private Color[,] Dusk(GraphicsQuality quality, Vector3 sun)
    {
        var camera = WindowFixture.CameraAt(Vector3.Zero, new Vector3(0, 0, 10), 30f);
        var frame = WindowFixture.FrameFrom(camera);
        frame.Quality = quality;
        frame.Sky = new Skybox("dusk")
        {
            Zenith = new(0.35f, 0.4f, 0.6f),
            Horizon = new(0.95f, 0.65f, 0.45f),
            Ground = new(0.4f, 0.33f, 0.3f),
            SunDirection = sun,
            SunColor = new(1f, 0.7f, 0.45f),
            SunIntensity = 0.85f,
            FogDensity = 0f,
        };
        return window.Capture(frame);
    }

    private static Vector2 BrightestSpot(Color[,] pixels)
    {
        int best = pixels.Cast<Color>().Max(c => c.R + c.G + c.B);
        var spot = Vector2.Zero;
        int count = 0;
        for (int y = 0; y < pixels.GetLength(1); y++)
            for (int x = 0; x < pixels.GetLength(0); x++)
                if (pixels[x, y].R + pixels[x, y].G + pixels[x, y].B >= best - 6)
                {
                    spot += new Vector2(x, y);
                    count++;
                }
        return spot / count;
    }

    [WindowTheory]
    [InlineData(GraphicsQuality.Low, 0f)]
    [InlineData(GraphicsQuality.Medium, 0f)]
    [InlineData(GraphicsQuality.Low, 0.15f)]
    public void TheBakedSkyLooksLikeTheSkyWorkedOutPerPixel(GraphicsQuality quality, float sunAside)
    {
        var sun = new Vector3(sunAside, 0.06f, 1f);
        var perPixel = Dusk(GraphicsQuality.High, sun);
        var baked = Dusk(quality, sun);
        int w = perPixel.GetLength(0), h = perPixel.GetLength(1);

        // From 4° above the horizon down: the clouds (which drift at high) hardly show so low.
        int worst = 0;
        var at = (0, 0);
        for (int y = h / 2 - h * 4 / 30; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (a, b) = (perPixel[x, y], baked[x, y]);
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > worst)
                    (worst, at) = (d, (x, y));
            }
        Assert.True(worst <= 6, $"{quality}: the baked sky differs by {worst} levels at {at} ({perPixel[at.Item1, at.Item2]} per pixel, {baked[at.Item1, at.Item2]} baked)");
        var (sunPerPixel, sunBaked) = (BrightestSpot(perPixel), BrightestSpot(baked));
        Assert.True(Vector2.Distance(sunPerPixel, sunBaked) < 1.5f, $"{quality}: the sun is at {sunBaked} baked, {sunPerPixel} per pixel");
        var disc = baked[(int)sunBaked.X, (int)sunBaked.Y];
        Assert.True(disc.R > 240, $"{quality}: the sun's disc is missing (the brightest spot is {disc})");
    }
}
