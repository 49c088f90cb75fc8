using System.Globalization;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Online;

/// <summary>Doubles and triples online: four or six game clients on one real server over loopback, each a seat of a team room.</summary>
[Trait("Category", "Online")]
public sealed class TeamOnlineGameTests : IDisposable
{
    private readonly OnlinePair _pair = new(seatGrace: TimeSpan.FromSeconds(1));

    public void Dispose() => _pair.Dispose();

    private static readonly string[] Names = ["Ana", "Bo", "Cy", "Di", "Eve", "Flo"];

    /// <summary>Peers look for a random team game one after another: they sit A0, B0, A1, B1… and the game starts when the room is full.</summary>
    private OnlinePeer[] Meet(int winscore, GameFormat format = GameFormat.Doubles)
    {
        var phones = new List<OnlinePeer>();
        for (int i = 0; i < 2 * GameFormats.PlayersPerSide(format); i++)
        {
            // Teammates and opponents alike play one ball type, but for Di.
            phones.Add(_pair.Add(Names[i], seed: 7 + i, winscore, ballType: Names[i] == "Di" ? 3 : 2, format: format));
            int seated = i + 1;
            Assert.True(_pair.RunUntil(() => phones.All(p => p.RoomPlayers == seated), 1200), string.Join(" / ", phones.Select(p => p.Describe())));
        }
        Assert.True(_pair.RunUntil(() => phones.All(p => MatchPhases.IsInGame(p.Phase)), 2400), string.Join(" / ", phones.Select(p => p.Describe())));
        return [.. phones];
    }

    [Fact]
    public void FourPhonesMeetInARandomDoublesRoom_EachSeatsItsTeammateBesideIt()
    {
        var phones = Meet(winscore: 13);
        string[][][] expected =
        [
            [["Ana Person 3", "Cy Remote 3"], ["Bo Remote 3", "Di Remote 3"]],
            [["Bo Person 3", "Di Remote 3"], ["Ana Remote 3", "Cy Remote 3"]],
            [["Ana Remote 3", "Cy Person 3"], ["Bo Remote 3", "Di Remote 3"]],
            [["Bo Remote 3", "Di Person 3"], ["Ana Remote 3", "Cy Remote 3"]],
        ];
        // A name the room did not know yet (the sign-in answered after the seat was taken) comes with the player's word.
        bool Seated() => phones[0].RoomSeats.SequenceEqual(["A0 Ana", "A1 Cy", "B0 Bo", "B1 Di"])
            && phones.Zip(expected).All(p => p.First.Sides.Zip(p.Second).All(s => s.First.SequenceEqual(s.Second)));
        Assert.True(_pair.RunUntil(Seated, 600), string.Join(" / ", phones.Select(p => p.Describe())));

        // Side A holds the first jack and Ana, its first seat, throws it: only her peer aims, the others wait for it.
        Assert.True(_pair.RunUntil(() => phones[0].Phase == MatchPhase.Jack && phones[1..].All(p => p.Phase == MatchPhase.PeerJack), 1200),
            string.Join(" / ", phones.Select(p => p.Describe())));
        Assert.Equal([true, false, false, false], phones.Select(p => p.ArrowShown));
        // A team game keeps no seat for a restarted game to take back.
        Assert.All(phones, p => Assert.False(File.Exists(Path.Combine(p.Directory, Carreau.Game.Online.SeatFile.FileName)), p.Name));
    }

    /// <summary>
    /// A private doubles room by code: the seats fill as friends join, only the master places them and starts, and
    /// not before every seat is taken; the game starts with the sides as placed.
    /// </summary>
    [Fact]
    public void APrivateDoublesRoom_TheMasterPlacesAFriendBesideIt_AndStartsWhenFull()
    {
        var ana = _pair.Add("Ana", seed: 7, winscore: 13, pairing: "CreatePrivate", format: GameFormat.Doubles);
        Assert.True(_pair.RunUntil(() => ana.RoomCode.Length > 0, 1200), ana.Describe());
        string code = ana.RoomCode;
        var phones = new List<OnlinePeer> { ana };
        foreach (var (name, i) in new[] { "Bo", "Cy", "Di" }.Select((n, i) => (n, i)))
        {
            phones.Add(_pair.Add(name, seed: 8 + i, winscore: 13, pairing: "JoinCode", code: code));
            int seated = phones.Count;
            Assert.True(_pair.RunUntil(() => phones.All(p => p.RoomSeats.Count(s => s.EndsWith(" " + name, StringComparison.Ordinal)) == 1), 1200),
                string.Join(" / ", phones.Select(p => p.Describe())));
            if (seated < 4)
                Assert.False(ana.PressPlay(), "the game started with a seat free");
        }
        // Each name comes with its player's word, which may follow the seat.
        Assert.True(_pair.RunUntil(() => phones.All(p => p.RoomSeats.SequenceEqual(["A0 Ana", "A1 Cy", "B0 Bo", "B1 Di"])), 600),
            string.Join(" / ", phones.Select(p => string.Join(",", p.RoomSeats))));
        Assert.Equal(["Your game code", code], ana.Banner);
        Assert.All(phones[1..], p => Assert.Equal("Waiting for every seat to be taken", p.Banner[0]));
        Assert.False(phones[1].PressSeat("Cy"), "a guest placed a seat");
        Assert.False(phones[1].PressPlay(), "a guest started the game");

        // Bo joins Ana's side; Cy, who sat there, takes Bo's seat.
        Assert.True(ana.PressSeat("Bo"));
        Assert.True(_pair.RunUntil(() => phones.All(p => p.RoomSeats.SequenceEqual(["A0 Ana", "A1 Bo", "B0 Cy", "B1 Di"])), 1200),
            string.Join(" / ", phones.Select(p => p.Describe())));
        Assert.All(phones, p => Assert.Equal(MatchPhase.WaitingForOpponent, p.Phase));
        Assert.True(ana.PressPlay());
        Assert.True(_pair.RunUntil(() => phones.All(p => MatchPhases.IsInGame(p.Phase)), 1200), string.Join(" / ", phones.Select(p => p.Describe())));
        Assert.True(_pair.RunUntil(() => ana.Sides[0].SequenceEqual(["Ana Person 3", "Bo Remote 3"]) && phones[2].Sides[0].SequenceEqual(["Cy Person 3", "Di Remote 3"]), 600),
            string.Join(" / ", phones.Select(p => p.Describe())));
    }

    /// <summary>
    /// Di leaves as she aims her own ball (the master's computer throws it), while her ball rolls (the master lets it
    /// come to rest and reports it for her seat), or as another player aims.
    /// </summary>
    [Theory]
    [InlineData(GameFormat.Doubles, Leaving.AsSheAims)]
    [InlineData(GameFormat.Doubles, Leaving.WhileHerBallRolls)]
    [InlineData(GameFormat.Doubles, Leaving.AsAnotherAims)]
    [InlineData(GameFormat.Triples, Leaving.AsSheAims)]
    public void AWholeTeamGame_OneLeavingIsReplaced_EveryPhoneAgreesAfterEveryThrow_TheWinnersCreditedOnce(GameFormat format, Leaving when)
    {
        var phones = Meet(winscore: 9, format);
        var playing = phones.ToList();
        var leaver = phones[3];
        var noticed = new HashSet<OnlinePeer>();
        int compared = 0;
        bool wasSettled = false, left = false;
        bool over = _pair.RunUntil(() => playing.All(p => p.Phase == MatchPhase.GameOver), 80000, () =>
        {
            // Between two throws one peer aims and the others wait for its ball: every ball lies where all think.
            bool settled = playing.Count(p => p.Aiming) == 1 && playing.Count(p => p.Waiting) == playing.Count - 1;
            if (settled && !wasSettled)
            {
                AssertAgree(playing);
                compared++;
            }
            wasSettled = settled;
            // Once a round is counted, Di leaves for good: the computer takes her seat on the master's peer.
            bool now = when switch
            {
                Leaving.AsSheAims => settled && leaver.Aiming,
                Leaving.AsAnotherAims => settled && !leaver.Aiming,
                _ => leaver.Phase == MatchPhase.PlayerThrow && (ThrowStep)leaver.Steps[1] == ThrowStep.Thrown
                    && playing.All(p => p == leaver || p.Waiting || (ThrowStep)p.Steps[2] == ThrowStep.Thrown),
            };
            if (!left && now && playing.Any(p => p.Counts[0] + p.Counts[1] > 0))
            {
                left = true;
                leaver.PressExit();
                playing.Remove(leaver);
            }
            noticed.UnionWith(playing.Where(p => p.Banner is [NoticeText, ..]));
        });
        Assert.True(over, string.Join(" / ", phones.Select(p => p.Describe())));
        Assert.True(left, "nobody left");
        Assert.True(compared >= 6, $"only {compared} throws were compared");
        Assert.Equal(playing.ToHashSet(), noticed);
        // The master throws for the computer; the others see its throws come from Di's seat.
        Assert.Contains(phones[0].Sides[1], p => p.StartsWith("Di Computer", StringComparison.Ordinal));
        Assert.Contains(phones[1].Sides[0], p => p.StartsWith("Di Remote", StringComparison.Ordinal));
        Assert.Contains(phones[2].Sides[1], p => p.StartsWith("Di Remote", StringComparison.Ordinal));

        // Each player of the winning side still in the room is credited once; Di, who left, never.
        var winners = playing.Where(p => p.Counts[0] >= 9).ToArray();
        Assert.NotEmpty(winners);
        Assert.All(playing.Except(winners), p => Assert.True(p.Counts[1] >= 9, p.Describe()));
        _pair.WaitForCredits(winners.Length);
        Assert.All(winners, w => Assert.Equal(5, _pair.BoardScore(w, credited: true)));
        Assert.All(phones.Except(winners), p => Assert.Equal(-1, _pair.BoardScore(p, credited: false)));
        Assert.Equal(winners.Length, _pair.Server.Stats.CreditedWins);
    }

    /// <summary>Once a round is counted both players of side B leave: Ana and Cy win, as a singles player whose opponent leaves, and are credited.</summary>
    [Fact]
    public void TheWholeOtherSideLeaving_TheSideLeftWins()
    {
        var phones = Meet(winscore: 13);
        var stayed = new[] { phones[0], phones[2] };
        Assert.True(_pair.RunUntil(() => phones[0].Counts[0] + phones[0].Counts[1] > 0 && phones[0].Phase == MatchPhase.PlayerThrow, 40000),
            string.Join(" / ", phones.Select(p => p.Describe())));
        phones[1].PressExit();
        Assert.True(_pair.RunUntil(() => stayed.All(p => p.Banner is ["Bo left: the computer plays for them", ..]), 1200), string.Join(" / ", stayed.Select(p => p.Describe())));
        Assert.All(stayed, p => Assert.True(MatchPhases.IsInGame(p.Phase) && p.Phase != MatchPhase.GameOver, p.Describe()));
        phones[3].PressExit();
        Assert.True(_pair.RunUntil(() => stayed.All(p => p.Phase == MatchPhase.GameOver), 1200), string.Join(" / ", stayed.Select(p => p.Describe())));
        Assert.All(stayed, p => Assert.Equal(["Opponent Ended Game", "You Win"], p.Texts[..2]));
        _pair.WaitForCredits(2);
        Assert.All(stayed, p => Assert.Equal(5, _pair.BoardScore(p, credited: true)));
    }

    public enum Leaving
    {
        AsSheAims,
        WhileHerBallRolls,
        AsAnotherAims,
    }

    private const string NoticeText = "Di left: the computer plays for them";

    /// <summary>
    /// Every peer sees the same count from its side: the scores, the balls each side has left and has thrown, and
    /// each player's balls left (a teammate's view is this game's, an opponent's the other way round).
    /// </summary>
    private static void AssertAgree(IReadOnlyList<OnlinePeer> phones)
    {
        string where = string.Join(" / ", phones.Select(p => p.Describe()));
        var sideA = phones.Where(p => SideOf(p) == 'A').ToArray();
        var sideB = phones.Where(p => SideOf(p) == 'B').ToArray();
        var reference = sideA[0].Counts;
        int[] Flip(int[] c) => [c[1], c[0], c[3], c[2], c[5], c[4]];
        foreach (var p in sideA)
            Assert.True(Same(p.Counts, reference), "counts differ: " + where);
        foreach (var p in sideB)
            Assert.True(Same(Flip(p.Counts), reference), "counts differ: " + where);
        var players = sideA[0].Sides;
        foreach (var p in sideA)
            Assert.True(SameBalls(p.Sides, players), "balls differ: " + where);
        foreach (var p in sideB)
            Assert.True(SameBalls([p.Sides[1], p.Sides[0]], players), "balls differ: " + where);
        // A ball of the other look is the other side's: a teammate's ball of this game's type keeps its own.
        foreach (var p in phones)
            for (int k = 1; k <= p.Counts[4]; k++)
                Assert.True(p.MaterialOf("boule_joueur" + k) != "steel-outside", $"{p.Name} sees its side's ball {k} in the other look: {where}");
    }

    private static bool Same(int[] x, int[] y) => x[..6].SequenceEqual(y[..6]);

    /// <summary>Names and balls left of every player agree, whoever plays them on each peer.</summary>
    private static bool SameBalls(string[][] x, string[][] y) =>
        x.Zip(y).All(s => s.First.Select(Strip).SequenceEqual(s.Second.Select(Strip)));

    private static string Strip(string player) => player.Split(' ') is var w ? w[0] + " " + w[^1] : player;

    private static char SideOf(OnlinePeer p) => Array.IndexOf(Names, p.Name) % 2 == 0 ? 'A' : 'B';
}
