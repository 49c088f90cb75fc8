using System.Diagnostics;
using System.Globalization;
using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Testing;

namespace Carreau.Bench;

/// <summary>Whole games headless: the computer at a level against the scripted pointing player.</summary>
public sealed class SimulateCommand : IBenchCommand
{
    public string Name => "simulate";
    public string Usage => "--games N --level 0|70|150 [--winscore 7]";

    public int Run(string[] args)
    {
        Log.MinimumLevel = Log.Level.Warn;
        int games = BenchArgs.GetInt(args, "--games", 20);
        int level = BenchArgs.GetInt(args, "--level", 0);
        int winscore = BenchArgs.GetInt(args, "--winscore", 7);
        var dir = Directory.CreateTempSubdirectory("carreau-sim-").FullName;
        int playerWins = 0;
        double simulated = 0;
        var wall = Stopwatch.StartNew();
        for (int g = 0; g < games; g++)
        {
            var options = new HostOptions { SettingsDirectory = dir, DataDirectory = dir, Seed = 1000 + g, Language = "en", HeadlessFrameTime = 0.02f };
            using var match = new HeadlessMatch(options);
            match.StartGame(level, winscore);
            double start = match.Host.Clock.Now;
            if (!match.PlayToTheEnd())
                Console.WriteLine($"game {g}: did not end (phase {CochonetScript.mstep})");
            if (CochonetScript.pscore >= winscore || CochonetScript.pscore > CochonetScript.cscore)
                playerWins++;
            simulated += match.Host.Clock.Now - start;
        }
        Directory.Delete(dir, recursive: true);
        double w = wall.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"games: {games}, wall s: {w:0.0}, simulated s: {simulated:0}, speedup: {simulated / w:0} x, player wins: {playerWins}"));
        return 0;
    }
}
