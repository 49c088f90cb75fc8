/*
 * Pins down how AudioClip stores float samples as 16-bit values, measures its length, converts
 * back and refuses bad input, and how long SilentAudio reports a clip as playing. The clips are
 * built in memory, and the playback test moves its own clock, so nothing waits in real time.
 */
using Carreau.Engine.Audio;

namespace Carreau.Engine.Tests.Audio;

/// <summary>A clip keeps its sound as 16-bit samples: same length, same shape, full scale clipped, nonsense refused.</summary>
public class AudioClipTests
{
    /// <summary>
    /// The expected values fit a scale of 32767: 0.5 gives 16383.5, held as 16384, and 1e-6 gives
    /// about 0.03, held as 0. Full scale is symmetric, so -1 and anything below it give -32767, not
    /// -32768.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(2f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(1e-6f, 0)]
    public void ASampleIsHeldAt16BitsAndClippedAtFullScale(float sample, short held) =>
        Assert.Equal(held, new AudioClip("t", [sample]).Pcm[0]);

    /// <summary>
    /// The sample count covers all channels together: 44100 samples in 2 channels are 22050 frames,
    /// which last 0.5 s at 44100 Hz.
    /// </summary>
    [Theory]
    [InlineData(44100, 44100, 1, 44100, 1f)]
    [InlineData(44100, 44100, 2, 22050, 0.5f)]
    [InlineData(11025, 22050, 1, 11025, 0.5f)]
    public void AClipLastsAsLongAsTheSamplesItWasMadeFrom(int samples, int sampleRate, int channels, int frames, float seconds)
    {
        var clip = new AudioClip("t", new float[samples], sampleRate, channels);
        Assert.Equal(samples, clip.Pcm.Length);
        Assert.Equal(frames, clip.FrameCount);
        Assert.Equal(seconds, clip.Length, 5);
    }

    [Fact]
    public void TheSamplesReadBackWithinHalfAStep()
    {
        // The peak of 0.9 stays below full scale, so clipping cannot add to the rounding error.
        var made = Enumerable.Range(0, 1000).Select(i => MathF.Sin(i * 0.05f) * 0.9f).ToArray();
        var back = new AudioClip("sine", made).ToSamples();
        Assert.Equal(made.Length, back.Length);
        // Rounding to the nearest step is off by at most half of 1/32767, about 0.000015; the
        // extra 1e-7 leaves room for float arithmetic.
        Assert.All(made.Zip(back), p => Assert.True(MathF.Abs(p.First - p.Second) <= 0.5f / short.MaxValue + 1e-7f, $"{p.First} came back as {p.Second}"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ASampleThatIsNotANumberIsRefused(float bad)
    {
        // The bad value sits at index 1, so the message must name the clip and count samples from
        // zero.
        var e = Assert.Throws<ArgumentException>(() => new AudioClip("broken", [0f, bad, 0f]));
        Assert.Contains("broken", e.Message);
        Assert.Contains("sample 1", e.Message);
    }

    [Fact]
    public void ASilentDeviceHearsAClipForItsWholeLength()
    {
        // The lambda captures this variable, so assigning to it moves the device's clock. The
        // 22050 samples last 0.5 s at the clip's default rate, and the checks fall 0.01 s on
        // either side of that end.
        double now = 0;
        var audio = new SilentAudio(() => now);
        var voice = audio.Play(new AudioClip("half a second", new float[22050]), 1f, loop: false, pitch: 1f);
        now = 0.49;
        Assert.True(voice.IsPlaying, "the clip stopped before its end");
        now = 0.51;
        Assert.False(voice.IsPlaying, "the clip plays past its end");
    }
}
