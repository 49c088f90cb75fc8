using Carreau.Net.Protocol;

namespace Carreau.Server;

/// <summary>
/// The seats of a team room, side by side: who sits where, and which seats the computer took over. Newcomers fill
/// the sides in turn (A first, then B, then A's second seat…), so a random room sets them against each other as they
/// come; the master of a private room may then move them. Called under the room's lock.
/// </summary>
internal sealed class SeatPlan(TeamFormat format)
{
    private sealed class Seat(TeamSide side, int index)
    {
        public TeamSide Side { get; } = side;
        public int Index { get; } = index;
        public int Actor { get; set; }
        public bool Computer { get; set; }
        public string NickName { get; set; } = "";
    }

    // In the order newcomers take them: A0, B0, A1, B1, A2, B2.
    private readonly Seat[] _seats = [.. Enumerable.Range(0, (int)format).SelectMany(i => new[] { new Seat(TeamSide.A, i), new Seat(TeamSide.B, i) })];

    public TeamFormat Format { get; } = format;

    public int ComputerSeats => _seats.Count(s => s.Computer);

    /// <summary>The newcomer sits in the first free seat; false when every seat is taken.</summary>
    public bool Take(int actor, string nickName)
    {
        if (_seats.FirstOrDefault(s => s.Actor == 0) is not { } free)
            return false;
        (free.Actor, free.NickName) = (actor, nickName);
        return true;
    }

    /// <summary>The player left before the game started: its seat is free again.</summary>
    public void Free(int actor)
    {
        if (Find(actor) is { } seat)
            (seat.Actor, seat.NickName) = (0, "");
    }

    /// <summary>
    /// Moves the player to the seat of that side and place; whoever sat there takes the player's seat. False when
    /// there is no such player or seat.
    /// </summary>
    public bool Move(int actor, TeamSide side, int index)
    {
        var from = Find(actor);
        var to = _seats.FirstOrDefault(s => s.Side == side && s.Index == index);
        if (from is null || to is null)
            return false;
        (from.Actor, from.NickName, to.Actor, to.NickName) = (to.Actor, to.NickName, from.Actor, from.NickName);
        return true;
    }

    /// <summary>The player left during the game: the computer plays its seat from now, under its actor number.</summary>
    public void Replace(int actor)
    {
        if (Find(actor) is { } seat)
            seat.Computer = true;
    }

    public TeamSide? SideOf(int actor) => Find(actor)?.Side;

    /// <summary>A seat the computer plays now.</summary>
    public bool IsComputer(int actor) => Find(actor) is { Computer: true };

    /// <summary>The people (not the computer) who sit on this side.</summary>
    public IEnumerable<int> PeopleOf(TeamSide side) => _seats.Where(s => s.Side == side && s.Actor != 0 && !s.Computer).Select(s => s.Actor);

    public SeatInfo[] Describe() => [.. _seats.OrderBy(s => s.Side).ThenBy(s => s.Index)
        .Select(s => new SeatInfo(s.Side, (byte)s.Index, s.Actor, s.Computer, s.NickName))];

    private Seat? Find(int actor) => actor == 0 ? null : _seats.FirstOrDefault(s => s.Actor == actor);
}
