using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Carreau.Engine;

/// <summary>
/// The key-value settings of one user (int, float, string) in one JSON file. Saving writes a temporary file,
/// flushes it to disk and renames it over the old one, so a crash never leaves half a file. A file that
/// cannot be read is moved aside as a backup and the game starts on defaults.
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
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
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

    private void Load()
    {
        if (!File.Exists(FilePath))
            return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("not a JSON object");
            foreach (var (k, v) in root)
                if (v is JsonObject o && o["t"] is JsonValue t && o["v"] is not null && IsValid((string?)t, o["v"]!))
                    _values[k] = o.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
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

    private static bool IsValid(string? type, JsonNode v) => type switch
    {
        "int" => v is JsonValue iv && iv.TryGetValue<int>(out _),
        "float" => v is JsonValue fv && fv.TryGetValue<float>(out _),
        "string" => v is JsonValue sv && sv.TryGetValue<string>(out _),
        _ => false,
    };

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
