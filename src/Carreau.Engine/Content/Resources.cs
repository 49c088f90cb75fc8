namespace Carreau.Engine;

/// <summary>
/// Content by path ("mySkin", "timer/timer_12", "sounds/Choc_Boule_1_1", "flags/FR"): made in code by a
/// registered maker on first load and kept, or read from a file under the content folder. A path nobody
/// provides gives none.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object?>> _makers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);

    /// <summary>Folder searched for files when no maker is registered (text and bytes).</summary>
    public string? ContentFolder { get; set; }

    public void Register(string path, Func<object?> maker)
    {
        _makers[path] = maker;
        _cache.Remove(path);
    }

    public bool Has(string path) => _makers.ContainsKey(path) || _cache.ContainsKey(path);

    public IEnumerable<string> Paths => _makers.Keys;

    public T? Load<T>(string path) where T : class
    {
        if (!_cache.TryGetValue(path, out var value))
        {
            value = Make(path);
            _cache[path] = value;
        }
        _loadedInScene.Add(path);
        return value as T;
    }

    private readonly HashSet<string> _loadedInScene = new(StringComparer.Ordinal);

    /// <summary>A new scene is being built: what it loads from now on counts as its own.</summary>
    public void BeginScene() => _loadedInScene.Clear();

    /// <summary>Once the new scene is built: the pictures loaded before it and not by it are released (<see cref="Graphics.Texture.Release"/>).</summary>
    public void ReleasePicturesOfOtherScenes()
    {
        foreach (var (path, value) in _cache)
        {
            if (value is Graphics.Texture texture && !_loadedInScene.Contains(path))
                texture.Release();
        }
    }

    private object? Make(string path)
    {
        if (_makers.TryGetValue(path, out var maker))
        {
            try
            {
                return maker();
            }
            catch (Exception e)
            {
                Log.Error($"making resource {path} failed: {e.Message}");
                return null;
            }
        }
        if (ContentFolder is not null && !path.Contains("..", StringComparison.Ordinal))
        {
            var file = Path.Combine(ContentFolder, path);
            if (File.Exists(file))
                return File.ReadAllBytes(file);
        }
        return null;
    }
}

/// <summary>Loads content by path from the running engine's registry.</summary>
public static class Resources
{
    private static readonly ResourceRegistry Fallback = new();

    public static ResourceRegistry Registry => EngineHost.Current?.Resources ?? Fallback;

    public static T? Load<T>(string path) where T : class => Registry.Load<T>(path);
}
