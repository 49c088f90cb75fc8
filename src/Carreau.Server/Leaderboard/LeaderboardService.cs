using System.Collections.Concurrent;
using Carreau.Net.Protocol;
using Log = Carreau.Engine.Log;

namespace Carreau.Server.Leaderboard;

/// <summary>
/// Runs leaderboard requests on a thread of their own, so a slow disk never holds up the room traffic.
/// Each reply goes to the callback given at construction, on the service's thread.
/// </summary>
internal sealed class LeaderboardService : IDisposable
{
    private const int MaxPending = 4096;

    private readonly ILeaderboardStore _store;
    private readonly BlockingCollection<(object Requester, IClientMessage Request)> _requests = new(MaxPending);
    private readonly Action<object, IServerMessage> _reply;
    private readonly Thread _worker;

    public LeaderboardService(ILeaderboardStore store, Action<object, IServerMessage> reply)
    {
        _store = store;
        _reply = reply;
        _worker = new Thread(Work) { Name = "Leaderboard", IsBackground = true };
        _worker.Start();
    }

    /// <summary>Queues a request; when the queue is full the requester is told at once that the service is busy.</summary>
    public void Submit(object requester, IClientMessage request)
    {
        if (!_requests.TryAdd((requester, request)))
            _reply(requester, Answer(request, new ScoreStanding(LeaderboardStatus.Unavailable, 0, 0), []));
    }

    private void Work()
    {
        foreach (var (requester, request) in _requests.GetConsumingEnumerable())
        {
            IServerMessage reply;
            try
            {
                reply = request switch
                {
                    ReportScoreMessage r => Answer(r, _store.Report(r.Token, r.DisplayName, r.Score), []),
                    GetRankMessage r => Answer(r, _store.Standing(r.Token), []),
                    _ => Answer(request, new ScoreStanding(LeaderboardStatus.Ok, 0, 0), _store.Top()),
                };
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or LeaderboardUnavailableException)
            {
                if (e is not LeaderboardUnavailableException)
                    Log.Error($"leaderboard: {e.Message}");
                reply = Answer(request, new ScoreStanding(LeaderboardStatus.Unavailable, 0, 0), []);
            }
            _reply(requester, reply);
        }
    }

    private static IServerMessage Answer(IClientMessage request, ScoreStanding s, LeaderboardEntry[] top) => request switch
    {
        ReportScoreMessage r => new ScoreReportedMessage(r.RequestId, s.Status, s.Score, s.Rank),
        GetRankMessage r => new RankMessage(r.RequestId, s.Status, s.Score, s.Rank),
        GetTopScoresMessage r => new TopScoresMessage(r.RequestId, s.Status, top),
        _ => throw new ArgumentException("not a leaderboard request", nameof(request)),
    };

    public void Dispose()
    {
        _requests.CompleteAdding();
        _worker.Join();
        _store.Dispose();
        _requests.Dispose();
    }
}
