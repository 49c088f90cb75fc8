using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Match;

/// <summary>Whole doubles and triples games headless: people (robots), computers and both mixed.</summary>
public sealed class TeamGameTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-teams-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public enum Lineup
    {
        /// <summary>Every seat a person.</summary>
        People,

        /// <summary>Every seat the computer.</summary>
        Computers,

        /// <summary>Friends together against computer players.</summary>
        FriendsAgainstComputers,

        /// <summary>A person and computer teammates on each side.</summary>
        MixedSides,
    }

    private static readonly string[] Names = ["Ana", "Bob", "Chloé", "Dan", "Eve", "Fred"];

    private static (SeatChoice[] Player, SeatChoice[] Opponent) Seats(GameFormat format, Func<Side, int, PlayerKind> kind)
    {
        int each = GameFormats.PlayersPerSide(format);
        SeatChoice Seat(Side side, int i) => new(Names[(side == Side.Player ? 0 : each) + i], kind(side, i), 70);
        return ([.. Enumerable.Range(0, each).Select(i => Seat(Side.Player, i))], [.. Enumerable.Range(0, each).Select(i => Seat(Side.Opponent, i))]);
    }

    private static PlayerKind KindIn(Lineup lineup, Side side, int i) => lineup switch
    {
        Lineup.People => PlayerKind.Person,
        Lineup.Computers => PlayerKind.Computer,
        Lineup.FriendsAgainstComputers => side == Side.Player ? PlayerKind.Person : PlayerKind.Computer,
        _ => i == 0 ? PlayerKind.Person : PlayerKind.Computer,
    };

    [Theory]
    [InlineData(GameFormat.Doubles, Lineup.People)]
    [InlineData(GameFormat.Doubles, Lineup.Computers)]
    [InlineData(GameFormat.Doubles, Lineup.FriendsAgainstComputers)]
    [InlineData(GameFormat.Doubles, Lineup.MixedSides)]
    [InlineData(GameFormat.Triples, Lineup.People)]
    [InlineData(GameFormat.Triples, Lineup.Computers)]
    [InlineData(GameFormat.Triples, Lineup.FriendsAgainstComputers)]
    [InlineData(GameFormat.Triples, Lineup.MixedSides)]
    public void ATeamGame_PlaysToTheEnd_WithEachPlayersBalls_TheThrowerOrderRules_AndTheCountBySide(GameFormat format, Lineup lineup)
    {
        using var match = new HeadlessMatch(new HostOptions { SettingsDirectory = _dir, DataDirectory = _dir, Seed = 21, Language = "en" });
        var (player, opponent) = Seats(format, (side, i) => KindIn(lineup, side, i));
        match.StartTeamGame(format, player, opponent, winscore: 5);
        var log = TeamGameLog.Play(match);

        Assert.True(log.Ended, log.Why);
        Assert.True(Math.Max(Running.Match.PlayerScore, Running.Match.OpponentScore) >= 5);
        Assert.NotEmpty(log.Rounds);
        int each = GameFormats.BallsEach(format);
        foreach (var round in log.Rounds)
        {
            // Every player threw their own balls, the first ball of the round went to the jack's thrower.
            foreach (var p in Running.Match.Players)
                Assert.Equal(each, round.Throws.Count(t => t == p));
            Assert.Same(round.JackThrower, round.Throws[0]);
            Assert.Equal(round.Expected, round.Scored);
        }
        Assert.Empty(log.Faults);
        bool asks = Running.Match.Players.Any(p => p.Kind == PlayerKind.Person);
        Assert.Equal(asks, match.Player.Picks.Count > 0);
        // Each side's jack goes round its players: no player of a side throws its jack twice running, rounds left
        // void by a jack knocked out included.
        foreach (var side in new[] { Side.Player, Side.Opponent })
        {
            var jacks = log.Jacks.Where(j => j.Side == side).ToList();
            for (int i = 1; i < jacks.Count; i++)
                Assert.False(ReferenceEquals(jacks[i - 1], jacks[i]), $"{side}'s jacks: {string.Join(", ", jacks.Select(j => j.Name))}; {log.JackMoments}");
        }
    }

    /// <summary>Random line-ups and seeds: every round that is played out throws exactly the format's balls.</summary>
    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(34)]
    public void EveryRoundPlayedOut_ThrowsTheFormatsBalls(int seed)
    {
        var random = new Random(seed);
        var format = random.Next(2) == 0 ? GameFormat.Doubles : GameFormat.Triples;
        using var match = new HeadlessMatch(new HostOptions { SettingsDirectory = _dir, DataDirectory = _dir, Seed = seed, Language = "en" });
        var (player, opponent) = Seats(format, (_, _) => random.Next(2) == 0 ? PlayerKind.Person : PlayerKind.Computer);
        match.StartTeamGame(format, player, opponent, winscore: 3);
        var log = TeamGameLog.Play(match);

        Assert.True(log.Ended, log.Why);
        int balls = 2 * GameFormats.PlayersPerSide(format) * GameFormats.BallsEach(format);
        Assert.All(log.Rounds, round => Assert.Equal(balls, round.Throws.Count));
        Assert.Empty(log.Faults);
    }

    /// <summary>One played-out round: who threw the jack, who threw each ball, and the points the count gave and should have given.</summary>
    private sealed record Round(MatchPlayer JackThrower, List<MatchPlayer> Throws, (int P, int C) Scored, (int P, int C) Expected);

    /// <summary>Plays a game frame by frame and notes each round and what broke a rule.</summary>
    private sealed class TeamGameLog
    {
        public List<Round> Rounds { get; } = [];
        public List<string> Faults { get; } = [];

        /// <summary>Who threw each jack of the game, in order.</summary>
        public List<MatchPlayer> Jacks { get; } = [];
        public string JackMoments = "";
        public bool Ended;
        public string Why = "";

        public static TeamGameLog Play(HeadlessMatch match)
        {
            var log = new TeamGameLog();
            var m = Running.Match;
            var c = m.Controller!;
            var throws = new List<MatchPlayer>();
            var phase = m.Phase;
            (int P, int C) start = (0, 0);
            bool asked = false;
            (int P, int C)? counted = null;
            // The side the last count sends to throw: the one without the point while it has balls (none after a tie).
            Side? due = null;
            bool over = false;
            MatchPlayer? jackThrower = null;
            log.Ended = match.Host.RunUntil(() =>
            {
                var now = m.Phase;
                if (m.JackThrower is { } jack && jackThrower is null)
                {
                    log.Jacks.Add(jack);
                    log.JackMoments += $" {jack.Name}@{now}/{m.PlayerScore}:{m.OpponentScore}";
                }
                jackThrower = m.JackThrower;
                asked |= m.Choosing is not null;
                // The count's own moment: the frame in which it was made, before the balls settle any further.
                if (now == MatchPhase.Count && m.CountedPhase is not null && counted is null)
                {
                    var count = CountNow(m);
                    counted = Points(count);
                    var want = count.Holder == Side.Opponent ? Side.Player : Side.Opponent;
                    due = count.Tied ? null : m.SideOf(want).BallsLeft > 0 ? want : PointCount.Other(want);
                }
                if (now != phase && now is MatchPhase.PlayerThrow or MatchPhase.OpponentThrow && m.Thrower is { } thrower)
                {
                    var side = now == MatchPhase.PlayerThrow ? Side.Player : Side.Opponent;
                    if (thrower.Side != side)
                        log.Faults.Add($"{thrower.Name} threw in {now}");
                    if (due is { } d && d != side)
                        log.Faults.Add($"{thrower.Name} of {side} threw where {d} was due");
                    due = null;
                    if (asked && !ReferenceEquals(match.Player.Picks.LastOrDefault(), thrower) && thrower.Kind != PlayerKind.Remote)
                        log.Faults.Add($"{thrower.Name} threw, {match.Player.Picks.LastOrDefault()?.Name} was picked");
                    if (c.Line2!.Text != thrower.Name + " throws")
                        log.Faults.Add($"turn line \"{c.Line2.Text}\" for {thrower.Name}");
                    asked = false;
                    throws.Add(thrower);
                }
                if (now != phase && now == MatchPhase.RoundOver && m.PlayerBallsLeft + m.OpponentBallsLeft == 0 && throws.Count > 0)
                    log.Rounds.Add(new Round(m.JackThrower!, [.. throws], (m.PlayerScore - start.P, m.OpponentScore - start.C), counted ?? (-1, -1)));
                if (now != MatchPhase.Count)
                    counted = null;
                if (now != phase && now == MatchPhase.RoundStart)
                {
                    throws.Clear();
                    due = null;
                    start = (m.PlayerScore, m.OpponentScore);
                }
                if (now == MatchPhase.GameOver)
                    over = true;
                phase = now;
                return over && now == MatchPhase.MainScreen;
            }, 7200f);
            log.Why = $"phase {m.Phase}, score {m.PlayerScore}:{m.OpponentScore}, {log.Rounds.Count} rounds";
            return log;
        }

        /// <summary>The points a count gives each side.</summary>
        private static (int P, int C) Points(PointCount count) => count.Holder switch
        {
            Side.Player => (count.Points, 0),
            Side.Opponent => (0, count.Points),
            _ => (0, 0),
        };

        /// <summary>The count of the balls in play on each side, from the two sides' series.</summary>
        private static PointCount CountNow(MatchState m)
        {
            var jack = GameObject.Find(BallNames.Jack)!.Transform.Position;
            float[] Distances(MatchSide side) =>
                [.. Enumerable.Range(1, side.Series.Thrown)
                    .Select(k => GameObject.Find(side.Series.Name(k)))
                    .Where(b => b is not null && b.GetComponent<BallBehaviour>()?.OutMarker is null && !BallBehaviour.IsOutside(b.Transform.Position))
                    .Select(b => Vector3.Distance(b!.Transform.Position, jack))];
            return PointCount.Of(Distances(m.PlayerSide), Distances(m.OpponentSide));
        }
    }
}
