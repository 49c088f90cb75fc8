using Carreau.Net;
using Carreau.Net.Protocol;

namespace Carreau.Server.Leaderboard;

/// <summary>
/// The leaderboard player behind a room connection: the SHA-256 of its token, as the board stores players (the
/// token itself is not kept), and the name it goes by.
/// </summary>
internal sealed record PlayerLink(byte[] Key, string Name)
{
    /// <summary>The link a client asked for, or null when its token or name would not be taken by the board either.</summary>
    public static PlayerLink? From(LinkPlayerMessage message) =>
        LeaderboardStore.IsValidToken(message.Token) && DisplayNames.Clean(message.DisplayName) is { } name
            ? new PlayerLink(LeaderboardStore.PlayerKey(message.Token), name)
            : null;

    public bool IsSamePlayer(PlayerLink other) => Key.AsSpan().SequenceEqual(other.Key);

    public override string ToString() => $"PlayerLink {{ Name = {Name} }}";
}
