using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Carreau.Engine;
using Carreau.Engine.Raylib;
using Carreau.Game;

namespace Carreau.Bench;

/// <summary>
/// The start of the game as a player sees it, in a fresh process: the logo, then the switch to the menu at 2.5 s.
/// Tells the longest frame of the logo and how long the switch held the screen still.
/// </summary>
public sealed class StartupCommand : BenchCommand
{
    public StartupCommand() : base("startup", "The logo and the switch to the menu: the longest frames, in a fresh process.") { }

    protected override int Run(ParseResult args)
    {
        Log.MinimumLevel = Log.Level.Warn;
        string dir = Path.Combine(Path.GetTempPath(), "carreau-bench-startup");
        var options = new HostOptions { Seed = 1, Language = "en", SettingsDirectory = dir, DataDirectory = dir };
        var clock = Stopwatch.StartNew();
        using var host = GameSetup.Start(options, new RaylibBackend(options), SceneNames.Launch);
        var frames = new List<(double At, double Took, string Scene)>();
        double last = clock.Elapsed.TotalSeconds;
        while (clock.Elapsed.TotalSeconds < 5 && host.RunFrame())
        {
            double now = clock.Elapsed.TotalSeconds;
            frames.Add((now, now - last, host.Scene?.Name ?? ""));
            last = now;
        }
        var logo = frames.Where(f => f.Scene == SceneNames.Launch).Skip(1).ToList();
        int switchFrame = frames.FindIndex(f => f.Scene == SceneNames.Menu);
        double switchTook = switchFrame >= 0 ? frames[switchFrame].Took : double.NaN;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup: longest logo frame {logo.Max(f => f.Took) * 1000:0} ms, menu shown at {(switchFrame >= 0 ? frames[switchFrame].At : double.NaN):0.00} s after a frame of {switchTook * 1000:0} ms, longest menu frame after it {frames.Skip(switchFrame + 1).Where(f => f.Scene == SceneNames.Menu).DefaultIfEmpty().Max(f => f.Took) * 1000:0} ms"));
        return 0;
    }
}
