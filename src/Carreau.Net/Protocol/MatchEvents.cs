namespace Carreau.Net.Protocol;

/// <summary>
/// The match events the server reads besides relaying them, to credit an online win itself. Every side a
/// payload names is seen from its sender: [0] the sender's own score, [1] its opponent's.
/// </summary>
public static class MatchEvents
{
    /// <summary>A round's count on the room's master client: int[2], the scores after it.</summary>
    public const byte Score = 7;

    /// <summary>A side reached the winning score on the sender's phone: int[2], the final scores. Each phone sends it once.</summary>
    public const byte GameOver = 12;

    /// <summary>What a won online game is worth, whether won on the pitch or by the opponent leaving.</summary>
    public const int WinPoints = 5;

    /// <summary>Scores stop at 13.</summary>
    public const int MaxScore = 13;

    /// <summary>The most one round's count can give: one point for each ball, at most ten balls a side.</summary>
    public const int MaxRoundPoints = 10;

    /// <summary>The two scores of a score or game-over payload, seen from its sender; false when it is no such payload.</summary>
    public static bool TryReadScores(EventPayload payload, out int own, out int other)
    {
        own = other = 0;
        if (!payload.TryGetInts(out var s) || s.Length != 2 || s[0] is < 0 or > MaxScore || s[1] is < 0 or > MaxScore)
            return false;
        (own, other) = (s[0], s[1]);
        return true;
    }
}
