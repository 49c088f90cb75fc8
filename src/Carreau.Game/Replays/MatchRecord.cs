namespace Carreau.Game.Replays;

/// <summary>Who player 1 played.</summary>
public enum MatchMode : byte
{
    Computer = 0,
    HotSeat = 1,
    Online = 2,
}

/// <summary>What a match file says of its game before its throws: the game's settings, seed and players, and how it ended.</summary>
public sealed record MatchHeader
{
    public DateTime StartedUtc { get; init; }
    public MatchMode Mode { get; init; }

    /// <summary>The computer's skill (150 easy, 70 medium, 0 hard) in a game against it.</summary>
    public int ComputerLevel { get; init; }
    public int BallsPerRound { get; init; }
    public int PointsToWin { get; init; }
    public int Venue { get; init; }
    public int Player1Ball { get; init; }
    public int OpponentBall { get; init; }
    public int Seed { get; init; }
    public string Player1Name { get; init; } = "";
    public string OpponentName { get; init; } = "";
    public int Player1Score { get; init; }
    public int OpponentScore { get; init; }
}

/// <summary>A game kept to be watched again: its header and every throw as it was seen.</summary>
public sealed record MatchRecord(MatchHeader Header, IReadOnlyList<RecordedThrow> Throws);
