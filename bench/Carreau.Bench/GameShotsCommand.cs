using System.CommandLine;
using System.Globalization;
using Carreau.CommandLine;
using Carreau.Engine;
using Carreau.Engine.Raylib;
using Carreau.Game;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Bench;

/// <summary>
/// Screenshots of the match screens in the window: the main screen, the level, venue and ball choices, a
/// round in progress and the game-over texts, in one language and size.
/// </summary>
public sealed class GameShotsCommand : BenchCommand
{
    private readonly Option<string> _out = new("--out") { HelpName = "DIR", Description = "folder of the screenshots", DefaultValueFactory = _ => "shots" };
    private readonly Option<string> _lang = new("--lang") { HelpName = "en|fr", Description = "language of the texts", DefaultValueFactory = _ => "en" };
    private readonly Option<(int W, int H)?> _size = HostCommandLine.WindowSize();
    private readonly Option<int> _venue = OptionKinds.WholeNumber("--venue", "the venue of the round in progress", 0, 0, 5);

    public GameShotsCommand() : base("game-shots", "Screenshots of the match screens in the window, in one language and size.")
    {
        _lang.AcceptOnlyFromAmong("en", "fr");
        Add(_out, _lang, _size, _venue);
    }

    protected override int Run(ParseResult args)
    {
        Log.MinimumLevel = Log.Level.Warn;
        var dir = args.GetValue(_out)!;
        Directory.CreateDirectory(dir);
        var lang = args.GetValue(_lang)!;
        var (w, h) = args.GetValue(_size) ?? (540, 960);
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
        foreach (var (phase, name) in new[] { (MatchPhase.LevelScreen, "levels"), (MatchPhase.VenueScreen, "venues"), (MatchPhase.BallScreen, "balls") })
        {
            Running.Match.StartAt(phase);
            host.RunFor(0.3f);
            Shot(name);
        }
        Running.Match.StartAt(MatchPhase.BallScreen);
        host.RunFrame();
        host.Scene!.Create("driver").AddComponent(new MatchDriver { Venue = args.GetValue(_venue) });
        host.RunUntil(() => Running.Match.Player1Record.Step == ThrowStep.Thrown && Time.Now > 0, 60f);
        host.RunFor(1.6f);
        Shot("throw");
        host.RunUntil(() => Running.Match.Phase == MatchPhase.Count, 60f);
        host.RunFor(0.4f);
        Shot("count");
        Running.Match.PointsToWin = 1;
        host.RunUntil(() => Running.Match.Phase == MatchPhase.GameOver, 600f);
        host.RunFor(0.5f);
        Shot("game-over");
        Directory.Delete(temp, recursive: true);
        return 0;
    }
}
