namespace Carreau.Engine.Audio;

/// <summary>
/// A sound in memory, mono or stereo (interleaved): 16-bit PCM, the form the audio device is given, at half the
/// memory of float samples. Made from float samples in −1…1; any beyond are clipped to full scale, and a sample
/// that is not a number is refused.
/// </summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>The samples, full scale ±32767.</summary>
    public short[] Pcm { get; }

    /// <summary>Backend-specific handle (for example the uploaded sound), set lazily by the audio backend.</summary>
    internal object? BackendHandle { get; set; }

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            // A sound that went wrong in the making is refused, not played as silence.
            if (!float.IsFinite(samples[i]))
                throw new ArgumentException($"sound {name}: sample {i} is {samples[i]}", nameof(samples));
            Pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }
    }

    public int FrameCount => Pcm.Length / Channels;
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The samples as floats in −1…1 (a new array, to measure the sound by).</summary>
    public float[] ToSamples() => Array.ConvertAll(Pcm, s => s / (float)short.MaxValue);
}
