using System.Diagnostics;
using System.Globalization;

namespace Carreau.Engine;

/// <summary>The app as a whole: its language, quitting, opening addresses in the desktop's handler.</summary>
public static class Application
{
    /// <summary>The system language as a two-letter code ("fr", "en", "es"), from the process culture or <c>--lang</c>.</summary>
    public static string Language => EngineHost.Current?.Options.Language ?? CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    public static bool IsFrench => Language == "fr";

    /// <summary>Seconds since the app started (the same clock as <see cref="Time.Now"/>).</summary>
    public static float RunningTime => Time.Now;

    public static LocationService Location => EngineHost.Current?.Location ?? new LocationService(null);

    /// <summary>
    /// At a pause the player expects (a scene just loaded, a game begun) and after pictures were let go: a full
    /// collection that compacts the heap and hands the memory it no longer needs back to the system, which the
    /// collector otherwise keeps committed for later.
    /// </summary>
    public static void GiveBackMemory() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    public static void Quit()
    {
        if (EngineHost.Current is { } host)
            host.RequestQuit();
    }

    /// <summary>
    /// Opens an address with the desktop's handler. The address is passed as one argument, never through a
    /// shell; without a handler it is only logged.
    /// </summary>
    public static void OpenUrl(string url)
    {
        var opener = EngineHost.Current?.Options.UrlOpener;
        if (string.IsNullOrEmpty(opener))
        {
            Log.Info($"open url (no handler configured): {url}");
            return;
        }
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
        }
        catch (Exception e)
        {
            Log.Warn($"could not open {url} with {opener}: {e.Message}");
        }
    }
}
