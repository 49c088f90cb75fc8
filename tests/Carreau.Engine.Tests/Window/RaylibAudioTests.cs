using System.Diagnostics;
using Carreau.Engine.Audio;

namespace Carreau.Engine.Tests.Window;

/// <summary>Sound through the window backend; needs a display and a sound device, reported as skipped when either is missing.</summary>
[Collection(WindowCollection.Name)]
public class RaylibAudioTests(WindowFixture window)
{
    private static AudioClip Tone(string name, float seconds, int channels = 1)
    {
        var samples = new float[(int)(seconds * 44100) * channels];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = 0.2f * MathF.Sin(i / channels * 2 * MathF.PI * 440 / 44100);
        return new AudioClip(name, samples, 44100, channels);
    }

    // A listed sound card that raylib cannot open is a fault to see, not a reason to skip.
    private IAudioBackend Device()
    {
        var audio = window.Backend!.Audio;
        Assert.False(audio is SilentAudio, "the machine lists a sound card but the window backend opened no sound device");
        return audio;
    }

    // Runs the backend's per-frame upkeep until the condition holds; the bound is generous, for a busy machine's audio thread.
    private static bool Within(IAudioBackend audio, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            audio.Update();
            Thread.Sleep(10);
        }
        return condition();
    }

    [SoundTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void OneShotsOfAClipPlaySideBySideAndEnd(int channels)
    {
        var audio = Device();
        var clip = Tone("tone" + channels, 0.15f, channels);
        var first = audio.Play(clip, 0.5f, loop: false, pitch: 1f);
        var second = audio.Play(clip, 0.5f, loop: false, pitch: 1.5f);
        first.SetVolume(0.2f);
        Assert.True(Within(audio, () => !first.IsPlaying && !second.IsPlaying), "the one-shots never ended");
        // A finished voice has given its alias back; handling it further must be harmless.
        first.Stop();
        first.SetVolume(1f);
        Assert.False(first.IsPlaying);
    }

    [SoundFact]
    public void ALoopPlaysOnUntilStopped()
    {
        var audio = Device();
        var loop = audio.Play(Tone("loop", 0.05f), 0.3f, loop: true, pitch: 1f);
        var marker = audio.Play(Tone("marker", 0.2f), 0.3f, loop: false, pitch: 1f);
        Assert.True(Within(audio, () => !marker.IsPlaying), "the marker never ended");
        Assert.True(loop.IsPlaying);
        loop.Stop();
        audio.Update();
        Assert.False(loop.IsPlaying);
    }
}
