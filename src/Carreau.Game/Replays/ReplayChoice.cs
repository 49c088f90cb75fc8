namespace Carreau.Game.Replays;

/// <summary>The match file the replay scene plays next (an engine-host service): the menu's pick, else <c>--replay FILE</c>.</summary>
public sealed class ReplayChoice
{
    public const string OptionKey = "replay";

    public string? Path;

    /// <summary>The running host's choice.</summary>
    public static ReplayChoice Current => Engine.EngineHost.Current?.Service<ReplayChoice>() ?? new ReplayChoice();
}
