using System.Numerics;
using Carreau.Net.Protocol;
using LiteNetLib;

namespace Carreau.Server;

/// <summary>
/// One connection as the server sees it. Its identity in a room is the actor number the server gave it. It carries
/// the connection's limits: its incoming rate, and the cap on what waits to be sent to it.
/// </summary>
internal sealed class ConnectedPlayer(LiteNetPeer peer, string gameVersion, string nickName, ServerSettings settings, PeerDrops drops)
{
    public LiteNetPeer Peer { get; } = peer;
    public string GameVersion { get; } = gameVersion;
    public PeerRateLimit Rate { get; } = new(settings.MaxMessagesPerSecond, settings.MaxBytesPerSecond);

    // 0 until the peer answers from its address, then 1; 2 once closed. Moves forward only.
    private int _answer;
    private int _dropped;

    /// <summary>True the first time only: the peer has shown it receives at its address (a reply to a ping, or a valid message).</summary>
    public bool TryMarkAnswered() => Interlocked.CompareExchange(ref _answer, 1, 0) == 0;

    /// <summary>Closes the record; tells whether the peer had answered, so its address's counts go down the right way.</summary>
    public bool Close(out bool answered)
    {
        int before = Interlocked.Exchange(ref _answer, 2);
        answered = before == 1;
        return before != 2;
    }

    public bool IsAnswered => Volatile.Read(ref _answer) == 1;

    public bool TryMarkDropped() => Interlocked.Exchange(ref _dropped, 1) == 0;

    /// <summary>
    /// Sends to this player. A player whose unsent reliable messages pile up past the cap (it reads too slowly,
    /// or not at all) is dropped rather than left to grow the server's memory.
    /// </summary>
    public void Send(ReadOnlySpan<byte> message, DeliveryMethod method)
    {
        Peer.Send(message, method);
        if (Peer.GetPacketsCountInReliableQueue(ordered: true) > settings.MaxQueuedPackets)
            drops.Request(this, DropReason.SendQueueFull);
    }

    /// <summary>The name the player asked for, already cleaned; empty means "use the default".</summary>
    public string RequestedNickName { get; } = nickName;

    public GameRoom? Room { get; set; }
    public int ActorNumber { get; set; }
    public string NickName { get; set; } = "";

    /// <summary>What is left of this connection's room-code attempts; made at its first attempt.</summary>
    public AttemptBudget? CodeAttempts { get; set; }

    /// <summary>A matchmaking answer is awaited; the player may ask nothing else of the kind meanwhile.</summary>
    public bool Seeking { get; set; }

    /// <summary>The connection has ended; an answer that arrives now is not for anyone.</summary>
    public bool Gone { get; set; }
}

internal sealed class NetworkedObjectRecord(int networkId, int ownerActor, string resourceName, Vector3 position, Quaternion rotation)
{
    public int NetworkId { get; } = networkId;
    public int OwnerActor { get; } = ownerActor;
    public string ResourceName { get; } = resourceName;
    public Vector3 Position { get; set; } = position;
    public Quaternion Rotation { get; set; } = rotation;
}

/// <summary>
/// A room in memory: its players by actor number, its master client and its live networked objects.
/// A private room is named by its code and is entered only with that code, never by a random join.
/// </summary>
internal sealed class GameRoom(string name, string gameVersion, int maxPlayers, long sequence, bool isPrivate = false)
{
    public string Name { get; } = name;
    public bool IsPrivate { get; } = isPrivate;
    public string GameVersion { get; } = gameVersion;
    public int MaxPlayers { get; } = maxPlayers;

    /// <summary>Creation order, so a random join takes the room that has waited longest.</summary>
    public long Sequence { get; } = sequence;

    public SortedDictionary<int, ConnectedPlayer> Players { get; } = new();
    public Dictionary<int, NetworkedObjectRecord> Objects { get; } = new();
    public int MasterActor { get; set; }
    public bool IsFull => Players.Count >= MaxPlayers;

    private int _nextActor = 1;
    private int _nextObjectId = 1;

    public int TakeActorNumber() => _nextActor++;
    public int TakeObjectId() => _nextObjectId++;
}
