using System.Numerics;

namespace Carreau.Net.Protocol;

/// <summary>A message the server sends to a client.</summary>
public interface IServerMessage
{
    void Write(PacketWriter w);
}

public readonly record struct PlayerInfo(int ActorNumber, string NickName)
{
    internal void Write(PacketWriter w) => w.Write(ActorNumber).Write(NickName);

    internal static PlayerInfo Read(ref PacketReader r) => new(r.ReadInt32(), r.ReadString(ProtocolLimits.MaxNameBytes));
}

public readonly record struct LeaderboardEntry(int Rank, string DisplayName, int Score);

public sealed record OperationFailedMessage(Operation Operation, FailureReason Reason) : IServerMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.OperationFailed).Write((byte)Operation).Write((byte)Reason);
}

/// <summary>
/// The room this client now sits in, with the game version it was opened for, so a client can refuse one that is
/// not its own. <see cref="SeatToken"/> is the secret that takes the seat back after a dropped link, for up to
/// <see cref="GraceMs"/> (0: the server keeps no seat); never log it.
/// </summary>
public sealed record RoomJoinedMessage(string RoomName, string GameVersion, byte MaxPlayers, int LocalActor, int MasterActor, PlayerInfo[] Players,
    string SeatToken, int GraceMs) : IServerMessage
{
    public void Write(PacketWriter w)
    {
        w.Write((byte)MessageType.RoomJoined).Write(RoomName).Write(GameVersion).Write(MaxPlayers).Write(LocalActor).Write(MasterActor);
        w.Write((ushort)Players.Length);
        foreach (var p in Players)
            p.Write(w);
        w.Write(SeatToken).Write(GraceMs);
    }

    public override string ToString() => $"RoomJoinedMessage {{ RoomName = {RoomName}, LocalActor = {LocalActor}, Players = {Players.Length} }}";
}

/// <summary>The seat is back; <see cref="Received"/> is how many of the client's room messages the server had, so the client resends the rest.</summary>
public sealed record RoomRejoinedMessage(long Received) : IServerMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.RoomRejoined).Write(Received);
}

/// <summary>A player's link dropped: its seat is kept for <see cref="GraceMs"/> while it tries to come back.</summary>
public sealed record PlayerInactiveMessage(int ActorNumber, int GraceMs) : IServerMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.PlayerInactive).Write(ActorNumber).Write(GraceMs);
}

public sealed record PlayerReturnedMessage(int ActorNumber) : IServerMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.PlayerReturned).Write(ActorNumber);
}

/// <summary>How many of the client's room messages the server has: the client may forget those.</summary>
public sealed record AcknowledgedMessage(long Received) : IServerMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.Acknowledged).Write(Received);
}

public sealed record PlayerEnteredMessage(PlayerInfo Player) : IServerMessage
{
    public void Write(PacketWriter w)
    {
        w.Write((byte)MessageType.PlayerEntered);
        Player.Write(w);
    }
}

/// <summary>A player left; <see cref="MasterActor"/> is the master client after the departure.</summary>
public sealed record PlayerLeftMessage(int ActorNumber, int MasterActor) : IServerMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.PlayerLeft).Write(ActorNumber).Write(MasterActor);
}

public sealed record RoomLeftMessage : IServerMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.RoomLeft);
}

public sealed record EventMessage(int SenderActor, byte Code, EventPayload Payload) : IServerMessage
{
    public void Write(PacketWriter w)
    {
        w.Write((byte)MessageType.Event).Write(SenderActor).Write(Code);
        Payload.Write(w);
    }
}

public sealed record InstantiatedMessage(int NetworkId, int OwnerActor, string ResourceName, Vector3 Position, Quaternion Rotation) : IServerMessage
{
    public void Write(PacketWriter w) =>
        w.Write((byte)MessageType.Instantiated).Write(NetworkId).Write(OwnerActor).Write(ResourceName).Write(Position).Write(Rotation);
}

public sealed record DestroyedMessage(int NetworkId) : IServerMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.Destroyed).Write(NetworkId);
}

public sealed record RemoteObjectStateMessage(ObjectStateMessage State) : IServerMessage
{
    public void Write(PacketWriter w) => State.WriteAs(w, MessageType.RemoteObjectState);
}

public sealed record ScoreReportedMessage(uint RequestId, LeaderboardStatus Status, int Score, int Rank) : IServerMessage
{
    public void Write(PacketWriter w) =>
        w.Write((byte)MessageType.ScoreReported).Write(RequestId).Write((byte)Status).Write(Score).Write(Rank);
}

/// <summary>
/// The top list, or one part of it: <see cref="More"/> says further parts of the same answer follow. A page of long
/// names is bigger than the transport carries in one message of the size it accepts, so the server sends it in
/// parts of at most <see cref="ProtocolLimits.MaxMessageBytes"/> (<see cref="Parts"/>) and the client joins them.
/// </summary>
public sealed record TopScoresMessage(uint RequestId, LeaderboardStatus Status, LeaderboardEntry[] Entries, bool More = false) : IServerMessage
{
    private const int HeaderBytes = 1 + 4 + 1 + 1 + 2;

    public void Write(PacketWriter w)
    {
        w.Write((byte)MessageType.TopScores).Write(RequestId).Write((byte)Status).Write(More).Write((ushort)Entries.Length);
        foreach (var e in Entries)
            w.Write(e.Rank).Write(e.DisplayName).Write(e.Score);
    }

    /// <summary>This answer in parts of at most <see cref="ProtocolLimits.MaxMessageBytes"/> each, in order, the last with <see cref="More"/> false.</summary>
    public IEnumerable<TopScoresMessage> Parts()
    {
        int first = 0, bytes = HeaderBytes;
        for (int i = 0; i < Entries.Length; i++)
        {
            int entry = 4 + 2 + System.Text.Encoding.UTF8.GetByteCount(Entries[i].DisplayName) + 4;
            if (bytes + entry > ProtocolLimits.MaxMessageBytes && i > first)
            {
                yield return this with { Entries = Entries[first..i], More = true };
                (first, bytes) = (i, HeaderBytes);
            }
            bytes += entry;
        }
        yield return this with { Entries = Entries[first..], More = false };
    }
}

public sealed record RankMessage(uint RequestId, LeaderboardStatus Status, int Score, int Rank) : IServerMessage
{
    public void Write(PacketWriter w) =>
        w.Write((byte)MessageType.Rank).Write(RequestId).Write((byte)Status).Write(Score).Write(Rank);
}

/// <summary>
/// The server credited this player's online win of <see cref="Points"/> to the leaderboard itself (or could not:
/// <see cref="Status"/>), and the player's score and rank after it.
/// </summary>
public sealed record WinCreditedMessage(LeaderboardStatus Status, int Points, int Score, int Rank) : IServerMessage
{
    public void Write(PacketWriter w) =>
        w.Write((byte)MessageType.WinCredited).Write((byte)Status).Write(Points).Write(Score).Write(Rank);
}

/// <summary>
/// A player's rating (rounded), its deviation, its rated games and its rank in the season's ranking (0: not ranked
/// this season, too few games yet or none this season). <see cref="Status"/> NotRanked: no rated game ever.
/// </summary>
public sealed record RatingMessage(uint RequestId, LeaderboardStatus Status, int Rating, int Deviation, int Games, int SeasonRank) : IServerMessage
{
    public void Write(PacketWriter w) =>
        w.Write((byte)MessageType.Rating).Write(RequestId).Write((byte)Status).Write(Rating).Write(Deviation).Write(Games).Write(SeasonRank);
}

/// <summary>
/// The rated game this player just played moved its rating by <see cref="Change"/> to <see cref="Rating"/> (both
/// rounded), with the deviation and season rank after it; or could not be rated (<see cref="Status"/>).
/// </summary>
public sealed record RatingChangedMessage(LeaderboardStatus Status, int Rating, int Change, int Deviation, int SeasonRank) : IServerMessage
{
    public void Write(PacketWriter w) =>
        w.Write((byte)MessageType.RatingChanged).Write((byte)Status).Write(Rating).Write(Change).Write(Deviation).Write(SeasonRank);
}

/// <summary>
/// The room found for this player is on another server of the cluster, at <see cref="Address"/> (HOST:PORT): the
/// client connects there and claims the seat with the token before it expires.
/// </summary>
public sealed record SeatElsewhereMessage(string Address, string Token) : IServerMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.SeatElsewhere).Write(Address).Write(Token);

    public override string ToString() => $"SeatElsewhereMessage {{ Address = {Address} }}";
}

/// <summary>
/// The other live nodes of the cluster, where a seated player may take its seat back if this node dies (one of
/// them takes the room over). Not a room message: not logged, not counted.
/// </summary>
public sealed record OtherNodesMessage(string[] Addresses) : IServerMessage
{
    public const int MaxAddresses = 16;

    public void Write(PacketWriter w)
    {
        var addresses = Addresses.Take(MaxAddresses).ToArray();
        w.Write((byte)MessageType.OtherNodes).Write((ushort)addresses.Length);
        foreach (var a in addresses)
            w.Write(a);
    }

    internal static OtherNodesMessage Read(ref PacketReader r)
    {
        var addresses = new string[r.ReadCount(MaxAddresses, 1)];
        for (int i = 0; i < addresses.Length; i++)
            addresses[i] = r.ReadString(ProtocolLimits.MaxSettingBytes);
        return new OtherNodesMessage(addresses);
    }

    public override string ToString() => $"OtherNodesMessage {{ {string.Join(", ", Addresses)} }}";
}

/// <summary>Decodes what the server sent; the client drops anything that does not decode.</summary>
public static class ServerMessageDecoder
{
    public static IServerMessage? TryDecode(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty || data.Length > ProtocolLimits.MaxServerMessageBytes)
            return null;
        var r = new PacketReader(data[1..]);
        IServerMessage? message = (MessageType)data[0] switch
        {
            MessageType.OperationFailed => new OperationFailedMessage(ReadEnum<Operation>(ref r), ReadEnum<FailureReason>(ref r)),
            MessageType.RoomJoined => ReadRoomJoined(ref r),
            MessageType.PlayerEntered => new PlayerEnteredMessage(PlayerInfo.Read(ref r)),
            MessageType.PlayerLeft => new PlayerLeftMessage(r.ReadInt32(), r.ReadInt32()),
            MessageType.RoomLeft => new RoomLeftMessage(),
            MessageType.Event => new EventMessage(r.ReadInt32(), r.ReadByte(), EventPayload.Read(ref r)),
            MessageType.Instantiated => new InstantiatedMessage(
                r.ReadInt32(), r.ReadInt32(), r.ReadString(ProtocolLimits.MaxResourceNameBytes), r.ReadVector3(), r.ReadQuaternion()),
            MessageType.Destroyed => new DestroyedMessage(r.ReadInt32()),
            MessageType.RemoteObjectState => new RemoteObjectStateMessage(ObjectStateMessage.Read(ref r)),
            MessageType.RoomRejoined => new RoomRejoinedMessage(r.ReadInt64()),
            MessageType.PlayerInactive => new PlayerInactiveMessage(r.ReadInt32(), r.ReadInt32()),
            MessageType.PlayerReturned => new PlayerReturnedMessage(r.ReadInt32()),
            MessageType.Acknowledged => new AcknowledgedMessage(r.ReadInt64()),
            MessageType.ScoreReported => new ScoreReportedMessage(r.ReadUInt32(), ReadEnum<LeaderboardStatus>(ref r), r.ReadInt32(), r.ReadInt32()),
            MessageType.TopScores => ReadTopScores(ref r),
            MessageType.Rank => new RankMessage(r.ReadUInt32(), ReadEnum<LeaderboardStatus>(ref r), r.ReadInt32(), r.ReadInt32()),
            MessageType.WinCredited => new WinCreditedMessage(ReadEnum<LeaderboardStatus>(ref r), r.ReadInt32(), r.ReadInt32(), r.ReadInt32()),
            MessageType.OtherNodes => OtherNodesMessage.Read(ref r),
            MessageType.Rating => new RatingMessage(r.ReadUInt32(), ReadEnum<LeaderboardStatus>(ref r), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32()),
            MessageType.RatingChanged => new RatingChangedMessage(ReadEnum<LeaderboardStatus>(ref r), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32()),
            MessageType.WatchingRoom => WatchingRoomMessage.Read(ref r),
            MessageType.SpectatorCount => new SpectatorCountMessage(r.ReadInt32()),
            MessageType.SeatElsewhere => new SeatElsewhereMessage(
                r.ReadString(ProtocolLimits.MaxSettingBytes), r.ReadString(ProtocolLimits.MaxTokenBytes)),
            MessageType.Seats => SeatsMessage.Read(ref r),
            MessageType.SeatReplaced => new SeatReplacedMessage(r.ReadInt32(), r.ReadInt32()),
            _ => null,
        };
        return message is not null && r.IsValid ? message : null;
    }

    private static T ReadEnum<T>(ref PacketReader r) where T : struct, Enum
    {
        byte b = r.ReadByte();
        var value = (T)Enum.ToObject(typeof(T), b);
        if (!Enum.IsDefined(value))
            r.Fail();
        return value;
    }

    private static RoomJoinedMessage ReadRoomJoined(ref PacketReader r)
    {
        string name = r.ReadString(ProtocolLimits.MaxNameBytes);
        string version = r.ReadString(ProtocolLimits.MaxSettingBytes);
        byte maxPlayers = r.ReadByte();
        int local = r.ReadInt32();
        int master = r.ReadInt32();
        var players = new PlayerInfo[r.ReadCount(ProtocolLimits.MaxPlayersPerRoom, 6)];
        for (int i = 0; i < players.Length; i++)
            players[i] = PlayerInfo.Read(ref r);
        return new RoomJoinedMessage(name, version, maxPlayers, local, master, players, r.ReadString(ProtocolLimits.SeatTokenChars), r.ReadInt32());
    }

    private static TopScoresMessage ReadTopScores(ref PacketReader r)
    {
        uint id = r.ReadUInt32();
        var status = ReadEnum<LeaderboardStatus>(ref r);
        bool more = r.ReadBool();
        var entries = new LeaderboardEntry[r.ReadCount(ProtocolLimits.LeaderboardPageSize, 10)];
        for (int i = 0; i < entries.Length; i++)
            entries[i] = new LeaderboardEntry(r.ReadInt32(), r.ReadString(ProtocolLimits.MaxNameBytes), r.ReadInt32());
        return new TopScoresMessage(id, status, entries, more);
    }
}
