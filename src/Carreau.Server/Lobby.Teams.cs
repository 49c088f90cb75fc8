using Carreau.Net.Protocol;

namespace Carreau.Server;

// Team rooms (doubles, triples): seats by side, placed by the master of a private room, a game refereed by side,
// a win credited to each player of the winning side, and a player who leaves the game for good replaced by the
// computer, which the master plays. Team games are not rated.
internal sealed partial class Lobby
{
    /// <summary>The newcomer takes the first free seat; a random room starts its game once every seat is taken.</summary>
    private void SeatInTeam(GameRoom room, TeamRoom team, ConnectedPlayer player)
    {
        team.Seats.Take(player.ActorNumber, player.NickName);
        if (room.IsFull && !room.IsPrivate)
            team.Start(_clock.Elapsed);
        DeliverSeats(room, team);
    }

    /// <summary>Every player hears of the seats as they stand (a room message: a seat whose link is down gets it on its return).</summary>
    private void DeliverSeats(GameRoom room, TeamRoom team) => DeliverToOthers(room, SeatsOf(room, team), except: null);

    private static SeatsMessage SeatsOf(GameRoom room, TeamRoom team) => new(room.MasterActor, team.Started, team.Seats.Describe());

    /// <summary>The master of a private team room places a player on a seat, before the game starts.</summary>
    private void MoveSeat(ConnectedPlayer player, GameRoom room, MoveSeatMessage move)
    {
        if (room.Team is not { } team)
            Fail(player, Operation.MoveSeat, FailureReason.InvalidArgument);
        else if (room.MasterActor != player.ActorNumber)
            Fail(player, Operation.MoveSeat, FailureReason.NotRoomMaster);
        else if (team.Started)
            Fail(player, Operation.MoveSeat, FailureReason.GameStarted);
        else if (!room.Players.ContainsKey(move.Actor) || !team.Seats.Move(move.Actor, move.Side, move.Index))
            Fail(player, Operation.MoveSeat, FailureReason.InvalidArgument);
        else
            DeliverSeats(room, team);
    }

    /// <summary>The master of a full private team room starts its game: the seats stand as they are.</summary>
    private void StartTeamGame(ConnectedPlayer player, GameRoom room)
    {
        if (room.Team is not { } team || !room.IsFull)
            Fail(player, Operation.StartTeamGame, FailureReason.InvalidArgument);
        else if (room.MasterActor != player.ActorNumber)
            Fail(player, Operation.StartTeamGame, FailureReason.NotRoomMaster);
        else if (team.Started)
            Fail(player, Operation.StartTeamGame, FailureReason.GameStarted);
        else
        {
            team.Start(_clock.Elapsed);
            DeliverSeats(room, team);
        }
    }

    /// <summary>
    /// The master raises an event for a seat the computer plays: the others get it as that seat's, and the referee
    /// counts it for the seat's side. True when it went to another seat.
    /// </summary>
    private bool RaiseEventAs(ConnectedPlayer player, GameRoom room, RaiseEventAsMessage raise)
    {
        if (room.Team is not { } team || !team.Seats.IsComputer(raise.SeatActor))
        {
            Fail(player, Operation.RaiseEventAs, FailureReason.InvalidArgument);
            return false;
        }
        if (room.MasterActor != player.ActorNumber)
        {
            Fail(player, Operation.RaiseEventAs, FailureReason.NotRoomMaster);
            return false;
        }
        stats.CountRelayedEvent();
        bool delivered = DeliverToOthers(room, new EventMessage(raise.SeatActor, raise.Code, raise.Payload), except: player, from: player);
        TeamSaw(room, team, raise.SeatActor, raise.Code, raise.Payload);
        return delivered;
    }

    /// <summary>The referee sees an event of a seat (a player's or the computer's); a verdict credits the winning side.</summary>
    private void TeamSaw(GameRoom room, TeamRoom team, int seatActor, byte code, EventPayload payload)
    {
        if (!team.Started || team.Seats.SideOf(seatActor) is not { } side || team.Seats.SideOf(room.MasterActor) is not { } masterSide)
            return;
        if (team.Referee.Saw(seatActor, side, seatActor == room.MasterActor, masterSide, code, payload, _clock.Elapsed) is { } won)
            CreditSide(room, team, won);
    }

    /// <summary>
    /// A player left a team room (it is out of the room's players already). Before the game its seat is free again,
    /// and its objects go with it; during the game the computer takes the seat over, keeping its balls on the pitch,
    /// and when nobody is left on its side, the other side may win by it as a singles player wins by its opponent leaving.
    /// </summary>
    private void LeftTeam(GameRoom room, TeamRoom team, ConnectedPlayer leaver, int actor)
    {
        if (!team.Started)
        {
            team.Seats.Free(actor);
            RemoveObjectsOf(room, actor);
            DeliverToOthers(room, new PlayerLeftMessage(actor, room.MasterActor), except: null);
        }
        else
        {
            var side = team.Seats.SideOf(actor)!.Value;
            team.Seats.Replace(actor);
            team.AwayWinners.Remove(actor);
            // Kept for the check that no two seats are the same player; a room holds at most its seats' worth.
            room.Leavers[actor] = leaver;
            DeliverToOthers(room, new SeatReplacedMessage(actor, room.MasterActor), except: null);
            if (!team.Seats.PeopleOf(side).Any()
                && team.Referee.SideLeft(side, team.Seats.PeopleOf(side.Other()).Any(), _clock.Elapsed) is { } won)
                CreditSide(room, team, won);
        }
        DeliverSeats(room, team);
    }

    /// <summary>
    /// Each player of the winning side is credited once: those there at the end (one whose link is down then is
    /// credited on its return within its grace; one who left is not).
    /// </summary>
    private void CreditSide(GameRoom room, TeamRoom team, TeamSide side)
    {
        var winners = team.Seats.PeopleOf(side).Select(a => room.Players.GetValueOrDefault(a)).OfType<ConnectedPlayer>().ToList();
        if (winners.Count == 0)
        {
            Engine.Logging.Log.Info("online result: nobody of the winning side is there at the end; nothing is credited");
            return;
        }
        Credit(room, winners);
    }
}
