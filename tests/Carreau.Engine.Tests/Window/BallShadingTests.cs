using System.Numerics;
using Carreau.Engine.Rendering;

namespace Carreau.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public class BallShadingTests(WindowFixture window)
{
    private static readonly Vector3 Jack = new(3, 0.2f, 10);

    [WindowTheory]
    [InlineData(GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.High)]
    public void AJackShadesTheGroundNearItAndLeavesTheRestAsItWas(GraphicsQuality quality)
    {
        var camera = WindowFixture.CameraAt(new Vector3(0, 8, 0), new Vector3(0, 0, 10));
        RenderFrame Scene(bool jack)
        {
            var frame = WindowFixture.FrameFrom(camera);
            frame.Quality = quality;
            frame.Sky = new Skybox("evening") { SunDirection = new(1f, 0.6f, 0f), FogDensity = 0f };
            frame.Items.Add(new RenderItem(Mesh.Plane(40, 40), new Material("ground") { Color = new(0.8f, 0.8f, 0.8f, 1f) }, Matrix4x4.CreateTranslation(0, 0, 10), false));
            if (jack)
                frame.Items.Add(new RenderItem(Mesh.Sphere(0.2f), new Material("jack") { Color = new(0.9f, 0.6f, 0.3f, 1f) }, Matrix4x4.CreateTranslation(Jack), true));
            return frame;
        }
        var with = window.Capture(Scene(jack: true));
        var without = window.Capture(Scene(jack: false));
        int w = with.GetLength(0), h = with.GetLength(1);
        // The ground's pixels are drawn apart from the jack's reach (12 radii), then again within it.
        var plan = new DrawPlan();
        var frame = Scene(jack: true);
        plan.Build(frame.Items, frame.CameraPosition);
        var area = plan.ShadedArea(plan.CastersOf(frame.Items[0]), frame.MainView, w, h);
        Assert.True(area is { } a && a.Width * a.Height < w * h / 3f, $"the jack's reach covers {area} of {w}x{h}: the test needs a small one");

        int Brightness(Raylib_cs.Color[,] pixels, Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world, w, h);
            var c = pixels[(int)p.X, h - 1 - (int)p.Y];
            return c.R + c.G + c.B;
        }
        // Down the sun's rays from the jack's centre the ground lies in its shadow.
        var shadow = Jack - Vector3.Normalize(new Vector3(1f, 0.6f, 0f)) * (Jack.Y / 0.514f);
        Assert.True(Brightness(with, shadow) < Brightness(without, shadow) - 60,
            $"{quality}: no shadow at {shadow}: {Brightness(with, shadow)} with the jack, {Brightness(without, shadow)} without");
        foreach (var far in new[] { new Vector3(-5, 0, 10), new Vector3(0, 0, 18), new Vector3(6, 0, 6), new Vector3(3, 0, 15) })
            Assert.True(Math.Abs(Brightness(with, far) - Brightness(without, far)) <= 3,
                $"{quality}: the ground at {far}, beyond the jack's reach, changed: {Brightness(with, far)} with it, {Brightness(without, far)} without");
    }
}
