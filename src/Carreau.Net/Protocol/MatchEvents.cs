namespace Carreau.Net.Protocol;

/// <summary>
/// The match events the server reads besides relaying them, to credit an online win itself. Every side a
/// payload names is seen from its sender: [0] the sender's own score, [1] its opponent's.
/// </summary>
public static class MatchEvents
{
    /// <summary>A throw is over on its thrower's client: int[3], the next phase and the balls each side has left.</summary>
    public const byte Finish = 1;

    /// <summary>Just before a throw's finish, one per ball of the round and the jack: float[5], report id, rank, x, y, z.</summary>
    public const byte Ball = 10;

    /// <summary>A player tells its name and country: string[2].</summary>
    public const byte Name = 9;

    /// <summary>A player tells the type of its balls: int.</summary>
    public const byte BallType = 11;

    /// <summary>A round's count on the room's master client: int[2], the scores after it.</summary>
    public const byte Score = 7;

    /// <summary>A side reached the winning score on the sender's client: int[2], the final scores. Each client sends it once.</summary>
    public const byte GameOver = 12;

    /// <summary>What a won online game is worth, whether won on the pitch or by the opponent leaving.</summary>
    public const int WinPoints = 5;

    /// <summary>Scores stop at 13.</summary>
    public const int MaxScore = 13;

    /// <summary>The most one round's count can give: one point for each ball, at most ten balls a side.</summary>
    public const int MaxRoundPoints = 10;

    /// <summary>
    /// A ball report's ball: its number (0: the jack), whether it is the sender's own, and whether it lies in play
    /// (present, no out-of-play marker), with its position; false when it is no such payload. The id is
    /// n, + 10 for the opponent's ball, + 50 out of play, + 100 gone.
    /// </summary>
    public static bool TryReadBall(EventPayload payload, out int n, out bool sendersOwn, out bool inPlay, out System.Numerics.Vector3 position)
    {
        (n, sendersOwn, inPlay, position) = (0, false, false, default);
        if (!payload.TryGetFloats(out var f) || f.Length != 5 || !float.IsFinite(f[0]) || f[0] != MathF.Truncate(f[0]) || f[0] is < 0 or > 120)
            return false;
        int v = (int)f[0];
        bool present = v <= 100;
        int a = present ? v : v - 100;
        bool outOfPlay = a > 50;
        int b = outOfPlay ? a - 50 : a;
        sendersOwn = b <= 10;
        n = sendersOwn ? b : b - 10;
        inPlay = present && !outOfPlay;
        position = new System.Numerics.Vector3(f[2], f[3], f[4]);
        return n <= MaxRoundPoints && float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z);
    }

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
