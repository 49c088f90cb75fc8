using Carreau.Net.Protocol;

namespace Carreau.Server;

/// <summary>
/// What makes a room of doubles or triples a team room: its seats by side, whether its game has started (a random
/// room's when it fills, a private room's when its master says so) and its referee. Under the room's lock.
/// </summary>
internal sealed class TeamRoom(TeamFormat format, TimeSpan shortestGame)
{
    public SeatPlan Seats { get; } = new(format);
    public TeamReferee Referee { get; } = new(shortestGame);

    /// <summary>Players of the winning side whose link was down at the verdict: credited if they come back within their grace.</summary>
    public HashSet<int> AwayWinners { get; } = [];

    /// <summary>Seats no longer move, and a player who leaves for good is replaced by the computer.</summary>
    public bool Started { get; private set; }

    public void Start(TimeSpan now)
    {
        Started = true;
        Referee.Started(now);
    }

    /// <summary>The team room of a room of this size, or null for a room of another kind.</summary>
    public static TeamRoom? For(int maxPlayers, TimeSpan shortestGame) =>
        TeamFormats.IsTeamRoom(maxPlayers) ? new TeamRoom(TeamFormats.OfRoomSize(maxPlayers)!.Value, shortestGame) : null;
}
