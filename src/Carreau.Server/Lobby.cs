using System.Diagnostics;
using System.Security.Cryptography;
using Carreau.Net.Protocol;
using LiteNetLib;

namespace Carreau.Server;

/// <summary>
/// Matchmaking and the rooms: who is in which room, what they may send and to whom it goes.
/// A player only ever reaches the players of its own room.
/// Callable from any thread. Traffic inside a room takes only that room's lock, so rooms never wait on one
/// another; finding, joining and leaving rooms also take the lobby's lock, always before the room's.
/// Which room a player gets is the matchmaker's answer: this process alone, or the whole cluster.
/// </summary>
internal sealed class Lobby(ServerSettings settings, ServerStats stats, IMatchmaker matchmaker)
{
    [ThreadStatic]
    private static PacketWriter? t_writer;

    private readonly object _gate = new();
    private readonly Dictionary<string, GameRoom> _rooms = new(StringComparer.Ordinal);
    private readonly PrivateRoomCodes _codes = new(settings.RetiredCodeMemory);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _roomSequence;

    public int RoomCount
    {
        get
        {
            lock (_gate)
                return _rooms.Count;
        }
    }

    public bool HasRoom(string name)
    {
        lock (_gate)
            return _rooms.ContainsKey(name);
    }

    /// <summary>Runs an action under the lobby's lock: the matchmaker's later answers come through here.</summary>
    public void Run(Action action)
    {
        lock (_gate)
            action();
    }

    public void Handle(ConnectedPlayer player, IClientMessage message)
    {
        if (message is JoinRandomRoomMessage or CreateRoomMessage or CreatePrivateRoomMessage or JoinRoomByCodeMessage or ClaimSeatMessage
            or LeaveRoomMessage)
        {
            lock (_gate)
                HandleInLobby(player, message);
        }
        else
            HandleInRoom(player, message);
    }

    private void HandleInLobby(ConnectedPlayer player, IClientMessage message)
    {
        switch (message)
        {
            case JoinRandomRoomMessage join:
                JoinRandom(player, join.MaxPlayers);
                break;
            case CreateRoomMessage create:
                Create(player, create.MaxPlayers, Operation.CreateRoom);
                break;
            case CreatePrivateRoomMessage create:
                Create(player, create.MaxPlayers, Operation.CreatePrivateRoom);
                break;
            case JoinRoomByCodeMessage join:
                JoinByCode(player, join.Code);
                break;
            case ClaimSeatMessage claim:
                if (Busy(player, Operation.ClaimSeat))
                    break;
                player.Seeking = true;
                matchmaker.Claim(claim.Token, placement => Place(player, placement, Operation.ClaimSeat));
                break;
            case LeaveRoomMessage:
                if (player.Room is null)
                    Fail(player, Operation.LeaveRoom, FailureReason.NotInRoom);
                else
                {
                    Leave(player);
                    Send(player, new RoomLeftMessage());
                }
                break;
        }
    }

    /// <summary>The connection ended: the player leaves its room as if it had asked to.</summary>
    public void Remove(ConnectedPlayer player)
    {
        lock (_gate)
        {
            player.Gone = true;
            if (player.Room is not null)
                Leave(player);
        }
    }

    private void HandleInRoom(ConnectedPlayer player, IClientMessage message)
    {
        // Read outside the room's lock, so checked again inside it: the player may have left in between.
        if (player.Room is { } room)
        {
            lock (room)
            {
                if (ReferenceEquals(player.Room, room))
                {
                    HandleInRoom(player, room, message);
                    return;
                }
            }
        }
        stats.CountNotInRoom();
    }

    /// <summary>True, after telling the player, when it is in a room or a search of its own is under way.</summary>
    private bool Busy(ConnectedPlayer player, Operation operation)
    {
        if (player.Room is null && !player.Seeking)
            return false;
        Fail(player, operation, FailureReason.AlreadyInRoom);
        return true;
    }

    private void JoinRandom(ConnectedPlayer player, int maxPlayers)
    {
        if (Busy(player, Operation.JoinRandomRoom))
            return;
        player.Seeking = true;
        matchmaker.FindRandom(player.GameVersion, maxPlayers, placement => Place(player, placement, Operation.JoinRandomRoom));
    }

    /// <summary>Carries out the matchmaker's answer, which may come after the player has gone.</summary>
    private void Place(ConnectedPlayer player, Placement placement, Operation operation)
    {
        player.Seeking = false;
        if (player.Gone)
        {
            if (placement is Placement.Here unused)
                matchmaker.Unused(unused);
            return;
        }
        switch (placement)
        {
            case Placement.Here here:
                if (!_rooms.TryGetValue(here.RoomName, out var room) && here.MaxPlayers > 0)
                {
                    // The first player of a room the cluster placed here opens it.
                    room = new GameRoom(here.RoomName, here.GameVersion, here.MaxPlayers, ++_roomSequence, here.IsPrivate);
                    _rooms.Add(room.Name, room);
                }
                if (room is null || room.IsFull || room.GameVersion != player.GameVersion)
                {
                    // The listing was behind this node (its room closed or filled meanwhile).
                    matchmaker.Unused(here);
                    var reason = operation != Operation.JoinRoomByCode ? FailureReason.NoMatchFound
                        : room is null ? FailureReason.CodeExpired : FailureReason.RoomFull;
                    Fail(player, operation, reason);
                    return;
                }
                Join(player, room);
                break;
            case Placement.Elsewhere elsewhere:
                Send(player, new SeatElsewhereMessage(elsewhere.Address, elsewhere.Token));
                break;
            case Placement.None none:
                Fail(player, operation, none.Reason);
                break;
        }
    }

    private void Create(ConnectedPlayer player, int maxPlayers, Operation operation)
    {
        if (Busy(player, operation))
            return;
        if (maxPlayers is < 1 or > ProtocolLimits.MaxPlayersPerRoom)
        {
            Fail(player, operation, FailureReason.InvalidArgument);
            return;
        }
        bool isPrivate = operation == Operation.CreatePrivateRoom;
        // A private room is named by its code, so the code is all a friend needs; codes and the public rooms'
        // ten hex digits never look alike.
        string name = isPrivate ? _codes.Take(_clock.Elapsed, n => _rooms.ContainsKey(n)) : NewRoomName();
        var room = new GameRoom(name, player.GameVersion, maxPlayers, ++_roomSequence, isPrivate);
        _rooms.Add(room.Name, room);
        Join(player, room);
        matchmaker.Opened(room);
    }

    private string NewRoomName()
    {
        while (true)
        {
            string name = Convert.ToHexString(RandomNumberGenerator.GetBytes(5));
            if (!_rooms.ContainsKey(name))
                return name;
        }
    }

    /// <summary>
    /// A friend's code. Every attempt, right or wrong, spends the connection's budget first, so guessing costs
    /// the same whatever the answer; only a room of the player's own game version is found.
    /// </summary>
    private void JoinByCode(ConnectedPlayer player, string typed)
    {
        if (Busy(player, Operation.JoinRoomByCode))
            return;
        var now = _clock.Elapsed;
        player.CodeAttempts ??= new AttemptBudget(settings.CodeAttemptBurst, settings.CodeAttemptRefill);
        if (!player.CodeAttempts.TryTake(now))
        {
            stats.CountRefusedCode();
            Fail(player, Operation.JoinRoomByCode, FailureReason.TooManyAttempts);
            return;
        }
        string? code = RoomCode.Normalize(typed);
        if (code is null)
        {
            stats.CountRefusedCode();
            Fail(player, Operation.JoinRoomByCode, FailureReason.UnknownCode);
            return;
        }
        player.Seeking = true;
        matchmaker.FindByCode(code, player.GameVersion, placement =>
        {
            if (placement is Placement.None { Reason: FailureReason.UnknownCode or FailureReason.CodeExpired } refused)
            {
                stats.CountRefusedCode();
                // A code closed here is remembered here too, for when the cluster cannot be asked.
                if (refused.Reason == FailureReason.UnknownCode && _codes.IsRetired(code, _clock.Elapsed))
                    placement = new Placement.None(FailureReason.CodeExpired);
            }
            Place(player, placement, Operation.JoinRoomByCode);
        });
    }

    private void Join(ConnectedPlayer player, GameRoom room)
    {
        lock (room)
            Seat(player, room);
        matchmaker.Entered(room);
    }

    private void Seat(ConnectedPlayer player, GameRoom room)
    {
        int actor = room.TakeActorNumber();
        player.Room = room;
        player.ActorNumber = actor;
        player.NickName = player.RequestedNickName.Length > 0 ? player.RequestedNickName : $"Player {actor}";
        if (room.Players.Count == 0)
            room.MasterActor = actor;

        var entered = Encode(new PlayerEnteredMessage(new PlayerInfo(actor, player.NickName)));
        foreach (var other in room.Players.Values)
            other.Send(entered, DeliveryMethod.ReliableOrdered);
        room.Players.Add(actor, player);

        var players = room.Players.Values.Select(p => new PlayerInfo(p.ActorNumber, p.NickName)).ToArray();
        Send(player, new RoomJoinedMessage(room.Name, room.GameVersion, (byte)room.MaxPlayers, actor, room.MasterActor, players));
        // Objects that exist already are created on the newcomer too, where they stand now.
        foreach (var o in room.Objects.Values)
            Send(player, new InstantiatedMessage(o.NetworkId, o.OwnerActor, o.ResourceName, o.Position, o.Rotation));
    }

    private void Leave(ConnectedPlayer player)
    {
        var room = player.Room!;
        bool empty;
        lock (room)
            empty = Unseat(player, room);
        if (!empty)
        {
            matchmaker.Left(room);
            return;
        }
        _rooms.Remove(room.Name);
        matchmaker.Left(room);
        if (room.IsPrivate)
            _codes.Retire(room.Name, _clock.Elapsed);
    }

    /// <summary>Takes the player out of the room and tells the others; true when the room is now empty.</summary>
    private bool Unseat(ConnectedPlayer player, GameRoom room)
    {
        int actor = player.ActorNumber;
        room.Players.Remove(actor);
        player.Room = null;
        player.ActorNumber = 0;
        if (room.Players.Count == 0)
            return true;

        // The leaver's objects go with it.
        foreach (var o in room.Objects.Values.Where(o => o.OwnerActor == actor).ToList())
        {
            room.Objects.Remove(o.NetworkId);
            Broadcast(room, Encode(new DestroyedMessage(o.NetworkId)), DeliveryMethod.ReliableOrdered, except: null);
        }
        if (room.MasterActor == actor)
            room.MasterActor = room.Players.Keys.First();
        Broadcast(room, Encode(new PlayerLeftMessage(actor, room.MasterActor)), DeliveryMethod.ReliableOrdered, except: null);
        return false;
    }

    private void HandleInRoom(ConnectedPlayer player, GameRoom room, IClientMessage message)
    {
        switch (message)
        {
            case RaiseEventMessage raise:
                // The sender is the connection's actor number; the client writes no sender field.
                stats.CountRelayedEvent();
                Broadcast(room, Encode(new EventMessage(player.ActorNumber, raise.Code, raise.Payload)), DeliveryMethod.ReliableOrdered, except: player);
                break;
            case InstantiateMessage create:
                if (create.ResourceName.Length == 0 || create.ResourceName.Any(char.IsControl))
                    stats.CountMalformed();
                else if (room.Objects.Count >= settings.MaxObjectsPerRoom)
                    Fail(player, Operation.Instantiate, FailureReason.ObjectLimitReached);
                else
                {
                    var o = new NetworkedObjectRecord(room.TakeObjectId(), player.ActorNumber, create.ResourceName, create.Position, create.Rotation);
                    room.Objects.Add(o.NetworkId, o);
                    Broadcast(room, Encode(new InstantiatedMessage(o.NetworkId, o.OwnerActor, o.ResourceName, o.Position, o.Rotation)),
                        DeliveryMethod.ReliableOrdered, except: null);
                }
                break;
            case DestroyMessage destroy:
                if (OwnedObject(room, player, destroy.NetworkId) is { } gone)
                {
                    room.Objects.Remove(gone.NetworkId);
                    Broadcast(room, Encode(new DestroyedMessage(gone.NetworkId)), DeliveryMethod.ReliableOrdered, except: null);
                }
                break;
            case ObjectStateMessage state:
                if (OwnedObject(room, player, state.NetworkId) is { } moved)
                {
                    moved.Position = state.Position;
                    moved.Rotation = state.Rotation;
                    stats.CountRelayedState();
                    Broadcast(room, Encode(new RemoteObjectStateMessage(state)), DeliveryMethod.Sequenced, except: player);
                }
                break;
        }
    }

    /// <summary>The object, when it exists in this room and belongs to this player; anything else is counted and ignored.</summary>
    private NetworkedObjectRecord? OwnedObject(GameRoom room, ConnectedPlayer player, int networkId)
    {
        if (room.Objects.TryGetValue(networkId, out var o) && o.OwnerActor == player.ActorNumber)
            return o;
        stats.CountNotOwner();
        return null;
    }

    private void Fail(ConnectedPlayer player, Operation operation, FailureReason reason) =>
        Send(player, new OperationFailedMessage(operation, reason));

    private void Send(ConnectedPlayer player, IServerMessage message) =>
        player.Send(Encode(message), DeliveryMethod.ReliableOrdered);

    /// <summary>The message's bytes, valid until the next Encode on this thread.</summary>
    private static ReadOnlySpan<byte> Encode(IServerMessage message)
    {
        var writer = t_writer ??= new PacketWriter();
        message.Write(writer.Reset());
        return writer.Span;
    }

    private static void Broadcast(GameRoom room, ReadOnlySpan<byte> message, DeliveryMethod method, ConnectedPlayer? except)
    {
        foreach (var p in room.Players.Values)
        {
            if (!ReferenceEquals(p, except))
                p.Send(message, method);
        }
    }
}
