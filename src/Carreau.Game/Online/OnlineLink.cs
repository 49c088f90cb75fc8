namespace Carreau.Game.Online;

/// <summary>Where the link to the room server stands, as the player is shown it.</summary>
public enum OnlineLink
{
    /// <summary>No online game asked for.</summary>
    Idle,
    Connecting,
    /// <summary>Connected and looking for an opponent, or waiting in this game's own room.</summary>
    Waiting,
    /// <summary>The server could not be reached; a new attempt follows after a back-off.</summary>
    Unreachable,
    InMatch,
    /// <summary>This game's link dropped mid-game; it is taking its seat back.</summary>
    Reconnecting,
    /// <summary>The opponent's link dropped; the server keeps its seat for a while.</summary>
    OpponentAway,
}

/// <summary>How this game looks for an opponent.</summary>
public enum Pairing
{
    /// <summary>A ranked game against a player of a near rating (or, when the server cannot rate, anyone waiting).</summary>
    Random,
    /// <summary>A private room whose code the player gives a friend.</summary>
    CreatePrivate,
    /// <summary>A friend's private room, by its code.</summary>
    JoinCode,
}
