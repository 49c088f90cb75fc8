using System.CommandLine;
using System.Globalization;
using Carreau.CommandLine;
using Carreau.Engine.Rendering;

namespace Carreau.Engine;

/// <summary>
/// The options of anything that opens the game's window (the game, the window benchmarks). To add one: a
/// field here, its entry in <see cref="All"/>, and where <see cref="Read"/> puts it in <see cref="HostOptions"/>.
/// </summary>
public sealed class HostCommandLine
{
    private readonly Option<(int W, int H)?> _size = WindowSize();

    private readonly Option<bool> _fullscreen = new("--fullscreen")
    {
        Description = "open fullscreen for this run, whatever the saved setting says (F11 switches) [default: the saved setting, windowed at first]",
    };

    private readonly Option<string?> _quality = OptionKinds.Text("--quality", "low|medium|high|auto",
        "graphics quality for this run", "auto: the saved setting, at first picked from the renderer and the frame time");

    private readonly Option<int?> _fps = OptionKinds.Optional<int>("--fps", "N",
        "frames per second the game is held to, 0 for no cap", $"the saved setting, else {GraphicsSettings.DefaultFps}",
        $"a whole number from 0 to {GraphicsSettings.MaxFps}",
        text => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= GraphicsSettings.MaxFps ? n : null);

    private readonly Option<string?> _language = OptionKinds.Text("--lang", "en|fr",
        "language of the texts", "the system language");

    private readonly Option<string?> _settings = OptionKinds.NonEmptyText("--settings", "DIR",
        "folder of the settings file", "$XDG_CONFIG_HOME/carreau or ~/.config/carreau");

    private readonly Option<string?> _data = OptionKinds.NonEmptyText("--data", "DIR",
        "folder of the local leaderboard and the kept games", "$XDG_DATA_HOME/carreau or ~/.local/share/carreau");

    private readonly Option<int?> _seed = OptionKinds.Optional<int>("--seed", "N",
        "seed of the game's random numbers", "a new seed each run", "a whole number",
        text => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : null);

    private readonly Option<string?> _screenshot = OptionKinds.NonEmptyText("--screenshot", "FILE",
        "write a PNG of the frame shown when --quit-after ends", "none");

    private readonly Option<float?> _quitAfter = OptionKinds.Optional<float>("--quit-after", "S",
        "quit after S seconds", "run until closed", "a number of seconds above 0",
        text => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0 && float.IsFinite(s) ? s : null);

    private readonly Option<float?> _dpi = OptionKinds.Optional<float>("--dpi", "N",
        "screen density the interface is sized for", "96", "a number from 48 to 480",
        text => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float d) && d >= 48 && d <= 480 ? d : null);

    private readonly Option<(double Lat, double Lng)?> _location = OptionKinds.Optional<(double, double)>("--location", "LAT,LNG",
        "a fixed position for the country detection (a desktop has no location sensor)", "none: the location is not used",
        "LAT,LNG in degrees, such as 48.85,2.35", ReadLocation);

    public IEnumerable<Option> All => [_size, _fullscreen, _quality, _fps, _language, _settings, _data, _seed, _screenshot, _quitAfter, _dpi, _location];

    public HostCommandLine()
    {
        _quality.Validators.Add(r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (!GraphicsQualityNames.TryParse(text, out _))
                r.AddError($"--quality takes low, medium, high or auto, not '{text}'");
        });
        _language.Validators.Add(r =>
        {
            string code = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (code.Length is < 2 or > 3 || !code.All(char.IsAsciiLetter))
                r.AddError($"--lang takes a two-letter language code such as en or fr, not '{code}'");
        });
    }

    /// <summary>"--size WxH", for the benchmarks that open a window of their own too.</summary>
    public static Option<(int W, int H)?> WindowSize() => OptionKinds.Optional<(int, int)>("--size", "WxH",
        "window size", "540x960 (portrait)", "WxH, at least 320 wide and 200 high, such as 540x960", ReadSize);

    public void AddTo(Command command)
    {
        foreach (var option in All)
            command.Options.Add(option);
    }

    /// <summary>The host's options from a parse without errors; what was not given keeps its default.</summary>
    public HostOptions Read(ParseResult result)
    {
        var o = new HostOptions { UrlOpener = FindOpener() };
        if (result.GetValue(_size) is var (w, h))
            o = o with { Width = w, Height = h };
        if (result.GetValue(_seed) is int seed)
            o = o with { Seed = seed };
        if (result.GetValue(_dpi) is float dpi)
            o = o with { Dpi = dpi };
        return o with
        {
            Fullscreen = result.GetValue(_fullscreen),
            Quality = GraphicsQualityNames.TryParse(result.GetValue(_quality), out var quality) ? quality : null,
            TargetFps = result.GetValue(_fps),
            Language = result.GetValue(_language)?.ToLowerInvariant(),
            SettingsDirectory = result.GetValue(_settings),
            DataDirectory = result.GetValue(_data),
            ScreenshotPath = result.GetValue(_screenshot),
            QuitAfterSeconds = result.GetValue(_quitAfter),
            Location = result.GetValue(_location),
        };
    }

    private static (int, int)? ReadSize(string text)
    {
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 320 and <= 16384 && h is >= 200 and <= 16384
            ? (w, h)
            : null;
    }

    private static (double, double)? ReadLocation(string text)
    {
        var parts = text.Split(',');
        return parts.Length == 2
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double lat)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double lng)
            && Math.Abs(lat) <= 90 && Math.Abs(lng) <= 180
            ? (lat, lng)
            : null;
    }

    private static string? FindOpener()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, "xdg-open");
            if (dir.Length > 0 && File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
