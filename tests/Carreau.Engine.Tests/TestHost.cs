using Carreau.Engine;
using Carreau.Engine.Physics;

namespace Carreau.Engine.Tests;

/// <summary>A headless engine running one scene built by the test, with its own settings folder.</summary>
public sealed class TestHost : IDisposable
{
    public EngineHost Host { get; }
    public HeadlessBackend Backend { get; }
    public string SettingsDirectory { get; }

    public TestHost(Action<Scene> build, PhysicsSettings? physics = null, float frameTime = 1f / 60f)
    {
        SettingsDirectory = Directory.CreateTempSubdirectory("carreau-test-").FullName;
        var options = new HostOptions { SettingsDirectory = SettingsDirectory, Seed = 1, HeadlessFrameTime = frameTime };
        Backend = new HeadlessBackend(options);
        Host = new EngineHost(options, Backend, physics?.Step ?? 0.02f);
        Host.Scenes.Register("test", build, physics);
        Host.LoadScene("test");
    }

    public Scene Scene => Host.Scene!;

    /// <summary>Presses the pointer at a point (px from the top-left), holds it a frame, and releases it.</summary>
    public void Click(System.Numerics.Vector2 at)
    {
        Backend.SetPointer(at, true);
        Host.RunFrame();
        Host.RunFrame();
        Backend.SetPointer(at, false);
        Host.RunFrame();
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(SettingsDirectory, recursive: true);
    }
}
