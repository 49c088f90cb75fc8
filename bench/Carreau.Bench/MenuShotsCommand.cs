using System.CommandLine;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Engine.Raylib;
using Carreau.Game;
using Carreau.Game.Content.Menu;
using Carreau.Game.Menu;
using Carreau.Game.Ui;

namespace Carreau.Bench;

/// <summary>
/// Opens the real window on the preferences menu, visits every page and writes a PNG of each, then shows the
/// rate prompt (in English, with stars chosen, and in French) and writes those too. Prints how long each took.
/// </summary>
public sealed class MenuShotsCommand : BenchCommand
{
    private const string PromptScene = "rate prompt preview";

    private readonly Option<string> _out = new("--out") { HelpName = "DIR", Description = "folder of the screenshots", DefaultValueFactory = _ => "menu-shots" };
    private readonly HostCommandLine _host = new();

    public MenuShotsCommand() : base("menu-shots", "Screenshots of the menu and of the rate prompt in English and French.")
    {
        Add(_out);
        _host.AddTo(this);
    }

    protected override int Run(ParseResult args)
    {
        string dir = args.GetValue(_out)!;
        Directory.CreateDirectory(dir);
        try
        {
            ShootMenu(HostFor(args, "en"), dir);
            ShootPrompt(HostFor(args, "en"), dir, "en");
            ShootPrompt(HostFor(args, "fr"), dir, "fr");
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        return 0;
    }

    private HostOptions HostFor(ParseResult args, string language) => _host.Read(args) with
    {
        Title = "Carreau menu shots",
        Language = language,
        SettingsDirectory = Path.Combine(Path.GetTempPath(), "carreau-menu-shots-" + Guid.NewGuid().ToString("N")),
    };

    private static void ShootMenu(HostOptions options, string dir)
    {
        using var host = GameSetup.CreateHost(options, new RaylibBackend(options));
        host.LoadScene(SceneNames.Menu);
        Settle(host, 1.0);
        (int Page, string File)[] pages =
        [
            (MainMenu.MainPage, "menu-main.png"), (MainMenu.PreferencesPage, "menu-preferences.png"),
            (MainMenu.CreditsPage, "menu-credits.png"), (MainMenu.ChallengePage, "menu-challenge.png"),
            (MainMenu.InstructionsPage, "menu-instructions-1.png"), (MainMenu.InstructionsPage2, "menu-instructions-2.png"),
        ];
        var menu = host.Scene!.Find("Menu")!.GetComponent<MainMenu>()!;
        foreach (var (page, file) in pages)
        {
            if (page == MainMenu.ChallengePage)
                menu.ChallengeSlider = Math.Min(menu.Rank + 10, 100);
            menu.Page = page;
            Shoot(host, Path.Combine(dir, file));
        }
        // The loading page: keep it up long enough to see the spinner turn.
        host.Scene.Find("GameSceneLoader")!.GetComponent<GameSceneLoader>()!.Dwell = 60f;
        menu.Page = MainMenu.LoadingEntryPage;
        Shoot(host, Path.Combine(dir, "menu-loading.png"));
    }

    private static void ShootPrompt(HostOptions options, string dir, string language)
    {
        using var host = GameSetup.CreateHost(options, new RaylibBackend(options));
        host.Scenes.Register(PromptScene, scene =>
        {
            scene.Create("Backdrop").AddComponent<Backdrop>().Picture = Resources.Load<Texture>(MenuResources.MenuScreen);
            RatePanel.Build(scene);
        });
        host.LoadScene(PromptScene);
        Settle(host, 0.3);
        var prompt = RateManager.Instance ?? throw new InvalidOperationException("the rate prompt did not wake");
        prompt.Show();
        Shoot(host, Path.Combine(dir, $"rate-{language}.png"));
        prompt.OnClickRateStars(3);
        Shoot(host, Path.Combine(dir, $"rate-{language}-four-stars.png"));
        prompt.OnClickRateStars(1);
        Shoot(host, Path.Combine(dir, $"rate-{language}-two-stars.png"));
    }

    private static void Settle(EngineHost host, double seconds)
    {
        var end = host.Backend.RealTime + seconds;
        while (host.Backend.RealTime < end && host.RunFrame())
        {
        }
    }

    private static void Shoot(EngineHost host, string path)
    {
        var started = host.Backend.RealTime;
        Settle(host, 0.5);
        host.Backend.RequestScreenshot(path);
        host.RunFrame();
        Console.WriteLine($"{Path.GetFileName(path),-32} {(host.Backend.RealTime - started) * 1000,8:F0} ms");
    }

    /// <summary>Draws a picture over the whole screen, behind the prompt.</summary>
    private sealed class Backdrop : Behaviour
    {
        public Texture? Picture;

        public override void OnGUI() => Gui.DrawTexture(new Rect(0, 0, Screen.Width, Screen.Height), Picture, ScaleMode.ScaleAndCrop);
    }
}
