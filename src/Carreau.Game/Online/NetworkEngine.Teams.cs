using System.Globalization;
using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Throws;
using Carreau.Net.Client;
using Carreau.Net.Protocol;

namespace Carreau.Game.Online;

// Doubles and triples online: the room's seats fill (the master of a private room places them and starts), the
// match's sides are built from them once the game starts, each seat's events are read from its side's view, and a
// player who leaves for good is played by the computer on the master's peer.
public sealed partial class NetworkEngine
{
    /// <summary>The size of room the main screen's format asks for: 2 singles, 4 doubles, 6 triples.</summary>
    private static byte RoomSizeChosen() => TeamLink.RoomSize(MenuChoices.Current.Format);

    /// <summary>This game sits in a room of doubles or triples, its game started or not.</summary>
    public bool InTeamRoom => Session.Client?.CurrentRoom is { } room && TeamFormats.IsTeamRoom(room.MaxPlayers);

    /// <summary>How long the word of a seat taken by the computer stays on the screen, in seconds.</summary>
    public const float SeatNoticeSeconds = 6f;

    /// <summary>In a team room a newcomer waits for the seats to fill: the game starts with the seats, not with a second player.</summary>
    private void JoinedTeamRoom()
    {
        Session.Link = OnlineLink.Waiting;
        SendName();
        // The seats panel stands where the wait's lines were.
        Controller?.SetLine1("");
        Controller?.SetLine2("");
        Controller?.SetLine3("");
        if (Session.Client is { IsMasterClient: true, CurrentRoom: { IsPrivate: true } own })
            Session.RoomCode = own.Name;
        Log.Info("online: waiting in a team room for its seats to fill");
    }

    /// <summary>
    /// A seat's player by the name it last said (this game's own as it stands), else the one it connected with
    /// (which may be from before its sign-in answered).
    /// </summary>
    public string SeatName(SeatInfo seat) =>
        seat.Actor == Session.Client?.LocalPlayer?.ActorNumber ? Session.MyName
        : Session.SeatNames.TryGetValue(seat.Actor, out var said) ? said
        : Net.DisplayNames.Clean(seat.NickName) ?? TeamSeats.Name(PlayerKind.Person, seat.Index + 1, Match.French);

    /// <summary>A newcomer of the team room this game waits in hears this player's name; a player's name is kept for its seat.</summary>
    private void WaitingRoomEvent(NetworkEvent e)
    {
        if (e.Code == NameCode && e.Payload.TryGetStrings(out var n) && n.Length == 2 && n[0] is { Length: > 0 and <= MaxNameLength }
            && Net.DisplayNames.Clean(n[0]) is { } name)
            Session.SeatNames[e.SenderActorNumber] = name;
    }

    private void OnSeatsChanged(IReadOnlyList<SeatInfo> seats)
    {
        if (Session.Client?.CurrentRoom is not { } room || !TeamFormats.IsTeamRoom(room.MaxPlayers))
            return;
        if (!room.TeamGameStarted)
            return;
        if (Session.Team is null)
            StartTeamGame(room, seats);
        else
            FollowComputerSeats(Session.Team, room);
    }

    /// <summary>
    /// The team game starts: this game's side is the player side, its person one seat and every other seat a remote
    /// player, each side in place order, the same order on every peer. Side A throws the first jack.
    /// </summary>
    private void StartTeamGame(Room room, IReadOnlyList<SeatInfo> seats)
    {
        if (Session.Client?.LocalPlayer is not { } me || room.SeatOf(me.ActorNumber) is not { } mine || TeamLink.FormatOf(room.MaxPlayers) is not { } format)
            return;
        var team = new TeamLink(format, mine.Side, me.ActorNumber);
        var own = TeamLink.SideSeats(seats, mine.Side);
        var other = TeamLink.SideSeats(seats, mine.Side.Other());
        Match.SeatTeams(format, TeamLink.Choices(own, me.ActorNumber, SeatName), TeamLink.Choices(other, me.ActorNumber, SeatName));
        team.Bind(Match, seats);
        Session.Team = team;
        Session.Link = OnlineLink.InMatch;
        Session.RoomCode = "";
        Session.IsMaster = IsMasterClient;
        IsConnecting = false;
        Log.Info($"online: a {format} game starts on side {mine.Side}");
        SendName();
        Controller?.ClearRemoteBalls();
        Match.IsGameLeader = Session.IsMaster;
        Match.GoTo(MatchPhase.RoundOver);
        StartWithTheJoinerAhead(leader: mine.Side != TeamSide.A);
        FollowComputerSeats(team, room);
    }

    /// <summary>
    /// A seat the computer plays is this game's computer player when this game plays it (the master), else a
    /// remote one; a seat that just became this game's computer takes over what its player left undone.
    /// </summary>
    private void FollowComputerSeats(TeamLink team, Room room)
    {
        foreach (var seat in room.Seats)
        {
            if (seat.Actor == team.OwnActor || team.PlayerOf(seat.Actor) is not { } player)
                continue;
            var kind = seat.Computer && room.PlayedBy(seat.Actor) == team.OwnActor ? PlayerKind.Computer : PlayerKind.Remote;
            bool takenHere = kind == PlayerKind.Computer && player.Kind != PlayerKind.Computer;
            player.Kind = kind;
            if (takenHere)
                TakeOverTurn(player);
        }
        Session.IsMaster = IsMasterClient;
        Match.IsGameLeader = Session.IsMaster;
    }

    /// <summary>A player left the team game for good: every peer says so, and the master's plays the seat from now.</summary>
    private void OnSeatReplaced(Player gone, Player playedBy)
    {
        if (Session.Team is not { } team || team.PlayerOf(gone.ActorNumber) is not { } player)
            return;
        Log.Info($"online: seat {gone.ActorNumber} left; the computer plays it on {playedBy.ActorNumber}");
        Session.SeatNotice = SeatTakenText(player.Name, Match.French);
        Session.SeatNoticeUntil = Time.Now + SeatNoticeSeconds;
        if (Session.Client?.CurrentRoom is not { } room)
            return;
        FollowComputerSeats(team, room);
        // The whole other side left: this side wins, as a singles player whose opponent leaves.
        if (room.Seats.Where(s => s.Side != team.OwnSide).All(s => s.Computer || s.Actor == gone.ActorNumber) && MatchPhases.IsInGame(Match.Phase))
            Controller?.LeftRoomConfirmed(false);
    }

    /// <summary>
    /// The computer now plays <paramref name="player"/> here: a jack or a ball this game was waiting for from the
    /// leaver is the computer's to throw now (every other peer keeps waiting for it, from this one).
    /// </summary>
    private void TakeOverTurn(MatchPlayer player)
    {
        Controller?.ComputerSeatsHere();
        if (Match.Phase == MatchPhase.PeerJack && Match.JackThrower == player)
        {
            Match.GoTo(MatchPhase.Jack);
            return;
        }
        if (Match.Phase != MatchPhase.PlayerThrow || Match.Thrower != player)
            return;
        if (Match.RemoteRecord.Step == ThrowStep.Thrown)
        {
            // The leaver's ball is on its way and its report will never come: it rolls on here, and this game reports it as the seat's.
            foreach (var obj in Session.Live.Values.Where(o => !o.IsRemoved))
                obj.GetComponent<NetworkedBall>()?.Release();
            _settlingFor = player;
            return;
        }
        if (Match.RemoteRecord.Step is not (ThrowStep.TurnGiven or ThrowStep.Aiming))
            return;
        // The turn begins again for the computer: the leaver's ball back in hand, the leaver next in turn, as on every peer.
        Match.RemoteRecord.Step = ThrowStep.Idle;
        var side = Match.SideOf(player.Side);
        player.BallsLeft++;
        side.LastThrower = (side.Players.IndexOf(player) + side.Players.Count - 1) % side.Players.Count;
        Match.GoTo(player.Side == Side.Player ? MatchPhase.PlayerTurn : MatchPhase.OpponentTurn);
    }

    /// <summary>The leaver whose thrown ball this game lets come to rest, to count and report it for the seat.</summary>
    private MatchPlayer? _settlingFor;

    /// <summary>Each frame: once a leaver's thrown ball and every other came to rest, the count and its report, raised as the seat's.</summary>
    private void SettleLeaversBall()
    {
        if (_settlingFor is null)
            return;
        if (Match.Phase != MatchPhase.PlayerThrow || Match.RemoteRecord.Step != ThrowStep.Thrown)
        {
            _settlingFor = null;
            return;
        }
        if (!BallsAtRest.StopAll(Match))
            return;
        _settlingFor = null;
        Match.RemoteRecord.Step = ThrowStep.Idle;
        Match.WaitStart = Time.Now;
        if (Controller is { } c)
            Match.CountedPhase = CountAndReport(c.Count);
        Match.GoTo(MatchPhase.Count);
    }

    /// <summary>"Ana left: the computer plays for them", or the French.</summary>
    public static string SeatTakenText(string name, bool french) =>
        string.Format(CultureInfo.InvariantCulture, french ? "{0} est parti : l'ordinateur joue à sa place" : "{0} left: the computer plays for them", name);

    private static void OnTeamOperationFailed(Operation operation, FailureReason reason) =>
        Log.Warn($"online: the server refused {operation} ({reason})");

    /// <summary>
    /// Events of a team game that concern one seat: its name and its ready word (the first round waits for every
    /// person's). True when handled here; a seat's throw events are read from its side's view by the caller.
    /// </summary>
    private bool TeamSeatEvent(TeamLink team, NetworkEvent e)
    {
        switch (e.Code)
        {
            case NameCode when e.Payload.TryGetStrings(out var n) && n.Length == 2 && n[0] is { Length: > 0 and <= MaxNameLength }
                && Net.DisplayNames.Clean(n[0]) is { } name && team.PlayerOf(e.SenderActorNumber) is { } player:
                player.Name = name;
                return true;
            case ReadyCode when e.Payload.TryGetBool(out bool ready) && ready:
                team.Ready.Add(e.SenderActorNumber);
                var room = Session.Client?.CurrentRoom;
                Match.PeerReady = team.OtherActors.All(a => team.Ready.Contains(a) || room?.SeatOf(a) is { Computer: true });
                return true;
            case ResumeAskCode or ResumeBallCode or ResumeStateCode:
                // A team seat is taken back within its grace by the server's resend; a restarted game is not resumed.
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The seat a throw event is raised for: a computer seat this game plays, while that seat throws (its jack or
    /// its ball); 0 for this game's own.
    /// </summary>
    private int ComputerSeatRaising(byte code)
    {
        if (Session.Team is not { } team || code is not (FinishCode or BallCode or TimerCode or JackDoneCode or TurnCode or PhaseCode))
            return 0;
        // The jack's word that it rests comes as its turn begins: it is still the jack thrower's.
        var thrower = code == JackDoneCode || Match.Phase == MatchPhase.Jack ? Match.JackThrower : Match.Thrower;
        return thrower is { Kind: PlayerKind.Computer } && team.ActorOf(thrower) is var actor && actor != team.OwnActor ? actor : 0;
    }

    /// <summary>Raises an event as this game's seat, or, for a computer seat it plays, as that seat and from that seat's side.</summary>
    private bool RaiseFromSeat(RealtimeClient client, byte code, EventPayload payload)
    {
        int seat = ComputerSeatRaising(code);
        if (seat == 0)
            return client.RaiseEvent(code, payload);
        return client.RaiseEventAs(seat, code, Session.Team!.IsTeammate(seat) ? payload : SideView.Swapped(code, payload));
    }

    /// <summary>This game throws the round's jack: its side holds it, or in a team game the seat due is this game's person or a computer it plays.</summary>
    public bool ThrowsOwnJack => Session.Team is null ? Match.PlayerHoldsJack : Match.JackThrowerDue.Kind != PlayerKind.Remote;

    /// <summary>The seats of the team room this game waits in, its game not started; empty otherwise.</summary>
    public IReadOnlyList<SeatInfo> WaitingSeats =>
        Session.Client?.CurrentRoom is { TeamGameStarted: false } room && TeamFormats.IsTeamRoom(room.MaxPlayers) ? room.Seats : [];

    /// <summary>This game places the seats: the master of a private team room whose game has not started.</summary>
    public bool PlacesSeats => Session.Client is { IsMasterClient: true, CurrentRoom: { IsPrivate: true, TeamGameStarted: false } room } && TeamFormats.IsTeamRoom(room.MaxPlayers);

    /// <summary>
    /// The master moves a player to the other side's last place; whoever sat there takes the mover's seat (so a guest
    /// moved beside the master, who sits first, trades places with a guest).
    /// </summary>
    public bool MoveToOtherSide(int actor) =>
        PlacesSeats && Session.Client!.CurrentRoom is { Format: { } format } room && room.SeatOf(actor) is { } seat
        && Session.Client.MoveSeat(actor, seat.Side.Other(), (int)format - 1);

    /// <summary>The master starts the game once every seat is taken.</summary>
    public bool StartWhenFull() => PlacesSeats && WaitingSeats.All(s => s.Actor > 0) && Session.Client!.StartTeamGame();
}
