using System.Numerics;

namespace Carreau.Net.Protocol;

/// <summary>A message a client sends to the server.</summary>
public interface IClientMessage
{
    void Write(PacketWriter w);
}

/// <summary>Asks for a seat in a waiting room of the sender's game version made for exactly <see cref="MaxPlayers"/> players.</summary>
public sealed record JoinRandomRoomMessage(byte MaxPlayers) : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.JoinRandomRoom).Write(MaxPlayers);
}

public sealed record CreateRoomMessage(byte MaxPlayers) : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.CreateRoom).Write(MaxPlayers);
}

/// <summary>Opens a room that random joins never enter; the server answers with its code as the room name.</summary>
public sealed record CreatePrivateRoomMessage(byte MaxPlayers) : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.CreatePrivateRoom).Write(MaxPlayers);
}

/// <summary>Joins the private room of a code as a friend typed it (the server normalises case and separators).</summary>
public sealed record JoinRoomByCodeMessage(string Code) : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.JoinRoomByCode).Write(Code);
}

/// <summary>
/// Takes back a seat after a dropped link: the room, the seat's secret and how many room messages the client
/// had received, so the server sends the rest in order. The token is a secret: never log it. For a node of a
/// cluster that takes the room over from a node that died, also how many room messages the client has sent and
/// how many of those it received came from the other players (their events, and their objects made or removed).
/// </summary>
public sealed record RejoinRoomMessage(string RoomName, string SeatToken, long Received, long Sent = 0, long FromOthers = 0) : IClientMessage
{
    public void Write(PacketWriter w) =>
        w.Write((byte)MessageType.RejoinRoom).Write(RoomName).Write(SeatToken).Write(Received).Write(Sent).Write(FromOthers);

    public override string ToString() => $"RejoinRoomMessage {{ RoomName = {RoomName}, Received = {Received}, Sent = {Sent}, FromOthers = {FromOthers} }}";
}

/// <summary>
/// Takes back the seat of a game that was restarted: it kept the room and the seat's secret, not the room's
/// messages, so the server seats it afresh (as a newcomer: the room's players and objects as they stand) and counts
/// from nothing. The token is a secret: never log it.
/// </summary>
public sealed record ResumeSeatMessage(string RoomName, string SeatToken) : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.ResumeSeat).Write(RoomName).Write(SeatToken);

    public override string ToString() => $"ResumeSeatMessage {{ RoomName = {RoomName} }}";
}

/// <summary>How many room messages the client has received: the server may forget those.</summary>
public sealed record AcknowledgeMessage(long Received) : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.Acknowledge).Write(Received);
}

public sealed record LeaveRoomMessage : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.LeaveRoom);
}

/// <summary>An event for the other players of the sender's room; it names no sender, the server adds the connection's.</summary>
public sealed record RaiseEventMessage(byte Code, EventPayload Payload) : IClientMessage
{
    public void Write(PacketWriter w)
    {
        w.Write((byte)MessageType.RaiseEvent).Write(Code);
        Payload.Write(w);
    }
}

public sealed record InstantiateMessage(string ResourceName, Vector3 Position, Quaternion Rotation) : IClientMessage
{
    public void Write(PacketWriter w) =>
        w.Write((byte)MessageType.Instantiate).Write(ResourceName).Write(Position).Write(Rotation);
}

public sealed record DestroyMessage(int NetworkId) : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.Destroy).Write(NetworkId);
}

/// <summary>The owner's view of one networked object; relayed as is to the other players.</summary>
public sealed record ObjectStateMessage(int NetworkId, Vector3 Position, Quaternion Rotation, Vector3 Velocity) : IClientMessage
{
    public void Write(PacketWriter w) => WriteAs(w, MessageType.ObjectState);

    internal void WriteAs(PacketWriter w, MessageType type) =>
        w.Write((byte)type).Write(NetworkId).Write(Position).Write(Rotation).Write(Velocity);

    internal static ObjectStateMessage Read(ref PacketReader r) =>
        new(r.ReadInt32(), r.ReadVector3(), r.ReadQuaternion(), r.ReadVector3());
}

/// <summary>A score report. The token is the player's secret identity: never log it.</summary>
public sealed record ReportScoreMessage(uint RequestId, string Token, string DisplayName, int Score) : IClientMessage
{
    public void Write(PacketWriter w) =>
        w.Write((byte)MessageType.ReportScore).Write(RequestId).Write(Token).Write(DisplayName).Write(Score);

    public override string ToString() => $"ReportScoreMessage {{ RequestId = {RequestId}, DisplayName = {DisplayName}, Score = {Score} }}";
}

public sealed record GetTopScoresMessage(uint RequestId) : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.GetTopScores).Write(RequestId);
}

public sealed record GetRankMessage(uint RequestId, string Token) : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.GetRank).Write(RequestId).Write(Token);

    public override string ToString() => $"GetRankMessage {{ RequestId = {RequestId} }}";
}

/// <summary>Takes the seat another server of the cluster held for this player. The token is a short-lived secret: never log it.</summary>
public sealed record ClaimSeatMessage(string Token) : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.ClaimSeat).Write(Token);

    public override string ToString() => "ClaimSeatMessage";
}

/// <summary>
/// Tells the server which leaderboard player sits behind this connection, so it can credit the player's online wins
/// itself. The token is the player's secret identity: never log it.
/// </summary>
public sealed record LinkPlayerMessage(string Token, string DisplayName) : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.LinkPlayer).Write(Token).Write(DisplayName);

    public override string ToString() => $"LinkPlayerMessage {{ DisplayName = {DisplayName} }}";
}

/// <summary>
/// Asks for a rated game in a room of exactly <see cref="MaxPlayers"/> players: the server waits for an opponent of a
/// rating near the player's (nearer the sooner) and seats both in a new room; the answer is a room joined, or a failure.
/// </summary>
public sealed record JoinRankedRoomMessage(byte MaxPlayers) : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.JoinRankedRoom).Write(MaxPlayers);
}

/// <summary>In a private room: this player wants the game rated. It is, when every seat agreed before the first count.</summary>
public sealed record AgreeRankedMessage : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.AgreeRanked);
}

/// <summary>Asks for the player's rating and season rank. The token is the player's secret identity: never log it.</summary>
public sealed record GetRatingMessage(uint RequestId, string Token) : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.GetRating).Write(RequestId).Write(Token);

    public override string ToString() => $"GetRatingMessage {{ RequestId = {RequestId} }}";
}

/// <summary>Asks for the season's best ratings; answered by a <see cref="TopScoresMessage"/> whose scores are ratings.</summary>
public sealed record GetTopRatingsMessage(uint RequestId) : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.GetTopRatings).Write(RequestId);
}

/// <summary>Decodes what a client sent. Anything unknown, short, long or out of bounds gives null.</summary>
public static class ClientMessageDecoder
{
    public static IClientMessage? TryDecode(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty || data.Length > ProtocolLimits.MaxMessageBytes)
            return null;
        var r = new PacketReader(data[1..]);
        IClientMessage? message = (MessageType)data[0] switch
        {
            MessageType.JoinRandomRoom => new JoinRandomRoomMessage(r.ReadByte()),
            MessageType.CreateRoom => new CreateRoomMessage(r.ReadByte()),
            MessageType.CreatePrivateRoom => new CreatePrivateRoomMessage(r.ReadByte()),
            MessageType.JoinRoomByCode => new JoinRoomByCodeMessage(r.ReadString(RoomCode.MaxTypedBytes)),
            MessageType.RejoinRoom => new RejoinRoomMessage(
                r.ReadString(ProtocolLimits.MaxNameBytes), r.ReadString(ProtocolLimits.SeatTokenChars), r.ReadInt64(), r.ReadInt64(), r.ReadInt64()),
            MessageType.ResumeSeat => new ResumeSeatMessage(r.ReadString(ProtocolLimits.MaxNameBytes), r.ReadString(ProtocolLimits.SeatTokenChars)),
            MessageType.Acknowledge => new AcknowledgeMessage(r.ReadInt64()),
            MessageType.LeaveRoom => new LeaveRoomMessage(),
            MessageType.RaiseEvent => new RaiseEventMessage(r.ReadByte(), EventPayload.Read(ref r)),
            MessageType.Instantiate => new InstantiateMessage(
                r.ReadString(ProtocolLimits.MaxResourceNameBytes), r.ReadVector3(), r.ReadQuaternion()),
            MessageType.Destroy => new DestroyMessage(r.ReadInt32()),
            MessageType.ObjectState => ObjectStateMessage.Read(ref r),
            MessageType.ReportScore => new ReportScoreMessage(
                r.ReadUInt32(), r.ReadString(ProtocolLimits.MaxTokenBytes), r.ReadString(ProtocolLimits.MaxNameBytes), r.ReadInt32()),
            MessageType.GetTopScores => new GetTopScoresMessage(r.ReadUInt32()),
            MessageType.GetRank => new GetRankMessage(r.ReadUInt32(), r.ReadString(ProtocolLimits.MaxTokenBytes)),
            MessageType.ClaimSeat => new ClaimSeatMessage(r.ReadString(ProtocolLimits.MaxTokenBytes)),
            MessageType.LinkPlayer => new LinkPlayerMessage(r.ReadString(ProtocolLimits.MaxTokenBytes), r.ReadString(ProtocolLimits.MaxNameBytes)),
            MessageType.JoinRankedRoom => new JoinRankedRoomMessage(r.ReadByte()),
            MessageType.AgreeRanked => new AgreeRankedMessage(),
            MessageType.GetRating => new GetRatingMessage(r.ReadUInt32(), r.ReadString(ProtocolLimits.MaxTokenBytes)),
            MessageType.GetTopRatings => new GetTopRatingsMessage(r.ReadUInt32()),
            MessageType.MoveSeat => MoveSeatMessage.Read(ref r),
            MessageType.StartTeamGame => new StartTeamGameMessage(),
            MessageType.RaiseEventAs => new RaiseEventAsMessage(r.ReadInt32(), r.ReadByte(), EventPayload.Read(ref r)),
            MessageType.WatchRoom => new WatchRoomMessage(r.ReadString(RoomCode.MaxTypedBytes)),
            _ => null,
        };
        return message is not null && r.IsValid ? message : null;
    }
}
