/*
 * Makes each clip the sound bank lists, prints a row of measurements for it and saves it as a WAV
 * file. Run handles one clip at a time and stops the timing before measuring and writing, so the
 * printed times and their total cover the makers alone.
 */
using System.CommandLine;
using System.Diagnostics;
using Carreau.Engine.Audio;
using Carreau.Game.Content.Dsp;
using Carreau.Game.Content.Sounds;

namespace Carreau.Bench;

/// <summary>Makes every sound and the music, writes each as a WAV file and prints its length, levels and make time.</summary>
public sealed class SoundsCommand : BenchCommand
{
    private readonly Option<string> _out = new("--out") { HelpName = "DIR", Description = "folder of the WAV files", DefaultValueFactory = _ => "sounds-out" };

    public SoundsCommand() : base("sounds", "Makes every sound and the music, writes each as a WAV file and prints its length, levels and make time.") =>
        Add(_out);

    protected override int Run(ParseResult args)
    {
        string dir = args.GetValue(_out)!;
        Directory.CreateDirectory(dir);
        Console.WriteLine($"{"clip",-32} {"length s",8} {"peak",6} {"rms dB",7} {"seam",6} {"make ms",8}");
        double total = 0;
        foreach (string path in SoundBank.Paths)
        {
            var watch = Stopwatch.StartNew();
            AudioClip clip = SoundBank.Makers[path]();
            double ms = watch.Elapsed.TotalMilliseconds;
            total += ms;
            var samples = clip.ToSamples();
            float peak = Peak(samples);
            // The floor makes a silent clip print -180.0 dB instead of minus infinity; an RMS of
            // 0.5 gives -6.0.
            double rmsDb = 20 * Math.Log10(Math.Max(1e-9, Rms(samples)));
            string seam = SoundBank.IsLoop(path) ? Loop.SeamJumpRatio(samples, clip.Channels).ToString("F2") : "-";
            Console.WriteLine($"{path,-32} {clip.Length,8:F2} {peak,6:F3} {rmsDb,7:F1} {seam,6} {ms,8:F1}");
            // Slashes become underscores so that every file lands directly in the folder: "a/b c"
            // is written as a_b_c.wav.
            WavWriter.Write(clip, Path.Combine(dir, path.Replace('/', '_').Replace(' ', '_') + ".wav"));
        }
        Console.WriteLine($"all sounds made in {total:F0} ms");
        return 0;
    }

    /// <summary>
    /// Max and Average throw on an empty array, so a clip without samples reports 0 here and in
    /// Rms.
    /// </summary>
    private static float Peak(float[] x) => x.Length == 0 ? 0f : x.Max(Math.Abs);

    private static double Rms(float[] x) => x.Length == 0 ? 0 : Math.Sqrt(x.Average(v => (double)v * v));
}
