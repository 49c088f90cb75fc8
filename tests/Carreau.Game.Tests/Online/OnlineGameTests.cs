using System.Globalization;
using Carreau.Game.Match;
using Carreau.Game.Testing;

namespace Carreau.Game.Tests.Online;

[Trait("Category", "Online")]
public sealed class OnlineGameTests : IDisposable
{
    private readonly OnlinePair _pair = new();

    public void Dispose() => _pair.Dispose();

    [Fact]
    public void AWholeOnlineGame_BothPeersAgreeAfterEveryThrow_AndTheWinnerScoresFive()
    {
        var (a, b) = _pair.Meet(winscore: 5, balls: 2);
        int compared = PlayToTheEnd(_pair, a, b);
        Assert.True(compared >= 5, $"only {compared} throws were compared");
        AssertWonAndLost(a, b, winscore: 5);
        // Four seconds later both peers are back on the main screen and disconnected.
        Assert.True(_pair.RunUntil(() => a.Phase == MatchPhase.MainScreen && b.Phase == MatchPhase.MainScreen, 600), a.Describe() + " / " + b.Describe());
        Assert.Equal(("Disconnected", "Disconnected"), (a.ClientState, b.ClientState));
        AssertCreditedOnce(_pair, winner: a.Counts[0] >= 5 ? a : b, loser: a.Counts[0] >= 5 ? b : a);
    }

    /// <summary>The server saw the game and credited its winner's 5 points once, and the loser nothing; neither peer reported a total.</summary>
    internal static void AssertCreditedOnce(OnlinePair pair, OnlinePeer winner, OnlinePeer? loser)
    {
        pair.WaitForCredits(1);
        Assert.Equal(5, pair.BoardScore(winner, credited: true));
        if (loser is not null)
            Assert.Equal(-1, pair.BoardScore(loser, credited: false));
        Assert.Equal(1, pair.Server.Stats.CreditedWins);
    }

    /// <summary>Plays on until both peers end the game, checking after every throw that they agree; the throws compared.</summary>
    internal static int PlayToTheEnd(OnlinePair pair, OnlinePeer a, OnlinePeer b, Action? eachFrame = null)
    {
        int compared = 0;
        bool wasSettled = false;
        bool over = pair.RunUntil(() => a.Phase == MatchPhase.GameOver && b.Phase == MatchPhase.GameOver, 40000, () =>
        {
            eachFrame?.Invoke();
            // Between two throws one peer aims and the other waits, and after a round's last throw both pause
            // in phase 6: every ball lies where both think it does.
            bool settled = a.Aiming && b.Waiting || b.Aiming && a.Waiting || a.Phase == MatchPhase.RoundOver && b.Phase == MatchPhase.RoundOver && a.Counts[4] + a.Counts[5] > 0;
            if (settled && !wasSettled)
            {
                AssertAgree(a, b);
                compared++;
            }
            wasSettled = settled;
        });
        Assert.True(over, a.Describe() + " / " + b.Describe());
        return compared;
    }

    /// <summary>The game was won on the pitch: the winner's and loser's scores, texts and stored points.</summary>
    internal static void AssertWonAndLost(OnlinePeer a, OnlinePeer b, int winscore)
    {
        var (winner, loser) = a.Counts[0] >= winscore ? (a, b) : (b, a);
        Assert.InRange(winner.Counts[0], winscore, 13);
        Assert.InRange(winner.Counts[1], 0, 4);
        Assert.Equal(winner.Counts[0], loser.Counts[1]);
        Assert.Equal(winner.Counts[1], loser.Counts[0]);
        Assert.Equal(["You win !!", "Congrats!!"], winner.Texts[..2]);
        Assert.Equal([winner.Name, "wins"], loser.Texts[..2]);
        Assert.Equal(5, winner.StoredScore);
        Assert.Equal(0, loser.StoredScore);
    }

    /// <summary>Each peer's own side is the other's opponent side: the counts, the balls and the jack match across.</summary>
    internal static void AssertAgree(OnlinePeer a, OnlinePeer b)
    {
        int[] ca = a.Counts, cb = b.Counts;
        string where = a.Describe() + " / " + b.Describe();
        Assert.True(ca[0] == cb[1] && ca[1] == cb[0], "scores differ: " + where);
        Assert.True(ca[2] == cb[3] && ca[3] == cb[2], "balls left differ: " + where);
        Assert.True(ca[4] == cb[5] && ca[5] == cb[4], "balls thrown differ: " + where);
        for (int k = 1; k <= ca[4]; k++)
            AssertSameBall(a.Ball("boule_joueur" + k), b.Ball("boule_computer" + k), $"{a.Name}'s ball {k}: {where}");
        for (int k = 1; k <= ca[5]; k++)
            AssertSameBall(a.Ball("boule_computer" + k), b.Ball("boule_joueur" + k), $"{b.Name}'s ball {k}: {where}");
        var jackA = a.Ball("cochonet");
        var jackB = b.Ball("cochonet");
        AssertSameBall(jackA, jackB, "the jack: " + where);
    }

    // The thrower's machine reports where each ball lies and both peers hold it there: they agree to the millimetre,
    // not within a few centimetres (a stopped ball that crept on after its report once stayed under 5 cm).
    private const float SamePlace = 0.002f;

    private static void AssertSameBall(float[] x, float[] y, string what)
    {
        string Show(float[] v) => v.Length == 0 ? "absent" : string.Join(", ", v.Select(f => f.ToString("0.###", CultureInfo.InvariantCulture)));
        Assert.True(x.Length == y.Length, $"{what}: {Show(x)} vs {Show(y)}");
        if (x.Length == 0)
            return;
        for (int i = 0; i < 3; i++)
            Assert.True(MathF.Abs(x[i] - y[i]) < SamePlace, $"{what}: {Show(x)} vs {Show(y)}");
        Assert.True(x[3] == y[3], $"{what}: ranks {Show(x)} vs {Show(y)}");
    }
}
