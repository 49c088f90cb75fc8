using Carreau.Engine;

namespace Carreau.Game;

/// <summary>Builds a host that runs the game: every module registered, the launch scene loaded.</summary>
public static class GameSetup
{
    /// <summary>Settings key of the name shown on the leaderboard and to online opponents (default: the login name).</summary>
    public const string PlayerNameKey = "PlayerName";

    public static EngineHost CreateHost(HostOptions options, IPlatformBackend backend)
    {
        // The transport's notes on a peer's bad datagrams go to the game's log as detail, never as a flood.
        Net.TransportLog.Install(Log.Warn, Log.Debug);
        var host = new EngineHost(options, backend, Balls.GamePhysics.Settings.Step);
        TextLanguages.TellFallback(options);
        host.GameServices = MakeGameServices(options, host.Settings);
        var modules = Modules().ToList();
        foreach (var module in modules)
            module.Register(host);
        WarmUp(modules);
        return host;
    }

    /// <summary>A host with the game registered and <paramref name="firstScene"/> loaded.</summary>
    public static EngineHost Start(HostOptions options, IPlatformBackend backend, string firstScene = SceneNames.Launch)
    {
        var host = CreateHost(options, backend);
        host.LoadScene(firstScene);
        return host;
    }

    /// <summary>
    /// The leaderboard of the configured server ("--server HOST:PORT"), else the local one in the user's data folder.
    /// </summary>
    private static IGameServices MakeGameServices(HostOptions options, SettingsStore settings)
    {
        string name = settings.GetString(PlayerNameKey, Environment.UserName);
        if (options.Extra.TryGetValue("server", out var server) && Online.ServerAddress.TryParse(server, out var host, out int port))
            return new Services.ServerGameServices(host, port, settings, name);
        return new Services.LocalGameServices(options.DataDirectory ?? Services.LocalGameServices.DefaultDirectory(), name);
    }

    private static Task? _warming;

    /// <summary>
    /// Once per process, makes the content of every module in the background, the modules side by side: the
    /// menu's pictures must not wait behind the music, which takes longer than the logo shows.
    /// </summary>
    private static void WarmUp(IReadOnlyList<IGameModule> modules)
    {
        _warming ??= Task.WhenAll(modules.Select(module => Task.Run(() =>
        {
            try
            {
                module.Warm();
            }
            catch (Exception e)
            {
                Log.Warn($"content warm-up of {module.GetType().Name} failed: {e.Message}");
            }
        })))
            // What the making left behind goes back to the system, whichever scene it finished under.
            .ContinueWith(_ => Application.GiveBackMemory(), TaskScheduler.Default);
    }

    // The player packages trim only the framework's assemblies (partial trimming): this one keeps all its types.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "the game's own assembly is never trimmed")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "the game's own assembly is never trimmed")]
    private static IEnumerable<IGameModule> Modules() =>
        typeof(GameSetup).Assembly.GetTypes()
            .Where(t => typeof(IGameModule).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IGameModule)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Order)
            .ThenBy(m => m.GetType().FullName, StringComparer.Ordinal);
}
