using Carreau.Net.Protocol;

namespace Carreau.Server;

/// <summary>
/// Referees a team game as a singles game between its two sides: every throw, ball report and game-over word of a
/// player (or of a seat the computer plays) is its side's, and the sides stand as the two seats of a
/// <see cref="MatchReferee"/>, which holds the same rules: the counts must follow from rounds played, and both sides
/// must agree on the end. Each payload's sides are seen from its sender's side. The master's counts are read as side A
/// sees them, so a master of the other side (after a departure) goes on from the same count. A side's word on the
/// game's end is the first of its players to give it. Called under the room's lock.
/// </summary>
internal sealed class TeamReferee(TimeSpan shortestGame)
{
    // The two sides as the inner referee's seats.
    private const int SeatA = 1, SeatB = 2;

    // A throw's report names at most ten balls a side and the jack; more is no game's.
    private const int MaxReportedBalls = 2 * MatchEvents.MaxRoundPoints + 1;

    private readonly MatchReferee _referee = new(shortestGame);
    private readonly HashSet<TeamSide> _claimed = [];

    // Each seat's report of its throw under way, passed on whole with its finish: teammates' reports never mix.
    private readonly Dictionary<int, List<EventPayload>> _reporting = [];

    /// <summary>The room's one verdict is given.</summary>
    public bool Decided => _referee.Decided;

    /// <summary>The game starts: every seat is taken and stands where it is.</summary>
    public void Started(TimeSpan now) => _referee.Started(now);

    /// <summary>An event of the seat of <paramref name="seatActor"/>, of <paramref name="side"/>; the winning side once the game is settled by it.</summary>
    public TeamSide? Saw(int seatActor, TeamSide side, bool fromMaster, TeamSide masterSide, byte code, EventPayload payload, TimeSpan now)
    {
        switch (code)
        {
            case MatchEvents.Ball:
                var report = _reporting.TryGetValue(seatActor, out var r) ? r : _reporting[seatActor] = [];
                if (report.Count < MaxReportedBalls)
                    report.Add(payload);
                return null;
            case MatchEvents.Finish:
                foreach (var ball in _reporting.Remove(seatActor, out var balls) ? balls : [])
                    _referee.Saw(SeatOf(side), SeatA, MatchEvents.Ball, ball, now);
                return SideOf(_referee.Saw(SeatOf(side), SeatA, code, payload, now));
            case MatchEvents.Score:
                if (!fromMaster)
                    return null;
                if (masterSide == TeamSide.B && MatchEvents.TryReadScores(payload, out int own, out int other))
                    payload = new[] { other, own };
                return SideOf(_referee.Saw(SeatA, SeatA, code, payload, now));
            case MatchEvents.GameOver when !_claimed.Add(side):
                return null;
            default:
                return SideOf(_referee.Saw(SeatOf(side), SeatA, code, payload, now));
        }
    }

    /// <summary>The last player of <paramref name="side"/> left for good: the other side, when it still has players, may win by it.</summary>
    public TeamSide? SideLeft(TeamSide side, bool otherSideHasPlayers, TimeSpan now) =>
        SideOf(_referee.Left(SeatOf(side), otherSideHasPlayers ? SeatOf(side.Other()) : 0, now));

    private static int SeatOf(TeamSide side) => side == TeamSide.A ? SeatA : SeatB;

    private static TeamSide? SideOf(int? seat) => seat switch
    {
        SeatA => TeamSide.A,
        SeatB => TeamSide.B,
        _ => null,
    };
}
