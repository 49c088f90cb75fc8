namespace Carreau.Game;

/// <summary>The objects of the game scene that behaviours look up by name (and the camera tags).</summary>
public static class ObjectNames
{
    public const string MainCamera = "MainCamera";

    /// <summary>The empty object the camera looks at while it follows a ball.</summary>
    public const string EmptyCamera = "EmptyCamera";

    /// <summary>The match controller's object.</summary>
    public const string MatchController = "Launchercochonet";

    public const string PlayerLauncher = "Launcherjoueur";
    public const string ComputerLauncher = "Launchercomputer";
    public const string Player2Launcher = "LauncherjoueurTwo";
    public const string RemoteLauncher = "Launchermulti";

    /// <summary>The watching mode's object: a friend's game watched by its code, and the players' count of spectators.</summary>
    public const string Spectator = "Spectator";

    /// <summary>The pitch; its parts' names start with it.</summary>
    public const string Pitch = "piste";
}
