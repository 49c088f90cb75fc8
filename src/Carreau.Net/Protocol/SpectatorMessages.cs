namespace Carreau.Net.Protocol;

/// <summary>
/// Asks to watch the private game of a code, read-only: the server answers <see cref="WatchingRoomMessage"/> and then
/// passes on the room's messages a few seconds late, or refuses (<see cref="Operation.WatchRoom"/>).
/// </summary>
public sealed record WatchRoomMessage(string Code) : IClientMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.WatchRoom).Write(Code);
}

/// <summary>
/// This client now watches the room of a code: its players and master as they stood <see cref="DelayMs"/> ago, and how
/// many watch. The room's objects as they stood then follow, then its messages, each as late.
/// </summary>
public sealed record WatchingRoomMessage(string RoomName, int MasterActor, PlayerInfo[] Players, int Spectators, int DelayMs) : IServerMessage
{
    public void Write(PacketWriter w)
    {
        w.Write((byte)MessageType.WatchingRoom).Write(RoomName).Write(MasterActor).Write((ushort)Players.Length);
        foreach (var p in Players)
            p.Write(w);
        w.Write(Spectators).Write(DelayMs);
    }

    internal static WatchingRoomMessage Read(ref PacketReader r)
    {
        string name = r.ReadString(ProtocolLimits.MaxNameBytes);
        int master = r.ReadInt32();
        var players = new PlayerInfo[r.ReadCount(ProtocolLimits.MaxPlayersPerRoom, 6)];
        for (int i = 0; i < players.Length; i++)
            players[i] = PlayerInfo.Read(ref r);
        return new WatchingRoomMessage(name, master, players, r.ReadInt32(), r.ReadInt32());
    }
}

/// <summary>How many watch the room's game now; sent to its players and spectators whenever it changes. Not a room message.</summary>
public sealed record SpectatorCountMessage(int Count) : IServerMessage
{
    public void Write(PacketWriter w) => w.Write((byte)MessageType.SpectatorCount).Write(Count);
}
