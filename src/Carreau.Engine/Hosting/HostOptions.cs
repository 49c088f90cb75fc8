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

    /// <summary>Folder for the user's data (the local leaderboard, the kept games); none: $XDG_DATA_HOME/carreau.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Start with the window filling the monitor, whatever the saved setting says.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Graphics quality for this run, whatever the saved setting says; none: the setting, else automatic.</summary>
    public Rendering.GraphicsQuality? Quality { get; init; }

    /// <summary>Frames per second the loop is held to (0: no cap); none: the saved setting, else 60.</summary>
    public int? TargetFps { get; init; }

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

    /// <summary>The game's own options by name ("server" → "host:port"), for the game to read.</summary>
    public IReadOnlyDictionary<string, string> Extra { get; init; } = new Dictionary<string, string>();
}
