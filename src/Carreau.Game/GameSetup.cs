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
        foreach (var module in Modules())
            module.Register(host);
        return host;
    }

    /// <summary>A host with the game registered and <paramref name="firstScene"/> loaded.</summary>
    public static EngineHost Start(HostOptions options, IPlatformBackend backend, string firstScene = SceneNames.Launch)
    {
        var host = CreateHost(options, backend);
        host.LoadScene(firstScene);
        return host;
    }

    private static IEnumerable<IGameModule> Modules() =>
        typeof(GameSetup).Assembly.GetTypes()
            .Where(t => typeof(IGameModule).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IGameModule)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Order)
            .ThenBy(m => m.GetType().FullName, StringComparer.Ordinal);
}
