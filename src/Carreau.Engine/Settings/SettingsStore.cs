using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Carreau.Engine;

/// <summary>
/// The key-value settings of one user (int, float, string) in one JSON file, readable by that user only. Saving
/// writes a temporary file, flushes it to disk and renames it over the old one, so a crash never leaves half a
/// file. A damaged file keeps every entry that can be read (a key written twice: its last value), is copied aside
/// with one warning and is written again in good form at the next save; a file of which nothing can be read is
/// moved aside and the game starts on defaults. A value written in another form whose meaning is clear ("42",
/// 42.0 for an int) is read as meant.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>The longest wait between two tries of a save that keeps failing.</summary>
    public const double MaxRetrySeconds = 60;

    private readonly Dictionary<string, JsonNode> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private int _failedSaves;
    private double _retryAt;

    public string Directory { get; }
    public string FilePath => System.IO.Path.Combine(Directory, FileName);

    /// <summary>Runs between writing the temporary file and renaming it (tests use it to cut a save short).</summary>
    internal Action? BeforeCommit { get; set; }

    /// <summary>Seconds on a steady clock, for the back-off between failed saves (tests set their own).</summary>
    internal Func<double> Now { get; set; } = () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    public SettingsStore(string directory)
    {
        Directory = directory;
        Load();
    }

    /// <summary>The default folder: $XDG_CONFIG_HOME/carreau, else ~/.config/carreau.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(root, "carreau");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var n) && n is JsonObject o && (string?)o["t"] == "int" ? (int)o["v"]! : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var n) && n is JsonObject o && (string?)o["t"] == "float" ? (float)o["v"]! : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var n) && n is JsonObject o && (string?)o["t"] == "string" ? (string?)o["v"] ?? fallback : fallback;

    public void SetInt(string key, int value) => Set(key, "int", JsonValue.Create(value));

    public void SetFloat(string key, float value) => Set(key, "float", JsonValue.Create(value));

    public void SetString(string key, string value) => Set(key, "string", JsonValue.Create(value));

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    /// <summary>
    /// Writes the settings if they changed. The game saves every frame; a save that fails is warned of once,
    /// the settings stay in memory and the save is tried again after a wait that doubles up to a minute.
    /// The old file stays as it was.
    /// </summary>
    public void Save()
    {
        if (!_dirty || (_failedSaves > 0 && Now() < _retryAt))
            return;
        var tmp = FilePath + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var root = new JsonObject();
            foreach (var (k, v) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                root[k] = v.DeepClone();
            using (var stream = new FileStream(tmp, PrivateFile(FileMode.Create)))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    root.WriteTo(writer);
                stream.Flush(flushToDisk: true);
            }
            BeforeCommit?.Invoke();
            File.Move(tmp, FilePath, overwrite: true);
            _dirty = false;
            if (_failedSaves > 0)
                Log.Info($"settings saved to {FilePath} again");
            _failedSaves = 0;
        }
        catch (Exception e)
        {
            if (_failedSaves == 0)
                Log.Warn($"saving settings to {FilePath} failed: {e.Message}; playing on with the settings in memory and trying again now and then");
            _failedSaves++;
            _retryAt = Now() + Math.Min(MaxRetrySeconds, Math.Pow(2, _failedSaves - 1));
            TryDelete(tmp);
        }
    }

    private void Set(string key, string type, JsonNode value)
    {
        _values[key] = new JsonObject { ["t"] = type, ["v"] = value };
        _dirty = true;
    }

    /// <summary>Options of a file only its owner may read and write (0600 where the system has such modes).</summary>
    public static FileStreamOptions PrivateFile(FileMode mode)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }

    /// <summary>Narrows an existing file to its owner, as a file written by an older version may be readable by all.</summary>
    public static void MakePrivate(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path))
            return;
        const UnixFileMode Others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & Others) != 0)
                File.SetUnixFileMode(path, mode & ~Others);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not make {path} private: {e.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
            return;
        MakePrivate(FilePath);
        try
        {
            var contents = SettingsFileReader.Read(File.ReadAllBytes(FilePath));
            var problems = contents.Problems.ToList();
            foreach (var (key, node) in contents.Entries)
            {
                // A key written twice: its last readable value counts.
                if (Read(node) is { } value)
                    _values[key] = value;
                else
                    problems.Add($"\"{key}\" holds a value that cannot be read");
            }
            if (_values.Count == 0 && problems.Count > 0)
                throw new JsonException(problems[0]);
            if (problems.Count > 0)
            {
                KeepAside(".unread-", $"is damaged: {Listed(problems)}; every other entry is kept");
                // Written again in good form at the next save, so the damage is told once.
                _dirty = true;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException
            or FormatException or ArgumentException)
        {
            var backup = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            Log.Warn($"settings file {FilePath} is unreadable ({e.Message}); kept as {backup}, starting on defaults");
            _values.Clear();
            try
            {
                File.Move(FilePath, backup, overwrite: true);
            }
            catch (Exception moveError)
            {
                Log.Error($"could not keep the unreadable settings aside: {moveError.Message}");
            }
        }
    }

    /// <summary>The first few problems of a file, and how many more (a file of thousands of bad keys makes one short line).</summary>
    private static string Listed(List<string> problems)
    {
        const int Shown = 5;
        string listed = string.Join("; ", problems.Take(Shown));
        return problems.Count > Shown ? $"{listed}; and {problems.Count - Shown} more" : listed;
    }

    /// <summary>Copies the file as it is to a backup before it is rewritten without what could not be read.</summary>
    private void KeepAside(string suffix, string why)
    {
        var backup = FilePath + suffix + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Copy(FilePath, backup, overwrite: true);
            MakePrivate(backup);
            Log.Warn($"settings file {FilePath} {why}; the file as it was is kept as {backup}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings file {FilePath} {why}, and could not be kept aside: {e.Message}");
        }
    }

    /// <summary>
    /// One stored entry in the store's own form, or null. An entry of the form {"t": type, "v": value} whose value
    /// is written another way with a clear meaning (an int as 42.0 or "42", a float as "0.5") is taken as meant; so
    /// is a bare number or string without the form.
    /// </summary>
    private static JsonObject? Read(JsonNode? entry)
    {
        if (entry is JsonValue bare)
            return Infer(bare);
        if (entry is not JsonObject o || o["t"] is not JsonValue t || !t.TryGetValue<string>(out var type) || o["v"] is not JsonValue v)
            return null;
        JsonNode? value = type switch
        {
            "int" => AsInt(v) is { } i ? JsonValue.Create(i) : null,
            "float" => AsFloat(v) is { } f ? JsonValue.Create(f) : null,
            "string" => v.TryGetValue<string>(out var text) ? JsonValue.Create(text) : null,
            _ => null,
        };
        return value is null ? null : new JsonObject { ["t"] = type, ["v"] = value };
    }

    private static JsonObject? Infer(JsonValue bare)
    {
        if (bare.TryGetValue<string>(out var text))
            return new JsonObject { ["t"] = "string", ["v"] = text };
        if (AsInt(bare) is { } i)
            return new JsonObject { ["t"] = "int", ["v"] = i };
        return AsFloat(bare) is { } f ? new JsonObject { ["t"] = "float", ["v"] = f } : null;
    }

    private static int? AsInt(JsonValue v)
    {
        if (v.TryGetValue<int>(out int i))
            return i;
        if (v.TryGetValue<double>(out double d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue)
            return (int)d;
        return v.TryGetValue<string>(out var s) && int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out i) ? i : null;
    }

    private static float? AsFloat(JsonValue v)
    {
        if (v.TryGetValue<float>(out float f) && float.IsFinite(f))
            return f;
        return v.TryGetValue<string>(out var s) && float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f)
            ? f
            : null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The running engine's settings store, in the shape game code calls it.</summary>
public static class Prefs
{
    private static SettingsStore Store => EngineHost.Current?.Settings ?? throw new InvalidOperationException("no engine is running");

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => Store.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
}
