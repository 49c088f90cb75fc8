using System.Diagnostics;
using System.Numerics;
using Carreau.Engine.Audio;

namespace Carreau.Engine;

/// <summary>
/// No window and no native graphics: a fixed frame time, silent audio that keeps time, and input that tests
/// and benchmarks inject. The last frame drawn is kept for inspection.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    private readonly Stopwatch _real = Stopwatch.StartNew();
    private readonly List<Key> _keys = [];
    private Vector2 _pointer;
    private bool _down;
    private bool _close;
    private EngineClock? _clock;

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public float Dpi { get; set; }
    public float? FixedFrameTime { get; }
    public double RealTime => _real.Elapsed.TotalSeconds;
    public IAudioBackend Audio { get; }

    /// <summary>Collect the meshes and labels of each frame into <see cref="LastFrame"/> too (off: only the GUI).</summary>
    public bool DrawsScene { get; set; }

    /// <summary>The frame drawn last (its GUI commands, meshes, camera).</summary>
    public RenderFrame? LastFrame { get; private set; }

    public long FramesRendered { get; private set; }

    public HeadlessBackend(HostOptions options)
    {
        ScreenWidth = options.Width;
        ScreenHeight = options.Height;
        Dpi = options.Dpi;
        FixedFrameTime = options.HeadlessFrameTime;
        Audio = new SilentAudio(() => _clock?.Now ?? 0);
    }

    internal void AttachClock(EngineClock clock) => _clock = clock;

    /// <summary>Puts the pointer (px from the top-left) and the button state for the next frames.</summary>
    public void SetPointer(Vector2 topLeft, bool down)
    {
        _pointer = topLeft;
        _down = down;
    }

    /// <summary>Same, with the position in px from the bottom-left as touches report it.</summary>
    public void SetTouch(Vector2 bottomLeft, bool down) => SetPointer(new Vector2(bottomLeft.X, ScreenHeight - bottomLeft.Y), down);

    public void PressKey(Key key) => _keys.Add(key);

    public void RequestClose() => _close = true;

    public InputSnapshot PollInput()
    {
        var snapshot = new InputSnapshot(_pointer, _down, _keys.ToArray(), _close);
        _keys.Clear();
        _close = false;
        return snapshot;
    }

    public void Render(RenderFrame frame)
    {
        LastFrame = frame;
        FramesRendered++;
    }

    public void RequestScreenshot(string path) => Log.Warn($"headless: no screenshot for {path}");

    public void Dispose() => Audio.Dispose();
}
