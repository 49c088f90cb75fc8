using System.Numerics;
using Carreau.Engine.Audio;
using Carreau.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Carreau.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable raylib window, multisampled for the high graphics quality on a GPU, mouse, keys, wheel
/// and gamepads as input, our own shaders for the sunlit scene, the GUI on top, and sound when the machine has a
/// device. The engine paces the frames; the driver's vertical sync is asked for when the cap is the monitor's rate.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.M, Key.M), (KeyboardKey.C, Key.C), (KeyboardKey.S, Key.S), (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.V, Key.V), (KeyboardKey.R, Key.R), (KeyboardKey.B, Key.B), (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2),
        (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
    ];

    private static readonly (Raylib_cs.GamepadButton Raylib, GamepadButton Engine)[] PadMap =
    [
        (Raylib_cs.GamepadButton.RightFaceDown, GamepadButton.A), (Raylib_cs.GamepadButton.RightFaceRight, GamepadButton.B),
        (Raylib_cs.GamepadButton.RightFaceLeft, GamepadButton.X), (Raylib_cs.GamepadButton.RightFaceUp, GamepadButton.Y),
        (Raylib_cs.GamepadButton.MiddleRight, GamepadButton.Start), (Raylib_cs.GamepadButton.MiddleLeft, GamepadButton.Back),
        (Raylib_cs.GamepadButton.LeftFaceUp, GamepadButton.DpadUp), (Raylib_cs.GamepadButton.LeftFaceDown, GamepadButton.DpadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, GamepadButton.DpadLeft), (Raylib_cs.GamepadButton.LeftFaceRight, GamepadButton.DpadRight),
        (Raylib_cs.GamepadButton.LeftTrigger1, GamepadButton.LeftBumper), (Raylib_cs.GamepadButton.RightTrigger1, GamepadButton.RightBumper),
    ];

    private readonly GpuCache _cache = new();
    private readonly SceneRenderer _scene;
    private readonly TextRenderer _text = new();
    private readonly LabelRenderer _labels;
    private readonly InsetRenderer _insets;
    private readonly StillViewCache _stillView;
    private readonly GuiRenderer _gui;
    private readonly List<Key> _keys = [];
    private readonly List<Key> _held = [];
    private readonly List<Key> _repeated = [];
    private readonly GamepadReading[] _pads = new GamepadReading[Input.MaxGamepads];
    private readonly System.Text.StringBuilder _typed = new();
    private readonly Func<string, float, bool, float> _previousMeasure;
    private readonly bool _multisampled;
    private GraphicsQuality? _drawnAt;
    private double _drawnTime = double.NegativeInfinity;
    private string? _screenshotPath;
    private bool _disposed;

    public int ScreenWidth => GetScreenWidth();
    public int ScreenHeight => GetScreenHeight();
    public float Dpi { get; }
    public float? FixedFrameTime => null;
    public double RealTime => GetTime();
    public IAudioBackend Audio { get; }
    public bool DrawsScene => true;
    public GraphicsQuality SuggestedQuality { get; }
    public SettingsStore Settings { get; }

    public bool Fullscreen
    {
        get => IsWindowState(ConfigFlags.BorderlessWindowMode);
        // Borderless rather than a video mode change: the desktop keeps its resolution and switching is instant.
        set
        {
            // The raylib call only toggles, so setting the value already in force must do nothing
            // or it would flip the mode.
            if (value != Fullscreen)
                ToggleBorderlessWindowed();
        }
    }

    /// <exception cref="InvalidOperationException">There is no X display to open the window on, or the GPU lacks what the shaders need.</exception>
    public RaylibBackend(HostOptions options)
    {
        Settings = new SettingsStore(options.SettingsDirectory ?? SettingsStore.DefaultDirectory());
        var chosen = GraphicsSettings.ChosenAtStart(options, Settings);
        // Multisampling is fixed when the window opens (and raylib keeps the flag for any later window), so the
        // window opens without it, asks the renderer, and opens again with it on a GPU when high may be drawn. A
        // software rasterizer pays for multisampling on every pixel of every frame, drawn on or not (about 17 ms a
        // frame at 540 × 960): there high draws without it.
        RaylibWindow.Open(options.Width, options.Height, options.Title, multisample: false);
        string renderer = GlInfo.RendererName();
        bool software = GlInfo.IsSoftware(renderer);
        SuggestedQuality = software ? GraphicsQuality.Low : GraphicsQuality.High;
        if (!software && chosen is null or GraphicsQuality.High)
        {
            CloseWindow();
            _multisampled = true;
            RaylibWindow.Open(options.Width, options.Height, options.Title, _multisampled);
        }
        Log.Info($"renderer {renderer}: graphics quality {GraphicsQualityNames.Of(chosen ?? SuggestedQuality)}{(chosen is null ? " (automatic)" : "")}");
        int fps = GraphicsSettings.FpsAtStart(options, Settings);
        if (fps > 0 && Math.Abs(GetMonitorRefreshRate(GetCurrentMonitor()) - fps) <= 1)
            SetWindowState(ConfigFlags.VSyncHint);
        Dpi = options.Dpi;
        try
        {
            _scene = new SceneRenderer(_cache);
            _stillView = new StillViewCache(copy: software);
        }
        catch
        {
            CloseWindow();
            throw;
        }
        _labels = new LabelRenderer(_text);
        _insets = new InsetRenderer(_scene, _labels);
        _gui = new GuiRenderer(_cache, _text);
        _previousMeasure = TextMetrics.MeasureWidth;
        TextMetrics.MeasureWidth = (text, size, bold) => TextRenderer.FontFor(bold).Measure(text, size).X;
        Audio = OpenAudio();
    }

    private static IAudioBackend OpenAudio()
    {
        // Without a device both ALSA and raylib say so at length; the line below says it once.
        AlsaMessages.Silence();
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (IsAudioDeviceReady())
            return new RaylibAudio();
        Log.Info("no sound device: playing silently");
        // Silent playback follows the running host's clock, and raylib's timer while there is no
        // current host.
        return new SilentAudio(() => EngineHost.Current?.Clock.Now ?? GetTime());
    }

    /// <summary>
    /// The lists, the pad array and the text buffer are reused between polls; the snapshot gets
    /// copies, so a later poll does not alter one already handed out.
    /// </summary>
    public InputSnapshot PollInput()
    {
        // raylib reads the devices at the end of each drawn frame; this reports what it read.
        Audio.Update();
        _keys.Clear();
        _held.Clear();
        _repeated.Clear();
        foreach (var (raylib, engine) in KeyMap)
        {
            if (IsKeyPressed(raylib))
                _keys.Add(engine);
            if (IsKeyDown(raylib))
                _held.Add(engine);
            if (IsKeyPressedRepeat(raylib))
                _repeated.Add(engine);
        }
        for (int i = 0; i < _pads.Length; i++)
            _pads[i] = ReadGamepad(i);
        _typed.Clear();
        // Each call takes one code point off raylib's queue and gives 0 once it is empty. A code
        // point above U+FFFF is appended as two chars.
        for (int c = GetCharPressed(); c > 0; c = GetCharPressed())
            _typed.Append(char.ConvertFromUtf32(c));
        return new InputSnapshot(GetMousePosition(), IsMouseButtonDown(MouseButton.Left), [.. _keys], WindowShouldClose(),
            [.. _held], [.. _repeated], GetMouseWheelMove(), [.. _pads], _typed.ToString());
    }

    private static GamepadReading ReadGamepad(int slot)
    {
        if (!IsGamepadAvailable(slot))
            return GamepadReading.Disconnected;
        var held = GamepadButton.None;
        foreach (var (raylib, engine) in PadMap)
            if (IsGamepadButtonDown(slot, raylib))
                held |= engine;
        var stick = new Vector2(GetGamepadAxisMovement(slot, GamepadAxis.LeftX), GetGamepadAxisMovement(slot, GamepadAxis.LeftY));
        // Triggers report −1 released … 1 pulled.
        float Trigger(GamepadAxis axis) => Math.Clamp((GetGamepadAxisMovement(slot, axis) + 1f) * 0.5f, 0f, 1f);
        // The shift and halving turn −1 into 0, 0 into 0.5 and 1 into 1; the clamp holds readings
        // slightly outside that range.
        return new GamepadReading(true, stick, Trigger(GamepadAxis.LeftTrigger), Trigger(GamepadAxis.RightTrigger), held);
    }

    /// <summary>
    /// The deadline is on the same clock as RealTime; one already past returns at once.
    /// </summary>
    public void WaitUntil(double realTime)
    {
        double left = realTime - GetTime();
        if (left > 0)
            WaitTime(left);
    }

    /// <summary>
    /// Seconds a frame the same as the last one goes undrawn, the window showing the last one: a still screen
    /// is drawn twice a second (or ten times at high, where the clouds drift), the moment anything changes at the
    /// full rate again.
    /// </summary>
    private static double StillRedrawAfter(GraphicsQuality quality) => quality == GraphicsQuality.High ? 0.1 : 0.5;

    public void Render(RenderFrame frame)
    {
        int width = GetScreenWidth(), height = GetScreenHeight();
        if (frame.SameAsLast && _screenshotPath is null && frame.Quality == _drawnAt && GetTime() - _drawnTime < StillRedrawAfter(frame.Quality))
        {
            // What EndDrawing would have done besides showing the frame: read the devices for the next one.
            PollInputEvents();
            return;
        }
        _drawnTime = GetTime();
        if (frame.Quality != _drawnAt)
        {
            _drawnAt = frame.Quality;
            if (_multisampled)
                GlInfo.SetMultisample(frame.Quality == GraphicsQuality.High);
            _cache.DrawAt(frame.Quality);
        }
        bool layered = false;
        if (frame.HasCamera)
        {
            _scene.Prepare(frame);
            _insets.Render(frame);
            layered = _stillView.Prepare(frame, _scene, GetRenderWidth(), GetRenderHeight(), allowed: !(_multisampled && frame.Quality == GraphicsQuality.High));
        }
        BeginDrawing();
        // Both faces are drawn: the x mirror flips the winding of meshes, and a GUI transform may flip quads.
        Rlgl.DisableBackfaceCulling();
        var horizon = frame.Sky.Horizon;
        ClearBackground(TextRenderer.ToColor(new Vector4(horizon, 1f)));
        if (layered)
        {
            _stillView.Show();
            _scene.Draw(frame, frame.MainView, GetRenderWidth(), GetRenderHeight(), SceneRenderer.Layer.Moving, _stillView.Still);
        }
        else if (frame.HasCamera)
        {
            _scene.Draw(frame, frame.MainView, GetRenderWidth(), GetRenderHeight());
        }
        _labels.Draw(frame, frame.MainView, width, height);
        if (frame.HasCamera)
            _insets.Show(frame);
        _gui.Draw(frame.Gui);
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            WriteScreenshot(path);
        }
        EndDrawing();
        _cache.Sweep();
    }

    /// <summary>
    /// Only stores the path; the next Render does the work, and a second request before then
    /// replaces the first.
    /// </summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    private static void WriteScreenshot(string path)
    {
        // Quads still queued in rlgl are not yet in the framebuffer; without this flush the last
        // of the GUI would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        try
        {
            // The folder is created when missing; a failure to do so is logged and ends the
            // attempt, leaving the frame to carry on.
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the screenshot {full}: {e.Message}");
            return;
        }
        var image = LoadImageFromScreen();
        bool written = ExportImage(image, full);
        UnloadImage(image);
        if (written)
            Log.Info($"screenshot written to {full}");
        else
            Log.Error($"could not write the screenshot {full}");
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        TextMetrics.MeasureWidth = _previousMeasure;
        Audio.Dispose();
        _text.Dispose();
        _insets.Dispose();
        _stillView.Dispose();
        _scene.Dispose();
        _cache.Dispose();
        CloseWindow();
    }
}
