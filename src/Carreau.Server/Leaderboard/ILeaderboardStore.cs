using Carreau.Net.Protocol;

namespace Carreau.Server.Leaderboard;

/// <summary>Where the best score per player is kept: a SQLite file for one process, Redis for a cluster. Same rules for both.</summary>
internal interface ILeaderboardStore : IDisposable
{
    /// <summary>Records the score if it is not below the stored one and not above it by more than the allowed step.</summary>
    ScoreStanding Report(string token, string displayName, int score);

    ScoreStanding Standing(string token);

    /// <summary>The best players; equal scores share a rank, the earlier achiever listed first.</summary>
    LeaderboardEntry[] Top();
}

/// <summary>The store cannot be reached now; the request is answered "unavailable" and the outage logged by whoever saw it first.</summary>
internal sealed class LeaderboardUnavailableException(Exception inner) : Exception(inner.Message, inner);
