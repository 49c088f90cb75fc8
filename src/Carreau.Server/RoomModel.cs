using System.Numerics;
using Carreau.Net.Protocol;
using LiteNetLib;

namespace Carreau.Server;

/// <summary>
/// One player as the server sees it: a connection and, once in a room, a seat there. Its identity in a room is the
/// actor number the server gave it. It carries the connection's limits: its incoming rate, and the cap on what
/// waits to be sent to it. When its link drops in a game the seat outlives the connection for the grace period
/// (<see cref="Away"/>, messages logged), and a new connection with the seat's token takes the seat over.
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

    /// <summary>The moment (Environment.TickCount64) by which a new connection must have answered.</summary>
    public long AnswerBy { get; set; } = long.MaxValue;

    public bool TryMarkDropped() => Interlocked.Exchange(ref _dropped, 1) == 0;

    /// <summary>
    /// Sends to this player. A player whose unsent reliable messages pile up past the cap (it reads too slowly,
    /// or not at all) is dropped rather than left to grow the server's memory.
    /// </summary>
    public void Send(ReadOnlySpan<byte> message, DeliveryMethod method)
    {
        // A seat whose link is down gets nothing now: what it must have is in its log.
        if (Away)
            return;
        Peer.Send(message, method);
        if (Peer.GetPacketsCountInReliableQueue(ordered: true) > settings.MaxQueuedPackets)
            drops.Request(this, DropReason.SendQueueFull);
    }

    /// <summary>The name the player asked for, already cleaned; empty means "use the default".</summary>
    public string RequestedNickName { get; } = nickName;

    public GameRoom? Room { get; set; }

    /// <summary>The room this connection watches, read-only; it then sits in none.</summary>
    public GameRoom? Watching { get; set; }

    /// <summary>Ends this connection once the server's current work is done, telling the client why.</summary>
    public void Drop(DropReason reason) => drops.Request(this, reason);
    public int ActorNumber { get; set; }
    public string NickName { get; set; } = "";

    /// <summary>A matchmaking answer is awaited; the player may ask nothing else of the kind meanwhile.</summary>
    public bool Seeking { get; set; }

    /// <summary>The connection has ended; an answer that arrives now is not for anyone.</summary>
    public bool Gone { get; set; }

    /// <summary>The secret that takes this seat back; given to its own client only.</summary>
    public string SeatToken { get; set; } = "";

    /// <summary>What a node taking the room over knows of the token: its SHA-256, in hex.</summary>
    public string SeatTokenHash => ResumeTokenHash ?? (SeatToken.Length > 0 ? Cluster.GameRecord.HashToken(SeatToken) : "");

    /// <summary>Set on a seat made from another node's record, until its player is back with the token.</summary>
    public string? ResumeTokenHash { get; set; }

    /// <summary>Room messages the seat's client sent before every seat was taken (they reached nobody).</summary>
    public long ResumeBase { get; set; }

    /// <summary>
    /// A player back in a room taken over from a dead node, waiting for the others before it is answered: how many
    /// room messages it has sent, and how many of those it received came from the other players.
    /// </summary>
    public (long Sent, long FromOthers, long Received)? Resuming { get; set; }

    /// <summary>The other nodes this player was last told of.</summary>
    public string[] ToldNodes { get; set; } = [];

    /// <summary>A stand-in for a seat of a room taken over from another node, until its player comes back (it sends nothing).</summary>
    public ConnectedPlayer StandIn() => new(Peer, GameVersion, "", settings, drops) { Away = true, Gone = true };

    /// <summary>The leaderboard player this client says it is; its online wins are credited to it.</summary>
    public Leaderboard.PlayerLink? Link { get; set; }

    /// <summary>Room messages sent to this seat that its client may not have.</summary>
    public SeatLog? Log { get; set; }

    /// <summary>Room messages received from this seat's client, over all its connections.</summary>
    public long Received { get; set; }

    /// <summary>The <see cref="Received"/> last told to the client.</summary>
    public long AcknowledgedReceived { get; set; }

    /// <summary>The link dropped; the seat is kept until <see cref="InactiveUntil"/>.</summary>
    public bool Away { get; set; }

    public TimeSpan? InactiveUntil { get; set; }

    /// <summary>A new connection takes over this seat: its place in the room and all that resuming needs.</summary>
    public void TakeSeatOf(ConnectedPlayer old)
    {
        (Room, ActorNumber, NickName, SeatToken, Log, Received, AcknowledgedReceived, Settled) =
            (old.Room, old.ActorNumber, old.NickName, old.SeatToken, old.Log, old.Received, old.AcknowledgedReceived, old.Settled);
        // The client links each new connection itself; one that has not yet is still the same player.
        Link ??= old.Link;
        Room!.Players[ActorNumber] = this;
        (old.Room, old.ActorNumber, old.SeatToken, old.Log, old.InactiveUntil) = (null, 0, "", null, null);
    }

    /// <summary>
    /// A room message that must reach the client even across a dropped link: logged (with the seat and number of
    /// the client message it passes on, if any), then sent. A client whose log overflowed and that acknowledges
    /// nothing since (it reads but never says so) is dropped as too slow.
    /// </summary>
    public void Deliver(ReadOnlySpan<byte> message, int originActor = 0, long originNumber = 0)
    {
        if (Log?.Append(message, originActor, originNumber) == false && !Away)
            drops.Request(this, DropReason.SendQueueFull);
        Send(message, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// In a room kept for a takeover: how many of this client's room messages the other seat has acknowledged
    /// receiving (or that reached nobody), so the client keeps every message a node dying now could lose.
    /// </summary>
    public long Settled { get; set; }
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
internal sealed class GameRoom(string name, string gameVersion, int maxPlayers, long sequence, bool isPrivate = false, bool ranked = false)
{
    public string Name { get; } = name;
    public bool IsPrivate { get; } = isPrivate;

    /// <summary>A room the ranked pairing made: its game is rated, and nobody else ever joins it.</summary>
    public bool Ranked { get; } = ranked;

    /// <summary>Seats of a private room that asked for a rated game; it is rated when every seat did before the first count.</summary>
    public HashSet<int> AgreedRanked { get; } = [];

    /// <summary>Whether this room's game moves ratings.</summary>
    public bool Rated => Ranked || IsPrivate && AgreedRanked.Count >= MaxPlayers;
    public string GameVersion { get; } = gameVersion;
    public int MaxPlayers { get; } = maxPlayers;

    /// <summary>Creation order, so a random join takes the room that has waited longest.</summary>
    public long Sequence { get; } = sequence;

    public SortedDictionary<int, ConnectedPlayer> Players { get; } = new();
    public Dictionary<int, NetworkedObjectRecord> Objects { get; } = new();
    public int MasterActor { get; set; }

    /// <summary>Who won the game, from its events; only a room of two has one.</summary>
    public MatchReferee? Referee { get; init; }

    /// <summary>Players that left a refereed room, by their actor number there: a game may be settled after its winner left.</summary>
    public Dictionary<int, ConnectedPlayer> Leavers { get; } = new();

    /// <summary>The seat that won while its own link was down (0: none): credited only if it takes its seat back.</summary>
    public int AwayWinner { get; set; }

    /// <summary>The seats by side and the referee of a room of doubles or triples; null for any other room.</summary>
    public TeamRoom? Team { get; init; }

    /// <summary>Every seat is taken: by a player, or in a team game by the computer that replaced one.</summary>
    public bool IsFull => Players.Count + (Team?.Seats.ComputerSeats ?? 0) >= MaxPlayers;

    /// <summary>A private room's messages as its spectators get them, a delay late; made with its first message.</summary>
    public RoomFeed? Feed { get; set; }

    /// <summary>The game is kept in the cluster's store, so another node can take the room over should this one die.</summary>
    public bool Recorded { get; set; }

    public int NextActor { get; private set; } = 1;
    public int NextObjectId { get; private set; } = 1;

    public int TakeActorNumber() => NextActor++;
    public int TakeObjectId() => NextObjectId++;

    /// <summary>A room taken over from another node goes on numbering where it left off.</summary>
    public void ContinueNumbering(int nextActor, int nextObjectId) => (NextActor, NextObjectId) = (nextActor, nextObjectId);
}
