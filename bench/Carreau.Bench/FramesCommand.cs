/*
 * Times the frames of two windows one after the other in the same process and compares them. Run
 * has PlainRaylibScene measure its scene first, then starts the game, adds a MatchDriver unless
 * the main screen is wanted, lets the game run for two seconds and records each frame's time. The
 * cost in CPU is the growth of the process's total time across each part, so the two parts must
 * not overlap. The medians, shares and ratios are worked out after the loop from the recorded
 * times.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Carreau.CommandLine;
using Carreau.Engine;
using Carreau.Engine.Raylib;
using Carreau.Engine.Rendering;
using Carreau.Game;

namespace Carreau.Bench;

/// <summary>
/// Frame rate of the game window in a match (a venue's scenery, throws in progress), next to a plain raylib
/// scene of the same pitch, balls, arrow and text measured in the same run (neither multisampled); and the time to
/// make the content. Frames are not capped, so the figures are what the machine can draw; held to a rate
/// (<c>--fps</c>), both are held to it and the last line tells the cores each keeps busy, what a player pays.
/// <c>--view main</c> measures the game's main screen, where nothing moves, instead of a match; <c>--view aim</c>
/// a match where the player thinks over each aim until the turn's time runs out.
/// </summary>
public sealed class FramesCommand : BenchCommand
{
    private readonly Option<double> _seconds = OptionKinds.Number("--seconds", "seconds of frames measured", 10, 0.1, 3600);
    private readonly Option<(int W, int H)?> _size = HostCommandLine.WindowSize();
    private readonly Option<int> _venue = OptionKinds.WholeNumber("--venue", "the venue played in", 3, 0, 5);
    private readonly Option<string?> _screenshot = OptionKinds.Text("--screenshot", "FILE", "a PNG of the last frame", "none");
    private readonly Option<bool> _noCloseUp = new("--no-closeup") { Description = "hide the close-up of the head (the second view of the scene)" };
    private readonly Option<bool> _alternate = new("--closeup-alternate") { Description = "show and hide the close-up every 20 frames and compare the two kinds of frame" };
    /// <summary>
    /// Enum.TryParse reads a comma-separated list as the combined flags, so "gui,labels" leaves out
    /// both; a name it doesn't know gives null.
    /// </summary>
    private readonly Option<ViewParts> _off = OptionKinds.Parsed("--off", "PARTS", "parts of the view left out, comma-separated: gui, closeup, labels, shadows, venue, pitch, textures, balls",
        "names of parts", ViewParts.None, text => Enum.TryParse<ViewParts>(text, ignoreCase: true, out var parts) ? parts : null);
    private readonly Option<string?> _quality = OptionKinds.Text("--quality", "low|medium|high|auto", "graphics quality of the game window", "auto");
    private readonly Option<int> _fps = OptionKinds.WholeNumber("--fps", "frames per second both are held to (0: not held)", 0, 0, 1000);
    private readonly Option<bool> _fixedStep = new("--fixed-step") { Description = "each frame a 60th of a second of game time and --seconds × 60 frames, so that the screenshot is the same on every run (the rates then say nothing)" };
    private readonly Option<string?> _view = OptionKinds.Text("--view", "match|aim|main", "what the game window shows: a match under way, the player thinking over each aim until the turn's time runs out, or the main screen before a game", "match");

    public FramesCommand() : base("frames", "Frame rate of the game window in a match, next to a plain raylib scene of the same pitch.") =>
        Add(_seconds, _size, _venue, _screenshot, _noCloseUp, _alternate, _quality, _off, _fps, _view, _fixedStep);

    protected override int Run(ParseResult args)
    {
        Log.MinimumLevel = Log.Level.Warn;
        double seconds = args.GetValue(_seconds);
        var (w, h) = args.GetValue(_size) ?? (540, 960);
        int venue = args.GetValue(_venue);
        // Checked before either window opens, so a mistyped quality ends at once with exit code 2.
        if (!GraphicsQualityNames.TryParse(args.GetValue(_quality), out var quality))
        {
            Console.Error.WriteLine($"--quality takes low, medium, high or auto, not '{args.GetValue(_quality)}'");
            return 2;
        }

        int fps = args.GetValue(_fps);
        string view = args.GetValue(_view) ?? "match";
        bool match = view != "main";
        var self = Process.GetCurrentProcess();
        var cpuBefore = self.TotalProcessorTime;
        var plainWatch = Stopwatch.StartNew();
        // The plain scene gets at most 5 seconds, however long the game is measured.
        var (plainMedian, plainLow, plainFrames) = PlainRaylibScene.MeasureFps(w, h, Math.Min(seconds, 5), fps);
        // Process keeps the figures it has read; without Refresh the second reading could repeat
        // the first and the difference come out as zero.
        self.Refresh();
        double plainCpu = (self.TotalProcessorTime - cpuBefore).TotalMilliseconds / Math.Max(1, plainFrames);
        // CPU time over all threads divided by the time passed: 1500 ms of work in 1000 ms is 1.5
        // cores.
        double plainCores = (self.TotalProcessorTime - cpuBefore).TotalMilliseconds / plainWatch.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"plain raylib scene: median {plainMedian:0}, 1% low {plainLow:0}, cpu ms per frame {plainCpu:0.0}"));

        // The seed is fixed so that runs start alike, and settings and data go to a temporary
        // folder of the bench's own.
        var options = new HostOptions
        {
            Width = w,
            Height = h,
            Seed = 1,
            Language = "en",
            Quality = quality,
            TargetFps = fps,
            SettingsDirectory = Path.Combine(Path.GetTempPath(), "carreau-bench"),
            DataDirectory = Path.Combine(Path.GetTempPath(), "carreau-bench"),
        };
        var clock = Stopwatch.StartNew();
        var off = args.GetValue(_off);
        bool fixedStep = args.GetValue(_fixedStep);
        IPlatformBackend backend = new RaylibBackend(options);
        if (fixedStep)
            backend = new FixedStepBackend(backend, 1f / 60f);
        using var host = GameSetup.Start(options, off == ViewParts.None ? backend : new PartsOffBackend(backend, off), SceneNames.Game);
        host.RunFrame();
        Carreau.Game.Match.HeadCloseUp.Wanted = !args.GetValue(_noCloseUp);
        // Without the driver nobody starts a match, so the game stays on its main screen. In the
        // aim view the driver is there but leaves the player's throws out.
        if (match)
            host.Scene!.Create("driver").AddComponent(new MatchDriver { Venue = venue, PlayerThrows = view != "aim" });
        host.RunFrame();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"content and scene made in {clock.Elapsed.TotalSeconds:0.00} s (first frame included)"));

        // Two seconds go by unmeasured, which keeps the start-up out of the figures; the CPU
        // baseline is read again only after them.
        host.RunFor(2f);
        var frames = new List<double>();
        self.Refresh();
        cpuBefore = self.TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        double last = 0;
        int withCloseUp = 0;
        // Null when the scene has no such camera; each frame then counts as one without the
        // close-up.
        var closeUp = host.Scene!.Find("CloseUpCamera")?.GetComponent<Carreau.Game.Match.HeadCloseUp>();
        bool alternate = args.GetValue(_alternate);
        // Frame times by kind, for the comparison: with the close-up drawn, and without.
        var shown = new List<double>();
        var hidden = new List<double>();
        // With a fixed step the run ends on a frame count, 600 for 10 seconds, so the screenshot
        // falls on the same frame however fast the machine is. Either way it ends early when
        // RunFrame returns false.
        while ((fixedStep ? frames.Count < seconds * 60 : watch.Elapsed.TotalSeconds < seconds) && host.RunFrame())
        {
            bool drawn = closeUp?.Showing == true;
            if (drawn)
                withCloseUp++;
            double now = watch.Elapsed.TotalSeconds;
            // Measured from the end of one frame to the end of the next, so the times add up to
            // the whole run with no gaps.
            frames.Add(now - last);
            (drawn ? shown : hidden).Add(now - last);
            last = now;
            // Switching every 20 frames mixes both kinds through the whole run, so a slow spell of
            // the match or machine weighs on both alike.
            if (alternate && frames.Count % 20 == 0)
                Carreau.Game.Match.HeadCloseUp.Wanted = !Carreau.Game.Match.HeadCloseUp.Wanted;
        }
        self.Refresh();
        // CPU time per frame, all threads: on a loaded machine a steadier measure of the drawing cost than the rate.
        double gameCpu = (self.TotalProcessorTime - cpuBefore).TotalMilliseconds / Math.Max(1, frames.Count);
        double gameCores = (self.TotalProcessorTime - cpuBefore).TotalMilliseconds / watch.Elapsed.TotalMilliseconds;
        // The picture gets an extra frame after the loop and the CPU reading, so taking it doesn't
        // count in the figures.
        if (args.GetValue(_screenshot) is { } shot)
        {
            host.Backend.RequestScreenshot(shot);
            host.RunFrame();
        }
        var (median, low) = PlainRaylibScene.Summarize(frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"close-up of the head shown in {100.0 * withCloseUp / Math.Max(1, frames.Count):0}% of the frames"));
        // Needs frames of both kinds; it also keeps Median from being given an empty list.
        if (shown.Count > 0 && hidden.Count > 0)
        {
            // The share is of the frame with the close-up: 10 ms with and 8 ms without give 20%.
            double with = Median(shown) * 1000, without = Median(hidden) * 1000;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"median frame with the close-up {with:0.00} ms ({shown.Count} frames), without {without:0.00} ms ({hidden.Count} frames): the close-up takes {100 * (with - without) / with:0}% of its frame"));
        }
        // Both ratios are 1 when the game costs as much as the plain scene and fall as it costs
        // more: 120 fps against 240 gives 0.50, and so does 8 ms of CPU against 4.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio to the plain scene: {median / plainMedian:0.00}, by cpu per frame {plainCpu / gameCpu:0.00} (game cpu ms per frame {gameCpu:0.0}, graphics quality {GraphicsQualityNames.Of(host.Graphics.Quality)})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fps: median {median:0}, 1% low {low:0} ({w}x{h})"));
        if (fps > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"held to {fps}: cores busy {gameCores:0.00}, plain scene {plainCores:0.00} ({view})"));
        return 0;
    }

    /// <summary>
    /// Sorts a copy, so the caller's order stays. For an even count it takes the upper of the two
    /// middle values, 3 for 1, 2, 3, 4; the list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
