using Carreau.Net.Protocol;
using LiteNetLib;

namespace Carreau.Net.Client;

// Team rooms: doubles (4 seats) and triples (6). The server seats players by side (side A and B, a place in each),
// tells every client of the seats as they fill or move, lets the room's master of a private room move players
// between seats and start the game, and, once the game is under way, replaces a player who leaves for good by the
// computer, which the master's client plays (raising the seat's events as that seat's).
public sealed partial class RealtimeClient
{
    /// <summary>The seats of the team room changed (filled, emptied, moved, taken by the computer, or the game started): see <see cref="Room.Seats"/>.</summary>
    public event Action<IReadOnlyList<SeatInfo>>? SeatsChanged;

    /// <summary>
    /// A player left the team game for good and the computer plays its seat from now, on the client of the second
    /// player given (the room's master: this client when <see cref="IsMasterClient"/>). Comes instead of <see cref="PlayerLeft"/>.
    /// </summary>
    public event Action<Player, Player>? SeatReplaced;

    /// <summary>The server refused a seat move, a start or an event raised for a computer's seat (not the master, the game started, no such seat).</summary>
    public event Action<Operation, FailureReason>? TeamOperationFailed;

    /// <summary>Waits for a random team room of this format (a room of twice its players), or opens one when none waits (see <see cref="JoinRandomRoom"/>).</summary>
    public bool JoinRandomTeamRoom(TeamFormat format) => JoinRandomRoom(format.RoomSize());

    /// <summary>Opens a private room of this format; friends join it by its code (<see cref="JoinRoomByCode"/>), and this client places them.</summary>
    public bool CreatePrivateTeamRoom(TeamFormat format) => CreatePrivateRoom(format.RoomSize());

    /// <summary>As the master of a private team room, before its game starts: moves a player to a seat (its player takes the mover's seat).</summary>
    public bool MoveSeat(int actorNumber, TeamSide side, int index)
    {
        if (!InRoom || CurrentRoom is not { Format: TeamFormat.Doubles or TeamFormat.Triples } || index is < 0 or > 2)
            return false;
        Send(new MoveSeatMessage(actorNumber, side, (byte)index), DeliveryMethod.ReliableOrdered);
        return true;
    }

    /// <summary>As the master of a full private team room: starts the game with the seats as they stand.</summary>
    public bool StartTeamGame()
    {
        if (!InRoom || CurrentRoom is not { Format: TeamFormat.Doubles or TeamFormat.Triples })
            return false;
        Send(new StartTeamGameMessage(), DeliveryMethod.ReliableOrdered);
        return true;
    }

    /// <summary>This client throws for the seat of this actor: its own, or, on the master's client, a seat the computer plays.</summary>
    public bool PlaysSeat(int actorNumber) => LocalPlayer is { } me && CurrentRoom?.PlayedBy(actorNumber) == me.ActorNumber;

    /// <summary>
    /// As the master: raises an event for a seat the computer plays, which the others receive as that seat's
    /// (kept for resending like any room message). Returns false outside a room or when the payload is too big.
    /// </summary>
    public bool RaiseEventAs(int seatActor, byte code, EventPayload payload)
    {
        if (!HasSeat || !payload.IsWithinLimits())
            return false;
        new RaiseEventAsMessage(seatActor, code, payload).Write(_writer.Reset());
        return _writer.Length <= ProtocolLimits.MaxMessageBytes && SendToRoom(_writer.Span);
    }

    private void SeatsArrived(Room room, SeatsMessage seats)
    {
        room.Seats = seats.Seats;
        room.TeamGameStarted = seats.Started;
        SeatsChanged?.Invoke(room.Seats);
    }

    private void SeatTakenByComputer(Room room, SeatReplacedMessage replaced)
    {
        var gone = room.Remove(replaced.Actor);
        bool masterMoved = room.MasterClientActorNumber != replaced.PlayedBy;
        room.MasterClientActorNumber = replaced.PlayedBy;
        if (gone is not null && room.GetPlayer(replaced.PlayedBy) is { } player)
            SeatReplaced?.Invoke(gone, player);
        if (masterMoved && room.GetPlayer(replaced.PlayedBy) is { } master)
            MasterClientSwitched?.Invoke(master);
    }
}
