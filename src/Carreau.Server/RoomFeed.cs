using Carreau.Net.Protocol;
using LiteNetLib;

namespace Carreau.Server;

/// <summary>
/// A private room as its spectators see it: every room message held back for the delay, then sent to each
/// spectator, and the room as it stood that long ago (its players, master, objects and the last name, ball type
/// and score each player told), which a spectator arriving mid-game is given first. Nothing reaches a spectator
/// sooner than the delay, so none can tell a player what the other does now. Used under the room's lock.
/// </summary>
internal sealed class RoomFeed(GameRoom room)
{
    /// <summary>Most messages and bytes held back; past either, the oldest go out early (a flood only shortens its own room's delay).</summary>
    public const int MaxHeldMessages = 4096;
    public const int MaxHeldBytes = 256 * 1024;

    // The events a newcomer needs to show the game as it stands: who plays, with which balls, the score, and the balls
    // each has left (in each thrower's last finish).
    private static readonly byte[] KeptEvents = [MatchEvents.Name, MatchEvents.BallType, MatchEvents.Score, MatchEvents.Finish];

    private readonly Queue<(long Due, byte[] Bytes, DeliveryMethod Method)> _held = new();
    private long _heldBytes;
    private readonly SortedDictionary<int, PlayerInfo> _players = new();
    private readonly SortedDictionary<int, InstantiatedMessage> _objects = new();
    private readonly Dictionary<(int Actor, byte Code), byte[]> _events = new();
    private int _master;

    public GameRoom Room { get; } = room;

    public List<ConnectedPlayer> Watchers { get; } = [];

    /// <summary>The count each player and spectator was last told.</summary>
    public Dictionary<ConnectedPlayer, int> Told { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>When the room closed (its last player left; stopwatch ticks); the spectators are told once the delay has passed.</summary>
    public long? ClosedAt { get; set; }

    public bool IsEmpty => _held.Count == 0;

    /// <summary>Starts from the room as it stands: a room taken over from another node has players already.</summary>
    public RoomFeed Seeded()
    {
        foreach (var p in Room.Players.Values)
            _players[p.ActorNumber] = new PlayerInfo(p.ActorNumber, p.NickName);
        foreach (var o in Room.Objects.Values)
            _objects[o.NetworkId] = new InstantiatedMessage(o.NetworkId, o.OwnerActor, o.ResourceName, o.Position, o.Rotation);
        _master = Room.MasterActor;
        return this;
    }

    /// <summary>Holds a room message back until <paramref name="due"/> (stopwatch ticks).</summary>
    public void Hold(ReadOnlySpan<byte> message, DeliveryMethod method, long due)
    {
        _held.Enqueue((due, message.ToArray(), method));
        _heldBytes += message.Length;
        while (_held.Count > MaxHeldMessages || _heldBytes > MaxHeldBytes)
            ReleaseOne();
    }

    /// <summary>Sends the messages due by <paramref name="now"/> (stopwatch ticks) to every spectator, and moves the room's delayed picture on.</summary>
    public void Release(long now)
    {
        while (_held.Count > 0 && _held.Peek().Due <= now)
            ReleaseOne();
    }

    private void ReleaseOne()
    {
        var (_, bytes, method) = _held.Dequeue();
        _heldBytes -= bytes.Length;
        Apply(bytes);
        foreach (var w in Watchers)
            w.Send(bytes, method);
    }

    private void Apply(byte[] bytes)
    {
        switch (ServerMessageDecoder.TryDecode(bytes))
        {
            case PlayerEnteredMessage entered:
                _players[entered.Player.ActorNumber] = entered.Player;
                if (_players.Count == 1)
                    _master = entered.Player.ActorNumber;
                break;
            case PlayerLeftMessage left:
                _players.Remove(left.ActorNumber);
                _master = left.MasterActor;
                foreach (var key in _events.Keys.Where(k => k.Actor == left.ActorNumber).ToList())
                    _events.Remove(key);
                break;
            case InstantiatedMessage created:
                _objects[created.NetworkId] = created;
                break;
            case DestroyedMessage destroyed:
                _objects.Remove(destroyed.NetworkId);
                break;
            case RemoteObjectStateMessage { State: var s } when _objects.TryGetValue(s.NetworkId, out var o):
                _objects[s.NetworkId] = o with { Position = s.Position, Rotation = s.Rotation };
                break;
            case EventMessage e when KeptEvents.Contains(e.Code):
                // Either thrower's finish tells both sides' balls: the room's last one is kept.
                _events[(e.Code == MatchEvents.Finish ? 0 : e.SenderActor, e.Code)] = bytes;
                break;
        }
    }

    /// <summary>What a new spectator is sent first: the room, its objects and the kept events, all as they stood a delay ago.</summary>
    public void Welcome(ConnectedPlayer spectator, int delayMs, PacketWriter writer)
    {
        Send(spectator, new WatchingRoomMessage(Room.Name, _master, [.. _players.Values], Watchers.Count, delayMs), writer);
        foreach (var o in _objects.Values)
            Send(spectator, o, writer);
        foreach (var bytes in _events.Values)
            spectator.Send(bytes, DeliveryMethod.ReliableOrdered);
    }

    public static void Send(ConnectedPlayer to, IServerMessage message, PacketWriter writer)
    {
        message.Write(writer.Reset());
        to.Send(writer.Span, DeliveryMethod.ReliableOrdered);
    }
}
