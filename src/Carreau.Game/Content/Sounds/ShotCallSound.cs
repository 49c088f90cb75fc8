using Carreau.Engine.Audio;
using Carreau.Game.Content.Dsp;

namespace Carreau.Game.Content.Sounds;

/// <summary>
/// The call of a fine shot (a carreau, a palet, a biberon): three small steel bells struck one after another up a
/// major chord, bright and clear over the crowd, ringing out within a second and a half.
/// </summary>
public static class ShotCallSound
{
    private const double Seconds = 1.5;

    /// <summary>The three bells' fundamentals (E6, G♯6, B6) and how long after the first each is struck.</summary>
    private static readonly (double Hz, double At)[] Bells = [(1318.5, 0.0), (1661.2, 0.11), (1975.5, 0.22)];

    /// <summary>A small bell's partials as ratios to its fundamental, with their amplitudes and decays (s).</summary>
    private static readonly (double Ratio, double Amplitude, double Decay)[] Partials =
        [(0.5, 0.35, 0.5), (1.0, 1.0, 0.55), (1.19, 0.3, 0.35), (1.5, 0.25, 0.3), (2.0, 0.3, 0.25), (2.51, 0.12, 0.15)];

    public static AudioClip Make(string name, ulong seed)
    {
        var rng = new SynthRandom(seed);
        var x = new float[Signal.Samples(Seconds)];
        foreach (var (hz, at) in Bells)
        {
            double tuning = rng.Vary(1.0, 0.002);
            var modes = Partials.Select(p => new Mode(hz * tuning * p.Ratio, p.Amplitude, p.Decay));
            int offset = Signal.Samples(0.005 + at);
            Modal.Strike(x, modes, offset, 0.0004, 0.5f);
            Transient.Click(x, offset, 0.0003, 2000, 9000, 0.15f, rng.Fork());
        }
        Signal.NormalizePeak(x, 0.8f);
        Signal.FadeOut(x, 0.2);
        return new AudioClip(name, x);
    }
}
