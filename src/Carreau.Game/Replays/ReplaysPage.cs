using System.Globalization;
using Carreau.Engine;

namespace Carreau.Game.Replays;

/// <summary>One kept game as the Replays page lists it: its file, its line, and why it cannot be played if it cannot.</summary>
public sealed record ReplayEntry(string Path, string Label, string? Refusal);

/// <summary>
/// The menu's "Replays" page: the kept games, newest first, a few at a time; one picked plays in the replay scene.
/// A file that cannot be played is listed as such and, picked, says why instead.
/// </summary>
public sealed class ReplaysPage
{
    /// <summary>Games shown at once; "Newer" and "Older" page through the rest.</summary>
    public const int Shown = 7;

    private int _first;

    public IReadOnlyList<ReplayEntry> Entries { get; private set; } = [];

    /// <summary>Said under the list: why a picked game cannot be played.</summary>
    public string? Message { get; private set; }

    /// <summary>Reads the kept games' files again (on each visit of the page).</summary>
    public void Open(MatchFiles files)
    {
        _first = 0;
        Message = null;
        Entries = files.List().Take(MatchFiles.Kept).Select(Entry).ToArray();
    }

    public static ReplayEntry Entry(string path)
    {
        if (MatchFile.Read(path, out string? refusal) is not { } match)
            return new ReplayEntry(path, CannotBePlayed + When(File.GetLastWriteTimeUtc(path)), refusal);
        var h = match.Header;
        string when = When(h.StartedUtc);
        return new ReplayEntry(path, $"{when}  {h.Player1Name} {h.Player1Score}–{h.OpponentScore} {h.OpponentName}", null);
    }

    /// <summary>How the line of a file that cannot be played begins; the moment it was written follows.</summary>
    public const string CannotBePlayed = "Cannot be played · ";

    private static string When(DateTime utc) => utc.ToLocalTime().ToString("d MMM HH:mm", CultureInfo.InvariantCulture);

    /// <summary>Picks an entry: a playable one is handed to the replay scene; true then.</summary>
    public bool Pick(ReplayEntry entry)
    {
        if (entry.Refusal is { } why)
        {
            Message = why;
            return false;
        }
        ReplayChoice.Current.Path = entry.Path;
        EngineHost.Current?.LoadScene(ReplayScene.Name);
        return true;
    }

    /// <summary>Lays the page out; true when its Exit is pressed.</summary>
    public bool Draw(GuiLayoutOption[] size)
    {
        GuiLayout.Label(Entries.Count == 0 ? "No game kept yet: every game you play is kept here, the last 20." : "Your last games, newest first:", size);
        foreach (var entry in Entries.Skip(_first).Take(Shown))
            if (GuiLayout.FittedButton(entry.Label, size))
                Pick(entry);
        if (_first > 0 && GuiLayout.Button("Newer", size))
            _first = Math.Max(0, _first - Shown);
        if (_first + Shown < Entries.Count && GuiLayout.Button("Older", size))
            _first += Shown;
        if (Message is not null)
            GuiLayout.Label(Message, size);
        return GuiLayout.Button("Exit", size);
    }
}
