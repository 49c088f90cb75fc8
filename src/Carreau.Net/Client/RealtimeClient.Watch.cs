using System.Text;
using Carreau.Net.Protocol;

namespace Carreau.Net.Client;

// Watching a friend's private game by its code: read-only, a few seconds behind the players. The room's messages
// arrive as a player's do (its events, objects and their movement), but this client sits in no seat and sends none.
public sealed partial class RealtimeClient
{
    /// <summary>This client now watches a room (<see cref="CurrentRoom"/>, with no <see cref="LocalPlayer"/>).</summary>
    public event Action? WatchingStarted;

    /// <summary>The code found no game to watch: unknown, expired, too many spectators, or too many tries lately.</summary>
    public event Action<FailureReason>? WatchFailed;

    /// <summary>How many watch the room's game changed (to a player or a spectator).</summary>
    public event Action<int>? SpectatorsChanged;

    /// <summary>How many watch the room's game, as the server last said.</summary>
    public int Spectators { get; private set; }

    /// <summary>How late the watched game arrives, as the server said.</summary>
    public TimeSpan WatchDelay { get; private set; }

    public bool IsWatching => State == ClientState.Watching;

    /// <summary>
    /// Watches the private game of a friend's code, read-only: <see cref="WatchingStarted"/> follows, then the room's
    /// events, objects and departures as they were a few seconds ago, or <see cref="WatchFailed"/>. Leave with
    /// <see cref="LeaveRoom"/>; <see cref="LeftRoom"/> also comes when the game's room closes.
    /// </summary>
    public bool WatchRoom(string code) =>
        Encoding.UTF8.GetByteCount(code) <= RoomCode.MaxTypedBytes && SendOperation(new WatchRoomMessage(code), Operation.WatchRoom, 0);

    private void StartWatching(WatchingRoomMessage watching)
    {
        var room = new Room(watching.RoomName, ProtocolLimits.PlayersPerGame, watching.MasterActor, isPrivate: true);
        foreach (var p in watching.Players)
            room.Add(new Player(p.ActorNumber, p.NickName, false));
        CurrentRoom = room;
        LocalPlayer = null;
        WatchDelay = TimeSpan.FromMilliseconds(watching.DelayMs);
        State = ClientState.Watching;
        CountSpectators(watching.Spectators);
        WatchingStarted?.Invoke();
    }

    private void CountSpectators(int count)
    {
        if (count == Spectators)
            return;
        Spectators = count;
        SpectatorsChanged?.Invoke(count);
    }

    /// <summary>The room of a watched game closed: this client is back in no room.</summary>
    private void StopWatching()
    {
        ClearRoom();
        State = ClientState.ConnectedToMaster;
        LeftRoom?.Invoke();
    }

}
