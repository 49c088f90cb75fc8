using Carreau.Engine.Audio;

namespace Carreau.Game.Content.Sounds;

/// <summary>The crowd's disappointed "ooooh" at a ball gone far wide: many voices, men and women, each sliding
/// down in pitch from "o" to "ou", starting a moment apart.</summary>
public static class CrowdGroanSound
{
    private const double Seconds = 2.6;
    private const int Voices = 18;

    public static AudioClip Make(string name, ulong seed)
    {
        var rng = new SynthRandom(seed);
        var mix = new StereoMix(Signal.Samples(Seconds));
        for (int v = 0; v < Voices; v++)
        {
            var one = rng.Fork();
            bool woman = one.NextDouble() < 0.45;
            double f0 = woman ? one.Range(185, 250) : one.Range(98, 145);
            double tract = woman ? 1.16 : 1.0;
            double start = Math.Exp(one.Gaussian() * 0.5 - 2.3);
            double length = one.Range(1.3, 1.9);
            // Some start on an open "a", most on "o"; all close towards "ou" as the voice sinks.
            var from = one.NextDouble() < 0.3 ? Vowel.A : Vowel.O;
            double rise = one.Range(0.05, 0.15);
            var voice = FormantVoice.Say(length,
                u => f0 * (1 + rise * Math.Sin(Math.PI * Math.Min(1, u * 3.5)) - 0.28 * Envelope.Ramp(u, 0.2, 1)),
                u => Vowel.Lerp(from, Vowel.U, Envelope.Ramp(u, 0.15, 0.9)).Scaled(tract),
                u => Envelope.Ramp(u, 0, 0.12) * (1 - Envelope.Ramp(u, 0.5, 1)),
                breath: one.Range(0.15, 0.35), one);
            var (pan, gain) = Crowd.Place(one);
            mix.Add(voice, Signal.Samples(start), 0.5f * gain, pan);
        }
        Crowd.Finish(mix, fadeSeconds: 0.3);
        return mix.ToClip(name);
    }
}
