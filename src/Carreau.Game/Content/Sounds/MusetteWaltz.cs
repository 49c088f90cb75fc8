using Carreau.Engine.Audio;
using Carreau.Game.Content.Dsp;

namespace Carreau.Game.Content.Sounds;

/// <summary>The menu music: the waltz played by a café trio, accordion on the tune and a guitar keeping the
/// "oom-pah-pah" (bass on one, chords on two and three), in a small room. Rendered as a seamless loop.</summary>
public static class MusetteWaltz
{
    public static AudioClip Make(string name, ulong seed)
    {
        var rng = new SynthRandom(seed);
        int n = Signal.Samples(WaltzScore.Seconds);
        var mix = new StereoMix(n, loop: true);

        mix.Add(Accordion(n, rng.Fork()), 0, 0.45f, -0.15f);
        var (bass, chords) = Guitar(n, rng.Fork());
        mix.Add(bass, 0, 1.3f, 0.05f);
        mix.Add(chords, 0, 0.5f, 0.35f);

        mix.AddReverb(new Freeverb(roomSize: 0.45, damping: 0.55, scale: 0.75), wet: 1.0f);
        mix.NormalizePeak(0.85f);
        return mix.ToClip(name);
    }

    private static int At(double seconds, int loop) => Signal.Samples(seconds) % loop;

    internal static float[] Accordion(int n, SynthRandom rng)
    {
        var track = new float[n];
        double eighth = WaltzScore.BeatSeconds / 2;
        foreach (var note in WaltzScore.Melody())
        {
            double start = note.Start * eighth + 0.004 * rng.Gaussian();
            // Slightly detached, as the bellows phrase it; the first beat of the bar leans in.
            double held = note.Length * eighth - 0.025;
            bool downbeat = note.Start % 6 == 0;
            float velocity = (float)((downbeat ? 1.0 : 0.85) * rng.Vary(1, 0.06));
            if (note.Length == 3)
            {
                // The musette player's signature: a quick mordent to the note above on every long note.
                const double Grace = 0.045;
                Signal.MixInto(track, AccordionVoice.Note(note.Midi, Grace, velocity, rng), At(start, n), 1f, wrap: true);
                Signal.MixInto(track, AccordionVoice.Note(UpperNeighbour(note.Midi), Grace, 0.9f * velocity, rng),
                    At(start + Grace, n), 1f, wrap: true);
                start += 2 * Grace;
                held -= 2 * Grace;
            }
            Signal.MixInto(track, AccordionVoice.Note(note.Midi, held, velocity, rng), At(start, n), 1f, wrap: true);
            if (note.Thirds)
            {
                var second = AccordionVoice.Note(WaltzScore.ThirdBelow(note.Midi), held, 0.5f * velocity, rng);
                Signal.MixInto(track, second, At(start + 0.006, n), 1f, wrap: true);
            }
        }
        // The bellows breathe over each four-bar phrase.
        double phrase = 4 * WaltzScore.BarSeconds;
        for (int i = 0; i < n; i++)
            track[i] *= (float)(0.9 + 0.1 * Math.Sin(2 * Math.PI * i / Signal.SampleRate / phrase));
        AccordionVoice.Voice(track);
        return track;
    }

    /// <summary>The next note up the scale: a half step above E and B (and the raised G#), a whole step elsewhere.</summary>
    private static int UpperNeighbour(int midi) => (midi % 12) is 4 or 11 or 8 ? midi + 1 : midi + 2;

    internal static (float[] Bass, float[] Chords) Guitar(int n, SynthRandom rng)
    {
        var bass = new float[n];
        var chords = new float[n];
        string? previous = null;
        for (int b = 0; b < WaltzScore.Bars.Length; b++)
        {
            string name = WaltzScore.Bars[b].Chord;
            var chord = WaltzScore.Chords[name];
            double bar = b * WaltzScore.BarSeconds;
            int root = name == previous ? chord.Fifth : chord.Root;
            previous = name == previous ? null : name;

            var low = Pluck(root, WaltzScore.BeatSeconds * 0.9, brightness: 0.25, sustain: 2.5, pluckPosition: 0.2, rng);
            Signal.MixInto(bass, low, At(bar + 0.003 * rng.Gaussian(), n), 1f, wrap: true);

            for (int beat = 1; beat < WaltzScore.BeatsPerBar; beat++)
            {
                double t = bar + beat * WaltzScore.BeatSeconds + 0.004 * rng.Gaussian();
                float accent = beat == 1 ? 1f : 0.8f;
                for (int s = 0; s < chord.Strum.Length; s++)
                {
                    // The "pah" is choked by the left hand straight after the strum.
                    var pluck = Pluck(chord.Strum[s], 0.16, brightness: 0.55, sustain: 1.2, pluckPosition: 0.13, rng);
                    Signal.MixInto(chords, pluck, At(t + s * 0.009, n), accent * (float)rng.Vary(0.8, 0.1), wrap: true);
                }
            }
        }
        // A wooden body: the air resonance round 110 Hz and the top plate's warmth, without boom.
        Biquad.Peaking(110, 1.2, 3).ProcessLoop(bass);
        Biquad.HighPass(45).ProcessLoop(bass);
        Biquad.LowPass(2200).ProcessLoop(bass);
        Biquad.Peaking(220, 1.0, 2).ProcessLoop(chords);
        Biquad.Peaking(2500, 1.0, 2).ProcessLoop(chords);
        Biquad.HighPass(120).ProcessLoop(chords);
        Biquad.LowPass(7000).ProcessLoop(chords);
        return (bass, chords);
    }

    /// <summary>A string plucked, then stopped by the hand after <paramref name="held"/> seconds: a quick fade
    /// rather than a click.</summary>
    private static float[] Pluck(int midi, double held, double brightness, double sustain, double pluckPosition,
        SynthRandom rng)
    {
        const double Release = 0.03;
        var x = KarplusStrong.Pluck(Pitch.Hz(midi), held + 7 * Release, brightness, sustain, pluckPosition, rng);
        float gain = 1f, step = (float)Math.Exp(-1.0 / (Release * Signal.SampleRate));
        for (int i = Signal.Samples(held); i < x.Length; i++)
            x[i] *= gain *= step;
        return x;
    }
}
