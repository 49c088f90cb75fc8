using System.Diagnostics;
using System.Globalization;
using Carreau.Engine;
using Carreau.Game;

namespace Carreau.Bench;

/// <summary>Frames per second of the headless host running a match with throws in progress.</summary>
public sealed class HeadlessFramesCommand : IBenchCommand
{
    public string Name => "headless-frames";
    public string Usage => "[--frames N]";

    public int Run(string[] args)
    {
        Log.MinimumLevel = Log.Level.Warn;
        int count = BenchArgs.GetInt(args, "--frames", 60000);
        var dir = Directory.CreateTempSubdirectory("carreau-hf-").FullName;
        var options = new HostOptions { Seed = 1, Language = "en", SettingsDirectory = dir, DataDirectory = dir };
        using var host = GameSetup.Start(options, new HeadlessBackend(options), SceneNames.Game);
        host.RunFrame();
        host.Scene!.Create("driver").AddComponent(new MatchDriver());
        for (int i = 0; i < 600; i++)
            host.RunFrame();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
            host.RunFrame();
        double s = watch.Elapsed.TotalSeconds;
        Directory.Delete(dir, recursive: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"headless frames: {count} in {s:0.00} s, simulated {count / 60.0:0} s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"headless fps: {count / s:0}"));
        return 0;
    }
}
