using System.Globalization;
using Carreau.Engine;
using Carreau.Engine.Raylib;
using Carreau.Game;
using Carreau.Game.Match;

namespace Carreau.Bench;

/// <summary>
/// Screenshots of the match screens in the window: the main screen, the level, venue and ball choices, a
/// round in progress and the game-over texts, in one language and size.
/// </summary>
public sealed class GameShotsCommand : IBenchCommand
{
    public string Name => "game-shots";
    public string Usage => "--out DIR [--lang en|fr] [--size WxH] [--venue 0..5]";

    public int Run(string[] args)
    {
        Log.MinimumLevel = Log.Level.Warn;
        var dir = BenchArgs.Get(args, "--out") ?? "shots";
        Directory.CreateDirectory(dir);
        var lang = BenchArgs.Get(args, "--lang") ?? "en";
        var size = (BenchArgs.Get(args, "--size") ?? "540x960").Split('x');
        int w = int.Parse(size[0], CultureInfo.InvariantCulture), h = int.Parse(size[1], CultureInfo.InvariantCulture);
        var temp = Directory.CreateTempSubdirectory("carreau-shots-").FullName;
        var options = new HostOptions { Width = w, Height = h, Seed = 4, Language = lang, SettingsDirectory = temp, DataDirectory = temp };
        using var host = GameSetup.Start(options, new RaylibBackend(options), SceneNames.Game);
        host.RunFor(0.5f);
        string tag = $"{lang}-{w}x{h}";
        void Shot(string name)
        {
            var path = Path.Combine(dir, $"{name}-{tag}.png");
            host.Backend.RequestScreenshot(path);
            host.RunFrame();
            Console.WriteLine(path);
        }
        Shot("main");
        foreach (var (phase, name) in new[] { (900, "levels"), (1000, "venues"), (1001, "balls") })
        {
            CochonetScript.mstep = phase;
            host.RunFor(0.3f);
            Shot(name);
        }
        CochonetScript.mstep = 1000;
        host.RunFrame();
        host.Scene!.Create("driver").AddComponent(new MatchDriver { Venue = BenchArgs.GetInt(args, "--venue", 0) });
        host.RunUntil(() => Carreau.Game.Throws.BouleJoueurThrowScript.step == 2 && Time.Now > 0, 60f);
        host.RunFor(1.6f);
        Shot("throw");
        host.RunUntil(() => CochonetScript.mstep == 5, 60f);
        host.RunFor(0.4f);
        Shot("count");
        CochonetScript.winscore = 1;
        host.RunUntil(() => CochonetScript.mstep == 510, 600f);
        host.RunFor(0.5f);
        Shot("game-over");
        Directory.Delete(temp, recursive: true);
        return 0;
    }
}
