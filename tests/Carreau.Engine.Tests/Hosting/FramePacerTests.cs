namespace Carreau.Engine.Tests.Hosting;

/// <summary>The pacer on a simulated clock: frames of uneven work and sleeps that overshoot, as on a busy machine.</summary>
public class FramePacerTests
{
    /// <summary>Runs frames for <paramref name="seconds"/> of simulated time; returns the start time of every frame.</summary>
    private static List<double> Run(FramePacer pacer, double seconds, Func<int, double> work, int seed = 7)
    {
        var random = new Random(seed);
        var starts = new List<double>();
        double now = 0;
        while (now < seconds)
        {
            starts.Add(now);
            now += work(starts.Count);
            if (pacer.NextFrameAt(now) is { } at)
            {
                Assert.True(at > now, $"asked to wait until {at}, which is not after {now}");
                // A sleep wakes up to 1.5 ms late.
                now = at + random.NextDouble() * 0.0015;
            }
        }
        return starts;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void TheTargetRateIsHeldWithinFivePercent(int fps)
    {
        var random = new Random(fps);
        // Work from 1 to 6 ms a frame: a machine that could draw far faster than the cap.
        var starts = Run(new FramePacer(fps), 20, _ => 0.001 + random.NextDouble() * 0.005);
        double rate = (starts.Count - 1) / (starts[^1] - starts[0]);
        Assert.InRange(rate, fps * 0.95, fps * 1.05);
    }

    [Fact]
    public void NoCapNeverWaits()
    {
        var pacer = new FramePacer(0);
        for (double t = 0; t < 1; t += 0.003)
            Assert.Null(pacer.NextFrameAt(t));
    }

    [Fact]
    public void AStallIsNotFollowedByABurst()
    {
        // Frames 100 to 130 take 100 ms each, then the machine is fast again.
        var starts = Run(new FramePacer(60), 10, n => n is >= 100 and < 130 ? 0.1 : 0.002);
        var gaps = starts.Zip(starts.Skip(1), (a, b) => b - a).Skip(135).ToList();
        Assert.True(gaps.Min() > 1.0 / 60 * 0.9, $"a frame followed the last after {gaps.Min() * 1000:0.0} ms: the pacer caught up in a burst");
    }

    [Fact]
    public void ASlowMachineRunsAsFastAsItCan()
    {
        var starts = Run(new FramePacer(60), 10, _ => 0.025);
        double rate = (starts.Count - 1) / (starts[^1] - starts[0]);
        Assert.InRange(rate, 39.0, 40.5);
    }

    [Fact]
    public void ANegativeTargetIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FramePacer(-1));
}
