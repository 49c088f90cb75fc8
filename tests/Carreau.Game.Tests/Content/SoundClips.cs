using Carreau.Engine.Audio;
using Carreau.Game.Content.Dsp;
using Carreau.Game.Content.Sounds;

namespace Carreau.Game.Tests.Content;

/// <summary>Every clip of the bank, made once for all the sound tests.</summary>
public sealed class SoundClips
{
    private readonly Dictionary<string, AudioClip> _clips = SoundBank.Paths.ToDictionary(p => p, p => SoundBank.Makers[p]());

    public AudioClip this[string path] => _clips[path];

    public static TheoryData<string> Paths => [.. SoundBank.Paths];

    /// <summary>The clips the game plays once (the rolling loops among them); the music only ever loops.</summary>
    public static TheoryData<string> PathsPlayedOnce => [.. SoundBank.Paths.Where(p => p != SoundBank.Music)];

    /// <summary>One channel of a clip.</summary>
    public static float[] Channel(AudioClip clip, int channel)
    {
        var samples = clip.ToSamples();
        return Enumerable.Range(0, clip.FrameCount).Select(i => samples[i * clip.Channels + channel]).ToArray();
    }

    /// <summary>Power of one frequency over a span of samples (Goertzel).</summary>
    public static double Power(ReadOnlySpan<float> x, double frequency)
    {
        double k = 2 * Math.Cos(2 * Math.PI * frequency / Signal.SampleRate), s1 = 0, s2 = 0;
        foreach (float v in x)
        {
            double s = v + k * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        return s1 * s1 + s2 * s2 - k * s1 * s2;
    }

    public static double Energy(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x)
            sum += v * (double)v;
        return sum;
    }
}
