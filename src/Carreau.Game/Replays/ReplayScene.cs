/*
 * Registers the replay scene under its name and builds it on demand: camera, pitch and match
 * player first, then the chosen file, then the venue that file names. The player exists before the
 * file is read, so that a missing choice or a refused file can be handed to it and shown on
 * screen.
 */
using Carreau.Engine;
using Carreau.Engine.Rendering;
using Carreau.Game.Balls;
using Carreau.Game.Content;
using Carreau.Game.Content.Venues;
using Carreau.Game.Match;
using Carreau.Game.Scenes;
using Carreau.Game.Ui;

namespace Carreau.Game.Replays;

/// <summary>The scene a kept game plays back in: the pitch, the camera, the venues' scenery and the match player.</summary>
public sealed class ReplayScene : IGameModule
{
    public const string Name = "replay_scene";
    public const string PlayerName = "MatchPlayer";

    public void Register(EngineHost host) => host.Scenes.Register(Name, Build, GamePhysics.Settings);

    private static void Build(Scene scene)
    {
        var camera = scene.Create(ObjectNames.MainCamera);
        camera.Tag = ObjectNames.MainCamera;
        camera.AddComponent(new Camera { FieldOfView = GameScene.FieldOfView, Near = 0.3f, Far = 2000f });
        scene.Create("ScreenCtrl").AddComponent<ScreenCtrl>();
        var materials = GameScene.PitchMaterials();
        var pitch = GameScene.BuildPitch(scene, materials[2]!, BallPhysics.Default);
        var player = scene.Create(PlayerName).AddComponent(new MatchPlayer { Camera = camera.Transform });

        var choice = ReplayChoice.Current;
        // The menu's pick wins; the command-line option only fills an empty choice.
        choice.Path ??= EngineHost.Current?.Options.Extra.GetValueOrDefault(ReplayChoice.OptionKey);
        if (choice.Path is not { } path)
        {
            player.Refusal = "no match file was chosen";
            // Ends before any scenery or sky is set up; the player still shows the refusal.
            return;
        }
        // A refused file gives no match, so venue 0 dresses the scene behind the message.
        player.Match = MatchFile.Read(path, out player.Refusal);
        // The venue the game was played in, as its button set it.
        int venue = player.Match?.Header.Venue ?? 0;
        var venues = Venues.Build(scene);
        for (int v = 0; v < venues.Length; v++)
            venues[v].SetActive(v == venue);
        var (pitchLook, skyLook) = PreGameScreens.VenueLook(venue);
        // Replaces the material the pitch was built with, which stays when the venue's is null.
        if (materials[pitchLook] is { } material && pitch.GetComponent<MeshRenderer>() is { } renderer)
            renderer.Material = material;
        RenderSettings.Skybox = Skies.All()[skyLook];
    }
}
