using Carreau.Engine;
using Carreau.Engine.Audio;
using Carreau.Engine.Rendering;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Throws;

/// <summary>
/// The out-of-play countdown and the swell count frames, not seconds. Held to 60 fps, they last the same time on
/// a machine that could draw hundreds of frames a second as on one that draws just 60.
/// </summary>
public sealed class FrameCountTimingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-pacing-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A machine on a simulated clock: each frame's work takes <paramref name="workSeconds"/>, each wait wakes
    /// 0.7 ms late. Everything else is the headless backend's.
    /// </summary>
    private sealed class SimulatedMachine(HostOptions options, double workSeconds) : IPlatformBackend
    {
        private readonly HeadlessBackend _inner = new(options);

        public double Now { get; private set; }
        public int ScreenWidth => _inner.ScreenWidth;
        public int ScreenHeight => _inner.ScreenHeight;
        public float Dpi => _inner.Dpi;
        public float? FixedFrameTime => null;
        public double RealTime => Now;
        public IAudioBackend Audio => _inner.Audio;
        public bool DrawsScene => false;
        public GraphicsQuality SuggestedQuality => GraphicsQuality.High;

        public bool Fullscreen
        {
            get => _inner.Fullscreen;
            set => _inner.Fullscreen = value;
        }

        public InputSnapshot PollInput() => _inner.PollInput();

        public void Render(RenderFrame frame) => Now += workSeconds;

        public void WaitUntil(double realTime) => Now = Math.Max(Now, realTime) + 0.0007;

        public void RequestScreenshot(string path) { }

        public void Dispose() => _inner.Dispose();
    }

    /// <summary>
    /// Real seconds from <paramref name="begin"/> (after the first frame, once the behaviours have started) until
    /// <paramref name="done"/> holds, in a scene built by <paramref name="build"/>.
    /// </summary>
    private double SecondsUntil(int fps, double workSeconds, Action<Scene> build, Action begin, Func<bool> done)
    {
        var options = new HostOptions { SettingsDirectory = _dir, Seed = 1, TargetFps = fps };
        var machine = new SimulatedMachine(options, workSeconds);
        using var host = new EngineHost(options, machine);
        host.Scenes.Register("timing", build);
        host.LoadScene("timing");
        host.RunFrame();
        begin();
        double start = machine.Now;
        for (int frame = 0; frame < 100_000 && !done(); frame++)
            host.RunFrame();
        Assert.True(done(), "the condition never came true");
        return machine.Now - start;
    }

    private static void MarkOut(BallBehaviour ball)
    {
        ball.OutMarker = ball.GameObject.Scene!.Create("out marker");
        ball.OutFramesLeft = BallBehaviour.OutCountdownFrames;
    }

    [Theory]
    [InlineData(0.0027)] // a machine drawing 370 frames a second
    [InlineData(0.012)]  // one drawing 80
    public void TheOutMarkerCountdownLastsTwoAndAHalfSecondsAtSixtyFps(double workSeconds)
    {
        BallBehaviour? ball = null;
        double seconds = SecondsUntil(60, workSeconds, scene =>
            ball = scene.Create("boule_joueur1").AddComponent(new BallBehaviour()), () => MarkOut(ball!), () => ball!.OutFramesLeft == 0);
        Assert.InRange(seconds, 2.5 * 0.95, 2.5 * 1.05);
    }

    [Fact]
    public void UncappedTheCountdownFollowsTheMachine()
    {
        BallBehaviour? ball = null;
        double seconds = SecondsUntil(0, 0.0027, scene =>
            ball = scene.Create("boule_joueur1").AddComponent(new BallBehaviour()), () => MarkOut(ball!), () => ball!.OutFramesLeft == 0);
        Assert.InRange(seconds, 0.35, 0.45);
    }

    [Theory]
    [InlineData(0.0027)]
    [InlineData(0.012)]
    public void TheSwellTurnsAtTheSameRealTimeAtSixtyFps(double workSeconds)
    {
        // From 0 to the turn at 3 in steps of 0.05: 61 frames, 61 / 60 s at 60 fps.
        BoatSwell? swell = null;
        double seconds = SecondsUntil(60, workSeconds, scene =>
        {
            var boat = scene.Create("boat");
            swell = boat.AddComponent(new BoatSwell { Boat = boat, MinX = -3, MaxX = 3, MinZ = -1, MaxZ = 1, StepX = 0.05f, StepZ = 0.01f });
        }, () => { }, () => swell!.StepX < 0);
        Assert.InRange(seconds, 61 / 60.0 * 0.95, 61 / 60.0 * 1.05);
    }
}
