using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Engine.Rendering;
using Carreau.Game.Content;
using Carreau.Game.Menu;

namespace Carreau.Game.Scenes;

/// <summary>The first scene: the logo on a plain warm background.</summary>
public sealed class LaunchScene : IGameModule
{
    public void Register(EngineHost host)
    {
        host.Resources.Register("logo", () => new Texture("logo", LogoPicture.Make()));
        host.Scenes.Register(SceneNames.Launch, Build);
    }

    private static void Build(Scene scene)
    {
        var bg = LogoPicture.Background;
        var cream = new System.Numerics.Vector3(bg.R / 255f, bg.G / 255f, bg.B / 255f);
        RenderSettings.Skybox = new Skybox("launch") { Zenith = cream, Horizon = cream, Ground = cream, FogDensity = 0 };
        var camera = scene.Create("MainCamera");
        camera.AddComponent<Camera>();
        camera.Transform.LookAt(new System.Numerics.Vector3(0, 0.2f, 1));
        var intro = scene.Create("intro").AddComponent<introCS>();
        intro.zelogo = Resources.Load<Texture>("logo");
    }
}
