using System.Diagnostics;
using System.Security.Cryptography;
using Carreau.Net.Protocol;

namespace Carreau.Server;

/// <summary>
/// Matchmaking within this process: a random joiner takes the oldest public room with a free seat of its game
/// version and of the size it asked for, never a room of another kind. A ranked seeker waits in a pool until a
/// rating near enough comes, then both sit down in a new room of their own.
/// </summary>
internal sealed class LocalMatchmaker(RankedWindow window) : IMatchmaker
{
    // Rooms with a free seat, per game version and room size, oldest first.
    private readonly Dictionary<(string Version, int Size), SortedDictionary<long, GameRoom>> _waiting = new();
    private readonly Dictionary<string, GameRoom> _private = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Version, int Size), RankedPool<Seeker>> _ranked = new();
    private readonly Dictionary<object, (string Version, int Size, Seeker Seeker)> _seekers = new(ReferenceEqualityComparer.Instance);
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    /// <summary>A ranked seeker and where its answer goes.</summary>
    private sealed record Seeker(object Who, Action<Placement> Answer);

    /// <summary>Ranked seekers waiting here now.</summary>
    public int RankedWaiting => _seekers.Count;

    public void FindRanked(string gameVersion, int maxPlayers, double rating, object seeker, Action<Placement> answer)
    {
        var key = (gameVersion, maxPlayers);
        if (!_ranked.TryGetValue(key, out var pool))
            _ranked[key] = pool = new RankedPool<Seeker>(window);
        var entry = new Seeker(seeker, answer);
        _seekers[seeker] = (gameVersion, maxPlayers, entry);
        if (pool.Add(entry, rating, _clock.Elapsed) is { } partner)
            Seat(partner, entry, gameVersion, maxPlayers);
    }

    public void WithdrawRanked(object seeker)
    {
        if (_seekers.Remove(seeker, out var s))
            _ranked[(s.Version, s.Size)].Remove(s.Seeker);
    }

    public void PairRanked()
    {
        foreach (var ((version, size), pool) in _ranked)
        {
            if (pool.Count >= 2)
                foreach (var (first, second) in pool.Pair(_clock.Elapsed))
                    Seat(first, second, version, size);
        }
    }

    /// <summary>
    /// Both sit down in a new ranked room, the longer-waiting first (it opens the room). Its name of 11 characters is
    /// neither a public room's 10 hex digits nor a private room's code.
    /// </summary>
    private void Seat(Seeker first, Seeker second, string version, int size)
    {
        _seekers.Remove(first.Who);
        _seekers.Remove(second.Who);
        var room = new Placement.Here("R" + Convert.ToHexString(RandomNumberGenerator.GetBytes(5)), version, size, Ranked: true);
        first.Answer(room);
        second.Answer(room);
    }

    public void FindRandom(string gameVersion, int maxPlayers, Action<Placement> answer) => answer(FindRandom(gameVersion, maxPlayers));

    /// <summary>The answer at once, for callers already on the loop.</summary>
    public Placement FindRandom(string gameVersion, int maxPlayers) =>
        _waiting.TryGetValue((gameVersion, maxPlayers), out var open) && open.Count > 0 && open.First().Value is var room
            ? new Placement.Here(room.Name, room.GameVersion, room.MaxPlayers)
            : new Placement.None(FailureReason.NoMatchFound);

    public void FindByCode(string code, string gameVersion, System.Net.IPAddress from, Action<Placement> answer) => answer(FindByCode(code, gameVersion));

    /// <summary>The answer at once, for callers already on the loop.</summary>
    public Placement FindByCode(string code, string gameVersion) =>
        !_private.TryGetValue(code, out var room) || room.GameVersion != gameVersion ? new Placement.None(FailureReason.UnknownCode)
        : room.IsFull ? new Placement.None(FailureReason.RoomFull)
        : new Placement.Here(room.Name, room.GameVersion, room.MaxPlayers);

    // Alone, every room is here, and the lobby looked there first.
    public void FindToWatch(string code, string gameVersion, System.Net.IPAddress from, Action<Placement> answer) =>
        answer(new Placement.None(FailureReason.UnknownCode));

    public void Claim(string token, Action<Placement> answer) => answer(new Placement.None(FailureReason.SeatExpired));

    public void Opened(GameRoom room) => Update(room);
    public void Entered(GameRoom room) => Update(room);
    public void Left(GameRoom room) => Update(room);

    public void Unused(Placement.Here seat) { }

    // Alone, a room ends with its process: nothing to take over.
    public bool KeepsGames => false;
    public string[] OtherNodes => [];
    public void Record(Cluster.GameRecord record) { }
    public Action? RecordAgain { get; set; }
    public void Forget(string roomName) { }
    public void TakeOver(string roomName, Action<Placement> answer) => answer(new Placement.None(FailureReason.SeatExpired));

    private void Update(GameRoom room)
    {
        // A ranked room is its two players' from the start: never listed.
        if (room.Ranked)
            return;
        if (room.IsPrivate)
        {
            if (room.Players.Count == 0)
                _private.Remove(room.Name);
            else
                _private[room.Name] = room;
            return;
        }
        if (room.IsFull || room.Players.Count == 0)
        {
            if (_waiting.TryGetValue(Key(room), out var open) && open.Remove(room.Sequence) && open.Count == 0)
                _waiting.Remove(Key(room));
            return;
        }
        if (!_waiting.TryGetValue(Key(room), out var waiting))
            _waiting[Key(room)] = waiting = new SortedDictionary<long, GameRoom>();
        waiting[room.Sequence] = room;
    }

    private static (string, int) Key(GameRoom room) => (room.GameVersion, room.MaxPlayers);

    public void Dispose() { }
}
