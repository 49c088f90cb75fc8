namespace Carreau.Net.Protocol;

/// <summary>How many players make a side: a room of twice as many seats plays that format.</summary>
public enum TeamFormat : byte
{
    Singles = 1,
    Doubles = 2,
    Triples = 3,
}

/// <summary>One of the two sides of a team room.</summary>
public enum TeamSide : byte
{
    A = 0,
    B = 1,
}

public static class TeamFormats
{
    /// <summary>The seats of a room of this format.</summary>
    public static int RoomSize(this TeamFormat format) => 2 * (int)format;

    /// <summary>The format of a room made for this many players; null for a room of no format (a plain relay of another size).</summary>
    public static TeamFormat? OfRoomSize(int maxPlayers) => maxPlayers switch
    {
        2 => TeamFormat.Singles,
        4 => TeamFormat.Doubles,
        6 => TeamFormat.Triples,
        _ => null,
    };

    /// <summary>A room of doubles or triples: its players sit on seats by side, and the server referees it by side.</summary>
    public static bool IsTeamRoom(int maxPlayers) => OfRoomSize(maxPlayers) is TeamFormat.Doubles or TeamFormat.Triples;

    public static TeamSide Other(this TeamSide side) => side == TeamSide.A ? TeamSide.B : TeamSide.A;
}

/// <summary>
/// One seat of a team room: its side and place in the side, who sits there (actor 0: nobody yet) and whether the
/// computer plays it now (its player left for good during the game; the room's master plays it, under the same actor).
/// </summary>
public readonly record struct SeatInfo(TeamSide Side, byte Index, int Actor, bool Computer, string NickName)
{
    internal void Write(PacketWriter w) => w.Write((byte)Side).Write(Index).Write(Actor).Write(Computer).Write(NickName);

    internal static SeatInfo Read(ref PacketReader r)
    {
        byte side = r.ReadByte();
        if (side > (byte)TeamSide.B)
            r.Fail();
        return new SeatInfo((TeamSide)side, r.ReadByte(), r.ReadInt32(), r.ReadBool(), r.ReadString(ProtocolLimits.MaxNameBytes));
    }
}

/// <summary>The room's master moves a player of its team room to a seat (the seat's player, if any, takes the mover's place); before the game starts only.</summary>
public sealed record MoveSeatMessage(int Actor, TeamSide Side, byte Index) : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.MoveSeat).Write(Actor).Write((byte)Side).Write(Index);

    internal static MoveSeatMessage Read(ref PacketReader r)
    {
        int actor = r.ReadInt32();
        byte side = r.ReadByte();
        if (side > (byte)TeamSide.B)
            r.Fail();
        return new MoveSeatMessage(actor, (TeamSide)side, r.ReadByte());
    }
}

/// <summary>The room's master starts the game of its full private team room: the seats stand as they are from now.</summary>
public sealed record StartTeamGameMessage : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.StartTeamGame);
}

/// <summary>
/// An event the room's master raises for a seat the computer plays (its player left): relayed as that seat's, and
/// refereed as a throw of its side.
/// </summary>
public sealed record RaiseEventAsMessage(int SeatActor, byte Code, EventPayload Payload) : IClientMessage
{
    public void Write(PacketWriter w)
    {
        w.Write((byte)MessageType.RaiseEventAs).Write(SeatActor).Write(Code);
        Payload.Write(w);
    }
}

/// <summary>
/// The seats of a team room as they stand, sent to every player whenever one fills, empties, moves or is taken over by
/// the computer, and when the game starts (after which seats no longer move). The master plays the computer's seats.
/// </summary>
public sealed record SeatsMessage(int MasterActor, bool Started, SeatInfo[] Seats) : IServerMessage
{
    public const int MaxSeats = 6;

    public void Write(PacketWriter w)
    {
        w.Write((byte)MessageType.Seats).Write(MasterActor).Write(Started).Write((ushort)Seats.Length);
        foreach (var s in Seats)
            s.Write(w);
    }

    internal static SeatsMessage Read(ref PacketReader r)
    {
        int master = r.ReadInt32();
        bool started = r.ReadBool();
        var seats = new SeatInfo[r.ReadCount(MaxSeats, 9)];
        for (int i = 0; i < seats.Length; i++)
            seats[i] = SeatInfo.Read(ref r);
        return new SeatsMessage(master, started, seats);
    }
}

/// <summary>
/// The player of a seat left a team game for good: the computer plays the seat from now, on the client of
/// <see cref="PlayedBy"/> (the room's master, which it now is). Sent instead of a player's leaving, so the game goes on.
/// </summary>
public sealed record SeatReplacedMessage(int Actor, int PlayedBy) : IServerMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.SeatReplaced).Write(Actor).Write(PlayedBy);
}
