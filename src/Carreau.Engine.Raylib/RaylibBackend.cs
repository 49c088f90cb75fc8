using System.Numerics;
using Carreau.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Carreau.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable raylib window with 4× multisampling and no frame cap, mouse and keys as
/// input, our own shaders for the sunlit scene, the GUI on top, and sound when the machine has a device.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.M, Key.M), (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2), (KeyboardKey.F12, Key.F12),
    ];

    private readonly GpuCache _cache = new();
    private readonly SceneRenderer _scene;
    private readonly TextRenderer _text = new();
    private readonly LabelRenderer _labels;
    private readonly GuiRenderer _gui;
    private readonly List<Key> _keys = [];
    private readonly Func<string, float, bool, float> _previousMeasure;
    private string? _screenshotPath;
    private bool _disposed;

    public int ScreenWidth => GetScreenWidth();
    public int ScreenHeight => GetScreenHeight();
    public float Dpi { get; }
    public float? FixedFrameTime => null;
    public double RealTime => GetTime();
    public IAudioBackend Audio { get; }
    public bool DrawsScene => true;

    /// <exception cref="InvalidOperationException">There is no X display to open the window on, or the GPU lacks what the shaders need.</exception>
    public RaylibBackend(HostOptions options)
    {
        RaylibWindow.Open(options.Width, options.Height, options.Title);
        Dpi = options.Dpi;
        try
        {
            _scene = new SceneRenderer(_cache);
        }
        catch
        {
            CloseWindow();
            throw;
        }
        _labels = new LabelRenderer(_text);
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
        return new SilentAudio(() => EngineHost.Current?.Clock.Now ?? GetTime());
    }

    public InputSnapshot PollInput()
    {
        // raylib reads the devices at the end of each drawn frame; this reports what it read.
        Audio.Update();
        _keys.Clear();
        foreach (var (raylib, engine) in KeyMap)
            if (IsKeyPressed(raylib))
                _keys.Add(engine);
        return new InputSnapshot(GetMousePosition(), IsMouseButtonDown(MouseButton.Left), [.. _keys], WindowShouldClose());
    }

    public void Render(RenderFrame frame)
    {
        int width = GetScreenWidth(), height = GetScreenHeight();
        BeginDrawing();
        // Both faces are drawn: the x mirror flips the winding of meshes, and a GUI transform may flip quads.
        Rlgl.DisableBackfaceCulling();
        var horizon = frame.Sky.Horizon;
        ClearBackground(TextRenderer.ToColor(new Vector4(horizon, 1f)));
        if (frame.HasCamera)
            _scene.Draw(frame);
        _labels.Draw(frame, width, height);
        _gui.Draw(frame.Gui);
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            WriteScreenshot(path);
        }
        EndDrawing();
        _cache.Sweep();
    }

    public void RequestScreenshot(string path) => _screenshotPath = path;

    private static void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            Directory.CreateDirectory(folder);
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
        _scene.Dispose();
        _cache.Dispose();
        CloseWindow();
    }
}
