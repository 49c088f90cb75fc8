namespace Carreau.Game.Content.Dsp;

/// <summary>A human voice by source–filter synthesis: a glottal buzz with natural jitter and vibrato, plus breath,
/// shaped by three formant resonances that glide from one vowel to another.</summary>
public static class FormantVoice
{
    /// <summary>One utterance.</summary>
    /// <param name="pitch">fundamental (Hz) at progress 0…1 through the utterance.</param>
    /// <param name="vowel">the vowel at progress 0…1.</param>
    /// <param name="loudness">amplitude at progress 0…1.</param>
    /// <param name="breath">0 (clear) to 1 (whisper).</param>
    public static float[] Say(double seconds, Func<double, double> pitch, Func<double, Vowel> vowel,
        Func<double, double> loudness, double breath, SynthRandom rng)
    {
        const int ControlStep = 64;
        int n = Signal.Samples(seconds);
        var output = new float[n];
        var glottis = new PolyBlepOscillator(rng.NextDouble());
        var tilt = new OnePole(2000);
        var aspirationTone = Biquad.HighPass(600);
        Biquad f1 = default, f2 = default, f3 = default;
        double vibratoRate = rng.Range(4.5, 6.0), vibratoPhase = rng.Range(0, 2 * Math.PI);
        double jitter = 0;

        for (int start = 0; start < n; start += ControlStep)
        {
            double u = start / (double)n;
            var v = vowel(u);
            // Bandwidths widen with frequency, as in the vocal tract.
            var b1 = Biquad.BandPass(v.F1, v.F1 / 90);
            var b2 = Biquad.BandPass(v.F2, v.F2 / 120);
            var b3 = Biquad.BandPass(v.F3, v.F3 / 170);
            if (start == 0)
            {
                f1 = b1;
                f2 = b2;
                f3 = b3;
            }
            else
            {
                f1.Retune(b1);
                f2.Retune(b2);
                f3.Retune(b3);
            }
            jitter = 0.97 * jitter + 0.03 * rng.Gaussian() * 0.02;
            double f0 = pitch(u) * (1 + jitter + 0.006 * Math.Sin(2 * Math.PI * vibratoRate * start / Signal.SampleRate + vibratoPhase));
            float amp = (float)loudness(u);
            int end = Math.Min(n, start + ControlStep);
            for (int i = start; i < end; i++)
            {
                float buzz = tilt.Process(glottis.Next(f0));
                float air = aspirationTone.Process(rng.Bipolar());
                float source = (float)((1 - breath) * buzz + breath * 0.6 * air);
                output[i] = amp * (f1.Process(source) + 0.8f * f2.Process(source) + 0.45f * f3.Process(source));
            }
        }
        return output;
    }
}
