using Carreau.Net.Protocol;

namespace Carreau.Server;

/// <summary>Matchmaking within this process: a random joiner takes the oldest public room of its game version with a free seat.</summary>
internal sealed class LocalMatchmaker : IMatchmaker
{
    // Rooms with a free seat, per game version, oldest first.
    private readonly Dictionary<string, SortedDictionary<long, GameRoom>> _waiting = new(StringComparer.Ordinal);

    public void FindRandom(string gameVersion, Action<Placement> answer) => answer(FindRandom(gameVersion));

    /// <summary>The answer at once, for callers already on the loop.</summary>
    public Placement FindRandom(string gameVersion) =>
        _waiting.TryGetValue(gameVersion, out var open) && open.Count > 0 && open.First().Value is var room
            ? new Placement.Here(room.Name, room.GameVersion, room.MaxPlayers)
            : new Placement.None(FailureReason.NoMatchFound);

    public void Claim(string token, Action<Placement> answer) => answer(new Placement.None(FailureReason.SeatExpired));

    public void Opened(GameRoom room) => Update(room);
    public void Entered(GameRoom room) => Update(room);
    public void Left(GameRoom room) => Update(room);

    public void Unused(Placement.Here seat) { }

    private void Update(GameRoom room)
    {
        if (room.IsFull || room.Players.Count == 0 || room.IsPrivate)
        {
            if (_waiting.TryGetValue(room.GameVersion, out var open) && open.Remove(room.Sequence) && open.Count == 0)
                _waiting.Remove(room.GameVersion);
            return;
        }
        if (!_waiting.TryGetValue(room.GameVersion, out var waiting))
            _waiting[room.GameVersion] = waiting = new SortedDictionary<long, GameRoom>();
        waiting[room.Sequence] = room;
    }

    public void Dispose() { }
}
