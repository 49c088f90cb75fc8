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
/// A two-player room's game is refereed from its events, and its winner's online win goes to <paramref name="creditWin"/>;
/// a rated room's game also goes to <paramref name="ratings"/>, which looks ratings up for the ranked pairing too.
/// A room of doubles or triples is a team room (its seats by side, its game refereed by side: Lobby.Teams).
/// </summary>
internal sealed partial class Lobby(ServerSettings settings, ServerStats stats, IMatchmaker matchmaker, Action<ConnectedPlayer, Leaderboard.PlayerLink> creditWin,
    Lobby.RatingHooks ratings)
{
    /// <summary>
    /// Where rated games go, with their players' room connections (winners first), and where a linked player's
    /// rating is looked up; the answer (null: the board is unavailable) comes back under the lobby's lock.
    /// </summary>
    internal sealed record RatingHooks(Action<Leaderboard.RatedResult, ConnectedPlayer[]> Rate,
        Action<ConnectedPlayer, Leaderboard.PlayerLink, Action<Leaderboard.RatingStanding?>> LookUp);

    [ThreadStatic]
    private static PacketWriter? _threadWriter;

    private readonly object _gate = new();
    private readonly Dictionary<string, GameRoom> _rooms = new(StringComparer.Ordinal);
    private readonly PrivateRoomCodes _codes = new(settings.RetiredCodeMemory, settings.RetiredCodeCapacity);
    private readonly AddressBudgets _privateRooms = new(settings.PrivateRoomBurst, settings.PrivateRoomRefill);
    private readonly AddressBudgets _codeAttempts = new(settings.CodeAttemptBurst, settings.CodeAttemptRefill, debt: settings.CodeAttemptBurst,
        overall: new AttemptBudget(settings.ServerCodeAttemptBurst, settings.ServerCodeAttemptRefill));
    private readonly SeatLogBudget _logBudget = new(settings.SeatLogsTotalBytes);
    private readonly Spectators _spectators = new(settings, stats);

    // The players of each game credited lately (their key's hex), and when: rooms lock separately, so under its own lock.
    private readonly Dictionary<string, TimeSpan> _recentCredits = new(StringComparer.Ordinal);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _roomSequence;

    // Seats whose link is down; under the lobby's lock.
    private readonly HashSet<ConnectedPlayer> _inactive = [];

    /// <summary>Seats whose link is down and whose grace runs.</summary>
    public int AwaySeats
    {
        get
        {
            lock (_gate)
                return _inactive.Count;
        }
    }

    public int RoomCount
    {
        get
        {
            lock (_gate)
                return _rooms.Count;
        }
    }

    /// <summary>Seats taken in all rooms, away ones included.</summary>
    public int SeatCount
    {
        get
        {
            lock (_gate)
            {
                int seats = 0;
                foreach (var room in _rooms.Values)
                {
                    lock (room)
                        seats += room.Players.Count;
                }
                return seats;
            }
        }
    }
    /// <summary>Spectators watching a game on this server now.</summary>
    public int Spectating => _spectators.Watching;

    /// <summary>Runs a few times a second: what the spectators may now see goes to them.</summary>
    public void ReleaseToSpectators() => _spectators.Release();

    /// <summary>The bytes all seats' logs keep now.</summary>
    public long SeatLogBytes => _logBudget.Bytes;

    /// <summary>The players a room still keeps after they left it; 0 when there is no such room.</summary>
    public int LeaversIn(string name)
    {
        lock (_gate)
        {
            if (!_rooms.TryGetValue(name, out var room))
                return 0;
            lock (room)
                return room.Leavers.Count;
        }
    }

    /// <summary>Codes of closed private rooms remembered now.</summary>
    public int RetiredCodes
    {
        get
        {
            lock (_gate)
                return _codes.Retired;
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
        if (message is LinkPlayerMessage link)
        {
            player.Link = Leaderboard.PlayerLink.From(link);
            if (player.Link is null)
                stats.CountMalformed();
            return;
        }
        if (message is JoinRandomRoomMessage or JoinRankedRoomMessage or CreateRoomMessage or CreatePrivateRoomMessage or JoinRoomByCodeMessage
            or ClaimSeatMessage or LeaveRoomMessage or RejoinRoomMessage or ResumeSeatMessage or WatchRoomMessage)
        {
            lock (_gate)
                HandleInLobby(player, message);
        }
        else if (player.Watching is not null)
            _spectators.Refuse(player);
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
            case JoinRankedRoomMessage join:
                JoinRanked(player, join.MaxPlayers);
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
            case RejoinRoomMessage rejoin:
                Rejoin(player, rejoin);
                break;
            case ResumeSeatMessage resume:
                Resume(player, resume);
                break;
            case WatchRoomMessage watch:
                WatchByCode(player, watch.Code);
                break;
            case LeaveRoomMessage when player.Watching is { } watched:
                lock (watched)
                    _spectators.Leave(player);
                Send(player, new RoomLeftMessage());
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

    /// <summary>
    /// The connection ended. A player whose link dropped in a game keeps its seat for the grace period, and the
    /// others are told it is away; any other leaves its room as if it had asked to.
    /// </summary>
    public void Disconnected(ConnectedPlayer player, bool linkDropped)
    {
        lock (_gate)
        {
            player.Gone = true;
            if (player.Seeking)
                matchmaker.WithdrawRanked(player);
            if (player.Watching is { } watched)
            {
                lock (watched)
                    _spectators.Leave(player);
            }
            if (player.Room is not { } room)
                return;
            lock (room)
            {
                if (linkDropped && settings.SeatGrace > TimeSpan.Zero && room.Players.Count >= 2 && player.Log is { Overflowed: false })
                {
                    player.Away = true;
                    player.InactiveUntil = _clock.Elapsed + settings.SeatGrace;
                    _inactive.Add(player);
                    DeliverToOthers(room, new PlayerInactiveMessage(player.ActorNumber, GraceMs), player);
                    return;
                }
            }
            Leave(player);
        }
    }

    /// <summary>Runs a few times a second: gives up the seats whose grace ran out and tells clients what arrived from them.</summary>
    public void Tick()
    {
        lock (_gate)
        {
            matchmaker.PairRanked();
            var now = _clock.Elapsed;
            foreach (var player in _inactive.Where(p => p.InactiveUntil <= now).ToList())
            {
                _inactive.Remove(player);
                if (player.Room is { } left)
                {
                    Leave(player);
                    // Players back in a taken-over room wait for the others only as long as their seats are kept.
                    if (_rooms.ContainsKey(left.Name))
                    {
                        lock (left)
                            AnswerResumed(left);
                    }
                }
            }
            var nodes = matchmaker.OtherNodes;
            foreach (var room in _rooms.Values)
            {
                lock (room)
                {
                    // A seat whose link is down is told on its return, in the rejoin answer.
                    foreach (var player in room.Players.Values)
                    {
                        // In a room kept for a takeover, only what the other seat has: a node dying now loses nothing the client forgot.
                        long have = room.Recorded ? Math.Min(player.Received, player.Settled) : player.Received;
                        if (!player.Away && have != player.AcknowledgedReceived)
                        {
                            player.AcknowledgedReceived = have;
                            player.Send(Encode(new AcknowledgedMessage(have)), DeliveryMethod.Unreliable);
                        }
                        if (!player.Away && room.Recorded && !nodes.SequenceEqual(player.ToldNodes))
                            TellOtherNodes(player);
                    }
                }
            }
        }
    }

    private int GraceMs => (int)settings.SeatGrace.TotalMilliseconds;

    /// <summary>
    /// A new connection takes back the seat whose token it holds: a link that dropped, or one the server still
    /// thinks alive (the client noticed first), which is closed. The client gets what it missed, in order.
    /// </summary>
    private void Rejoin(ConnectedPlayer newcomer, RejoinRoomMessage rejoin)
    {
        if (newcomer.Room is not null)
        {
            Fail(newcomer, Operation.RejoinRoom, FailureReason.AlreadyInRoom);
            return;
        }
        if (_rooms.TryGetValue(rejoin.RoomName, out var room))
        {
            lock (room)
            {
                // A room taken over from a node that died, whose seats still wait for their players.
                if (room.Players.Values.Any(p => p.ResumeTokenHash is not null))
                {
                    Resume(newcomer, room, rejoin);
                    return;
                }
                var seat = room.Players.Values.FirstOrDefault(p => p.GameVersion == newcomer.GameVersion && TokenMatches(p, rejoin.SeatToken));
                if (seat?.Log?.After(rejoin.Received) is { } missed)
                {
                    TakeBack(seat, newcomer, missed);
                    return;
                }
                // A seat whose missed messages are no longer all kept cannot be resumed faithfully: it is given up.
                if (seat is not null)
                    Leave(seat);
            }
            Fail(newcomer, Operation.RejoinRoom, FailureReason.SeatExpired);
            return;
        }
        // Not here: in a cluster, the room of a node that died is taken over from its record.
        matchmaker.TakeOver(rejoin.RoomName, placement => TakenOver(newcomer, rejoin, placement));
    }

    private void TakenOver(ConnectedPlayer newcomer, RejoinRoomMessage rejoin, Placement placement)
    {
        if (newcomer.Gone || newcomer.Room is not null)
            return;
        switch (placement)
        {
            case Placement.Elsewhere elsewhere:
                // The room's node lives: the client takes its seat back there.
                Send(newcomer, new SeatElsewhereMessage(elsewhere.Address, ""));
                break;
            case Placement.TakenOver { Record: var record }:
                if (!_rooms.TryGetValue(record.Name, out var room))
                    room = Rebuild(record, newcomer);
                lock (room)
                    Resume(newcomer, room, rejoin);
                break;
            default:
                Fail(newcomer, Operation.RejoinRoom, FailureReason.SeatExpired);
                break;
        }
    }

    /// <summary>
    /// A room whose node died, made again here from its record: every seat stands empty for the grace period,
    /// holding what is sent to it, until its player comes back with the seat's token.
    /// </summary>
    private GameRoom Rebuild(Cluster.GameRecord record, ConnectedPlayer newcomer)
    {
        var now = _clock.Elapsed;
        var room = new GameRoom(record.Name, record.GameVersion, record.Size, ++_roomSequence, ranked: record.Rated)
        {
            Referee = record.Referee is { } r ? MatchReferee.Restore(r, now, settings.ShortestOnlineGame) : RefereeFor(record.Size),
            Recorded = true,
        };
        room.ContinueNumbering(record.NextActor, record.NextObject);
        room.MasterActor = record.MasterActor;
        foreach (var s in record.Seats)
        {
            var seat = newcomer.StandIn();
            (seat.Room, seat.ActorNumber, seat.NickName, seat.ResumeTokenHash, seat.ResumeBase) = (room, s.Actor, s.NickName, s.TokenHash, s.Base);
            seat.Link = s is { LinkKey: { } key, LinkName: { } name } ? new Leaderboard.PlayerLink(Convert.FromHexString(key), name) : null;
            seat.Log = NewLog(room);
            seat.InactiveUntil = now + settings.SeatGrace;
            room.Players.Add(s.Actor, seat);
            _inactive.Add(seat);
        }
        foreach (var o in record.Objects)
            room.Objects[o.NetworkId] = o.ToObject();
        _rooms.Add(room.Name, room);
        foreach (var _ in record.Seats)
            matchmaker.Entered(room);
        stats.CountTakenOver();
        Engine.Logging.Log.Info($"cluster: a room whose node died is taken over here ({record.Seats.Length} seats)");
        return room;
    }

    /// <summary>A player back with its seat's token in a taken-over room; answered once every seat is back or given up.</summary>
    private void Resume(ConnectedPlayer newcomer, GameRoom room, RejoinRoomMessage rejoin)
    {
        var seat = room.Players.Values.FirstOrDefault(p => p.ResumeTokenHash is { } hash && p.GameVersion == newcomer.GameVersion
            && CryptographicOperations.FixedTimeEquals(Convert.FromHexString(hash), SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(rejoin.SeatToken))));
        if (seat is null)
        {
            Fail(newcomer, Operation.RejoinRoom, FailureReason.SeatExpired);
            return;
        }
        _inactive.Remove(seat);
        newcomer.TakeSeatOf(seat);
        (newcomer.SeatToken, newcomer.ResumeBase, newcomer.Away) = (rejoin.SeatToken, seat.ResumeBase, true);
        newcomer.Resuming = (rejoin.Sent, rejoin.FromOthers, rejoin.Received);
        AnswerResumed(room);
    }

    /// <summary>
    /// Once no seat of a taken-over room stands empty, each player back is told how many of its room messages the
    /// others have (those the room had before every seat was taken, and what the other player received from it),
    /// so it sends the rest again, then gets what came for it since the takeover. Under the room's lock.
    /// </summary>
    private void AnswerResumed(GameRoom room)
    {
        if (room.Players.Values.Any(p => p.ResumeTokenHash is not null))
            return;
        var back = room.Players.Values.Where(p => p.Resuming is not null).ToList();
        var have = back.ToDictionary(p => p, p =>
        {
            var (sent, _, _) = p.Resuming!.Value;
            var other = room.Players.Values.FirstOrDefault(o => o != p);
            long had = other?.Resuming is { } o ? p.ResumeBase + o.FromOthers : sent;
            return Math.Clamp(had, 0, sent);
        });
        foreach (var p in back)
        {
            var missed = p.Log!.Rebase(p.Resuming!.Value.Received) ?? [];
            (p.Received, p.AcknowledgedReceived, p.Settled, p.Away, p.Resuming) = (have[p], have[p], have[p], false, null);
            p.Send(Encode(new RoomRejoinedMessage(p.Received)), DeliveryMethod.ReliableOrdered);
            foreach (var message in missed)
                p.Send(message, DeliveryMethod.ReliableOrdered);
            TellOtherNodes(p);
            // The other seat was given up while this one was still coming back: it won, and it is here now.
            if (room.AwayWinner == p.ActorNumber)
            {
                room.AwayWinner = 0;
                Credit(room, p.ActorNumber);
            }
        }
    }

    /// <summary>In a room kept for a takeover: where the player may take its seat back should this node die.</summary>
    private void TellOtherNodes(ConnectedPlayer player)
    {
        if (matchmaker.OtherNodes is { Length: > 0 } nodes)
        {
            Send(player, new OtherNodesMessage(nodes));
            player.ToldNodes = nodes;
        }
    }

    /// <summary>Every kept game recorded again (the store may have missed some); under the lobby's lock.</summary>
    public void RecordAll()
    {
        foreach (var room in _rooms.Values)
        {
            lock (room)
                Record(room);
        }
    }

    /// <summary>A seat's log, which tells as its messages are acknowledged which of the other seats' messages have arrived.</summary>
    private SeatLog NewLog(GameRoom room) => new(settings.SeatLogCapacity, settings.SeatLogBytes, _logBudget)
    {
        Delivered = (actor, number) =>
        {
            if (room.Players.TryGetValue(actor, out var from))
                from.Settled = Math.Max(from.Settled, number);
        },
    };

    /// <summary>A two-player room's game as it stands, kept in the cluster for a takeover; under the room's lock.</summary>
    private void Record(GameRoom room)
    {
        if (room.Recorded)
            matchmaker.Record(Cluster.GameRecord.Of(room, _clock.Elapsed));
    }

    private void TakeBack(ConnectedPlayer seat, ConnectedPlayer newcomer, IReadOnlyList<byte[]> missed)
    {
        bool wasAway = Reseat(seat, newcomer);
        newcomer.Send(Encode(new RoomRejoinedMessage(newcomer.Received)), DeliveryMethod.ReliableOrdered);
        foreach (var message in missed)
            newcomer.Send(message, DeliveryMethod.ReliableOrdered);
        Returned(newcomer, wasAway);
    }

    /// <summary>
    /// A restarted game takes its seat back with the token alone: it holds none of the room's messages, so the seat
    /// starts afresh as a newcomer's does (the room's players and objects as they stand, counts from nothing), and
    /// the game asks the other players where the match stands.
    /// </summary>
    private void Resume(ConnectedPlayer newcomer, ResumeSeatMessage resume)
    {
        if (newcomer.Room is not null || newcomer.Seeking)
        {
            Fail(newcomer, Operation.ResumeSeat, FailureReason.AlreadyInRoom);
            return;
        }
        if (_rooms.TryGetValue(resume.RoomName, out var room))
        {
            lock (room)
            {
                if (room.Players.Values.FirstOrDefault(p => p.GameVersion == newcomer.GameVersion && TokenMatches(p, resume.SeatToken)) is { } seat)
                {
                    bool wasAway = Reseat(seat, newcomer);
                    newcomer.Log = NewLog(room);
                    newcomer.Received = newcomer.AcknowledgedReceived = newcomer.Settled = 0;
                    var players = room.Players.Values.Select(p => new PlayerInfo(p.ActorNumber, p.NickName)).ToArray();
                    Send(newcomer, new RoomJoinedMessage(room.Name, room.GameVersion, (byte)room.MaxPlayers, newcomer.ActorNumber, room.MasterActor,
                        players, newcomer.SeatToken, GraceMs));
                    foreach (var o in room.Objects.Values)
                        newcomer.Deliver(Encode(new InstantiatedMessage(o.NetworkId, o.OwnerActor, o.ResourceName, o.Position, o.Rotation)));
                    if (room.Team is { } team)
                        newcomer.Deliver(Encode(SeatsOf(room, team)));
                    Returned(newcomer, wasAway);
                    Record(room);
                    return;
                }
            }
        }
        Fail(newcomer, Operation.ResumeSeat, FailureReason.SeatExpired);
    }

    /// <summary>The newcomer takes the seat over; true when its link was down (else the old connection is closed).</summary>
    private bool Reseat(ConnectedPlayer seat, ConnectedPlayer newcomer)
    {
        bool wasAway = seat.Away;
        _inactive.Remove(seat);
        newcomer.TakeSeatOf(seat);
        // A connection the server still thought alive is closed; its departure no longer concerns the room.
        if (!wasAway)
            seat.Peer.Disconnect();
        return wasAway;
    }

    /// <summary>The others hear the seat is back; a win it earned while away is credited now.</summary>
    private void Returned(ConnectedPlayer newcomer, bool wasAway)
    {
        if (newcomer.Room!.Recorded)
            TellOtherNodes(newcomer);
        if (wasAway)
            DeliverToOthers(newcomer.Room!, new PlayerReturnedMessage(newcomer.ActorNumber), newcomer);
        var room = newcomer.Room!;
        if (room.AwayWinner == newcomer.ActorNumber)
        {
            room.AwayWinner = 0;
            Credit(room, newcomer.ActorNumber);
        }
        if (room.Team?.AwayWinners.Remove(newcomer.ActorNumber) == true)
            Pay(newcomer);
    }

    // Compared in constant time: the answer's timing must not tell how much of a guessed token was right.
    private static bool TokenMatches(ConnectedPlayer seat, string token) =>
        seat.SeatToken.Length > 0 && CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(seat.SeatToken), System.Text.Encoding.UTF8.GetBytes(token));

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
        if (player.Room is null && !player.Seeking && player.Watching is null)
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

    /// <summary>
    /// A rated game against a near rating. Only two-player rooms are rated. A linked player's rating is looked up
    /// first (after its own queued reports); a player who named no leaderboard player is paired as a new one, and its
    /// games move nobody's rating.
    /// </summary>
    private void JoinRanked(ConnectedPlayer player, int maxPlayers)
    {
        if (Busy(player, Operation.JoinRankedRoom))
            return;
        if (maxPlayers != ProtocolLimits.PlayersPerGame)
        {
            Fail(player, Operation.JoinRankedRoom, FailureReason.InvalidArgument);
            return;
        }
        player.Seeking = true;
        if (player.Link is not { } link)
        {
            Seek(player, maxPlayers, Ratings.PlayerRating.New.Rating);
            return;
        }
        ratings.LookUp(player, link, standing =>
        {
            if (player.Gone)
                return;
            if (standing is not { } found)
            {
                player.Seeking = false;
                Fail(player, Operation.JoinRankedRoom, FailureReason.NoMatchFound);
                return;
            }
            Seek(player, maxPlayers, found.Rating.Rating);
        });
    }

    private void Seek(ConnectedPlayer player, int maxPlayers, double rating) =>
        matchmaker.FindRanked(player.GameVersion, maxPlayers, rating, player, placement => Place(player, placement, Operation.JoinRankedRoom));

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
                    room = new GameRoom(here.RoomName, here.GameVersion, here.MaxPlayers, ++_roomSequence, here.IsPrivate, here.Ranked)
                    {
                        Referee = RefereeFor(here.MaxPlayers),
                        Team = TeamRoom.For(here.MaxPlayers, settings.ShortestOnlineGame),
                    };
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
        // Each private room leaves its code remembered for a while: an address opens only so many.
        if (isPrivate && !_privateRooms.TryTake(player.Peer.Address, _clock.Elapsed))
        {
            Fail(player, operation, FailureReason.TooManyAttempts);
            return;
        }
        // A private room is named by its code, so the code is all a friend needs; codes and the public rooms'
        // ten hex digits never look alike.
        string name = isPrivate ? _codes.Take(_clock.Elapsed, n => _rooms.ContainsKey(n)) : NewRoomName();
        var room = new GameRoom(name, player.GameVersion, maxPlayers, ++_roomSequence, isPrivate)
        {
            Referee = RefereeFor(maxPlayers),
            Team = TeamRoom.For(maxPlayers, settings.ShortestOnlineGame),
        };
        _rooms.Add(room.Name, room);
        Join(player, room);
        matchmaker.Opened(room);
    }

    // No game is over sooner than the fastest real game.
    private MatchReferee? RefereeFor(int maxPlayers) =>
        maxPlayers == ProtocolLimits.PlayersPerGame ? new MatchReferee(settings.ShortestOnlineGame) : null;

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
    /// A friend's code. Every attempt, right or wrong, spends its address's budget and the server's first, so
    /// guessing costs the same whatever the answer and however many connections guess; only a room of the
    /// player's own game version is found.
    /// </summary>
    private void JoinByCode(ConnectedPlayer player, string typed)
    {
        if (Busy(player, Operation.JoinRoomByCode))
            return;
        if (!_codeAttempts.TryTake(player.Peer.Address, _clock.Elapsed))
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
        matchmaker.FindByCode(code, player.GameVersion, player.Peer.Address, placement =>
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

    /// <summary>
    /// A code to watch its game. It spends its address's tries as joining by code does (watching must not be a cheaper
    /// way to guess codes); a room on another node of the cluster sends the spectator there, where it asks again.
    /// </summary>
    private void WatchByCode(ConnectedPlayer player, string typed)
    {
        if (Busy(player, Operation.WatchRoom))
            return;
        if (!_codeAttempts.TryTake(player.Peer.Address, _clock.Elapsed))
        {
            stats.CountRefusedCode();
            Fail(player, Operation.WatchRoom, FailureReason.TooManyAttempts);
            return;
        }
        string? code = RoomCode.Normalize(typed);
        if (code is not null && _rooms.TryGetValue(code, out var room))
        {
            FailureReason? refused;
            lock (room)
                refused = _spectators.Watch(player, room);
            if (refused is { } reason)
            {
                if (reason == FailureReason.UnknownCode)
                    stats.CountRefusedCode();
                Fail(player, Operation.WatchRoom, reason);
            }
            return;
        }
        if (code is null || _codes.IsRetired(code, _clock.Elapsed))
        {
            stats.CountRefusedCode();
            Fail(player, Operation.WatchRoom, code is null ? FailureReason.UnknownCode : FailureReason.CodeExpired);
            return;
        }
        player.Seeking = true;
        matchmaker.FindToWatch(code, player.GameVersion, player.Peer.Address, placement =>
        {
            player.Seeking = false;
            if (player.Gone)
                return;
            if (placement is Placement.Elsewhere elsewhere)
                Send(player, new SeatElsewhereMessage(elsewhere.Address, ""));
            else
            {
                stats.CountRefusedCode();
                Fail(player, Operation.WatchRoom, placement is Placement.None none ? none.Reason : FailureReason.CodeExpired);
            }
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
        player.SeatToken = Convert.ToHexString(RandomNumberGenerator.GetBytes(ProtocolLimits.SeatTokenChars / 2));
        player.Log = NewLog(room);
        player.Received = player.AcknowledgedReceived = player.Settled = 0;
        player.NickName = player.RequestedNickName.Length > 0 ? player.RequestedNickName : $"Player {actor}";
        if (room.Players.Count == 0)
            room.MasterActor = actor;

        DeliverToOthers(room, new PlayerEnteredMessage(new PlayerInfo(actor, player.NickName)), except: null);
        room.Players.Add(actor, player);
        if (room.IsFull)
            room.Referee?.Started(_clock.Elapsed);

        var players = room.Players.Values.Select(p => new PlayerInfo(p.ActorNumber, p.NickName)).ToArray();
        Send(player, new RoomJoinedMessage(room.Name, room.GameVersion, (byte)room.MaxPlayers, actor, room.MasterActor, players, player.SeatToken, GraceMs));
        if (room.Team is { } team)
            SeatInTeam(room, team, player);
        if (room.IsFull && room.Referee is not null && matchmaker.KeepsGames)
        {
            // What each had sent so far reached nobody (but the objects it made, just sent to the newcomer): a
            // node taking over counts from here.
            foreach (var p in room.Players.Values)
            {
                p.ResumeBase = p.Received - (p == player ? 0 : room.Objects.Values.Count(o => o.OwnerActor == p.ActorNumber));
                p.Settled = p.Received;
            }
            room.Recorded = true;
            Record(room);
            foreach (var p in room.Players.Values)
                TellOtherNodes(p);
        }
        // Objects that exist already are created on the newcomer too, where they stand now.
        foreach (var o in room.Objects.Values)
            player.Deliver(Encode(new InstantiatedMessage(o.NetworkId, o.OwnerActor, o.ResourceName, o.Position, o.Rotation)));
    }

    private void Leave(ConnectedPlayer player)
    {
        var room = player.Room!;
        _inactive.Remove(player);
        bool empty, replaced;
        lock (room)
        {
            // In a team game under way the computer takes the leaver's seat, which stays taken until the room closes.
            replaced = room.Team is { Started: true };
            empty = Unseat(player, room);
        }
        if (!empty)
        {
            if (!replaced)
                matchmaker.Left(room);
            return;
        }
        _rooms.Remove(room.Name);
        for (int seat = room.Team?.Seats.ComputerSeats ?? 0; seat > 0; seat--)
            matchmaker.Left(room);
        lock (room)
            _spectators.Closed(room);
        matchmaker.Left(room);
        if (room.IsPrivate)
            _codes.Retire(room.Name, _clock.Elapsed);
    }

    /// <summary>Takes the player out of the room and tells the others; true when the room is now empty.</summary>
    private bool Unseat(ConnectedPlayer player, GameRoom room)
    {
        int actor = player.ActorNumber;
        int remaining = room.Players.Keys.FirstOrDefault(a => a != actor);
        if (room.Referee is { } referee)
        {
            if (referee.Left(actor, remaining, _clock.Elapsed) is int winner)
            {
                // Only a player there at the end wins: one whose own link is down wins if it comes back in its grace.
                if (room.Players[winner].Away)
                    room.AwayWinner = winner;
                else
                    Credit(room, winner);
            }
            // Kept only while its game may still be settled (its word on the end awaits the other's): once the room's
            // verdict is given, players who come and go cost nothing.
            if (!referee.Decided)
                room.Leavers[actor] = player;
        }
        if (room.Recorded)
        {
            room.Recorded = false;
            matchmaker.Forget(room.Name);
        }
        room.Players.Remove(actor);
        player.Room = null;
        player.ActorNumber = 0;
        player.Log?.Release();
        player.Log = null;
        player.SeatToken = "";
        player.InactiveUntil = null;
        if (room.Players.Count == 0)
            return true;

        // The next master is a player whose link is up, when there is one: in a team game it plays the computer's seats.
        if (room.MasterActor == actor)
            room.MasterActor = room.Players.Values.FirstOrDefault(p => !p.Away)?.ActorNumber ?? room.Players.Keys.First();
        if (room.Team is { } team)
        {
            LeftTeam(room, team, player, actor);
            return false;
        }
        RemoveObjectsOf(room, actor);
        DeliverToOthers(room, new PlayerLeftMessage(actor, room.MasterActor), except: null);
        return false;
    }

    /// <summary>The leaver's objects go with it.</summary>
    private void RemoveObjectsOf(GameRoom room, int actor)
    {
        foreach (var o in room.Objects.Values.Where(o => o.OwnerActor == actor).ToList())
        {
            room.Objects.Remove(o.NetworkId);
            DeliverToOthers(room, new DestroyedMessage(o.NetworkId), except: null);
        }
    }

    private void HandleInRoom(ConnectedPlayer player, GameRoom room, IClientMessage message)
    {
        // Counted as the client counts what it sends, whatever becomes of them, so after a dropped link both
        // agree on where the client must resume sending.
        bool counted = message is RaiseEventMessage or RaiseEventAsMessage or InstantiateMessage or DestroyMessage;
        if (counted)
            player.Received++;
        bool delivered = false;
        switch (message)
        {
            case AcknowledgeMessage ack:
                player.Log?.Acknowledge(ack.Received);
                break;
            case AgreeRankedMessage:
                // Agreed before anything of the game is known, or not at all.
                if (room.IsPrivate && room.Referee is { HasCounted: false })
                    room.AgreedRanked.Add(player.ActorNumber);
                break;
            case RaiseEventMessage raise:
                // The sender is the connection's actor number; the client writes no sender field.
                stats.CountRelayedEvent();
                delivered = DeliverToOthers(room, new EventMessage(player.ActorNumber, raise.Code, raise.Payload), except: player, from: player);
                if (room.Referee?.Saw(player.ActorNumber, room.MasterActor, raise.Code, raise.Payload, _clock.Elapsed) is int won)
                    Credit(room, won);
                if (room.Team is { } team)
                    TeamSaw(room, team, player.ActorNumber, raise.Code, raise.Payload);
                if (raise.Code is MatchEvents.Score or MatchEvents.GameOver)
                    Record(room);
                break;
            case RaiseEventAsMessage raiseAs:
                delivered = RaiseEventAs(player, room, raiseAs);
                break;
            case MoveSeatMessage move:
                MoveSeat(player, room, move);
                break;
            case StartTeamGameMessage:
                StartTeamGame(player, room);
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
                    delivered = DeliverToOthers(room, new InstantiatedMessage(o.NetworkId, o.OwnerActor, o.ResourceName, o.Position, o.Rotation), except: null, from: player);
                    Record(room);
                }
                break;
            case DestroyMessage destroy:
                if (OwnedObject(room, player, destroy.NetworkId) is { } gone)
                {
                    room.Objects.Remove(gone.NetworkId);
                    delivered = DeliverToOthers(room, new DestroyedMessage(gone.NetworkId), except: null, from: player);
                    Record(room);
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
        SettleUndelivered(player, counted, delivered);
    }

    /// <summary>A message that reached no other seat is settled at once, if all before it are.</summary>
    private static void SettleUndelivered(ConnectedPlayer player, bool counted, bool delivered)
    {
        if (counted && !delivered && player.Settled == player.Received - 1)
            player.Settled = player.Received;
    }

    /// <summary>The seat won the room's game: its player is credited the online win.</summary>
    private void Credit(GameRoom room, int actor) => Credit(room, [room.Players.GetValueOrDefault(actor) ?? room.Leavers[actor]]);

    /// <summary>
    /// These players won the room's game: each is credited the online win, unless its client named no leaderboard
    /// player; nobody is when two seats of the room are the same player (a win against oneself, or counted twice, is no win).
    /// </summary>
    private void Credit(GameRoom room, IReadOnlyList<ConnectedPlayer> winners)
    {
        var linked = winners.Where(w => w.Link is not null).ToList();
        if (linked.Count < winners.Count)
            Engine.Logging.Log.Info($"online result: {(winners.Count == 1 ? "the winner's client" : "a winner's client")} named no leaderboard player; it is not credited");
        if (linked.Count == 0)
            return;
        var seats = room.Players.Values.Concat(room.Leavers.Values).Where(p => !winners.Contains(p)).Select(p => p.Link).OfType<Leaderboard.PlayerLink>().ToList();
        List<Leaderboard.PlayerLink> parties = [.. linked.Select(w => w.Link!), .. seats];
        if (parties.Where((p, i) => parties.Skip(i + 1).Any(p.IsSamePlayer)).Any())
        {
            Engine.Logging.Log.Warn("online result: two seats are the same leaderboard player; nothing is credited");
            return;
        }
        // One credited game at a time for each player, winner or loser: rooms played at once earn no more than one after another.
        var now = _clock.Elapsed;
        var keys = parties.Select(p => Convert.ToHexString(p.Key)).ToList();
        lock (_recentCredits)
        {
            foreach (var (key, at) in _recentCredits.Where(c => now - c.Value >= settings.ShortestOnlineGame).ToList())
                _recentCredits.Remove(key);
            if (keys.Any(_recentCredits.ContainsKey))
            {
                Engine.Logging.Log.Info("online result: a player of this game had another game credited sooner than the fastest game ago; nothing is credited");
                return;
            }
            foreach (var key in keys)
                _recentCredits[key] = now;
        }
        foreach (var winner in linked)
        {
            // Only a player there at the end wins: a team player whose link is down is paid if it comes back within its grace.
            if (winner.Away && room.Team is { } team)
                team.AwayWinners.Add(winner.ActorNumber);
            else
                Pay(winner);
        }
        if (room.Rated && linked is [var one] && room.Players.Values.Concat(room.Leavers.Values).FirstOrDefault(p => p != one) is { Link: { } loserLink } loser)
            ratings.Rate(new Leaderboard.RatedResult([one.Link!], [loserLink]), [one, loser]);
    }

    /// <summary>A win settled for this player goes to the board.</summary>
    private void Pay(ConnectedPlayer winner)
    {
        // Queued before it is counted settled: whoever reads the count finds the win waiting or written.
        creditWin(winner, winner.Link!);
        stats.CountSettledWin();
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

    private static void Send(ConnectedPlayer player, IServerMessage message) =>
        player.Send(Encode(message), DeliveryMethod.ReliableOrdered);

    /// <summary>
    /// A room message for every player but <paramref name="except"/>, kept for those whose link is down; when it
    /// passes on a client message of <paramref name="from"/>, whether it went to another seat.
    /// </summary>
    private bool DeliverToOthers(GameRoom room, IServerMessage message, ConnectedPlayer? except, ConnectedPlayer? from = null)
    {
        var bytes = Encode(message);
        _spectators.Feed(room, bytes, DeliveryMethod.ReliableOrdered);
        bool toOthers = false;
        foreach (var p in room.Players.Values)
        {
            if (ReferenceEquals(p, except))
                continue;
            if (from is not null && !ReferenceEquals(p, from))
            {
                p.Deliver(bytes, from.ActorNumber, from.Received);
                toOthers = true;
            }
            else
                p.Deliver(bytes);
        }
        return toOthers;
    }

    /// <summary>The message's bytes, valid until the next Encode on this thread.</summary>
    private static ReadOnlySpan<byte> Encode(IServerMessage message)
    {
        var writer = _threadWriter ??= new PacketWriter();
        message.Write(writer.Reset());
        return writer.Span;
    }

    private void Broadcast(GameRoom room, ReadOnlySpan<byte> message, DeliveryMethod method, ConnectedPlayer? except)
    {
        _spectators.Feed(room, message, method);
        foreach (var p in room.Players.Values)
        {
            if (!ReferenceEquals(p, except))
                p.Send(message, method);
        }
    }
}
