/*
 * Run starts a match without a window, lets a MatchDriver play it and times a fixed number of
 * frames run as fast as the machine allows. Settings and data go to a temporary folder, deleted
 * after the timing.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Carreau.CommandLine;
using Carreau.Engine;
using Carreau.Game;

namespace Carreau.Bench;

/// <summary>Frames per second of the headless host running a match with throws in progress.</summary>
public sealed class HeadlessFramesCommand : BenchCommand
{
    private readonly Option<int> _frames = OptionKinds.WholeNumber("--frames", "frames measured", 60000, 1, int.MaxValue);

    public HeadlessFramesCommand() : base("headless-frames", "Frames per second of the headless host running a match with throws in progress.") =>
        Add(_frames);

    protected override int Run(ParseResult args)
    {
        Log.MinimumLevel = Log.Level.Warn;
        int count = args.GetValue(_frames);
        var dir = Directory.CreateTempSubdirectory("carreau-hf-").FullName;
        var options = new HostOptions { Seed = 1, Language = "en", SettingsDirectory = dir, DataDirectory = dir };
        using var host = GameSetup.Start(options, new HeadlessBackend(options), SceneNames.Game);
        // The driver's Start needs the match objects, so one frame runs before it is added.
        host.RunFrame();
        host.Scene!.Create("driver").AddComponent(new MatchDriver());
        // These 600 frames, 10 s of play at 60 a second, get the match under way before the clock
        // starts.
        for (int i = 0; i < 600; i++)
            host.RunFrame();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
            host.RunFrame();
        double s = watch.Elapsed.TotalSeconds;
        Directory.Delete(dir, recursive: true);
        // Game time is counted at 60 frames a second: 60000 frames stand for 1000 s.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"headless frames: {count} in {s:0.00} s, simulated {count / 60.0:0} s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"headless fps: {count / s:0}"));
        return 0;
    }
}
