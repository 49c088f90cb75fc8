using System.Globalization;

namespace Carreau.Engine;

/// <summary>How the engine runs: from the command line of the desktop app, or set by a test or benchmark.</summary>
public sealed record HostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Carreau";

    /// <summary>"en", "fr", …; none: the process culture's language.</summary>
    public string? Language { get; init; }

    /// <summary>Folder of the settings file; none: the per-user default.</summary>
    public string? SettingsDirectory { get; init; }

    /// <summary>Folder for the user's data (the local leaderboard); none: $XDG_DATA_HOME/carreau.</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; } = Environment.TickCount;
    public string? ScreenshotPath { get; init; }
    public float? QuitAfterSeconds { get; init; }

    /// <summary>Seconds per frame in the headless host.</summary>
    public float HeadlessFrameTime { get; init; } = 1f / 60f;
    public float Dpi { get; init; } = 96f;

    /// <summary>A fixed device position for the location service; none: the service is disabled.</summary>
    public (double Lat, double Lng)? Location { get; init; }

    /// <summary>Program that opens URLs (e.g. xdg-open); none: URLs are only logged.</summary>
    public string? UrlOpener { get; init; }

    /// <summary>Options this record does not know, for the game to read ("--server host:port").</summary>
    public IReadOnlyDictionary<string, string> Extra { get; init; } = new Dictionary<string, string>();

    /// <summary>Reads "--size WxH --lang fr --settings DIR --seed N --screenshot FILE --quit-after S …".</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions { UrlOpener = FindOpener() };
        var extra = new Dictionary<string, string>();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{name} needs a value");
            switch (name)
            {
                case "--size":
                    var parts = Value().Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 320 || h < 200)
                        throw new ArgumentException("--size takes WxH, at least 320 wide and 200 high");
                    o = o with { Width = w, Height = h };
                    break;
                case "--lang": o = o with { Language = Value().ToLowerInvariant() }; break;
                case "--settings": o = o with { SettingsDirectory = Value() }; break;
                case "--data": o = o with { DataDirectory = Value() }; break;
                case "--seed": o = o with { Seed = int.Parse(Value(), CultureInfo.InvariantCulture) }; break;
                case "--screenshot": o = o with { ScreenshotPath = Value() }; break;
                case "--quit-after": o = o with { QuitAfterSeconds = float.Parse(Value(), CultureInfo.InvariantCulture) }; break;
                case "--dpi": o = o with { Dpi = float.Parse(Value(), CultureInfo.InvariantCulture) }; break;
                case "--location":
                    var ll = Value().Split(',');
                    if (ll.Length != 2 || !double.TryParse(ll[0], CultureInfo.InvariantCulture, out var lat) || !double.TryParse(ll[1], CultureInfo.InvariantCulture, out var lng))
                        throw new ArgumentException("--location takes LAT,LNG");
                    o = o with { Location = (lat, lng) };
                    break;
                default:
                    if (!name.StartsWith("--", StringComparison.Ordinal))
                        throw new ArgumentException($"unknown argument {name}");
                    extra[name[2..]] = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "";
                    break;
            }
        }
        return o with { Extra = extra };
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
