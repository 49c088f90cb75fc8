using System.Numerics;
using LiteNetLib;

namespace Carreau.Server;

/// <summary>One connection as the server sees it. Its identity in a room is the actor number the server gave it.</summary>
internal sealed class ConnectedPlayer(LiteNetPeer peer, string gameVersion, string nickName)
{
    public LiteNetPeer Peer { get; } = peer;
    public string GameVersion { get; } = gameVersion;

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
