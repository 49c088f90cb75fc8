using System.Security.Cryptography;
using Carreau.Net.Protocol;
using StackExchange.Redis;

namespace Carreau.Server.Cluster;

/// <summary>
/// Matchmaking across every node of the cluster through the shared Redis: a random joiner takes the oldest open
/// room of its version on any live node, or opens one on the least-loaded node; a room elsewhere is reached with a
/// seat token held for a few seconds. While Redis is unreachable it matches within this node, and once Redis
/// answers again it publishes this node's rooms as they stand.
/// </summary>
internal sealed class ClusterMatchmaker : IMatchmaker
{
    private readonly ClusterStore _store;
    private readonly long _codeMemoryMs;
    private readonly long _holdMs;
    private readonly RedisValue[] _codeBudgets;
    private readonly Action<Action> _post;
    private readonly LocalMatchmaker _local;
    private readonly RankedWindow _window;
    private readonly HashSet<GameRoom> _hosted = [];
    private readonly NodeRegistry _registry;
    private int _rooms, _players;
    private int _stale;
    private int _beats;
    private volatile string[] _otherNodes = [];

    /// <summary>How long a running game's record outlives its last rewrite.</summary>
    public static readonly TimeSpan RecordLifetime = TimeSpan.FromHours(6);

    // This node's ranked seekers in the cluster's pool, in the order they came, and whether a pairing pass is out.
    private readonly Dictionary<object, RankedSeeker> _seekers = new(ReferenceEqualityComparer.Instance);
    private bool _pairing;

    private sealed record RankedSeeker(string Ticket, string Version, int Size, double Rating, Action<Placement> Answer);

    /// <param name="post">Runs an action on the lobby's loop.</param>
    /// <param name="settings">How long a seat waits for its player, and how long a closed private room's code is remembered.</param>
    public ClusterMatchmaker(ClusterStore store, ServerSettings settings, string publicAddress, Action<Action> post)
    {
        _store = store;
        _codeMemoryMs = (long)settings.RetiredCodeMemory.TotalMilliseconds;
        _holdMs = (long)settings.SeatHoldTime.TotalMilliseconds;
        _window = settings.RankedWindow;
        _local = new LocalMatchmaker(_window);
        // The same budgets as each node's, over the whole cluster: an address's tries and everyone's.
        _codeBudgets = [settings.CodeAttemptBurst, (long)settings.CodeAttemptRefill.TotalMilliseconds, settings.CodeAttemptBurst,
            settings.ServerCodeAttemptBurst, (long)settings.ServerCodeAttemptRefill.TotalMilliseconds];
        _post = post;
        _registry = new NodeRegistry(store, publicAddress,
            () => new NodeLoad(Volatile.Read(ref _rooms), Volatile.Read(ref _players)), Beaten);
    }

    public string NodeId => _registry.Id;

    private RedisKey[] NoKeys { get; } = [];

    public void FindRandom(string gameVersion, int maxPlayers, Action<Placement> answer)
    {
        if (!_store.IsAvailable)
        {
            Fallback();
            _local.FindRandom(gameVersion, maxPlayers, answer);
            return;
        }
        string token = NewToken();
        string name = Convert.ToHexString(RandomNumberGenerator.GetBytes(5));
        Ask(SeatScripts.TakeRandom,
            [ClusterStore.Prefix, NodeId, gameVersion, maxPlayers, _holdMs, token, name],
            r => r.IsNull ? null : Seated((RedisResult[])r!, gameVersion, maxPlayers, token),
            () => _local.FindRandom(gameVersion, maxPlayers), answer);
    }

    public void FindRanked(string gameVersion, int maxPlayers, double rating, object seeker, Action<Placement> answer)
    {
        if (!_store.IsAvailable)
        {
            Fallback();
            _local.FindRanked(gameVersion, maxPlayers, rating, seeker, answer);
            return;
        }
        var entry = new RankedSeeker(NewToken(), gameVersion, maxPlayers, rating, answer);
        _seekers[seeker] = entry;
        Enter(entry);
    }

    public int RankedWaiting => _seekers.Count + _local.RankedWaiting;

    private void Enter(RankedSeeker s) =>
        Tell(RankedScripts.Enter, [ClusterStore.Prefix, NodeId, s.Version, s.Size, s.Ticket, s.Rating]);

    public void WithdrawRanked(object seeker)
    {
        _local.WithdrawRanked(seeker);
        if (_seekers.Remove(seeker, out var s))
            Tell(RankedScripts.Withdraw, [ClusterStore.Prefix, s.Version, s.Size, s.Ticket]);
    }

    /// <summary>
    /// One pass over this node's seekers, one script per game version and size, the next only once it is back. A
    /// seeker paired here sits down in the room made here; one paired by another node goes there with a held seat.
    /// While Redis is away they wait on: their places in its pool are kept, or entered again if Redis lost them.
    /// </summary>
    public void PairRanked()
    {
        _local.PairRanked();
        if (_pairing || _seekers.Count == 0 || !_store.IsAvailable)
            return;
        var groups = _seekers.GroupBy(s => (s.Value.Version, s.Value.Size)).ToList();
        int left = groups.Count;
        _pairing = true;
        foreach (var group in groups)
        {
            var values = new List<RedisValue>
            {
                ClusterStore.Prefix, NodeId, group.Key.Version, group.Key.Size, _holdMs,
                _window.Start, (long)_window.Doubling.TotalMilliseconds, (long)_window.Longest.TotalMilliseconds,
            };
            foreach (var (_, s) in group)
                values.AddRange([s.Ticket, NewToken(), "R" + Convert.ToHexString(RandomNumberGenerator.GetBytes(5))]);
            _store.Run(RankedScripts.Pair, NoKeys, [.. values]).ContinueWith(t =>
            {
                if (!t.IsCompletedSuccessfully)
                    Fault(t.Exception);
                _post(() =>
                {
                    if (t.IsCompletedSuccessfully)
                        Paired((RedisResult[])t.Result!, group.Key.Version, group.Key.Size);
                    if (--left == 0)
                        _pairing = false;
                });
            }, TaskScheduler.Default);
        }
    }

    /// <summary>The answers of a pass: ticket, "room|address|token" or "" for a seeker to enter again.</summary>
    private void Paired(RedisResult[] answers, string version, int size)
    {
        var byTicket = _seekers.ToDictionary(s => s.Value.Ticket, s => s.Key);
        for (int i = 0; i + 1 < answers.Length; i += 2)
        {
            if (!byTicket.TryGetValue((string)answers[i]!, out var seeker) || !_seekers.TryGetValue(seeker, out var s))
                continue;
            string answer = (string)answers[i + 1]!;
            if (answer.Length == 0)
            {
                Enter(s);
                continue;
            }
            _seekers.Remove(seeker);
            var parts = answer.Split('|');
            s.Answer(parts[1].Length == 0
                ? new Placement.Here(parts[0], version, size, Ranked: true)
                : new Placement.Elsewhere(parts[1], parts[2]));
        }
    }

    public void FindByCode(string code, string gameVersion, System.Net.IPAddress from, Action<Placement> answer)
    {
        if (!_store.IsAvailable)
        {
            Fallback();
            _local.FindByCode(code, gameVersion, from, answer);
            return;
        }
        string token = NewToken();
        Ask(SeatScripts.TakeByCode, [ClusterStore.Prefix, NodeId, code, gameVersion, _holdMs, token, from.ToString(), .. _codeBudgets],
            r => (RedisResult[])r! is var seat && seat.Length == 1
                ? new Placement.None((string)seat[0]! switch
                {
                    "full" => FailureReason.RoomFull,
                    "expired" => FailureReason.CodeExpired,
                    "toomany" => FailureReason.TooManyAttempts,
                    _ => FailureReason.UnknownCode,
                })
                : Seated(seat, gameVersion, 0, token),
            () => _local.FindByCode(code, gameVersion), answer);
    }

    /// <summary>A seat a script gave: {room, node, address (empty: this node), created}. A room here of unknown size is here already.</summary>
    private static Placement Seated(RedisResult[] seat, string gameVersion, int size, string token) =>
        ((string)seat[2]!).Length == 0
            ? new Placement.Here((string)seat[0]!, gameVersion, size)
            : new Placement.Elsewhere((string)seat[2]!, token);

    public void FindToWatch(string code, string gameVersion, System.Net.IPAddress from, Action<Placement> answer)
    {
        if (!_store.IsAvailable)
        {
            Fallback();
            _local.FindToWatch(code, gameVersion, from, answer);
            return;
        }
        Ask(WatchScripts.FindByCode, [ClusterStore.Prefix, NodeId, code, gameVersion, _holdMs, "", from.ToString(), .. _codeBudgets],
            r => (RedisResult[])r! is var found && found.Length == 1
                ? new Placement.None((string)found[0]! switch
                {
                    "expired" => FailureReason.CodeExpired,
                    "toomany" => FailureReason.TooManyAttempts,
                    _ => FailureReason.UnknownCode,
                })
                // On this node, yet the lobby did not find it: it closed meanwhile.
                : ((string)found[1]!).Length == 0 ? new Placement.None(FailureReason.CodeExpired) : new Placement.Elsewhere((string)found[1]!, ""),
            () => new Placement.None(FailureReason.UnknownCode), answer);
    }

    public void Claim(string token, Action<Placement> answer)
    {
        if (!_store.IsAvailable)
        {
            answer(new Placement.None(FailureReason.SeatExpired));
            return;
        }
        Ask(SeatScripts.Claim, [ClusterStore.Prefix, token, NodeId],
            r => r.IsNull
                ? new Placement.None(FailureReason.SeatExpired)
                : ((RedisResult[])r!) is var seat
                    ? new Placement.Here((string)seat[0]!, (string)seat[1]!, (int)seat[2], (string?)seat[3] == "1", (string?)seat[4] == "1")
                    : null,
            () => new Placement.None(FailureReason.SeatExpired), answer);
    }

    public void Opened(GameRoom room)
    {
        _local.Opened(room);
        Host(room);
        Publish(room);
    }

    public void Entered(GameRoom room)
    {
        _local.Entered(room);
        Host(room);
        Interlocked.Increment(ref _players);
    }

    public void Left(GameRoom room)
    {
        _local.Left(room);
        Interlocked.Decrement(ref _players);
        if (room.Players.Count == 0 && _hosted.Remove(room))
            Interlocked.Decrement(ref _rooms);
        Tell(SeatScripts.Release, [ClusterStore.Prefix, room.Name]);
    }

    public void Unused(Placement.Here seat) => Tell(SeatScripts.Release, [ClusterStore.Prefix, seat.RoomName]);

    public bool KeepsGames => true;

    public string[] OtherNodes => _otherNodes;

    public void Record(GameRecord record) =>
        Tell(GameScripts.Save, [ClusterStore.Prefix, record.Name, NodeId, record.ToJson(), (long)RecordLifetime.TotalMilliseconds]);

    public Action? RecordAgain { get; set; }

    public void Forget(string roomName) => Tell(GameScripts.Forget, [ClusterStore.Prefix, roomName, NodeId]);

    public void TakeOver(string roomName, Action<Placement> answer)
    {
        if (!_store.IsAvailable)
        {
            answer(new Placement.None(FailureReason.SeatExpired));
            return;
        }
        Ask(GameScripts.TakeOver, [ClusterStore.Prefix, roomName, NodeId],
            r => r.IsNull ? new Placement.None(FailureReason.SeatExpired)
                : (RedisResult[])r! is [var kind, var value] && (string?)kind == "elsewhere" ? new Placement.Elsewhere((string)value!, "")
                : (RedisResult[])r! is [_, var json] && GameRecord.FromJson((string)json!) is { } record ? new Placement.TakenOver(record)
                : null,
            () => new Placement.None(FailureReason.SeatExpired), answer);
    }

    private void Host(GameRoom room)
    {
        if (_hosted.Add(room))
            Interlocked.Increment(ref _rooms);
    }

    /// <summary>Runs a script and answers on the loop; when Redis fails on the way, the local answer stands in.</summary>
    private void Ask(string script, RedisValue[] values, Func<RedisResult, Placement?> read, Func<Placement> local, Action<Placement> answer)
    {
        _store.Run(script, NoKeys, values).ContinueWith(t =>
        {
            Placement? seat = null;
            if (!t.IsCompletedSuccessfully)
                Fault(t.Exception);
            else
            {
                try
                {
                    seat = read(t.Result);
                }
                catch (Exception e) when (e is InvalidCastException or IndexOutOfRangeException or NullReferenceException)
                {
                    // A reply of another shape (a script of another version in the cluster): the player still gets an answer.
                    Carreau.Engine.Logging.Log.Error($"cluster: unexpected reply from Redis: {e.Message}");
                }
            }
            _post(() => answer(seat ?? local()));
        }, TaskScheduler.Default);
    }

    /// <summary>A listing change that needs no answer; lost while Redis is away, and put right by the next publish.</summary>
    private void Tell(string script, RedisValue[] values, Action<RedisResult>? done = null)
    {
        if (!_store.IsAvailable)
        {
            Fallback();
            return;
        }
        _store.Run(script, NoKeys, values).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
                done?.Invoke(t.Result);
            else
                Fault(t.Exception);
        }, TaskScheduler.Default);
    }

    private void Publish(GameRoom room) => Tell(SeatScripts.Publish,
        [ClusterStore.Prefix, NodeId, room.Name, room.GameVersion, room.MaxPlayers, room.Players.Count, room.IsPrivate ? 1 : 0,
            _codeMemoryMs, room.Ranked ? 1 : 0],
        listed =>
        {
            if ((long)listed == 0)
                Carreau.Engine.Logging.Log.Warn($"cluster: another node holds the name {room.Name}; the room is joined on this node only");
        });

    /// <summary>Something here happened without Redis: the listing must be published again once Redis answers.</summary>
    private void Fallback() => Interlocked.Exchange(ref _stale, 1);

    /// <summary>An outage was logged by the store; anything else is a fault worth its own line.</summary>
    private void Fault(AggregateException? e)
    {
        Fallback();
        if (e?.InnerException is { } inner && !ClusterStore.IsOutage(inner))
            Carreau.Engine.Logging.Log.Error($"cluster: {inner.GetType().Name}: {inner.Message}");
    }

    private void Beaten(bool entryWasThere)
    {
        // The other nodes' addresses, for the players seated here, looked up every second.
        if (Interlocked.Increment(ref _beats) % 4 == 1)
        {
            NodeRegistry.LiveNodes(_store).ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully)
                    _otherNodes = [.. t.Result.Where(n => n.Id != NodeId).Select(n => n.Address)];
                else
                    _ = t.Exception; // an outage, logged by the store
            }, TaskScheduler.Default);
        }
        if (Interlocked.Exchange(ref _stale, 0) == 1 || !entryWasThere)
            _post(() =>
            {
                foreach (var room in _hosted)
                    Publish(room);
                RecordAgain?.Invoke();
            });
    }

    private static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(18)).Replace('+', '-').Replace('/', '_');

    public void Dispose() => _registry.Dispose();
}
