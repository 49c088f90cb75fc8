using System.Globalization;
using Carreau.Engine;

namespace Carreau.Game.Replays;

/// <summary>
/// The kept games: one match file each in the "replays" folder of the user's data folder, named after the moment
/// (UTC) it was kept, the newest <see cref="Kept"/> of them and no more.
/// </summary>
public sealed class MatchFiles(string dataDirectory)
{
    public const int Kept = 20;
    public const string FolderName = "replays";

    public string Folder { get; } = Path.Combine(dataDirectory, FolderName);

    /// <summary>The kept games of the running host's data folder (<c>--data</c>, else the user's).</summary>
    public static MatchFiles OfThisRun() =>
        new(EngineHost.Current?.Options.DataDirectory ?? Services.LocalGameServices.DefaultDirectory());

    /// <summary>Keeps <paramref name="match"/> as a new file and lets go of the oldest past <see cref="Kept"/>; the file's path.</summary>
    public string Save(MatchRecord match, DateTime nowUtc)
    {
        Directory.CreateDirectory(Folder);
        string stem = "match-" + nowUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = Path.Combine(Folder, stem + MatchFile.Extension);
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(Folder, $"{stem}-{n}{MatchFile.Extension}");
        // Written aside and moved in whole: a game killed while writing leaves no half file in the list.
        string writing = path + ".part";
        MatchFile.Write(writing, match);
        File.Move(writing, path);
        foreach (var old in List().Skip(Kept))
            File.Delete(old);
        return path;
    }

    /// <summary>The kept files, newest first.</summary>
    public IReadOnlyList<string> List()
    {
        if (!Directory.Exists(Folder))
            return [];
        // The names tell when each was kept ("match-20270103-101500-250", then "-2" for a second in the same ms).
        return Directory.EnumerateFiles(Folder, "*" + MatchFile.Extension)
            .OrderByDescending(Path.GetFileNameWithoutExtension, StringComparer.Ordinal)
            .ToArray();
    }
}
