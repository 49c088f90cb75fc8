using Carreau.Engine.Rendering;

namespace Carreau.Engine;

/// <summary>
/// The graphics quality and the frame-rate cap. Each comes from the command line, else the settings, else its
/// default: the quality picked automatically and 60 frames per second. The automatic quality starts from the
/// renderer's suggestion (software GL: low) and steps down while frames take clearly longer than the target's.
/// </summary>
public sealed class GraphicsSettings
{
    public const string QualityKey = "quality";
    public const string FpsKey = "fps";
    public const int DefaultFps = 60;
    public const int MaxFps = 1000;

    // Frames left to settle after a change, then frames measured before deciding.
    private const int SettleFrames = 30;
    private const int MeasuredFrames = 90;

    /// <summary>Uncapped frames count as slow under this rate (45 fps), capped ones when 25 % over their period.</summary>
    private const double SlowUncappedSeconds = 1.0 / 45;

    private readonly SettingsStore _settings;
    private readonly GraphicsQuality _suggested;
    private readonly List<double> _frames = [];
    private int _settling = SettleFrames;

    public GraphicsSettings(HostOptions options, SettingsStore settings, GraphicsQuality suggested)
    {
        _settings = settings;
        _suggested = suggested;
        Chosen = ChosenAtStart(options, settings);
        Quality = Chosen ?? suggested;
        Pacer = new FramePacer(FpsAtStart(options, settings));
    }

    /// <summary>The quality asked for, by the command line or the preferences; none: automatic.</summary>
    public GraphicsQuality? Chosen { get; private set; }

    /// <summary>The quality frames are drawn at now.</summary>
    public GraphicsQuality Quality { get; private set; }

    public FramePacer Pacer { get; }

    /// <summary>The choice of the command line, else of the settings (an unknown value there means automatic).</summary>
    public static GraphicsQuality? ChosenAtStart(HostOptions options, SettingsStore settings) =>
        options.Quality ?? (GraphicsQualityNames.TryParse(settings.GetString(QualityKey, GraphicsQualityNames.Auto), out var saved) ? saved : null);

    /// <summary>The cap of the command line, else of the settings (kept within 0, no cap, to <see cref="MaxFps"/>), else 60.</summary>
    public static int FpsAtStart(HostOptions options, SettingsStore settings) =>
        options.TargetFps ?? Math.Clamp(settings.GetInt(FpsKey, DefaultFps), 0, MaxFps);

    /// <summary>The preferences' choice: kept in the settings and in effect from the next frame (none: automatic again).</summary>
    public void Choose(GraphicsQuality? quality)
    {
        Chosen = quality;
        _settings.SetString(QualityKey, GraphicsQualityNames.Of(quality));
        SetQuality(quality ?? _suggested);
    }

    /// <summary>Told each frame's real duration; the automatic quality steps down when frames are slow.</summary>
    public void FrameTook(double seconds)
    {
        if (Chosen is not null || Quality == GraphicsQuality.Low)
            return;
        if (_settling > 0)
        {
            _settling--;
            return;
        }
        _frames.Add(seconds);
        if (_frames.Count < MeasuredFrames)
            return;
        _frames.Sort();
        double median = _frames[_frames.Count / 2];
        double slow = Pacer.TargetFps > 0 ? 1.25 / Pacer.TargetFps : SlowUncappedSeconds;
        if (median > slow)
        {
            Log.Info($"frames take {median * 1000:0.0} ms: graphics quality lowered to {GraphicsQualityNames.Of(Quality - 1)}");
            SetQuality(Quality - 1);
        }
        _frames.Clear();
    }

    private void SetQuality(GraphicsQuality quality)
    {
        Quality = quality;
        _frames.Clear();
        _settling = SettleFrames;
    }
}
