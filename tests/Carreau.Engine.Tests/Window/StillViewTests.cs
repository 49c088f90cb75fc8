using System.Numerics;
using Carreau.Engine.Rendering;

namespace Carreau.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public class StillViewTests(WindowFixture window)
{
    /// <summary>A pitch with a wall beyond it, a resting ball, a ball rolling and a translucent arrow, all kept from frame to frame as a scene keeps them.</summary>
    private sealed class Pitch
    {
        private readonly Mesh _ground = Mesh.Plane(40, 40);
        private readonly Mesh _wall = Mesh.Box(new Vector3(30, 6, 1));
        private readonly Mesh _ball = Mesh.Sphere(0.4f);
        private readonly Mesh _arrow = Mesh.Box(new Vector3(0.6f, 0.05f, 4));
        private readonly Material _gravel = new("gravel") { Color = new(0.8f, 0.75f, 0.6f, 1f) };
        private readonly Material _stone = new("stone") { Color = new(0.7f, 0.6f, 0.5f, 1f) };
        private readonly Material _steel = new("steel") { Color = new(0.75f, 0.75f, 0.8f, 1f), Metallic = 1f, Roughness = 0.3f };
        private readonly Material _glass = new("arrow") { Color = new(1f, 0.5f, 0.1f, 0.5f), Lit = false };
        private readonly Skybox _sky = new("afternoon") { SunDirection = new(1f, 0.6f, 0.2f) };

        public RenderFrame Frame(Camera camera, GraphicsQuality quality, Vector3 rolling)
        {
            var frame = WindowFixture.FrameFrom(camera);
            frame.Quality = quality;
            frame.Sky = _sky;
            frame.Items.Add(new RenderItem(_ground, _gravel, Matrix4x4.CreateTranslation(0, 0, 10), false));
            frame.Items.Add(new RenderItem(_wall, _stone, Matrix4x4.CreateTranslation(0, 3, 24), false));
            frame.Items.Add(new RenderItem(_ball, _steel, Matrix4x4.CreateTranslation(-2, 0.4f, 12), true));
            frame.Items.Add(new RenderItem(_ball, _steel, Matrix4x4.CreateTranslation(rolling), true));
            frame.Items.Add(new RenderItem(_arrow, _glass, Matrix4x4.CreateTranslation(0, 0.05f, 4), false));
            return frame;
        }
    }

    [WindowTheory]
    [InlineData(GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.Medium)]
    public void AKeptView_ShowsNothingOfTheFrameBeforeIt(GraphicsQuality quality)
    {
        var camera = WindowFixture.CameraAt(new Vector3(0, 6, -2), new Vector3(0, 0, 12));
        var pitch = new Pitch();
        var ball = new Vector3(1, 0.4f, 8);
        window.Capture(pitch.Frame(camera, quality, ball));
        var before = window.Capture(pitch.Frame(camera, quality, ball));
        // A half-clear panel blends over the kept view for one frame; the window is not cleared under the kept view.
        var covered = pitch.Frame(camera, quality, ball);
        covered.Gui.Add(new GuiQuad(Matrix3x2.Identity, new Rect(20, 20, 360, 260), null, default, new Vector4(1, 0, 1, 0.5f), true, 0));
        window.Capture(covered);
        var after = window.Capture(pitch.Frame(camera, quality, ball));

        int differing = 0;
        for (int x = 0; x < after.GetLength(0); x++)
            for (int y = 0; y < after.GetLength(1); y++)
                if (!after[x, y].Equals(before[x, y]))
                    differing++;
        Assert.True(differing == 0, $"{quality}: {differing} pixels differ from the same frame drawn before the panel showed");
    }

    [WindowTheory]
    [InlineData(GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.Medium)]
    public void ABallRollingBeforeAStillCamera_ShowsAsAWholeDrawingOfTheFrameWould(GraphicsQuality quality)
    {
        var camera = WindowFixture.CameraAt(new Vector3(0, 6, -2), new Vector3(0, 0, 12));
        var elsewhere = WindowFixture.CameraAt(new Vector3(1, 7, -3), new Vector3(0, 0, 12));
        var pitch = new Pitch();
        // The camera holds while the ball rolls: from the second frame the still part is kept and what moves drawn over it.
        window.Capture(pitch.Frame(camera, quality, new Vector3(1, 0.4f, 8)));
        window.Capture(pitch.Frame(camera, quality, new Vector3(1, 0.4f, 8)));
        window.Capture(pitch.Frame(camera, quality, new Vector3(1.2f, 0.4f, 9)));
        var kept = window.Capture(pitch.Frame(camera, quality, new Vector3(1.4f, 0.4f, 10)));
        // Just after the camera moved, the frame is drawn whole.
        window.Capture(pitch.Frame(elsewhere, quality, new Vector3(1.4f, 0.4f, 10)));
        var whole = window.Capture(pitch.Frame(camera, quality, new Vector3(1.4f, 0.4f, 10)));

        int w = whole.GetLength(0), h = whole.GetLength(1), differing = 0, worst = 0;
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                var (a, b) = (kept[x, y], whole[x, y]);
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                worst = Math.Max(worst, d);
                if (d > 2)
                    differing++;
            }
        }
        Assert.True(differing == 0, $"{quality}: {differing} pixels differ by more than 2/255 (at worst {worst}) from the whole drawing");
    }
}
