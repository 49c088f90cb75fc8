using System.Diagnostics;
using System.Numerics;
using System.Text;
using Carreau.Net.Protocol;
using LiteNetLib;

namespace Carreau.Net.Client;

/// <summary>
/// The room client: connects to the server, finds or opens a room, exchanges events with the other players
/// and keeps networked objects in step. It is single-threaded: the game calls <see cref="Service"/> once per
/// frame, and every notification below is raised from inside that call, on the game's thread, in arrival order.
/// A link that drops in a room is taken back by itself when the server keeps seats (see <see cref="Reconnecting"/>).
/// </summary>
public sealed partial class RealtimeClient : IDisposable
{
    private readonly ClientOptions _options;
    private readonly ServerConnection _connection;
    private readonly PacketWriter _writer = new();
    private readonly Dictionary<int, NetworkedObject> _objects = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastServiceAt;
    private double _lastSendAt = double.NegativeInfinity;
    private bool _servicing;
    private ConnectRequest? _request;
    private string? _seatToken;

    // The server given to Connect, where a hand-off that failed comes back to ask again, and how many more times it may.
    private (string Host, int Port) _home;
    private int _handOffsLeft;
    private bool _askingAgain;
    private const int HandOffRetries = 3;

    public RealtimeClient(ClientOptions? options = null)
    {
        _options = options ?? new ClientOptions();
        _connection = new ServerConnection(_options);
    }

    /// <summary>Connected to the server, in a room or not.</summary>
    public event Action? ConnectedToMaster;
    public event Action<FailureReason>? JoinRandomFailed;
    public event Action<FailureReason>? CreateRoomFailed;
    /// <summary>A code found no room to join: unknown, full, expired, or too many tries lately.</summary>
    public event Action<FailureReason>? JoinByCodeFailed;
    public event Action<FailureReason>? InstantiateFailed;
    public event Action? JoinedRoom;
    /// <summary>A seat held before a restart is this client's again (<see cref="ResumeSeat"/>); what the room did meanwhile is the game's to learn.</summary>
    public event Action? SeatResumed;
    /// <summary>The seat asked for by <see cref="ResumeSeat"/> is no longer held (SeatExpired), or this client is already seated.</summary>
    public event Action<FailureReason>? ResumeFailed;
    public event Action<Player>? PlayerEntered;
    public event Action<Player>? PlayerLeft;
    public event Action<Player>? MasterClientSwitched;
    public event Action? LeftRoom;
    public event Action<DisconnectCause>? Disconnected;
    public event Action<NetworkEvent>? EventReceived;
    /// <summary>A networked object now exists on this peer (the creating peer is told too): create the game object and Bind it.</summary>
    public event Action<NetworkedObject>? ObjectInstantiated;
    /// <summary>A networked object was destroyed by its owner or left with its owner: remove the game object.</summary>
    public event Action<NetworkedObject>? ObjectDestroyed;

    /// <summary>The server credited an online win of the linked player (see <see cref="LinkPlayer"/>), or says why it could not.</summary>
    public event Action<WinCreditedMessage>? WinCredited;

    /// <summary>A rated game of the linked player ended: its new rating and the change (or why it was not rated).</summary>
    public event Action<RatingChangedMessage>? RatingChanged;

    public ClientState State { get; private set; }
    public bool IsConnected => State is ClientState.ConnectedToMaster or ClientState.Joining or ClientState.InRoom or ClientState.Leaving
        or ClientState.Watching;
    public bool InRoom => State == ClientState.InRoom;

    /// <summary>In a room, or taking its seat back after a dropped link: room messages may be sent (they wait for the link).</summary>
    public bool HasSeat => State is ClientState.InRoom or ClientState.Reconnecting;
    public Room? CurrentRoom { get; private set; }
    public Player? LocalPlayer { get; private set; }
    public bool IsMasterClient => CurrentRoom is { } r && LocalPlayer is { } p && r.MasterClientActorNumber == p.ActorNumber;
    public string GameVersion { get; private set; } = "";
    public string NickName { get; private set; } = "";
    public IReadOnlyCollection<NetworkedObject> Objects => _objects.Values;

    /// <summary>Messages from the server that did not decode and were dropped.</summary>
    public int DroppedMessages { get; private set; }

    public int RoundTripMs => _connection.RoundTripMs;

    /// <summary>
    /// Starts connecting; <see cref="ConnectedToMaster"/> or <see cref="Disconnected"/> follows. Only players with
    /// the same <paramref name="gameVersion"/> meet. An empty nick name gets the server's default ("Player n").
    /// </summary>
    public bool Connect(string host, int port, string appId, string gameVersion, string nickName = "",
        string connectionKey = ConnectionDefaults.ConnectionKey)
    {
        if (State != ClientState.Disconnected)
            return false;
        GameVersion = Truncate(gameVersion, ProtocolLimits.MaxSettingBytes);
        NickName = Truncate(nickName, ProtocolLimits.MaxNameBytes);
        State = ClientState.Connecting;
        _request = new ConnectRequest(
            Truncate(appId, ProtocolLimits.MaxSettingBytes), Truncate(connectionKey, ProtocolLimits.MaxSettingBytes), GameVersion, NickName);
        _seatToken = null;
        Server = _home = (host, port);
        _connection.Connect(host, port, _request);
        return true;
    }

    /// <summary>
    /// Names the leaderboard player behind this client (its secret token, never logged, and its name), on this
    /// connection and every later one, so the server credits the player's online wins itself.
    /// </summary>
    public void LinkPlayer(string token, string displayName)
    {
        _link = new LinkPlayerMessage(token, Truncate(displayName, ProtocolLimits.MaxNameBytes));
        if (IsConnected)
            Send(_link, DeliveryMethod.ReliableOrdered);
    }

    private LinkPlayerMessage? _link;

    /// <summary>
    /// The server this client talks to: the one given to <see cref="Connect"/>, or the node of a cluster that holds
    /// its room after the first one sent it there. A reconnection belongs there.
    /// </summary>
    public (string Host, int Port) Server { get; private set; }

    /// <summary>
    /// Joins the oldest waiting room of this game version made for exactly <paramref name="maxPlayers"/> players;
    /// <see cref="JoinRandomFailed"/> when none is waiting, or when the server seats this client in any other
    /// room (the client leaves it by itself: RoomMismatch).
    /// </summary>
    public bool JoinRandomRoom(int maxPlayers = ProtocolLimits.PlayersPerGame) =>
        maxPlayers is >= 1 and <= ProtocolLimits.MaxPlayersPerRoom
        && SendOperation(new JoinRandomRoomMessage((byte)maxPlayers), Operation.JoinRandomRoom, maxPlayers);

    /// <summary>
    /// Asks for a rated game: the server pairs this player with one of a near rating (nearer the sooner, anyone after
    /// 30 s) and seats both in a new room; <see cref="JoinedRoom"/> follows once paired, or <see cref="JoinRandomFailed"/>.
    /// </summary>
    public bool JoinRankedRoom(int maxPlayers = ProtocolLimits.PlayersPerGame) =>
        maxPlayers is >= 1 and <= ProtocolLimits.MaxPlayersPerRoom
        && SendOperation(new JoinRankedRoomMessage((byte)maxPlayers), Operation.JoinRankedRoom, maxPlayers);

    /// <summary>In a private room: this player wants the game rated; it is when both players ask before the first count.</summary>
    public bool AgreeRanked()
    {
        // Not one of the room messages counted for a resume: it means nothing to a seat taken back later.
        if (!InRoom || CurrentRoom is not { IsPrivate: true })
            return false;
        Send(new AgreeRankedMessage(), DeliveryMethod.ReliableOrdered);
        return true;
    }

    /// <summary>Opens a room the server names, for up to <paramref name="maxPlayers"/> players, and joins it.</summary>
    public bool CreateRoom(int maxPlayers)
    {
        if (maxPlayers is < 1 or > ProtocolLimits.MaxPlayersPerRoom)
            return false;
        return SendOperation(new CreateRoomMessage((byte)maxPlayers), Operation.CreateRoom, maxPlayers);
    }

    /// <summary>
    /// Opens a private room: only a player who gives its code (the room's <see cref="Room.Name"/>) can join it.
    /// </summary>
    public bool CreatePrivateRoom(int maxPlayers)
    {
        if (maxPlayers is < 1 or > ProtocolLimits.MaxPlayersPerRoom)
            return false;
        return SendOperation(new CreatePrivateRoomMessage((byte)maxPlayers), Operation.CreatePrivateRoom, maxPlayers);
    }

    /// <summary>Joins a friend's private room by its code; <see cref="JoinByCodeFailed"/> tells why not.</summary>
    public bool JoinRoomByCode(string code)
    {
        if (Encoding.UTF8.GetByteCount(code) > RoomCode.MaxTypedBytes)
            return false;
        return SendOperation(new JoinRoomByCodeMessage(code), Operation.JoinRoomByCode, 0);
    }

    /// <summary>
    /// Takes back the seat a game held before it was restarted, by its room and secret token (see <see cref="SeatToken"/>):
    /// <see cref="SeatResumed"/> follows with the room as it stands (its objects arrive as for a newcomer), or
    /// <see cref="ResumeFailed"/> when the seat is no longer held.
    /// </summary>
    public bool ResumeSeat(string roomName, string seatToken) =>
        Encoding.UTF8.GetByteCount(roomName) <= ProtocolLimits.MaxNameBytes && seatToken.Length == ProtocolLimits.SeatTokenChars
        && SendOperation(new ResumeSeatMessage(roomName, seatToken), Operation.ResumeSeat, 0);

    private bool SendOperation(IClientMessage message, Operation operation, int maxPlayers)
    {
        if (State != ClientState.ConnectedToMaster)
            return false;
        State = ClientState.Joining;
        _joining = (operation, maxPlayers, message);
        _handOffsLeft = HandOffRetries;
        Send(message, DeliveryMethod.ReliableOrdered);
        return true;
    }

    // What the pending join asked for (size 0: any, as for a code), so a room of another kind is refused, and the
    // request itself, to ask again; and whether this client is leaving one it refused.
    private (Operation Operation, int MaxPlayers, IClientMessage Request) _joining;
    private bool _refusing;

    /// <summary>
    /// Leaves the room; <see cref="LeftRoom"/> follows and the others get <see cref="PlayerLeft"/>. Leaving is
    /// final (only a dropped link keeps the seat); the objects this player created are removed with it.
    /// While reconnecting, the seat is given up here and now.
    /// </summary>
    public bool LeaveRoom()
    {
        if (State == ClientState.Reconnecting)
        {
            EndReconnecting();
            LeftRoom?.Invoke();
            return true;
        }
        if (State is not (ClientState.InRoom or ClientState.Watching))
            return false;
        State = ClientState.Leaving;
        Send(new LeaveRoomMessage(), DeliveryMethod.ReliableOrdered);
        return true;
    }

    /// <summary>Closes the connection; <see cref="Disconnected"/> (ClientDisconnect) follows in the next Service().</summary>
    public void Disconnect()
    {
        _stopReconnecting = State == ClientState.Reconnecting;
        _connection.Disconnect();
    }

    /// <summary>
    /// Sends an event to the other players of the room (never back to this one), reliably and in order, not kept
    /// for later joiners; while reconnecting it goes once the seat is back. Returns false, sending nothing,
    /// outside a room or when the payload exceeds the limits (256 elements, 256 bytes a string, 2 KB in all).
    /// </summary>
    public bool RaiseEvent(byte code, EventPayload payload)
    {
        if (!HasSeat || !payload.IsWithinLimits())
            return false;
        new RaiseEventMessage(code, payload).Write(_writer.Reset());
        return _writer.Length <= ProtocolLimits.MaxMessageBytes && SendToRoom(_writer.Span);
    }

    /// <summary>
    /// Creates an object from a resource name on every peer of the room; each, this one included, is told by
    /// <see cref="ObjectInstantiated"/> once the server has numbered it. Returns false outside a room.
    /// </summary>
    public bool Instantiate(string resourceName, Vector3 position, Quaternion rotation)
    {
        if (!HasSeat || resourceName.Length == 0
            || Encoding.UTF8.GetByteCount(resourceName) > ProtocolLimits.MaxResourceNameBytes
            || !IsFinite(position) || !IsFinite(rotation))
            return false;
        new InstantiateMessage(resourceName, position, rotation).Write(_writer.Reset());
        return SendToRoom(_writer.Span);
    }

    /// <summary>Destroys one of this player's objects on every peer; <see cref="ObjectDestroyed"/> follows here too.</summary>
    public bool Destroy(NetworkedObject obj)
    {
        if (!HasSeat || !obj.IsMine || !_objects.ContainsKey(obj.NetworkId))
            return false;
        new DestroyMessage(obj.NetworkId).Write(_writer.Reset());
        return SendToRoom(_writer.Span);
    }

    /// <summary>
    /// Does this frame's network work: takes what arrived and raises the notifications, moves other players'
    /// objects toward their last state, and sends the state of this player's objects at the send rate.
    /// </summary>
    public void Service()
    {
        if (_servicing)
            return; // a notification handler called Service again: the outer call carries on
        _servicing = true;
        try
        {
            _connection.Poll();
            while (_connection.TryTake(out var e))
                Handle(e);
            double now = _clock.Elapsed.TotalSeconds;
            KeepSeat(now);
            SyncObjects(now, now - _lastServiceAt);
            _lastServiceAt = now;
            _connection.Flush();
        }
        finally
        {
            _servicing = false;
        }
    }

    /// <summary>Completes when something has arrived for the next <see cref="Service"/>; see <see cref="ServerConnection.WaitForDataAsync"/>.</summary>
    public ValueTask WaitForDataAsync(CancellationToken cancel = default) => _connection.WaitForDataAsync(cancel);

    public void Dispose() => _connection.Dispose();

    private void Handle(ConnectionEvent e)
    {
        // Each connection is linked before anything else goes on it: the server may seat it at once.
        if (e.Kind == ConnectionEventKind.Connected && _link is not null)
            Send(_link, DeliveryMethod.ReliableOrdered);
        switch (e.Kind)
        {
            case ConnectionEventKind.Connected when State == ClientState.Reconnecting:
                AskForSeat();
                break;
            case ConnectionEventKind.Connected when _seatToken is { } token:
                // Arrived at the server that holds this player's seat: still joining, as far as the game can tell.
                _seatToken = null;
                Send(new ClaimSeatMessage(token), DeliveryMethod.ReliableOrdered);
                break;
            case ConnectionEventKind.Connected when _askingAgain:
                _askingAgain = false;
                Send(_joining.Request, DeliveryMethod.ReliableOrdered);
                break;
            case ConnectionEventKind.Connected:
                State = ClientState.ConnectedToMaster;
                ConnectedToMaster?.Invoke();
                break;
            case ConnectionEventKind.Disconnected when State == ClientState.Reconnecting:
                ReconnectAttemptEnded(e.Cause);
                break;
            case ConnectionEventKind.Disconnected when State == ClientState.InRoom && CanTakeSeatBack(e.Cause):
                BeginReconnecting(e.Cause);
                break;
            case ConnectionEventKind.Disconnected when State == ClientState.Joining && Server != _home
                && e.Cause is DisconnectCause.ConnectionFailed or DisconnectCause.ConnectionLost or DisconnectCause.ServerDisconnect
                    or DisconnectCause.ServerShutdown && TryAskAgainAtHome():
                break;
            case ConnectionEventKind.Disconnected when State != ClientState.Disconnected:
                _seatToken = null;
                _askingAgain = false;
                ClearRoom();
                _refusing = false;
                State = ClientState.Disconnected;
                Disconnected?.Invoke(e.Cause);
                break;
            case ConnectionEventKind.Message:
                var message = ServerMessageDecoder.TryDecode(e.Message);
                if (message is null)
                    DroppedMessages++;
                else
                    Handle(message);
                break;
        }
    }

    private void Handle(IServerMessage message)
    {
        switch (message)
        {
            case OperationFailedMessage failed:
                HandleFailure(failed);
                break;
            case SeatElsewhereMessage elsewhere when State == ClientState.Joining:
                GoToSeat(elsewhere);
                break;
            case SeatElsewhereMessage elsewhere when State == ClientState.Reconnecting:
                SeatIsElsewhere(elsewhere);
                break;
            case OtherNodesMessage nodes:
                KeepOtherNodes(nodes);
                break;
            case RoomJoinedMessage joined when State == ClientState.Joining && !IsWanted(joined):
                _refusing = true;
                State = ClientState.Leaving;
                Send(new LeaveRoomMessage(), DeliveryMethod.ReliableOrdered);
                break;
            case RoomLeftMessage when State == ClientState.Leaving && _refusing:
                _refusing = false;
                State = ClientState.ConnectedToMaster;
                NotifyFailure(FailureReason.RoomMismatch);
                break;
            case RoomJoinedMessage joined when State == ClientState.Joining:
                var room = new Room(joined.RoomName, joined.MaxPlayers, joined.MasterActor,
                    _joining.Operation is Operation.CreatePrivateRoom or Operation.JoinRoomByCode);
                foreach (var p in joined.Players)
                    room.Add(new Player(p.ActorNumber, p.NickName, p.ActorNumber == joined.LocalActor));
                CurrentRoom = room;
                LocalPlayer = room.GetPlayer(joined.LocalActor);
                TakeSeat(joined.SeatToken, joined.GraceMs);
                State = ClientState.InRoom;
                (_joining.Operation == Operation.ResumeSeat ? SeatResumed : JoinedRoom)?.Invoke();
                break;
            case RoomRejoinedMessage rejoined when State == ClientState.Reconnecting:
                SeatTakenBack(rejoined.Received, takenOver: _attempt != Server);
                break;
            case AcknowledgedMessage acknowledged when State == ClientState.InRoom:
                ForgetSent(acknowledged.Received);
                break;
            case WatchingRoomMessage watching when State == ClientState.Joining && _joining.Operation == Operation.WatchRoom:
                StartWatching(watching);
                break;
            case SpectatorCountMessage count when State is ClientState.InRoom or ClientState.Watching or ClientState.Reconnecting:
                CountSpectators(count.Count);
                break;
            case RoomLeftMessage when State == ClientState.Watching:
                StopWatching();
                break;
            case WinCreditedMessage credited:
                WinCredited?.Invoke(credited);
                break;
            case RatingChangedMessage changed:
                RatingChanged?.Invoke(changed);
                break;
            case RoomLeftMessage when State == ClientState.Leaving:
                ClearRoom();
                State = ClientState.ConnectedToMaster;
                LeftRoom?.Invoke();
                break;
            default:
                if (State is ClientState.InRoom or ClientState.Watching)
                    HandleRoomMessage(message);
                break;
        }
    }

    /// <summary>A room of the size asked for, of this game version, holding no more players than its size and this client among them.</summary>
    private bool IsWanted(RoomJoinedMessage joined) =>
        (_joining.MaxPlayers == 0 || joined.MaxPlayers == _joining.MaxPlayers) && joined.GameVersion == GameVersion
        && joined.Players.Length <= joined.MaxPlayers && joined.Players.Any(p => p.ActorNumber == joined.LocalActor);

    private void HandleFailure(OperationFailedMessage failed)
    {
        switch (failed.Operation)
        {
            case Operation.ClaimSeat when State == ClientState.Joining && failed.Reason == FailureReason.SeatExpired && TryAskAgainAtHome():
                break;
            case Operation.JoinRandomRoom or Operation.JoinRankedRoom or Operation.CreateRoom or Operation.CreatePrivateRoom
                or Operation.JoinRoomByCode or Operation.ClaimSeat or Operation.ResumeSeat or Operation.WatchRoom when State == ClientState.Joining:
                // A seat claimed on another server fails as the operation that found it.
                State = ClientState.ConnectedToMaster;
                NotifyFailure(failed.Reason);
                break;
            case Operation.RejoinRoom when State == ClientState.Reconnecting:
                if (!TryAnotherNode())
                    GiveUpSeat(DisconnectCause.SeatLost);
                break;
            case Operation.MoveSeat or Operation.StartTeamGame or Operation.RaiseEventAs when State == ClientState.InRoom:
                TeamOperationFailed?.Invoke(failed.Operation, failed.Reason);
                break;
            case Operation.Instantiate when State == ClientState.InRoom:
                InstantiateFailed?.Invoke(failed.Reason);
                break;
        }
    }

    private void NotifyFailure(FailureReason reason)
    {
        var notify = _joining.Operation switch
        {
            Operation.JoinRandomRoom or Operation.JoinRankedRoom => JoinRandomFailed,
            Operation.JoinRoomByCode => JoinByCodeFailed,
            Operation.ResumeSeat => ResumeFailed,
            Operation.WatchRoom => WatchFailed,
            _ => CreateRoomFailed,
        };
        notify?.Invoke(reason);
    }

    /// <summary>The room is on another server of the cluster: move the connection there and claim the seat on arrival.</summary>
    private void GoToSeat(SeatElsewhereMessage elsewhere)
    {
        if (ParseAddress(elsewhere.Address) is not { } address)
        {
            DroppedMessages++;
            State = ClientState.ConnectedToMaster;
            NotifyFailure(FailureReason.SeatExpired);
            return;
        }
        // A spectator holds no seat: it asks the room's node again on arrival.
        if (_joining.Operation == Operation.WatchRoom)
            _askingAgain = true;
        else
            _seatToken = elsewhere.Token;
        Server = address;
        _connection.Connect(Server.Host, Server.Port, _request!);
    }

    /// <summary>HOST:PORT, or null when it is no such thing.</summary>
    private static (string Host, int Port)? ParseAddress(string address)
    {
        int colon = address.LastIndexOf(':');
        return colon > 0 && int.TryParse(address.AsSpan(colon + 1), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out int port) && port is >= 1 and <= 65535
            ? (address[..colon], port)
            : null;
    }

    /// <summary>
    /// The node a seat was held on did not answer, or no longer holds the seat (it died before the cluster knew, or
    /// its listing was behind): the server this client first reached is asked again, a few times at most, and
    /// places the player on a live node.
    /// </summary>
    private bool TryAskAgainAtHome()
    {
        if (_handOffsLeft <= 0)
            return false;
        _handOffsLeft--;
        _seatToken = null;
        _askingAgain = true;
        Server = _home;
        _connection.Connect(_home.Host, _home.Port, _request!);
        return true;
    }

    private void HandleRoomMessage(IServerMessage message)
    {
        var room = CurrentRoom!;
        CountReceived(message);
        switch (message)
        {
            case PlayerEnteredMessage entered:
                var player = new Player(entered.Player.ActorNumber, entered.Player.NickName, false);
                room.Add(player);
                PlayerEntered?.Invoke(player);
                break;
            case PlayerLeftMessage left:
                var gone = room.Remove(left.ActorNumber);
                bool masterMoved = room.MasterClientActorNumber != left.MasterActor;
                room.MasterClientActorNumber = left.MasterActor;
                if (gone is not null)
                    PlayerLeft?.Invoke(gone);
                if (masterMoved && room.GetPlayer(left.MasterActor) is { } master)
                    MasterClientSwitched?.Invoke(master);
                break;
            case EventMessage ev:
                EventReceived?.Invoke(new NetworkEvent(ev.SenderActor, ev.Code, ev.Payload));
                break;
            case InstantiatedMessage created when !_objects.ContainsKey(created.NetworkId):
                var obj = new NetworkedObject(created.NetworkId, created.OwnerActor, created.ResourceName,
                    created.Position, created.Rotation, created.OwnerActor == LocalPlayer?.ActorNumber);
                _objects.Add(obj.NetworkId, obj);
                ObjectInstantiated?.Invoke(obj);
                break;
            case DestroyedMessage destroyed:
                if (_objects.Remove(destroyed.NetworkId, out var removed))
                    ObjectDestroyed?.Invoke(removed);
                break;
            case PlayerInactiveMessage inactive:
                if (room.GetPlayer(inactive.ActorNumber) is { } away)
                    PlayerInactive?.Invoke(away, TimeSpan.FromMilliseconds(inactive.GraceMs));
                break;
            case PlayerReturnedMessage returned:
                if (room.GetPlayer(returned.ActorNumber) is { } back)
                    PlayerReturned?.Invoke(back);
                break;
            case SeatsMessage seats:
                SeatsArrived(room, seats);
                break;
            case SeatReplacedMessage replaced:
                SeatTakenByComputer(room, replaced);
                break;
            case RemoteObjectStateMessage { State: var s }:
                if (_objects.TryGetValue(s.NetworkId, out var target) && !target.IsMine)
                    target.ReceiveState(s.Position, s.Rotation, s.Velocity, _clock.Elapsed.TotalSeconds);
                break;
        }
    }

    private void SyncObjects(double now, double dt)
    {
        if (State is not (ClientState.InRoom or ClientState.Watching) || _objects.Count == 0)
            return;
        bool sendDue = now - _lastSendAt >= 1.0 / _options.SendRateHz;
        if (sendDue)
            _lastSendAt = now;
        foreach (var obj in _objects.Values)
        {
            if (!obj.IsMine)
                obj.Smooth(now, dt);
            else if (sendDue && obj.Transform is { } t)
                SendState(obj, t, now);
        }
    }

    private const double RestingResendSeconds = 1.0;

    private void SendState(NetworkedObject obj, INetworkedTransform t, double now)
    {
        var position = t.Position;
        var rotation = t.Rotation;
        var velocity = t.Velocity;
        if (!IsFinite(position) || !IsFinite(rotation) || !IsFinite(velocity))
            return;
        // An object at rest is repeated once a second only, in case its last state was lost on the way.
        bool unchanged = position == obj.SentPosition && rotation == obj.SentRotation && velocity == obj.SentVelocity;
        if (unchanged && now - obj.SentAt < RestingResendSeconds)
            return;
        obj.SentPosition = position;
        obj.SentRotation = rotation;
        obj.SentVelocity = velocity;
        obj.SentAt = now;
        Send(new ObjectStateMessage(obj.NetworkId, position, rotation, velocity), DeliveryMethod.Sequenced);
    }

    private void Send(IClientMessage message, DeliveryMethod method)
    {
        message.Write(_writer.Reset());
        _connection.Send(_writer.Span, method);
    }

    private void ClearRoom()
    {
        CurrentRoom = null;
        LocalPlayer = null;
        Spectators = 0;
        _objects.Clear();
        ForgetSeat();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Cuts a setting to the protocol's byte limit on a character boundary, so the server never sees an oversized field.</summary>
    internal static string Truncate(string value, int maxBytes)
    {
        if (Encoding.UTF8.GetByteCount(value) <= maxBytes)
            return value;
        var sb = new StringBuilder();
        int bytes = 0;
        foreach (var rune in value.EnumerateRunes())
        {
            bytes += rune.Utf8SequenceLength;
            if (bytes > maxBytes)
                break;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }
}
