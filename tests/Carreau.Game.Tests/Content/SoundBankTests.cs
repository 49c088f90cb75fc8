using Carreau.Engine.Audio;
using Carreau.Game.Content.Dsp;
using Carreau.Game.Content.Sounds;

namespace Carreau.Game.Tests.Content;

public sealed class SoundBankTests(SoundClips clips) : IClassFixture<SoundClips>
{
    [Fact]
    public void TheBankProvidesEverySoundTheGameLoads()
    {
        string[] expected =
        [
            "sounds/Roulage_Boule_2", "sounds/Choc_Boule_1_1", "sounds/Choc_Cochonnet_1_1", "sounds/Choc_Boule_Terre_1",
            "sounds/Choc_Cochonnet_Terre_3", "sounds/Roulage_Cochonnet_2", "sounds/Amb Crowd_08", "sounds/Amb Crowd_09",
            "sounds/Amb Crowd_10", "sounds/Amb_Crowd_13", "sounds/Tic_Chrono", "sounds/Annonce_Carreau", "musique",
        ];
        Assert.Equal(expected.Order(), SoundBank.Paths.Order());
    }

    [Theory]
    [MemberData(nameof(SoundClips.Paths), MemberType = typeof(SoundClips))]
    public void EveryClipIsAudibleAndNeverClips(string path)
    {
        AudioClip clip = clips[path];
        Assert.Equal(path, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.True(clip.Length > 0.2f, $"{clip.Length} s");
        // A clip that clipped would reach full scale, where the made samples are cut off.
        Assert.All(clip.Pcm, v => Assert.True(Math.Abs((int)v) < short.MaxValue, $"sample {v} at full scale"));
        double rms = Math.Sqrt(SoundClips.Energy(clip.ToSamples()) / clip.Pcm.Length);
        Assert.True(rms > 0.01, $"rms {rms}");
    }

    [Theory]
    [MemberData(nameof(SoundClips.PathsPlayedOnce), MemberType = typeof(SoundClips))]
    public void OneShotsStartAndEndInSilence(string path)
    {
        AudioClip clip = clips[path];
        // Played once, a clip must not start or stop on a step.
        for (int c = 0; c < clip.Channels; c++)
        {
            var x = SoundClips.Channel(clip, c);
            Assert.True(Math.Abs(x[0]) < 0.02f, $"starts at {x[0]}");
            Assert.True(Math.Abs(x[^1]) < 0.02f, $"ends at {x[^1]}");
        }
    }

    [Theory]
    [InlineData(SoundBank.BallRoll)]
    [InlineData(SoundBank.JackRoll)]
    [InlineData(SoundBank.Music)]
    public void LoopsJoinUpWithoutAClick(string path)
    {
        AudioClip clip = clips[path];
        Assert.True(SoundBank.IsLoop(path));
        for (int c = 0; c < clip.Channels; c++)
        {
            var x = SoundClips.Channel(clip, c);
            var steps = x.Skip(1).Select((v, i) => Math.Abs(v - x[i])).Order().ToArray();
            float typicalLargeStep = steps[(int)(0.99 * steps.Length)];
            float seam = Math.Abs(x[0] - x[^1]);
            Assert.True(seam <= typicalLargeStep, $"channel {c}: seam step {seam}, 99th percentile step {typicalLargeStep}");
        }
    }

    [Fact]
    public void TheMenuMusicIsAStereoTuneOfAtLeastThirtySeconds()
    {
        AudioClip music = clips[SoundBank.Music];
        Assert.Equal(2, music.Channels);
        Assert.True(music.Length >= 30f, $"{music.Length} s");
        // Music all the way through: no silent second anywhere in the loop.
        var left = SoundClips.Channel(music, 0);
        for (int s = 0; s + 44100 <= left.Length; s += 44100)
            Assert.True(SoundClips.Energy(left.AsSpan(s, 44100)) / 44100 > 1e-4, $"quiet at {s / 44100} s");
    }

    [Fact]
    public void TheSteelKnockRingsLoudestAtTheBallsMainMode()
    {
        var x = SoundClips.Channel(clips[SoundBank.BallHit], 0).AsSpan(Signal.Samples(0.01), Signal.Samples(0.2));
        double peakHz = 0, peakPower = 0;
        for (double f = 200; f < 16000; f += 10)
        {
            double p = SoundClips.Power(x, f);
            if (p > peakPower)
                (peakHz, peakPower) = (f, p);
        }
        Assert.InRange(peakHz, ModalBody.SteelBall.MainModeHz * 0.98, ModalBody.SteelBall.MainModeHz * 1.02);
    }

    [Theory]
    [InlineData(SoundBank.BallHit, 0.15, 1.0)]
    [InlineData(SoundBank.JackHit, 0.0, 0.05)]
    public void SteelRingsOnWhileWoodKnocksDry(string path, double minTail, double maxTail)
    {
        // Energy 100–300 ms after the hit relative to its first 100 ms.
        var x = SoundClips.Channel(clips[path], 0);
        double head = SoundClips.Energy(x.AsSpan(0, Signal.Samples(0.1)));
        double tail = SoundClips.Energy(x.AsSpan(Signal.Samples(0.1), Signal.Samples(0.2)));
        Assert.InRange(tail / head, minTail, maxTail);
    }

    [Fact]
    public void TheDialTickIsShortAndDark()
    {
        // Ticks a second apart must stay apart, and a warning must not startle: no hiss or sizzle on top.
        var x = SoundClips.Channel(clips[SoundBank.DialTick], 0);
        double all = SoundClips.Energy(x);
        Assert.True(SoundClips.Energy(x.AsSpan(0, Signal.Samples(0.05))) > 0.95 * all, "most of the tick lies in its first 50 ms");
        var head = x[..Signal.Samples(0.05)];
        double Band(double from, double to)
        {
            double sum = 0;
            for (double f = from; f < to; f += 50)
                sum += SoundClips.Power(head, f);
            return sum;
        }
        Assert.True(Band(6000, 16000) < 0.01 * Band(100, 16000), "next to nothing above 6 kHz");
    }

    [Fact]
    public void TheApplauseGrowsWithTheQualityOfTheThrow()
    {
        double Loudness(string path) => SoundClips.Energy(clips[path].ToSamples());
        Assert.True(Loudness(SoundBank.ApplauseLow) < Loudness(SoundBank.ApplauseMid));
        Assert.True(Loudness(SoundBank.ApplauseMid) < Loudness(SoundBank.ApplauseHigh));
    }

    [Theory]
    [InlineData(SoundBank.BallHit)]
    [InlineData(SoundBank.ApplauseHigh)]
    [InlineData(SoundBank.JackRoll)]
    public void EachClipIsTheSameEveryTimeItIsMade(string path) =>
        Assert.Equal(clips[path].Pcm, SoundBank.Makers[path]().Pcm);
}
