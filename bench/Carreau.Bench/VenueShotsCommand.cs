using System.CommandLine;
using System.Diagnostics;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Engine.Raylib;
using Carreau.Engine.Rendering;
using Carreau.Game;
using Carreau.Game.Content.Screens;
using Carreau.Game.Content.Venues;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Bench;

/// <summary>
/// Writes a contact sheet of every picture of the match's screens (with the countdown dials' layers), window
/// screenshots of the choice screens, and one of the game scene in each of the six venues under the in-game
/// display. Prints how long the pictures took to make, each venue's triangles and draws, and its frame rate.
/// </summary>
public sealed class VenueShotsCommand : BenchCommand
{
    private readonly Option<string> _out = new("--out") { HelpName = "DIR", Description = "folder of the pictures", DefaultValueFactory = _ => "venue-shots" };
    private readonly Option<bool> _picturesOnly = new("--pictures-only") { Description = "only the contact sheet, no window" };
    private readonly HostCommandLine _host = new();

    public VenueShotsCommand() : base("venue-shots", "A contact sheet of the match's pictures, the choice screens and each venue in the window, with their make times and frame rates.")
    {
        Add(_out, _picturesOnly);
        _host.AddTo(this);
    }

    protected override int Run(ParseResult args)
    {
        string dir = args.GetValue(_out)!;
        Directory.CreateDirectory(dir);
        WriteContactSheet(Path.Combine(dir, "pictures.png"));
        if (args.GetValue(_picturesOnly))
            return 0;
        try
        {
            ShootVenues(_host.Read(args), dir);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        return 0;
    }

    private static void WriteContactSheet(string path)
    {
        var clock = Stopwatch.StartNew();
        var pictures = GamePictures.Catalogue().ToList();
        double picturesMs = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        var dials = new[] { false, true }
            .Select(opponent => CountdownDials.Pictures(opponent, 2 * DialPictures.WatchSide(0.4f * 540)))
            .SelectMany(dial => new[] { dial.Watch, dial.Wedge, dial.Hand, dial.Glass })
            .Distinct()
            .Select(layer => (layer.Name, layer.Image))
            .ToList();
        double dialsMs = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"screen pictures: {pictures.Count} in {picturesMs:F0} ms; countdown dials: {dials.Count} in {dialsMs:F0} ms; together {picturesMs + dialsMs:F0} ms");

        var items = pictures.Select(p => (p.Name, p.Texture.Image)).Concat(dials).ToList();
        const int SheetWidth = 1800, Gap = 16, Label = 22;
        // Pictures are made at twice their size on a 540-wide screen: show them at that size.
        var placed = new List<(string Name, Image Image, int X, int Y, int W, int H)>();
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (var (name, image) in items)
        {
            int w = Math.Max(1, image.Width / 2), h = Math.Max(1, image.Height / 2);
            if (x + w + Gap > SheetWidth)
            {
                x = Gap;
                y += rowHeight + Label + Gap;
                rowHeight = 0;
            }
            placed.Add((name, image, x, y, w, h));
            x += Math.Max(w, 90) + Gap;
            rowHeight = Math.Max(rowHeight, h);
        }
        var sheet = new Image(SheetWidth, y + rowHeight + Label + Gap);
        var p = new Painter(sheet);
        p.FillRect(0, 0, sheet.Width, sheet.Height, new LinearGradient(new(0, 0), new(0, sheet.Height), Color32.FromHex("#9a8a74"), Color32.FromHex("#6f604e")));
        foreach (var (name, image, px, py, w, h) in placed)
        {
            p.DrawImage(image, px, py, w, h);
            p.DrawText(Fonts.Sans, name, 12, px, py + h + 4, Color32.FromHex("#fbf1dc"));
        }
        PngFile.Save(sheet, path);
        // Each picture at full size too, to look at closely.
        string single = Path.Combine(Path.GetDirectoryName(path) ?? ".", "pictures");
        Directory.CreateDirectory(single);
        foreach (var (name, image) in items)
            PngFile.Save(image, Path.Combine(single, name.Replace('/', '-').Replace('[', '-').TrimEnd(']') + ".png"));
        Console.WriteLine($"{Path.GetFileName(path)}: {items.Count} pictures");
    }

    private static void ShootVenues(HostOptions given, string dir)
    {
        var options = given with
        {
            Title = "Carreau venue shots",
            SettingsDirectory = Path.Combine(Path.GetTempPath(), "carreau-venue-shots-" + Guid.NewGuid().ToString("N")),
        };
        using var host = GameSetup.CreateHost(options, new RaylibBackend(options));
        var clock = Stopwatch.StartNew();
        host.LoadScene(SceneNames.Game);
        Console.WriteLine($"game scene: {clock.Elapsed.TotalMilliseconds:F0} ms to build with its venues (their textures are painted on the first build)");
        var controller = host.Scene!.Find("Launchercochonet")!.GetComponent<MatchController>()!;
        var venues = controller.Venues.OfType<GameObject>().ToArray();
        // The choice screens over the first venue.
        foreach (var (phase, name) in new[] { (MatchPhase.MainScreen, "main"), (MatchPhase.LevelScreen, "level"), (MatchPhase.VenueScreen, "venues"), (MatchPhase.BallScreen, "balls") })
        {
            Running.Match.StartAt(phase);
            Settle(host, 0.4);
            host.Backend.RequestScreenshot(Path.Combine(dir, $"screen-{name}.png"));
            host.RunFrame();
        }
        // Then each venue under the in-game display of a round in progress.
        Running.Match.StartAt(MatchPhase.PlayerThrow);
        (Running.Match.PlayerScore, Running.Match.OpponentScore, Running.Match.PlayerBallsLeft, Running.Match.OpponentBallsLeft) = (5, 13, 2, 3);
        Running.Match.Player1Record.Step = ThrowStep.Ended;
        host.Scene.Find("Launcherjoueur")!.GetComponent<PlayerThrow>()!.DialFrame = 40;
        (int Pitch, int Sky)[] looks = [(2, 1), (3, 0), (2, 1), (3, 2), (2, 1), (3, 0)];
        for (int v = 0; v < venues.Length; v++)
        {
            controller.ChooseVenue(v, looks[v].Pitch, looks[v].Sky);
            Settle(host, 0.6);
            string file = Path.Combine(dir, $"venue-{v}.png");
            host.Backend.RequestScreenshot(file);
            host.RunFrame();
            var (triangles, draws) = VenueSet.Cost(venues[v]);
            Console.WriteLine($"venue {v}: {triangles} triangles, {draws} draws -> {Path.GetFileName(file)}");
            // As the camera sees the far end when it follows a long throw.
            var camera = GameObject.Find("MainCamera")!.Transform;
            var (position, rotation) = (camera.Position, camera.Rotation);
            camera.Position = new System.Numerics.Vector3(0, 7, 92);
            camera.LookAt(new System.Numerics.Vector3(0, 4, 140));
            host.RunFrame();
            host.Backend.RequestScreenshot(Path.Combine(dir, $"venue-{v}-far-end.png"));
            host.RunFrame();
            (camera.Position, camera.Rotation) = (position, rotation);
        }
        // Frame rates taken in turns, so that a busy machine weighs on every venue alike; the median of three rounds.
        var rates = new List<double>[venues.Length + 1];
        for (int i = 0; i < rates.Length; i++)
            rates[i] = [];
        for (int round = 0; round < 3; round++)
        {
            for (int v = -1; v < venues.Length; v++)
            {
                if (v < 0)
                    controller.ChooseVenue(0, 2, 1);
                else
                    controller.ChooseVenue(v, looks[v].Pitch, looks[v].Sky);
                if (v < 0)
                    venues[0].SetActive(false);
                rates[v + 1].Add(FramesPerSecond(host));
            }
        }
        double Median(List<double> r) => r.Order().ElementAt(r.Count / 2);
        double bare = Median(rates[0]);
        Console.WriteLine($"no venue: {bare:F0} fps");
        for (int v = 0; v < venues.Length; v++)
            Console.WriteLine($"venue {v}: {Median(rates[v + 1]):F0} fps, {Median(rates[v + 1]) / bare:P0} of no venue");
    }

    private static double FramesPerSecond(EngineHost host)
    {
        Settle(host, 0.2);
        var started = host.Backend.RealTime;
        int frames = 0;
        while (host.Backend.RealTime < started + 1.2 && host.RunFrame())
            frames++;
        return frames / (host.Backend.RealTime - started);
    }

    private static void Settle(EngineHost host, double seconds)
    {
        var end = host.Backend.RealTime + seconds;
        while (host.Backend.RealTime < end && host.RunFrame())
        {
        }
    }
}
