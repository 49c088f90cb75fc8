/*
 * Registers the logo and the launch scene, then builds that scene from a camera, a backdrop and
 * the intro screen, with sky and backdrop both coloured from LogoPicture.Background.
 */
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Engine.Rendering;
using Carreau.Game.Content;
using Carreau.Game.Menu;

namespace Carreau.Game.Scenes;

/// <summary>The first scene: the logo on a plain warm background.</summary>
public sealed class LaunchScene : IGameModule
{
    /// <summary>Fills the screen with the logo's own background colour, so the opaque logo sits seamlessly on it.</summary>
    private sealed class Backdrop(Color32 color) : Behaviour
    {
        /// <summary>
        /// Reads the screen size at each call, so the panel still covers a resized window.
        /// </summary>
        public override void OnGUI() =>
            Gui.DrawPanel(new Rect(0, 0, Screen.Width, Screen.Height), new System.Numerics.Vector4(color.R / 255f, color.G / 255f, color.B / 255f, 1));
    }

    public void Register(EngineHost host)
    {
        // Must use the name that Build loads; Repaint is given the same painter as the first
        // picture.
        host.Resources.Register("logo", () => new Texture("logo", LogoPicture.Make()) { Repaint = LogoPicture.Make });
        host.Scenes.Register(SceneNames.Launch, Build);
    }

    private static void Build(Scene scene)
    {
        var bg = LogoPicture.Background;
        var cream = new System.Numerics.Vector3(bg.R / 255f, bg.G / 255f, bg.B / 255f);
        // One colour for zenith, horizon and ground, with no fog, leaves no gradient behind the
        // logo.
        RenderSettings.Skybox = new Skybox("launch") { Zenith = cream, Horizon = cream, Ground = cream, FogDensity = 0 };
        var camera = scene.Create(ObjectNames.MainCamera);
        camera.AddComponent<Camera>();
        camera.Transform.LookAt(new System.Numerics.Vector3(0, 0.2f, 1));
        scene.Create("backdrop").AddComponent(new Backdrop(bg));
        var intro = scene.Create("intro").AddComponent<IntroScreen>();
        intro.Logo = Resources.Load<Texture>("logo");
    }
}
