/*
 * Puts together the match scene. Register hands the engine Build, the physics settings and
 * PaintAhead under the game scene's name, and Build then creates the objects in one pass. A single
 * MatchState made near the top of Build goes to the templates, launchers, screens and controller,
 * so they work on the same match. Order matters there, because later objects take references to
 * earlier ones: arrow, templates and text lines come before the controller and launchers, and the
 * network engine before the spectator. BuildPitch lays the ground slab and three boards from the
 * pitch bounds, with wood from BoardMaterial.
 */
using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Engine.Physics;
using Carreau.Engine.Rendering;
using Carreau.Game.Balls;
using Carreau.Game.Content;
using Carreau.Game.Content.Menu;
using Carreau.Game.Content.Screens;
using Carreau.Game.Content.Venues;
using Carreau.Game.Country;
using Carreau.Game.Match;
using Carreau.Game.Online;
using Carreau.Game.Replays;
using Carreau.Game.Throws;
using Carreau.Game.Ui;

namespace Carreau.Game.Scenes;

/// <summary>The match scene: the pitch and its boards, the camera, the arrow, the templates, the launchers and the message lines.</summary>
public sealed class GameScene : IGameModule
{
    /// <summary>
    /// World bounds from which BuildPitch derives the slab and the boards, so moving one moves
    /// both. In x the slab reaches 0.8 past either bound; in z it ends exactly on them.
    /// </summary>
    public const float PitchMinX = -16.77f, PitchMaxX = 17.9f, PitchStartZ = -16f, PitchEndZ = 118f;

    /// <summary>
    /// The main camera's vertical field of view, degrees. From either stance the resting arrow lies about 25°
    /// below the view's centre and the far end of the pitch 6° to 10° above it. At 60° the arrow's foot shows
    /// at 0.9 of the window's height, just over the loft slider, in portrait and landscape alike; a narrower lens
    /// would enlarge the jack (3 px at 7 m in a 960 px high window, 3.7 px at 50°) but push the arrow under the
    /// slider and off the window (0.99 of the height at 50°). The close-up of the head shows the jack large instead.
    /// </summary>
    public const float FieldOfView = 60f;

    public void Register(EngineHost host) => host.Scenes.Register(SceneNames.Game, Build, GamePhysics.Settings, PaintAhead);

    /// <summary>
    /// Wires by reference: a component created here before something it needs gets that property
    /// set further down, as network.Country and screens.ShowLeaderboard do. When moving a block,
    /// check which locals it reads.
    /// </summary>
    public static void Build(Scene scene)
    {
        MenuResources.LetGoOfPaintedAhead();
        var match = new MatchState(MenuChoices.Current);
        var skies = Skies.All();
        // The scene opens under the second sky; the whole array goes to the controller below, so
        // Skies.All must yield at least two.
        RenderSettings.Skybox = skies[1];

        var camera = scene.Create(ObjectNames.MainCamera);
        camera.Tag = ObjectNames.MainCamera;
        // The mask clears a single layer bit, so this camera skips CloseUpLayer and draws the
        // other layers. The close-up camera further down does the same with MainViewLayer, which
        // lets an object on one of these two layers show in one view and not in the other.
        camera.AddComponent(new Camera { FieldOfView = FieldOfView, Near = 0.3f, Far = 2000f, CullingMask = ~(1 << SideMark.CloseUpLayer) });
        camera.Transform.Position = match.Player1Record.StandingCameraPosition;
        camera.Transform.Rotation = match.Player1Record.StandingCameraRotation;
        scene.Create(ObjectNames.EmptyCamera).Tag = ObjectNames.EmptyCamera;

        var pitchMaterials = PitchMaterials();
        // Index 2 is the first real entry of PitchMaterials; 0 and 1 are null, so the
        // null-forgiving mark holds for 2 and 3 alone.
        var piste = BuildPitch(scene, pitchMaterials[2]!, BallPhysics.Default);

        var arrowMaterial = new Material("arrow") { Color = new Vector4(1, 1, 1, 0.4f), Lit = false };
        var arrow = scene.Create("roundArrow");
        arrow.AddComponent(new MeshRenderer { Mesh = ArrowMesh.Make(), Material = arrowMaterial });

        var outMarker = BallTemplates.OutMarker();
        // The match has to be passed to the templates here: left out, Jack and Ball would each
        // make a MatchState of their own, and their behaviours and sounds would be cut off from
        // the match being played.
        var jack = BallTemplates.Jack(outMarker, match: match);
        var balls = Enumerable.Range(0, 6).Select(i => BallTemplates.Ball("boule" + i, BallTemplates.SteelMaterial(i), outMarker, match: match)).ToArray();
        var ranks = BallTemplates.RankMarkers();

        var texts = Hud.Build(scene, match);

        scene.Create("AimGuide").AddComponent(new AimGuide { Match = match, RoundArrow = arrow });
        scene.Create("JackPointer").AddComponent(new JackPointer { Match = match, Lines = [texts.Text1, texts.Text2, texts.Text3] });
        var closeUp = scene.Create("CloseUpCamera");
        // DrawsLabels is off in this view, unlike in the main camera, which keeps the default.
        closeUp.AddComponent(new Camera { CullingMask = ~(1 << SideMark.MainViewLayer), DrawsLabels = false });
        closeUp.AddComponent(new HeadCloseUp { Match = match, TurnLine = texts.Text2 });

        var controller = scene.Create(ObjectNames.MatchController).AddComponent(new MatchController { Match = match });
        controller.GameObject.AddComponent(new ShotAnnouncer { Match = match });
        controller.GameObject.AddComponent(new StatisticsKeeper { Match = match });
        controller.RoundArrow = arrow;
        controller.JackTemplate = jack;
        controller.RankMarkers = ranks;
        (controller.Line1, controller.Line2, controller.Line3, controller.PlayerScoreText, controller.OpponentScoreText) = texts;
        controller.Pitch = piste;
        // The controller gets the array with its two leading nulls, so an index into it means the
        // same as in PitchMaterials: 2 is ochre, 3 is grey.
        controller.SideMaterials = pitchMaterials;
        controller.Skyboxes = skies;
        (controller.BallWeights, controller.BallForces, controller.BallTimes) = BallRatings.Tables();
        controller.HudPictures = GamePictures.UiTextures();
        controller.ScorePictures = GamePictures.ScoreBadges();
        controller.BallPictures = GamePictures.BallIcons();
        controller.Venues = Venues.Build(scene);
        scene.Create("ThrowerChooser").AddComponent(new ThrowerChooser { Match = match });
        scene.Create("SeatsScreen").AddComponent(new SeatsScreen { Match = match });
        scene.Create("OnlineSeatsScreen").AddComponent(new OnlineSeatsScreen { Match = match });
        var screens = scene.Create("PreGameScreens").AddComponent<PreGameScreens>();
        screens.Controller = controller;
        screens.HudPictures = controller.HudPictures;
        screens.BallCards = GamePictures.BallPictures();
        screens.SelectButtons = GamePictures.SelectButtons();
        screens.VenueButtons = GamePictures.VenueButtons();
        screens.RatingBars = GamePictures.RatingBars();
        screens.LeaderboardButton = GamePictures.LeaderboardButton();

        var player = scene.Create(ObjectNames.PlayerLauncher).AddComponent(new PlayerThrow { Match = match });
        player.BallTemplates = balls;
        // Runs parallel to BallTemplates: entry i names template i. Both are built from the range
        // 0 to 5, so a change to one count needs the same change to the other.
        player.BallTemplateNames = Enumerable.Range(0, 6).Select(NetworkResources.BallName).ToArray();
        player.RoundArrow = arrow;
        player.Line1 = texts.Text1;
        player.Line2 = texts.Text2;
        (player.AssisOn, player.AssisOff, player.DeboutOn, player.DeboutOff) = GamePictures.StanceButtons();

        var computer = scene.Create(ObjectNames.ComputerLauncher).AddComponent(new ComputerThrow { Match = match });
        var outside = BallTemplates.OutsideMaterial();
        // A new array of seven: the six shared templates at 0 to 5 and the blued ball at index 6.
        // The player's own array stays at six.
        computer.BallTemplates = [.. balls, BallTemplates.Ball("boule-outside", outside, outMarker, match: match)];
        computer.SameTypeMaterial = outside;
        computer.RoundArrow = arrow;
        computer.Line1 = texts.Text1;
        computer.Line2 = texts.Text2;
        var player2 = scene.Create(ObjectNames.Player2Launcher).AddComponent(new SecondPlayerThrow { Match = match });
        // The same array object as the first player's, not a copy, so replacing an element would
        // change the templates of both launchers.
        player2.BallTemplates = balls;
        player2.SameTypeMaterial = outside;
        player2.RoundArrow = arrow;
        player2.Line1 = texts.Text1;
        player2.Line2 = texts.Text2;
        (player2.AssisOn, player2.AssisOff, player2.DeboutOn, player2.DeboutOff) = GamePictures.StanceButtons();
        var multi = scene.Create(ObjectNames.RemoteLauncher);
        var remote = multi.AddComponent(new RemoteThrow { Match = match });
        remote.RoundArrow = arrow;
        remote.Line2 = texts.Text2;
        remote.SameTypeMaterial = outside;
        // RemoteThrow and NetworkEngine sit on one object. The engine also needs the controller's
        // object, so this must stay below the controller's creation.
        var network = multi.AddComponent(new NetworkEngine { Match = match, Session = OnlineSession.Current, MatchLauncher = controller.GameObject });
        scene.Create(ObjectNames.Spectator).AddComponent(new WatchingMode { Match = match, Session = OnlineSession.Current, Network = network });

        scene.Create("ScreenCtrl").AddComponent<ScreenCtrl>();
        var country = scene.Create("CountryDetection");
        country.AddComponent<CountryData>();
        network.Country = country.AddComponent(new CountryDetection { SaveCountryCode = true });
        RatePanel.Build(scene);
        var board = scene.Create("Leaderboard").AddComponent(new LeaderboardScreen { Match = match });
        screens.ShowLeaderboard = board.Open;
        screens.LeaderboardScreen = board;
        controller.LeaderboardScreen = board;
        // Comes after both cameras have their Camera components; otherwise GetComponent would give
        // null here in spite of the null-forgiving marks.
        MatchReplays.Add(scene, match, camera.GetComponent<Camera>()!, closeUp.GetComponent<Camera>()!);
    }

    /// <summary>
    /// The position in the array is the key, so the leading nulls must stay. Each call makes new
    /// materials. Repeat is needed because the tiling takes texture coordinates past 1, where a
    /// clamped texture would smear its edge.
    /// </summary>
    public static Material?[] PitchMaterials() =>
    [
        null,
        null,
        new Material("gravel-ochre")
        {
            Texture = new Texture("gravel-ochre", SurfaceTextures.Gravel(new Color32(196, 160, 112), new Color32(214, 196, 168))) { Repeat = true },
            Tiling = new Vector2(10, 36),
            Roughness = 0.95f,
        },
        new Material("gravel-grey")
        {
            Texture = new Texture("gravel-grey", SurfaceTextures.Gravel(new Color32(160, 150, 136), new Color32(200, 196, 188), seed: 13)) { Repeat = true },
            Tiling = new Vector2(10, 36),
            Roughness = 0.95f,
        },
    ];

    /// <summary>
    /// BuildPitch calls this once and shares the result among the boards, so changing that material
    /// changes them together.
    /// </summary>
    private static Material BoardMaterial() => new("board")
    {
        Texture = new Texture("board", SurfaceTextures.Wood(new Color32(150, 104, 64), new Color32(96, 62, 34), 256, 64, seed: 9)) { Repeat = true },
        Tiling = new Vector2(8, 1),
        Roughness = 0.7f,
    };

    /// <summary>
    /// Paints the scene's pictures and surfaces ahead, side by side on the machine's cores (they touch no engine
    /// state, so any thread may), so that building the scene has only to place them: the menu's loading page
    /// has it made while its spinner turns.
    /// </summary>
    public static void PaintAhead() => Parallel.Invoke(
        GamePictures.PaintAhead,
        Venues.MakeAhead,
        () => _ = PitchMaterials(),
        () => _ = BoardMaterial(),
        () => _ = BallTemplates.JackMaterial(),
        () => _ = BallTemplates.OutsideMaterial(),
        () => Parallel.For(0, BallTypes.Count, i => _ = BallTemplates.SteelMaterial(i)));

    /// <summary>The pitch "piste" and its boards "bord".</summary>
    public static GameObject BuildPitch(Scene scene, Material material, BallPhysics physics)
    {
        // With the present bounds the width is 17.9 + 16.77 + 1.6 = 36.27, the extra being 0.8 a
        // side, and the length is 118 + 16 = 134.
        float width = PitchMaxX - PitchMinX + 1.6f, length = PitchEndZ - PitchStartZ;
        float cx = (PitchMinX + PitchMaxX) / 2f, cz = (PitchStartZ + PitchEndZ) / 2f;
        var piste = scene.Create(ObjectNames.Pitch);
        // The slab is 1 thick and centred at -0.5, which puts its upper face at height 0, the
        // ground level the boards are measured from.
        piste.Transform.Position = new Vector3(cx, -0.5f, cz);
        piste.AddComponent(new BoxCollider { Size = new Vector3(width, 1f, length), Friction = physics.PitchFriction, Bounciness = physics.PitchBounciness });
        piste.AddComponent(new MeshRenderer { Mesh = Mesh.Box(new Vector3(width, 1f, length)), Material = material });

        var boardWood = BoardMaterial();
        // Collider and mesh take the same size, so what is seen is what a ball hits.
        void Board(Vector3 center, Vector3 size)
        {
            var board = scene.Create("bord");
            board.Transform.Position = center;
            board.AddComponent(new BoxCollider { Size = size, Friction = 0.4f, Bounciness = physics.BoardBounciness });
            board.AddComponent(new MeshRenderer { Mesh = Mesh.Box(size), Material = boardWood });
        }
        // Height and thickness of a board. Centred at 1.2 / 2 - 0.2 = 0.4, it spans -0.2 to 1.0:
        // the foot is sunk below the ground so that no gap opens under it.
        const float H = 1.2f, T = 0.6f;
        // The centre lies half a thickness outside the slab: x = -16.77 - 0.8 - 0.3 = -17.87, so
        // the inner face is at -17.57, flush with the slab's edge.
        Board(new Vector3(PitchMinX - 0.8f - T / 2, H / 2 - 0.2f, cz), new Vector3(T, H, length));
        Board(new Vector3(PitchMaxX + 0.8f + T / 2, H / 2 - 0.2f, cz), new Vector3(T, H, length));
        // Two thicknesses wider than the slab, 37.47, so it closes the corners behind the side
        // boards. The near end, at PitchStartZ, gets no board.
        Board(new Vector3(cx, H / 2 - 0.2f, PitchEndZ + T / 2), new Vector3(width + 2 * T, H, T));
        // Callers get the slab alone; the boards stay reachable through the scene.
        return piste;
    }
}
