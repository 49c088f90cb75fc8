using System.Globalization;
using Carreau.Engine;

namespace Carreau.Game;

/// <summary>The languages the game's texts are written in; any other is played in English, and the log says so once.</summary>
public static class TextLanguages
{
    public static readonly IReadOnlyList<string> Written = ["en", "fr"];

    private static readonly HashSet<string> Told = [];

    /// <summary>What to tell about <paramref name="asked"/> (--lang) or, without it, the system's language; null when it has texts.</summary>
    public static string? FallbackNote(string? asked, CultureInfo system)
    {
        if (asked is not null)
            return Written.Contains(asked) ? null : $"no texts in the language '{asked}' (--lang); playing in English";
        // A machine without a locale (LANG=C) gets English as expected, nothing to tell.
        string code = system.TwoLetterISOLanguageName;
        if (system.Equals(CultureInfo.InvariantCulture) || Written.Contains(code))
            return null;
        return $"no texts in the system language '{code}'; playing in English (--lang fr for French)";
    }

    /// <summary>Logs the fallback of <paramref name="options"/>'s language, once per language in the process.</summary>
    internal static void TellFallback(HostOptions options)
    {
        if (FallbackNote(options.Language, CultureInfo.CurrentUICulture) is not { } note)
            return;
        lock (Told)
        {
            if (!Told.Add(options.Language ?? CultureInfo.CurrentUICulture.Name))
                return;
        }
        Log.Info(note);
    }
}
