using System.Diagnostics;
using System.Numerics;
using Carreau.Engine.Audio;

namespace Carreau.Engine;

/// <summary>
/// No window and no native graphics: a fixed frame time, silent audio that keeps time, and input (pointer, keys,
/// wheel, gamepads) that tests and benchmarks inject. The last frame drawn is kept for inspection.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    private readonly Stopwatch _real = Stopwatch.StartNew();
    private readonly List<Key> _keys = [];
    private readonly List<Key> _repeats = [];
    private readonly HashSet<Key> _held = [];
    private readonly GamepadReading[] _pads = new GamepadReading[Input.MaxGamepads];
    private float _wheel;
    private readonly System.Text.StringBuilder _typed = new();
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
    public Rendering.GraphicsQuality SuggestedQuality => Rendering.GraphicsQuality.High;

    /// <summary>Collect the meshes and labels of each frame into <see cref="LastFrame"/> too (off: only the GUI).</summary>
    public bool DrawsScene { get; set; }

    /// <summary>Fullscreen as the game last asked for it (nothing changes size headless).</summary>
    public bool Fullscreen { get; set; }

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

    /// <summary>A tap: the key goes down (and is held) in the next frame only.</summary>
    public void PressKey(Key key) => _keys.Add(key);

    /// <summary>The key is held from the next frame on, or let go; holding it presses it in the first frame.</summary>
    public void HoldKey(Key key, bool held = true)
    {
        if (held && _held.Add(key))
            _keys.Add(key);
        else if (!held)
            _held.Remove(key);
    }

    /// <summary>The system's key repeat fires for <paramref name="key"/> in the next frame.</summary>
    public void RepeatKey(Key key) => _repeats.Add(key);

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (away from the player positive) in the next frame.</summary>
    public void TurnWheel(float notches) => _wheel += notches;

    /// <summary>What the gamepad in <paramref name="slot"/> reports from the next frame on.</summary>
    public void SetGamepad(int slot, GamepadReading reading) => _pads[slot] = reading;

    public void RequestClose() => _close = true;

    /// <summary>The characters of <paramref name="text"/> are typed in the next frame.</summary>
    public void TypeText(string text) => _typed.Append(text);

    public InputSnapshot PollInput()
    {
        var snapshot = new InputSnapshot(_pointer, _down, _keys.ToArray(), _close, [.. _held], _repeats.ToArray(), _wheel, _pads.ToArray(),
            _typed.ToString());
        _typed.Clear();
        _keys.Clear();
        _repeats.Clear();
        _wheel = 0;
        _close = false;
        return snapshot;
    }

    public void WaitUntil(double realTime) { }

    public void Render(RenderFrame frame)
    {
        LastFrame = frame;
        FramesRendered++;
    }

    public void RequestScreenshot(string path) => Log.Warn($"headless: no screenshot for {path}");

    public void Dispose() => Audio.Dispose();
}
