using System.Numerics;
using Carreau.Engine;
using Carreau.Net.Protocol;

namespace Carreau.Server;

/// <summary>
/// Watches the match events a two-player room relays and tells which seat won its game, so the server credits the
/// win itself instead of trusting one client's word. A game is won when both clients say it is over with the same
/// scores (each seen from its sender), those are the scores the master's counts reached, and every count follows
/// from a round the server saw played: both seats threw (each throw ends in a finish event, after a report of
/// every ball and the jack), the side that scored threw at least as many balls as its points, and the last
/// report bears the points out (the scorer's balls in play nearer the jack than the other side's nearest). It is
/// also won by the seat that stays when the other leaves a game under way (at least one such round played, not
/// over by the count; a leaver's word that the count does not bear out is no end), unless the one who stays had
/// seen itself lose. Either way no game is over sooner than the fastest real game. One verdict per room at most.
/// Called under the room's lock.
/// </summary>
internal sealed class MatchReferee(TimeSpan shortestGame)
{
    // A throw's report names at most ten balls a side and the jack; more is no game's.
    private const int MaxReportedBalls = 2 * MatchEvents.MaxRoundPoints + 1;

    // How much nearer a scoring ball must lie than the other side's nearest, in the positions reported (1 mm): a tie is read in the scorer's favour.
    private const float Tolerance = 0.001f;

    private TimeSpan? _startedAt;

    // The master's last count: its actor, its own score and the other seat's.
    private (int Actor, int Own, int Other)? _count;
    private string? _implausible;
    private readonly Dictionary<int, (int Own, int Other)> _claims = [];
    private bool _decided;

    /// <summary>The master has counted a round: something of the game's outcome is known.</summary>
    public bool HasCounted => _count is not null;

    // The round under way: each seat's throws, each seat's report still coming, and the last throw's whole report.
    private readonly Dictionary<int, int> _throws = [];
    private readonly Dictionary<int, List<ReportedBall>> _reporting = [];
    private (int Reporter, List<ReportedBall> Balls)? _lastReport;

    private readonly record struct ReportedBall(int N, bool SendersOwn, bool InPlay, Vector3 Position);

    /// <summary>The room's one verdict is given: nothing its players do from now on is credited.</summary>
    public bool Decided => _decided;

    /// <summary>
    /// What the referee knows, for a node that takes the room over; the game's age instead of a moment on this
    /// node's clock, and each reported ball as its number, whether the sender's, whether in play, and x, y, z.
    /// </summary>
    public sealed record Snapshot(long? AgeMs, int[]? Count, string? Implausible, Dictionary<int, int[]> Claims, bool Decided,
        Dictionary<int, int> Throws, Dictionary<int, float[][]> Reporting, int? LastReporter, float[][]? LastReport);

    public Snapshot Save(TimeSpan now) => new(
        _startedAt is { } s ? (long)(now - s).TotalMilliseconds : null,
        _count is { } c ? [c.Actor, c.Own, c.Other] : null,
        _implausible,
        _claims.ToDictionary(k => k.Key, k => new[] { k.Value.Own, k.Value.Other }),
        _decided,
        new Dictionary<int, int>(_throws),
        _reporting.ToDictionary(k => k.Key, k => k.Value.Select(Save).ToArray()),
        _lastReport?.Reporter,
        _lastReport?.Balls.Select(Save).ToArray());

    public static MatchReferee Restore(Snapshot s, TimeSpan now, TimeSpan shortestGame)
    {
        var referee = new MatchReferee(shortestGame)
        {
            _startedAt = s.AgeMs is { } age ? now - TimeSpan.FromMilliseconds(age) : null,
            _count = s.Count is [var actor, var own, var other] ? (actor, own, other) : null,
            _implausible = s.Implausible,
            _decided = s.Decided,
        };
        foreach (var (seat, scores) in s.Claims)
        {
            if (scores is [var said, var saidOther])
                referee._claims[seat] = (said, saidOther);
        }
        foreach (var (seat, throws) in s.Throws ?? [])
            referee._throws[seat] = throws;
        foreach (var (seat, balls) in s.Reporting ?? [])
            referee._reporting[seat] = Restore(balls);
        if (s.LastReporter is { } reporter && s.LastReport is { } last)
            referee._lastReport = (reporter, Restore(last));
        return referee;
    }

    private static float[] Save(ReportedBall b) => [b.N, b.SendersOwn ? 1 : 0, b.InPlay ? 1 : 0, b.Position.X, b.Position.Y, b.Position.Z];

    // A kept record is this server's own writing, but it passed through Redis: a ball of another shape is left out.
    private static List<ReportedBall> Restore(float[][] balls) =>
        [.. balls.Where(b => b is { Length: 6 }).Take(MaxReportedBalls).Select(b => new ReportedBall((int)b[0], b[1] != 0, b[2] != 0, new Vector3(b[3], b[4], b[5])))];

    /// <summary>The room holds both players: the game is under way from now.</summary>
    public void Started(TimeSpan now) => _startedAt ??= now;

    /// <summary>An event a seat raised; the actor of the seat that won, when this event settles it.</summary>
    public int? Saw(int actor, int masterActor, byte code, EventPayload payload, TimeSpan now)
    {
        if (_decided)
            return null;
        switch (code)
        {
            case MatchEvents.Ball:
                if (MatchEvents.TryReadBall(payload, out int n, out bool own, out bool inPlay, out var at))
                {
                    var report = _reporting.TryGetValue(actor, out var r) ? r : _reporting[actor] = [];
                    if (report.Count < MaxReportedBalls)
                        report.Add(new ReportedBall(n, own, inPlay, at));
                }
                return null;
            case MatchEvents.Finish:
                _throws[actor] = _throws.GetValueOrDefault(actor) + 1;
                _lastReport = (actor, _reporting.Remove(actor, out var balls) ? balls : []);
                return null;
            case MatchEvents.Score or MatchEvents.GameOver:
                break;
            default:
                return null;
        }
        if (!MatchEvents.TryReadScores(payload, out int ownScore, out int otherScore))
            return null;
        if (code == MatchEvents.Score)
        {
            if (actor == masterActor)
                Count(actor, ownScore, otherScore);
            return null;
        }
        if (!_claims.TryAdd(actor, (ownScore, otherScore)) || _claims.Count < 2)
            return null;
        _decided = true;
        return Judge(now);
    }

    /// <summary>
    /// A seat left for good, <paramref name="remaining"/> (0: none) stays: the actor to credit with the opponent-left
    /// win, when the game was under way and had not ended by the count.
    /// </summary>
    public int? Left(int actor, int remaining, TimeSpan now)
    {
        // A leaver that saw the game end as counted leaves a finished game: the other client's word settles it.
        if (_decided || _startedAt is null || remaining == 0 || _claims.TryGetValue(actor, out var said) && Counted(actor, said))
            return null;
        _decided = true;
        if (_claims.TryGetValue(remaining, out var claim) && claim.Own <= claim.Other)
            return null;
        if (_count is null || _implausible is not null)
        {
            Log.Info($"online result: the opponent left a game with {(_count is null ? "no round played" : _implausible)}; nobody is credited");
            return null;
        }
        if (TooSoon(now))
        {
            Log.Info("online result: the opponent left a game younger than the fastest game; nobody is credited");
            return null;
        }
        return remaining;
    }

    /// <summary>A count can only raise one side, by at most a round's points, and only after a round was played that gives them.</summary>
    private void Count(int actor, int own, int other)
    {
        var (oldOwn, oldOther) = _count is { } c && c.Actor == actor ? (c.Own, c.Other) : (0, 0);
        int up = own - oldOwn, upOther = other - oldOther;
        if (up < 0 || upOther < 0 || up > 0 && upOther > 0 || Math.Max(up, upOther) > MatchEvents.MaxRoundPoints)
            _implausible ??= "an impossible count";
        else if (RoundNotPlayed(actor, up, upOther) is { } why)
            _implausible ??= why;
        _count = (actor, own, other);
        _throws.Clear();
        _lastReport = null;
    }

    /// <summary>Why the round just counted (the master's points <paramref name="up"/>, the other's <paramref name="upOther"/>) was not one the server saw played; null when it was.</summary>
    private string? RoundNotPlayed(int master, int up, int upOther)
    {
        int masterThrows = _throws.GetValueOrDefault(master);
        int otherThrows = _throws.Where(t => t.Key != master).Sum(t => t.Value);
        if (masterThrows == 0 || otherThrows == 0)
            return "a round counted without both sides throwing";
        int points = Math.Max(up, upOther);
        if (points == 0)
            return null;
        bool masterScored = up > 0;
        if ((masterScored ? masterThrows : otherThrows) < points)
            return "a round counted more points than the scorer threw balls";
        if (_lastReport is not { } report)
            return "a round counted with no ball reported";
        // The report's own balls are its sender's; the master's balls are those whose owner is the master.
        var scorer = report.Balls.Where(b => b.N > 0 && b.InPlay && (b.SendersOwn == (report.Reporter == master)) == masterScored).ToList();
        var others = report.Balls.Where(b => b.N > 0 && b.InPlay && (b.SendersOwn == (report.Reporter == master)) != masterScored).ToList();
        int bearsOut = scorer.Count;
        if (report.Balls.FirstOrDefault(b => b.N == 0 && b.SendersOwn) is { InPlay: true } jack && others.Count > 0)
        {
            float nearestOther = others.Min(b => Vector3.Distance(b.Position, jack.Position));
            bearsOut = scorer.Count(b => Vector3.Distance(b.Position, jack.Position) <= nearestOther + Tolerance);
        }
        return points <= bearsOut ? null : "a round counted more points than the balls reported give";
    }

    private int? Judge(TimeSpan now)
    {
        var ((first, a), (second, b)) = (_claims.First(), _claims.Last());
        bool agree = a.Own == b.Other && a.Other == b.Own && a.Own != a.Other;
        if (!agree || !Counted(first, a))
        {
            string count = _count is { } k ? $"{k.Own}-{k.Other}" : "none";
            Log.Warn($"online result: the clients disagree on the game's end ({a.Own}-{a.Other} against {b.Own}-{b.Other}, " +
                $"counted {count}{(_implausible is null ? "" : $", with {_implausible}")}); nobody is credited");
            return null;
        }
        if (TooSoon(now))
        {
            Log.Info("online result: a game ended sooner than the fastest game can be played; nobody is credited");
            return null;
        }
        return a.Own > a.Other ? first : second;
    }

    /// <summary>The scores a seat gave are the master's last count, seen from that seat, and every count was possible.</summary>
    private bool Counted(int actor, (int Own, int Other) scores) =>
        _implausible is null && _count is { } c && scores == (c.Actor == actor ? (c.Own, c.Other) : (c.Other, c.Own));

    private bool TooSoon(TimeSpan now) => _startedAt is not { } start || now - start < shortestGame;
}
