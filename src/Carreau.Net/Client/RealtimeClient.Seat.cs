using Carreau.Net.Protocol;
using LiteNetLib;

namespace Carreau.Net.Client;

// Keeping the seat across a dropped link. In the manner of established room services (a player time-to-live
// and a rejoin with a secret), the server holds the seat of a player whose link dropped for a grace period and
// logs the room messages meant for it. The client numbers what it sends to the room and counts what it
// receives; on a new connection it presents the seat's token and its count, is sent what it missed in order,
// and resends what the server had not got. Both sides acknowledge now and then, so the logs stay short.
// In a cluster the seat may be taken back through another node when the room's node died: the client is told
// the other nodes when it sits down, tries them in turn after its own, and says how many room messages it sent
// and how many of those it received came from the other players, from which the node taking the room over
// tells each player where to resume sending.
public sealed partial class RealtimeClient
{
    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan AcknowledgeInterval = TimeSpan.FromMilliseconds(250);

    /// <summary>Room messages kept for resending; past this many unacknowledged, sends are refused.</summary>
    private const int OutboxCapacity = 4096;

    private readonly Queue<byte[]> _outbox = new();
    private string _rejoinToken = "";
    private TimeSpan _grace;
    private long _sent, _received, _acknowledgedReceived, _fromOthers;
    private (string Host, int Port)[] _otherNodes = [];
    private (string Host, int Port) _attempt;
    private int _attempts;
    private double _lastAcknowledgeAt, _reconnectUntil, _retryAt;
    private bool _stopReconnecting;

    /// <summary>The link dropped in a room; the client is taking its seat back, for up to <see cref="SeatGrace"/>.</summary>
    public event Action<DisconnectCause>? Reconnecting;

    /// <summary>The seat is back: what was missed follows, in order, then the room goes on.</summary>
    public event Action? Rejoined;

    /// <summary>Another player's link dropped; the server keeps its seat for the given time.</summary>
    public event Action<Player, TimeSpan>? PlayerInactive;

    public event Action<Player>? PlayerReturned;

    /// <summary>
    /// The secret that takes this client's seat back, "" outside a room: a game that keeps it (with the room's name
    /// and <see cref="Server"/>) can resume its seat after a restart, within the grace period. Never log it.
    /// </summary>
    public string SeatToken => _rejoinToken;

    /// <summary>How long the server keeps this client's seat after a dropped link (zero: no seat is kept).</summary>
    public TimeSpan SeatGrace => _grace;

    /// <summary>When reconnecting: the seconds left before the seat is given up.</summary>
    public double ReconnectSecondsLeft => State == ClientState.Reconnecting ? Math.Max(0, _reconnectUntil - _clock.Elapsed.TotalSeconds) : 0;

    private void TakeSeat(string token, int graceMs)
    {
        _rejoinToken = token;
        _grace = TimeSpan.FromMilliseconds(Math.Max(0, graceMs));
        _outbox.Clear();
        _sent = _received = _acknowledgedReceived = _fromOthers = 0;
    }

    private void ForgetSeat()
    {
        _rejoinToken = "";
        _outbox.Clear();
    }

    /// <summary>A room message (event, object creation or removal): numbered and kept until acknowledged, sent now if the link is up.</summary>
    private bool SendToRoom(ReadOnlySpan<byte> message)
    {
        if (_outbox.Count >= OutboxCapacity)
            return false;
        _outbox.Enqueue(message.ToArray());
        _sent++;
        if (State == ClientState.InRoom)
            _connection.Send(message, DeliveryMethod.ReliableOrdered);
        return true;
    }

    /// <summary>The server has the first <paramref name="received"/> of this client's room messages.</summary>
    private void ForgetSent(long received)
    {
        long first = _sent - _outbox.Count + 1;
        for (; first <= received && _outbox.Count > 0; first++)
            _outbox.Dequeue();
    }

    // The room messages the server logs for a seat; the two sides count the same ones.
    private void CountReceived(IServerMessage message)
    {
        if (message is PlayerEnteredMessage or PlayerLeftMessage or EventMessage or InstantiatedMessage or DestroyedMessage
            or PlayerInactiveMessage or PlayerReturnedMessage or SeatsMessage or SeatReplacedMessage)
            _received++;
        bool fromOther = message switch
        {
            EventMessage e => e.SenderActor != LocalPlayer?.ActorNumber,
            InstantiatedMessage i => i.OwnerActor != LocalPlayer?.ActorNumber,
            DestroyedMessage d => _objects.TryGetValue(d.NetworkId, out var o) && !o.IsMine,
            _ => false,
        };
        if (fromOther)
            _fromOthers++;
    }

    /// <summary>The cluster's other nodes, where the seat may be taken back should this one die.</summary>
    private void KeepOtherNodes(OtherNodesMessage nodes) =>
        _otherNodes = [.. nodes.Addresses.Select(ParseAddress).OfType<(string Host, int Port)>()];

    /// <summary>
    /// Where the next attempt goes: in a cluster the other nodes first (one of them takes the room over if its node
    /// died, and sends the client back to it at once if only the link was cut), then the room's node and the server
    /// first reached, in turn.
    /// </summary>
    private (string Host, int Port) NextAttempt()
    {
        (string Host, int Port)[] targets = [.. _otherNodes.Append(Server).Append(_home).Distinct()];
        return targets[_attempts++ % targets.Length];
    }

    /// <summary>A node that is not the room's could not give the seat back (it knows no such game): the next is tried.</summary>
    private bool TryAnotherNode()
    {
        if (_attempt == Server)
            return false;
        _connection.Reset();
        _retryAt = _clock.Elapsed.TotalSeconds;
        return true;
    }

    /// <summary>The node reached says the room lives on another, live node: the seat is taken back there.</summary>
    private void SeatIsElsewhere(SeatElsewhereMessage elsewhere)
    {
        if (ParseAddress(elsewhere.Address) is not { } address)
        {
            DroppedMessages++;
            return;
        }
        Server = _attempt = address;
        _attempts = 1;
        _connection.Connect(address.Host, address.Port, _request!);
    }

    // The server keeps only the seat of a game: a player alone in its room has nothing to come back to.
    private bool CanTakeSeatBack(DisconnectCause cause) =>
        _rejoinToken.Length > 0 && _grace > TimeSpan.Zero && CurrentRoom is { PlayerCount: >= 2 }
        && cause is DisconnectCause.ConnectionLost or DisconnectCause.ServerDisconnect or DisconnectCause.ConnectionFailed;

    private void BeginReconnecting(DisconnectCause cause)
    {
        State = ClientState.Reconnecting;
        double now = _clock.Elapsed.TotalSeconds;
        // The server's grace began when it noticed, which may be a little after this client did.
        _reconnectUntil = now + _grace.TotalSeconds + _options.DisconnectTimeoutMs / 1000.0;
        _retryAt = now;
        _attempts = 0;
        _stopReconnecting = false;
        Reconnecting?.Invoke(cause);
    }

    /// <summary>Each Service while reconnecting: a new attempt when none is under way, until the grace period is over.</summary>
    private void KeepSeat(double now)
    {
        if (State == ClientState.InRoom && _received != _acknowledgedReceived && now - _lastAcknowledgeAt >= AcknowledgeInterval.TotalSeconds)
        {
            _acknowledgedReceived = _received;
            _lastAcknowledgeAt = now;
            new AcknowledgeMessage(_received).Write(_writer.Reset());
            _connection.Send(_writer.Span, DeliveryMethod.Unreliable);
        }
        if (State != ClientState.Reconnecting)
            return;
        if (_stopReconnecting)
            GiveUpSeat(DisconnectCause.ClientDisconnect);
        else if (now >= _reconnectUntil)
            GiveUpSeat(DisconnectCause.SeatLost);
        else if (!_connection.IsActive && now >= _retryAt)
        {
            _attempt = NextAttempt();
            _connection.Connect(_attempt.Host, _attempt.Port, _request!);
        }
    }

    private void AskForSeat()
    {
        new RejoinRoomMessage(CurrentRoom!.Name, _rejoinToken, _received, _sent, _fromOthers).Write(_writer.Reset());
        _connection.Send(_writer.Span, DeliveryMethod.ReliableOrdered);
    }

    private void ReconnectAttemptEnded(DisconnectCause cause)
    {
        switch (cause)
        {
            case DisconnectCause.ClientDisconnect:
            case DisconnectCause.ServerShutdown:
                GiveUpSeat(cause);
                break;
            // A limit of the moment (a server that just came back from a pause takes in every attempt made meanwhile
            // at once, the stale ones too, and refuses the rest from that address for a few seconds): worth a retry.
            case DisconnectCause.ConnectionLost or DisconnectCause.ServerDisconnect or DisconnectCause.ConnectionFailed
                or DisconnectCause.TooManyConnections or DisconnectCause.ServerFull:
                _retryAt = _clock.Elapsed.TotalSeconds + RetryDelay.TotalSeconds;
                break;
            default:
                // Refused outright (another version, a wrong key): trying again would change nothing.
                GiveUpSeat(DisconnectCause.SeatLost);
                break;
        }
    }

    /// <summary>The server gave the seat back, having <paramref name="received"/> of this client's room messages: the rest go now, in order.</summary>
    private void SeatTakenBack(long received, bool takenOver)
    {
        if (received > _sent)
        {
            GiveUpSeat(DisconnectCause.SeatLost);
            return;
        }
        ForgetSent(received);
        // A node that took the room over may lack what the dead node had acknowledged but not passed on; only
        // there is a gap accepted (the rest of what is kept goes), anywhere else the room could not go on faithfully.
        if (_sent - _outbox.Count != received && !takenOver)
        {
            GiveUpSeat(DisconnectCause.SeatLost);
            return;
        }
        Server = _attempt;
        State = ClientState.InRoom;
        foreach (var message in _outbox)
            _connection.Send(message, DeliveryMethod.ReliableOrdered);
        Rejoined?.Invoke();
    }

    private void GiveUpSeat(DisconnectCause cause)
    {
        EndReconnecting();
        Disconnected?.Invoke(cause);
    }

    private void EndReconnecting()
    {
        ClearRoom();
        State = ClientState.Disconnected;
        _stopReconnecting = false;
        _connection.Reset();
    }
}
