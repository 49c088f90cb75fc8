using System.Numerics;
using Carreau.Engine.Raylib;
using Carreau.Engine.Rendering;
using Color = Raylib_cs.Color;

namespace Carreau.Engine.Tests.Window;

/// <summary>
/// One real window for the window tests, or none where no window can be opened (the tests are then skipped:
/// run them under xvfb-run to exercise the renderer).
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public RaylibBackend? Backend { get; }

    public WindowFixture()
    {
        if (WindowAvailability.Missing is null)
            Backend = new RaylibBackend(new HostOptions { Width = 400, Height = 300, Title = "Carreau window tests" });
    }

    /// <summary>Renders <paramref name="frame"/> with a screenshot and returns its pixels, row 0 at the top.</summary>
    public Color[,] Capture(RenderFrame frame)
    {
        var backend = Backend ?? throw new InvalidOperationException("no window");
        var path = Path.Combine(Path.GetTempPath(), $"carreau-window-test-{Guid.NewGuid():N}", "shot.png");
        try
        {
            backend.RequestScreenshot(path);
            backend.Render(frame);
            Assert.True(File.Exists(path), "the screenshot was not written");
            var image = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                var pixels = new Color[image.Width, image.Height];
                for (int y = 0; y < image.Height; y++)
                    for (int x = 0; x < image.Width; x++)
                        pixels[x, y] = Raylib_cs.Raylib.GetImageColor(image, x, y);
                return pixels;
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    /// <summary>A frame seen by <paramref name="camera"/> under a plain sky without fog.</summary>
    public static RenderFrame FrameFrom(Camera camera) => new()
    {
        HasCamera = true,
        CameraPosition = camera.Transform.Position,
        CameraRotation = camera.Transform.Rotation,
        FieldOfView = camera.FieldOfView,
        Near = camera.Near,
        Far = camera.Far,
        Sky = new Skybox("test") { FogDensity = 0f },
    };

    public static Camera CameraAt(Vector3 position, Vector3 target, float fieldOfView = 60f)
    {
        var camera = new GameObject("MainCamera").AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.Transform.Position = position;
        camera.Transform.LookAt(target);
        return camera;
    }

    public void Dispose() => Backend?.Dispose();
}

/// <summary>The window tests' one window, opened once for the whole run and shared by every window test class.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
