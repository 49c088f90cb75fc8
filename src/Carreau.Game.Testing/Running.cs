using Carreau.Engine;
using Carreau.Game.Match;

namespace Carreau.Game.Testing;

/// <summary>The match of the game scene running on this thread's engine host, as tests and benchmarks reach it.</summary>
public static class Running
{
    /// <summary>The running scene's match controller.</summary>
    public static MatchController Controller =>
        Scene.Current?.FindIncludingInactive(ObjectNames.MatchController)?.GetComponent<MatchController>()
        ?? throw new InvalidOperationException("no game scene is running");

    /// <summary>The running menu scene's menu.</summary>
    public static Menu.MainMenu Menu =>
        Scene.Current?.FindIncludingInactive("Menu")?.GetComponent<Menu.MainMenu>() ?? throw new InvalidOperationException("no menu scene is running");

    /// <summary>The running scene's match.</summary>
    public static MatchState Match => Controller.Match;
}
