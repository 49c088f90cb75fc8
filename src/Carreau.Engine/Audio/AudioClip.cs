namespace Carreau.Engine.Audio;

/// <summary>A sound in memory: mono or stereo 32-bit float samples in −1…1, interleaved when stereo.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float[] Samples { get; }

    /// <summary>Backend-specific handle (for example the uploaded sound), set lazily by the audio backend.</summary>
    internal object? BackendHandle { get; set; }

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public int FrameCount => Samples.Length / Channels;
    public float Length => (float)FrameCount / SampleRate;
}
