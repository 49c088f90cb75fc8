using System.CommandLine;
using System.Diagnostics;
using Carreau.CommandLine;
using Carreau.Engine.Graphics;
using Carreau.Game.Content;
using Carreau.Game.Content.Flags;
using Carreau.Game.Content.Menu;

namespace Carreau.Bench;

/// <summary>
/// How long the engine's painter takes over the menu's start-up pictures and the flags, each painted warm on one
/// thread (median of the rounds), and how long a PNG of the logo takes to encode.
/// </summary>
public sealed class PaintCommand : BenchCommand
{
    private readonly Option<int> _repetitions = OptionKinds.WholeNumber("--repetitions", "timed rounds, after one warm-up; the median is reported", 5, 1, 1000);
    private readonly Option<int> _flags = OptionKinds.WholeNumber("--flags", "how many flags to paint, from the first", 10000, 1, 10000);

    public PaintCommand() : base("paint", "Times the painter on the start-up pictures and the flags, and the PNG encoder on the logo.") =>
        Add(_repetitions, _flags);

    private sealed record Picture(string Name, Func<Image> Paint);

    protected override int Run(ParseResult args)
    {
        int repetitions = args.GetValue(_repetitions);
        Picture[] startUp =
        [
            new("logo", LogoPicture.Make),
            new("menuscreen", MenuBackgrounds.MenuScreen),
            new("loadscreen", MenuBackgrounds.LoadScreen),
            new("fleche1", MenuBackgrounds.Instructions1),
            new("fleche2", MenuBackgrounds.Instructions2),
            new("star_empty", () => MenuIcons.StarEmpty()),
            new("star_full", () => MenuIcons.StarFull()),
            new("rate_emblem", MenuIcons.RateEmblem),
            new("spinner", () => MenuIcons.Spinner(MenuResources.SpinnerDesignSize * 2)),
        ];
        var codes = Flags.Codes.Take(args.GetValue(_flags)).ToArray();
        Console.WriteLine($"load average: {LoadAverage()}; {repetitions} timed rounds after a warm-up, medians, one thread");

        double pictures = 0;
        foreach (var picture in startUp)
        {
            double ms = Median(repetitions, () => picture.Paint());
            pictures += ms;
            Console.WriteLine($"  {picture.Name,-12} {ms,8:F2} ms");
        }
        double flags = Median(repetitions, () =>
        {
            foreach (var code in codes)
                Flags.Make(code);
        });
        Console.WriteLine($"  flags ({codes.Length}) {flags,8:F2} ms, {flags / codes.Length:F3} ms each");

        var logo = startUp[0].Paint();
        double png = Median(repetitions, () => PngFile.Encode(logo));
        Console.WriteLine($"  png of the logo ({logo.Width} x {logo.Height}) {png:F2} ms, {PngFile.Encode(logo).Length} bytes");
        Console.WriteLine($"paint: pictures ms {pictures:F1}, flags ms {flags:F1}");
        return 0;
    }

    private static double Median(int repetitions, Action run)
    {
        run();
        var times = new double[repetitions];
        for (int i = 0; i < repetitions; i++)
        {
            var watch = Stopwatch.StartNew();
            run();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[repetitions / 2];
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}
