using Carreau.Engine;

namespace Carreau.Game;

/// <summary>Builds a host that runs the game: every module registered, the launch scene loaded.</summary>
public static class GameSetup
{
    /// <summary>Settings key of the name shown on the leaderboard and to online opponents (default: the login name).</summary>
    public const string PlayerNameKey = "PlayerName";

    public static EngineHost CreateHost(HostOptions options, IPlatformBackend backend)
    {
        var host = new EngineHost(options, backend, GamePhysics.Settings.Step);
        host.GameServices = new LocalGameServices(options.DataDirectory ?? LocalGameServices.DefaultDirectory(),
            host.Settings.GetString(PlayerNameKey, Environment.UserName));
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

    private static Task? _warming;

    /// <summary>Once per process, makes the content of every module in the background.</summary>
    private static void WarmUp(IReadOnlyList<IGameModule> modules)
    {
        _warming ??= Task.Run(() =>
        {
            foreach (var module in modules)
            {
                try
                {
                    module.Warm();
                }
                catch (Exception e)
                {
                    Log.Warn($"content warm-up of {module.GetType().Name} failed: {e.Message}");
                }
            }
        });
    }

    private static IEnumerable<IGameModule> Modules() =>
        typeof(GameSetup).Assembly.GetTypes()
            .Where(t => typeof(IGameModule).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IGameModule)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Order)
            .ThenBy(m => m.GetType().FullName, StringComparer.Ordinal);
}
