using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Game.Content.Menu;
using Carreau.Game.Content.Screens;
using Carreau.Game.Menu;
using Carreau.Game.Ui;

namespace Carreau.Game.Scenes;

/// <summary>The preferences menu scene: the menu, the screen scaling, the loading spinner and the way on to the match.</summary>
public sealed class MenuScene : IGameModule
{
    public void Register(EngineHost host)
    {
        MenuResources.Register(host.Resources);
        host.Scenes.Register(SceneNames.Menu, Build);
    }

    /// <summary>The menu's pictures are painted while the logo shows, so the switch to the menu has only to place them.</summary>
    public void Warm()
    {
        foreach (var path in MenuResources.PicturePaths)
            MenuResources.PaintAhead(path);
    }

    private static void Build(Scene scene)
    {
        // The match's pictures are not shown here.
        GamePictures.ReleaseAll();
        scene.Create("ScreenCtrl").AddComponent<ScreenCtrl>();

        var menu = scene.Create("Menu").AddComponent<MainMenu>();
        menu.MenuPicture = Resources.Load<Texture>(MenuResources.MenuScreen);
        menu.LoadingPicture = Resources.Load<Texture>(MenuResources.LoadScreen);
        menu.ArrowUp = Resources.Load<Texture>(MenuResources.Fleche1);
        menu.ArrowDown = Resources.Load<Texture>(MenuResources.Fleche2);
        menu.Skin = Resources.Load<GuiSkin>(MenuSkin.ResourcePath);
        if (EngineHost.Current is { } host)
            menu.Credits = MenuCredits.From(host.Options);

        var spinner = scene.Create("LoadingIndicator").AddComponent<LoadingIndicator>();
        spinner.Picture = Resources.Load<Texture>(MenuResources.Spinner);

        var loader = scene.Create("GameSceneLoader").AddComponent<GameSceneLoader>();
        loader.Indicator = spinner;
        loader.Menu = menu;
    }
}
