using Carreau.Net.Protocol;

namespace Carreau.Net.Client;

public enum ClientState
{
    Disconnected,
    Connecting,
    /// <summary>Connected to the server, in no room: matchmaking and leaderboard calls are allowed.</summary>
    ConnectedToMaster,
    Joining,
    InRoom,
    Leaving,
    /// <summary>The link dropped in a room: the client is taking its seat back; what it sends meanwhile is kept for then.</summary>
    Reconnecting,
    /// <summary>Watching a room's game, read-only: its messages arrive, nothing may be sent to it.</summary>
    Watching,
}

/// <summary>A player of the current room. The actor number is the player's id within that room.</summary>
public sealed record Player(int ActorNumber, string NickName, bool IsLocal);

/// <summary>An event from another player of the room: the sender is the connection it came from.</summary>
public readonly record struct NetworkEvent(int SenderActorNumber, byte Code, EventPayload Payload);

/// <summary>The room the client is in.</summary>
public sealed class Room
{
    private readonly SortedDictionary<int, Player> _players = new();

    internal Room(string name, int maxPlayers, int masterActor, bool isPrivate)
    {
        Name = name;
        IsPrivate = isPrivate;
        MaxPlayers = maxPlayers;
        MasterClientActorNumber = masterActor;
    }

    /// <summary>The name the server gave the room; for a private room, its code.</summary>
    public string Name { get; }

    /// <summary>Entered by code only (this client created it or joined with its code).</summary>
    public bool IsPrivate { get; }
    public int MaxPlayers { get; }
    public int MasterClientActorNumber { get; internal set; }
    public int PlayerCount => _players.Count;
    public IReadOnlyCollection<Player> Players => _players.Values;

    public Player? GetPlayer(int actorNumber) => _players.GetValueOrDefault(actorNumber);

    /// <summary>The format a room of this size plays; null for a plain room of another size.</summary>
    public TeamFormat? Format => TeamFormats.OfRoomSize(MaxPlayers);

    /// <summary>In a team room (doubles, triples): its seats by side, as the server last told them; empty in any other room.</summary>
    public IReadOnlyList<SeatInfo> Seats { get; internal set; } = [];

    /// <summary>The team game has started: the seats no longer move, and a player who leaves is replaced by the computer.</summary>
    public bool TeamGameStarted { get; internal set; }

    /// <summary>The seat of this actor in a team room, or null.</summary>
    public SeatInfo? SeatOf(int actorNumber) => Seats.FirstOrDefault(s => s.Actor == actorNumber) is { Actor: > 0 } seat ? seat : null;

    /// <summary>The actor whose client throws for this seat: the seat's own, or the master's for a seat the computer plays (its balls are the master's objects).</summary>
    public int PlayedBy(int seatActor) => SeatOf(seatActor) is { Computer: true } ? MasterClientActorNumber : seatActor;

    internal void Add(Player player) => _players[player.ActorNumber] = player;

    internal Player? Remove(int actorNumber) => _players.Remove(actorNumber, out var p) ? p : null;
}
