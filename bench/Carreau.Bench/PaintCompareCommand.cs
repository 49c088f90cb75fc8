using System.CommandLine;
using System.Diagnostics;
using Carreau.CommandLine;
using Carreau.Engine.Graphics;
using Carreau.Game.Content;
using Carreau.Game.Content.Flags;
using Carreau.Game.Content.Menu;

namespace Carreau.Bench;

/// <summary>
/// Paints the menu's start-up pictures and the flags with the engine's painter and with SkiaSharp (the same shapes,
/// recorded from the painter), and compares the time, the pixels and the PNG encoding.
/// </summary>
public sealed class PaintCompareCommand : BenchCommand
{
    private const int DifferenceThreshold = 8;

    private readonly Option<int> _repetitions = OptionKinds.WholeNumber("--repetitions", "timed rounds, after one warm-up; the median is reported", 5, 1, 1000);
    private readonly Option<int> _flags = OptionKinds.WholeNumber("--flags", "how many flags to paint, from the first", 60, 1, 10000);

    public PaintCompareCommand() : base("paint-compare", "Times the engine's painter against SkiaSharp on the start-up pictures and the flags, and compares their pixels.") =>
        Add(_repetitions, _flags);

    private sealed record Picture(string Name, Func<Image> Paint);

    private sealed record Result(double OursMs, double GeometryMs, double SkiaMs, double MeanDifference, double DifferingShare, long Pixels);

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
        Picture[] flags = [.. Flags.Codes.Take(args.GetValue(_flags)).Select(code => new Picture(code, () => Flags.Make(code)))];
        Console.WriteLine($"load average: {LoadAverage()}; {repetitions} timed rounds after a warm-up, medians; " +
            $"'differing' = pixels whose premultiplied channels differ by more than {DifferenceThreshold}/255");
        Console.WriteLine("skia = building the same shapes (the painter recording instead of painting) + Skia painting them");

        var pictures = Measure("start-up pictures", startUp, repetitions, perPicture: true);
        var flagSet = Measure($"flags ({flags.Length})", flags, repetitions, perPicture: false);
        MeasurePng(startUp[0].Paint(), repetitions);

        double ours = pictures.OursMs + flagSet.OursMs, skia = pictures.SkiaMs + flagSet.SkiaMs;
        double differing = (pictures.DifferingShare * pictures.Pixels + flagSet.DifferingShare * flagSet.Pixels) / (pictures.Pixels + flagSet.Pixels);
        Console.WriteLine($"paint: ours ms {ours:F1}, skia ms {skia:F1}, speed-up {ours / skia:F2}, pixels differing {differing * 100:F2} %");
        return 0;
    }

    private static Result Measure(string title, Picture[] set, int repetitions, bool perPicture)
    {
        var results = set.Select(p => MeasureOne(p, repetitions)).ToArray();
        if (perPicture)
        {
            for (int i = 0; i < set.Length; i++)
                Print(set[i].Name, results[i]);
        }
        long pixels = results.Sum(r => r.Pixels);
        var total = new Result(results.Sum(r => r.OursMs), results.Sum(r => r.GeometryMs), results.Sum(r => r.SkiaMs),
            results.Sum(r => r.MeanDifference * r.Pixels) / pixels, results.Sum(r => r.DifferingShare * r.Pixels) / pixels, pixels);
        Print(title, total);
        return total;
    }

    private static void Print(string name, Result r) =>
        Console.WriteLine($"  {name,-22} ours {r.OursMs,8:F2} ms | skia {r.SkiaMs,8:F2} ms (shapes {r.GeometryMs:F2} + paint {r.SkiaMs - r.GeometryMs:F2}) | " +
            $"x{r.OursMs / r.SkiaMs,5:F2} | mean diff {r.MeanDifference:F2}/255, differing {r.DifferingShare * 100:F2} %");

    private static Result MeasureOne(Picture picture, int repetitions)
    {
        var ours = picture.Paint();
        var calls = new List<PaintCall>();
        Image recorded = Recording(picture, calls.Add);
        byte[] skia = SkiaReplay.Paint(recorded.Width, recorded.Height, calls);

        double oursMs = Median(repetitions, () => picture.Paint());
        double geometryMs = Median(repetitions, () => Recording(picture, _ => { }));
        double paintMs = Median(repetitions, () => SkiaReplay.Paint(recorded.Width, recorded.Height, calls));
        var (mean, share) = Compare(ours.ToRgbaBytes(), skia);
        return new Result(oursMs, geometryMs, geometryMs + paintMs, mean, share, (long)ours.Width * ours.Height);
    }

    private static Image Recording(Picture picture, Action<PaintCall> recorder)
    {
        Painter.Recorder = recorder;
        try
        {
            return picture.Paint();
        }
        finally
        {
            Painter.Recorder = null;
        }
    }

    private static void MeasurePng(Image image, int repetitions)
    {
        byte[] rgba = image.ToRgbaBytes();
        int oursBytes = PngWriter.Encode(image).Length, skiaBytes = SkiaReplay.EncodePng(image.Width, image.Height, rgba).Length;
        double oursMs = Median(repetitions, () => PngWriter.Encode(image));
        double skiaMs = Median(repetitions, () => SkiaReplay.EncodePng(image.Width, image.Height, rgba));
        Console.WriteLine($"png ({image.Width} x {image.Height}): ours {oursMs:F2} ms, {oursBytes} bytes | skia {skiaMs:F2} ms, {skiaBytes} bytes | x{oursMs / skiaMs:F2}");
    }

    /// <summary>Mean absolute difference per premultiplied channel (0…255) and the share of pixels differing by more than the threshold.</summary>
    private static (double Mean, double Share) Compare(byte[] a, byte[] b)
    {
        long sum = 0, differing = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int worst = 0;
            for (int c = 0; c < 4; c++)
            {
                int d = Math.Abs(Premultiplied(a, i, c) - Premultiplied(b, i, c));
                sum += d;
                worst = Math.Max(worst, d);
            }
            if (worst > DifferenceThreshold)
                differing++;
        }
        return ((double)sum / a.Length, (double)differing / (a.Length / 4));
    }

    private static int Premultiplied(byte[] rgba, int pixel, int channel) =>
        channel == 3 ? rgba[pixel + 3] : (rgba[pixel + channel] * rgba[pixel + 3] + 127) / 255;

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
