using System.Collections.Concurrent;
using System.Net;
using Carreau.Net.Protocol;
using Log = Carreau.Engine.Logging.Log;

namespace Carreau.Server.Leaderboard;

/// <summary>
/// Runs leaderboard requests on threads of their own, so a slow disk never holds up the room traffic: one for
/// writes and one for reads, each with its own queue, so a rank or the top list never waits behind a flood of
/// others' reports. A read from a requester whose own reports are still queued goes after them, so a player who
/// reports and then looks sees its new score. The writes are shared fairly by source address (one address's flood
/// only delays itself), and the online wins the server saw go first, through a durable queue: a win is never
/// refused as busy, and one the board cannot take now waits and is retried. Each reply goes to the callback given
/// at construction, on the thread that answered.
/// </summary>
internal sealed class LeaderboardService : IDisposable
{
    private const int MaxPending = 2048;

    /// <summary>Writes one address may have queued: far above a household's games, far below the whole queue.</summary>
    private const int MaxPendingPerAddress = 64;

    /// <summary>Credits tried on one turn of the write lane before reports get theirs.</summary>
    private const int CreditsPerTurn = 32;

    private readonly ILeaderboardStore _store;
    private readonly CreditQueue _credits;
    private readonly Action<object, IServerMessage> _reply;
    private readonly Action _credited;
    private readonly WriteLane _writes;
    private readonly Lane _reads;
    private readonly NewPlayerBudget _newPlayers;
    private readonly Dictionary<object, int> _queuedReports = new(ReferenceEqualityComparer.Instance);
    private int _damaged;
    private bool _creditsWaiting;

    /// <param name="credited">Called for each online win the board really took, before its winner is told.</param>
    public LeaderboardService(ILeaderboardStore store, CreditQueue credits, int newPlayersPerAddressPerHour, Action<object, IServerMessage> reply,
        Action? credited = null)
    {
        _store = store;
        _credits = credits;
        _reply = reply;
        _credited = credited ?? (() => { });
        _newPlayers = new NewPlayerBudget(newPlayersPerAddressPerHour);
        _writes = new WriteLane(this);
        _reads = new Lane("Leaderboard reads", this);
    }

    /// <summary>Online wins waiting to be written.</summary>
    public int PendingCredits => _credits.Count;

    /// <summary>Reports and ratings waiting for the write lane, and requests waiting for the read lane.</summary>
    public (int Writes, int Reads) QueuedRequests => (_writes.Count, _reads.Requests.Count);

    /// <summary>
    /// Queues the online win the server saw <paramref name="winner"/> (a room connection) win; it is kept until the
    /// board takes it, and the answer, <see cref="WinCreditedMessage"/>, goes to the winner then. Called under a
    /// room's lock: nothing here waits.
    /// </summary>
    public void CreditWin(object winner, IPAddress source, PlayerLink player)
    {
        _credits.Add(winner, source, player, MatchEvents.WinPoints);
        _writes.Wake();
    }

    /// <summary>
    /// Queues the rating of a refereed game on the write lane, in the share of the winner's address; each of
    /// <paramref name="seats"/> (the room connections of the game's players, winners first as in the game) is told its
    /// change, <see cref="RatingChangedMessage"/>. Called under a room's lock, so a full queue is only logged.
    /// </summary>
    public void RateGame(RatedResult game, object[] seats, IPAddress source)
    {
        if (!TryQueue(seats[0], source, new RateRequest(game, seats)))
            Log.Warn("leaderboard: a rated game was not rated (the service is busy)");
    }

    /// <summary>
    /// Looks the player's rating up for matchmaking, after the requester's own queued reports; <paramref name="done"/>
    /// gets it on the service's thread: a new player's rating for a player never rated, null when the board is unavailable.
    /// </summary>
    public void LookUpRating(object requester, IPAddress source, PlayerLink link, Action<RatingStanding?> done)
    {
        if (!TryQueue(requester, source, new RatingLookup(link, done)))
            done(null);
    }

    /// <summary>Queues a request; when its queue (or its address's share) is full the requester is told at once that the service is busy.</summary>
    public void Submit(object requester, IPAddress source, IClientMessage request)
    {
        if (!TryQueue(requester, source, request))
            _reply(requester, Answer(request, new ScoreStanding(LeaderboardStatus.Unavailable, 0, 0), []));
    }

    private bool TryQueue(object requester, IPAddress source, object request)
    {
        bool write = request is ReportScoreMessage or RateRequest;
        lock (_queuedReports)
        {
            bool queued = write || _queuedReports.ContainsKey(requester)
                ? _writes.TryAdd(requester, source, request)
                : _reads.Requests.TryAdd((requester, source, request));
            if (!queued)
                return false;
            if (write)
                _queuedReports[requester] = _queuedReports.GetValueOrDefault(requester) + 1;
            return true;
        }
    }

    private void Reported(object requester)
    {
        lock (_queuedReports)
        {
            int left = _queuedReports.GetValueOrDefault(requester) - 1;
            if (left > 0)
                _queuedReports[requester] = left;
            else
                _queuedReports.Remove(requester);
        }
    }

    private static long NowMs => Environment.TickCount64;

    private void Serve(object requester, IPAddress source, object request)
    {
        if (request is RateRequest or RatingLookup)
        {
            ServeRating(requester, request);
            return;
        }
        IServerMessage reply;
        try
        {
            ThrowWhenDamaged();
            reply = request switch
            {
                ReportScoreMessage r => Answer(r, Report(r, source), []),
                GetRankMessage r => Answer(r, _store.Standing(r.Token), []),
                GetRatingMessage r => RatingAnswer(r),
                GetTopRatingsMessage r => new TopScoresMessage(r.RequestId, LeaderboardStatus.Ok, _store.TopRatings(DateTimeOffset.UtcNow)),
                _ => Answer(request, new ScoreStanding(LeaderboardStatus.Ok, 0, 0), _store.Top()),
            };
        }
        catch (Exception e) when (IsUnavailable(e))
        {
            Unavailable(e);
            reply = Answer(request, new ScoreStanding(LeaderboardStatus.Unavailable, 0, 0), []);
        }
        if (request is ReportScoreMessage)
            Reported(requester);
        if (reply is TopScoresMessage top)
            foreach (var part in top.Parts())
                _reply(requester, part);
        else
            _reply(requester, reply);
    }

    private static bool IsUnavailable(Exception e) =>
        e is Microsoft.Data.Sqlite.SqliteException or IOException or LeaderboardUnavailableException;

    private void ThrowWhenDamaged()
    {
        if (Volatile.Read(ref _damaged) != 0)
            throw new LeaderboardUnavailableException(new IOException("the database is damaged"));
    }

    private void Unavailable(Exception e)
    {
        if (e is Microsoft.Data.Sqlite.SqliteException sql && LeaderboardStore.IsDamage(sql))
        {
            // Damage found while serving: said once, and the file is not touched again.
            if (Interlocked.Exchange(ref _damaged, 1) == 0)
                Log.Error($"leaderboard: the database is damaged ({sql.Message}); leaderboard requests are answered \"unavailable\" from now on");
        }
        else if (e is not LeaderboardUnavailableException)
            Log.Error($"leaderboard: {e.Message}");
    }

    private IServerMessage RatingAnswer(GetRatingMessage r)
    {
        if (!LeaderboardStore.IsValidToken(r.Token))
            return new RatingMessage(r.RequestId, LeaderboardStatus.InvalidToken, 0, 0, 0, 0);
        var s = _store.RatingOf(LeaderboardStore.PlayerKey(r.Token), DateTimeOffset.UtcNow);
        return new RatingMessage(r.RequestId, s.Status, (int)Math.Round(s.Rating.Rating), (int)Math.Round(s.Rating.Deviation), s.Games, s.SeasonRank);
    }

    /// <summary>A game to rate, or a rating to look up for matchmaking.</summary>
    private void ServeRating(object requester, object request)
    {
        if (request is RatingLookup lookup)
        {
            RatingStanding? standing = null;
            try
            {
                ThrowWhenDamaged();
                standing = _store.RatingOf(lookup.Link.Key, DateTimeOffset.UtcNow);
            }
            catch (Exception e) when (IsUnavailable(e))
            {
                Unavailable(e);
            }
            lookup.Done(standing);
            return;
        }
        var rate = (RateRequest)request;
        RatingChange[]? changes = null;
        try
        {
            ThrowWhenDamaged();
            changes = _store.Rate(rate.Game, DateTimeOffset.UtcNow);
            Log.Info($"ratings: a game rated, {string.Join(", ", changes.Select(c => $"{c.Before.Rating:0} to {c.After.Rating:0}"))}");
        }
        catch (Exception e) when (IsUnavailable(e))
        {
            Unavailable(e);
        }
        Reported(requester);
        for (int i = 0; i < rate.Seats.Length; i++)
        {
            _reply(rate.Seats[i], changes is null
                ? new RatingChangedMessage(LeaderboardStatus.Unavailable, 0, 0, 0, 0)
                : new RatingChangedMessage(LeaderboardStatus.Ok, (int)Math.Round(changes[i].After.Rating), changes[i].Shown,
                    (int)Math.Round(changes[i].After.Deviation), changes[i].SeasonRank));
        }
    }

    // Runs on the writes lane only, so the budget needs no lock.
    private ScoreStanding Report(ReportScoreMessage r, IPAddress source)
    {
        var standing = _store.Report(r.Token, r.DisplayName, r.Score, _newPlayers.HasRoom(source));
        if (standing.NewPlayer)
            _newPlayers.Take(source);
        return standing;
    }

    /// <summary>
    /// On the write lane: the waiting wins, oldest first, until one cannot be written (it waits for its retry, the
    /// ones after it too) or this turn's share is done. A win the board refuses by its rules (too soon after the
    /// player's last raise, no room for a new player) leaves the queue with one log line; only a written one counts.
    /// </summary>
    private void WriteCredits()
    {
        for (int i = 0; i < CreditsPerTurn; i++)
        {
            long now = NowMs;
            if (_credits.Next(now) is not { } credit)
                return;
            ScoreStanding standing;
            try
            {
                ThrowWhenDamaged();
                standing = _store.Credit(credit.Player, credit.Name, credit.Points, _newPlayers.HasRoom(credit.Source), credit.Id, credit.EarnedAtMs);
            }
            catch (Exception e) when (IsUnavailable(e))
            {
                Unavailable(e);
                var retry = _credits.Failed(now);
                if (!_creditsWaiting)
                {
                    _creditsWaiting = true;
                    Log.Warn($"leaderboard: the board cannot be written now ({e.Message}); {_credits.Count} online wins wait in the credit queue, " +
                        $"tried again in {retry.TotalSeconds:0} s and then less and less often (every 15 s at most)");
                }
                return;
            }
            if (standing.NewPlayer)
                _newPlayers.Take(credit.Source);
            // Counted before it leaves the queue, so a win is always in one count or the other.
            if (standing.Status == LeaderboardStatus.Ok)
            {
                _credited();
                Log.Info($"leaderboard: an online win credited, {credit.Points} points (score now {standing.Score})");
            }
            else
                Log.Info($"leaderboard: an online win was not credited ({standing.Status})");
            _credits.Done(credit);
            if (_creditsWaiting && _credits.Count == 0)
            {
                _creditsWaiting = false;
                Log.Info("leaderboard: the board takes writes again; every waiting online win is written");
            }
            if (credit.Winner is { } winner)
                _reply(winner, new WinCreditedMessage(standing.Status, credit.Points, standing.Score, standing.Rank));
        }
    }

    private static IServerMessage Answer(object request, ScoreStanding s, LeaderboardEntry[] top) => request switch
    {
        ReportScoreMessage r => new ScoreReportedMessage(r.RequestId, s.Status, s.Score, s.Rank),
        GetRankMessage r => new RankMessage(r.RequestId, s.Status, s.Score, s.Rank),
        GetTopScoresMessage r => new TopScoresMessage(r.RequestId, s.Status, top),
        GetTopRatingsMessage r => new TopScoresMessage(r.RequestId, s.Status, top),
        GetRatingMessage r => new RatingMessage(r.RequestId, s.Status, 0, 0, 0, 0),
        _ => throw new ArgumentException("not a leaderboard request", nameof(request)),
    };

    /// <summary>A refereed game to rate, and the room connections of its players (in the game's order) to tell.</summary>
    private sealed record RateRequest(RatedResult Game, object[] Seats);

    private sealed record RatingLookup(PlayerLink Link, Action<RatingStanding?> Done);

    public void Dispose()
    {
        _writes.Dispose();
        _reads.Dispose();
        _credits.Dispose();
        _store.Dispose();
    }

    /// <summary>The reads' queue and the thread that answers them in order.</summary>
    private sealed class Lane : IDisposable
    {
        private readonly Thread _worker;

        public Lane(string name, LeaderboardService service)
        {
            _worker = new Thread(() =>
            {
                foreach (var (requester, source, request) in Requests.GetConsumingEnumerable())
                    service.Serve(requester, source, request);
            })
            { Name = name, IsBackground = true };
            _worker.Start();
        }

        public BlockingCollection<(object Requester, IPAddress Source, object Request)> Requests { get; } = new(MaxPending);

        public void Dispose()
        {
            Requests.CompleteAdding();
            _worker.Join();
            Requests.Dispose();
        }
    }

    /// <summary>
    /// The writes' thread: the waiting online wins first whenever they are due, then reports, one source address
    /// after another. Stopping, it answers what is queued and keeps every win that came in.
    /// </summary>
    private sealed class WriteLane : IDisposable
    {
        private readonly object _gate = new();
        private readonly FairQueue<(object Requester, IPAddress Source, object Request)> _requests = new(MaxPendingPerAddress, MaxPending);
        private readonly LeaderboardService _service;
        private readonly Thread _worker;
        private bool _stopping;

        public WriteLane(LeaderboardService service)
        {
            _service = service;
            _worker = new Thread(Run) { Name = "Leaderboard writes", IsBackground = true };
            _worker.Start();
        }

        public int Count
        {
            get
            {
                lock (_gate)
                    return _requests.Count;
            }
        }

        public bool TryAdd(object requester, IPAddress source, object request)
        {
            lock (_gate)
            {
                if (_stopping || !_requests.TryAdd(source, (requester, source, request)))
                    return false;
                Monitor.Pulse(_gate);
                return true;
            }
        }

        public void Wake()
        {
            lock (_gate)
                Monitor.Pulse(_gate);
        }

        private void Run()
        {
            var credits = _service._credits;
            while (true)
            {
                (object Requester, IPAddress Source, object Request) next = default;
                bool report = false, stop = false;
                lock (_gate)
                {
                    while (!credits.IsDue(NowMs) && !(report = _requests.TryTake(out next)) && !(stop = _stopping))
                        Monitor.Wait(_gate, credits.WaitMs(NowMs));
                }
                if (report)
                    _service.Serve(next.Requester!, next.Source!, next.Request!);
                else if (!stop)
                    _service.WriteCredits();
                else
                {
                    credits.Flush();
                    return;
                }
            }
        }

        public void Dispose()
        {
            lock (_gate)
            {
                _stopping = true;
                Monitor.Pulse(_gate);
            }
            _worker.Join();
        }
    }
}
