using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Carreau.Engine;
using Carreau.Engine.Raylib;
using Carreau.Game;
using Carreau.Game.Menu;
using Carreau.Game.Testing;

namespace Carreau.Bench;

/// <summary>
/// The start of the game as a player sees it, in a fresh process: the logo, the switch to the menu at 2.5 s, a
/// second on the menu, then its loading page and the switch into the game. Tells the longest frame of the logo,
/// how long the switch to the menu held the screen still, and the longest frame from the loading page to a
/// second into the game.
/// </summary>
public sealed class StartupCommand : BenchCommand
{
    public StartupCommand() : base("startup", "The logo, the switch to the menu and the switch into the game: the longest frames, in a fresh process.") { }

    protected override int Run(ParseResult args)
    {
        Log.MinimumLevel = Log.Level.Warn;
        string dir = Path.Combine(Path.GetTempPath(), "carreau-bench-startup");
        var options = new HostOptions { Seed = 1, Language = "en", SettingsDirectory = dir, DataDirectory = dir };
        var clock = Stopwatch.StartNew();
        using var host = GameSetup.Start(options, new RaylibBackend(options), SceneNames.Launch);
        var frames = new List<(double At, double Took, string Scene)>();
        double last = clock.Elapsed.TotalSeconds, loadingAt = double.NaN, gameAt = double.NaN;
        while (clock.Elapsed.TotalSeconds < 20 && host.RunFrame())
        {
            double now = clock.Elapsed.TotalSeconds;
            string scene = host.Scene?.Name ?? "";
            frames.Add((now, now - last, scene));
            last = now;
            if (scene == SceneNames.Menu && double.IsNaN(loadingAt) && frames.First(f => f.Scene == SceneNames.Menu).At < now - 1)
            {
                // What the challenge page's play button leads to.
                loadingAt = now;
                Running.Menu.Page = MainMenu.LoadingPage;
            }
            if (scene == SceneNames.Game && double.IsNaN(gameAt))
                gameAt = now;
            if (now > gameAt + 1)
                break;
        }
        var logo = frames.Where(f => f.Scene == SceneNames.Launch).Skip(1).ToList();
        int switchFrame = frames.FindIndex(f => f.Scene == SceneNames.Menu);
        double switchTook = switchFrame >= 0 ? frames[switchFrame].Took : double.NaN;
        var menuFrames = frames.Skip(switchFrame + 1).Where(f => f.Scene == SceneNames.Menu && !(f.At > loadingAt)).DefaultIfEmpty();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup: longest logo frame {logo.Max(f => f.Took) * 1000:0} ms, menu shown at {(switchFrame >= 0 ? frames[switchFrame].At : double.NaN):0.00} s after a frame of {switchTook * 1000:0} ms, longest menu frame after it {menuFrames.Max(f => f.Took) * 1000:0} ms"));
        var intoGame = frames.Where(f => f.At > loadingAt).DefaultIfEmpty();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game shown {gameAt - loadingAt:0.00} s after the loading page"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"switch to the game: longest frame ms {intoGame.Max(f => f.Took) * 1000:0}"));
        return 0;
    }
}
