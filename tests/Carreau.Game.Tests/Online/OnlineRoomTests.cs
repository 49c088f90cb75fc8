using Carreau.Game.Match;
using Carreau.Game.Testing;
namespace Carreau.Game.Tests.Online;

[Trait("Category", "Online")]
public sealed class OnlineRoomTests : IDisposable
{
    private readonly OnlinePair _pair = new();

    public void Dispose() => _pair.Dispose();

    [Fact]
    public void TheWaitingPeerLeads_TheJoinerFollows_AndEachShowsTheOthersName()
    {
        var (leader, joiner) = _pair.Meet();
        Assert.Equal((1, 0), (leader.Steps[4], joiner.Steps[4]));
        Assert.True(_pair.RunUntil(() => leader.Texts[4] == "Bo" && joiner.Texts[4] == "Ana", 300), leader.Describe() + " / " + joiner.Describe());
        // Both open with a round restart and reach the ready handshake and the first jack together.
        Assert.True(_pair.RunUntil(() => leader.Phase is MatchPhase.Jack or MatchPhase.PeerJack && joiner.Phase is MatchPhase.Jack or MatchPhase.PeerJack, 1200), leader.Describe() + " / " + joiner.Describe());
        Assert.NotEqual(leader.Phase, joiner.Phase);
        Assert.NotEqual(leader.Steps[3], joiner.Steps[3]);
    }

    [Fact]
    public void ANameKnownOnlyAfterTheGameStarted_ReachesTheOpponent()
    {
        var (leader, joiner) = _pair.Meet();
        Assert.True(_pair.RunUntil(() => leader.Texts[4] == "Bo" && joiner.Texts[4] == "Ana", 300), leader.Describe() + " / " + joiner.Describe());
        // The joiner's game services answer its sign-in only now, as a slow server does.
        joiner.SignInAnswers("Bea");
        Assert.True(_pair.RunUntil(() => leader.Texts[4] == "Bea", 300), leader.Describe());
        Assert.Equal("Ana", joiner.Texts[4]);
    }

    [Fact]
    public void LeavingEndsTheGameForBoth_AndTheNextGameInTheRun_PassesTheHandshakeAtOnce()
    {
        var (a, b) = _pair.Meet();
        // A round is played first: the server credits only a game it saw played.
        Assert.True(_pair.RunUntil(() => a.Counts[0] + a.Counts[1] > 0 && (a.Aiming || b.Aiming), 30000), a.Describe() + " / " + b.Describe());
        a.PressExit();
        Assert.Equal(510, (int)a.Phase);
        Assert.Equal(["You Ended Game", "You Loose"], a.Texts[..2]);
        Assert.True(_pair.RunUntil(() => b.Phase == MatchPhase.GameOver, 300), b.Describe());
        Assert.Equal(["Opponent Ended Game", "You Win"], b.Texts[..2]);
        Assert.Equal("You score 5Pts", b.Texts[3]);
        Assert.Equal((0, 5), (a.StoredScore, b.StoredScore));
        // The server saw the departure and credited the one who stayed.
        OnlineGameTests.AssertCreditedOnce(_pair, winner: b, loser: a);
        Assert.True(_pair.RunUntil(() => a.Phase == MatchPhase.MainScreen && b.Phase == MatchPhase.MainScreen, 600), a.Describe() + " / " + b.Describe());

        // Another game between the same two peers: their ready messages of the first game still count.
        b.AskForOnlineGame(3, 2);
        Assert.True(_pair.RunUntil(() => b.Phase == MatchPhase.WaitingForOpponent && _pair.WaitsAlone(b), 600), b.Describe());
        a.AskForOnlineGame(3, 2);
        int[] longest = [0, 0], wait = [0, 0];
        OnlinePeer[] phones = [a, b];
        bool started = _pair.RunUntil(() => a.Phase is MatchPhase.Jack or MatchPhase.PeerJack && b.Phase is MatchPhase.Jack or MatchPhase.PeerJack, 1800, () =>
        {
            for (int i = 0; i < 2; i++)
            {
                wait[i] = phones[i].Phase == MatchPhase.OnlineReady ? wait[i] + 1 : 0;
                longest[i] = Math.Max(longest[i], wait[i]);
            }
        });
        Assert.True(started, a.Describe() + " / " + b.Describe());
        Assert.Equal([1, 1], longest);
        Assert.Equal((1, 0), (b.Steps[4], a.Steps[4]));
    }

    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    public void TheOpponentsBall_LooksDifferent_OnlyWhenBothChoseTheSameType(int leaderBall, int joinerBall, bool outside)
    {
        var (leader, joiner) = _pair.Meet(leaderBall: leaderBall, joinerBall: joinerBall);
        // The joiner throws the first jack and the first ball; the leader replays that ball.
        Assert.True(_pair.RunUntil(() => leader.Aiming && joiner.Waiting, 3000), leader.Describe() + " / " + joiner.Describe());
        string own = joiner.MaterialOf("boule_joueur1");
        Assert.NotEqual("steel-outside", own);
        Assert.Equal(outside ? "steel-outside" : own, leader.MaterialOf("boule_computer1"));
    }

    [Fact]
    public void TheOpponentsProcessDying_MidGame_EndsTheGameAsAWin()
    {
        var (a, b) = _pair.Meet();
        // A round is played first: the server credits only a game it saw played.
        Assert.True(_pair.RunUntil(() => a.Counts[0] + a.Counts[1] > 0 && (a.Waiting || b.Waiting), 30000), a.Describe() + " / " + b.Describe());
        b.Kill();
        // The server notices the silence and keeps the seat a while: the survivor is told its opponent is away,
        // then, when the grace period is over, that it left.
        Assert.True(_pair.RunUntil(() => a.Link == "OpponentAway", 20000), a.Describe());
        Assert.True(_pair.RunUntil(() => a.Phase == MatchPhase.GameOver, 20000), a.Describe());
        Assert.Equal(["Opponent Ended Game", "You Win"], a.Texts[..2]);
        Assert.Equal(5, a.StoredScore);
        OnlineGameTests.AssertCreditedOnce(_pair, winner: a, loser: b);
    }

    [Fact]
    public void TrainingWhileWaiting_EndsWhenTheOpponentArrives_AndTheOnlineGameStartsClean()
    {
        var a = _pair.Add("Ana", seed: 7);
        Assert.True(_pair.RunUntil(() => a.Phase == MatchPhase.WaitingForOpponent && _pair.WaitsAlone(a), 600), a.Describe());
        a.StartTraining();
        // The training game against the computer is under way: the jack is out and balls are flying.
        Assert.True(_pair.RunUntil(() => a.Counts[4] + a.Counts[5] >= 2, 4000), a.Describe());
        Assert.Equal(0, a.Steps[5]);
        var b = _pair.Add("Bo", seed: 8);
        Assert.True(_pair.RunUntil(() => a.Steps[5] == 1 && b.Steps[5] == 1, 1200), a.Describe() + " / " + b.Describe());
        Assert.Equal([0, 0, 2, 2, 0, 0], a.Counts);
        Assert.Equal([], a.Ball("cochonet"));
        Assert.True(_pair.RunUntil(() => a.Texts[4] == "Bo", 300), a.Describe());
        Assert.True(_pair.RunUntil(() => a.Aiming && b.Waiting || b.Aiming && a.Waiting, 3000), a.Describe() + " / " + b.Describe());
        Assert.True(_pair.RunUntil(() => a.Counts[4] + a.Counts[5] == 1 && (a.Aiming && b.Waiting || b.Aiming && a.Waiting), 3000),
            a.Describe() + " / " + b.Describe());
        OnlineGameTests.AssertAgree(a, b);
    }

    [Fact]
    public void APeersBallArrivingOutsideItsThrow_IsRemoved_AndNothingElseChanges()
    {
        var (a, b) = _pair.Meet();
        // The names are exchanged as the peers meet: once b knows a's, nothing but the ball is left to arrive.
        Assert.True(_pair.RunUntil(() => b.Phase is MatchPhase.RoundOver or MatchPhase.RoundRestart && b.Texts[4] == "Ana", 300), b.Describe());
        Assert.True(a.CreateNetworkedBall(4), a.Describe());
        // The round's pause runs on while the ball travels: what b stood at is taken on the frame before it came.
        string before = b.Describe(), last = before;
        Assert.True(_pair.RunUntil(() => b.RemoteObjects[0] == 1, 300, () => (before, last) = (last, b.Describe())), b.Describe());
        b.Step(2);
        Assert.Equal([1, 0], b.RemoteObjects);
        Assert.Equal(0, b.Counts[5]);
        Assert.Equal(before.Split(" steps")[1], b.Describe().Split(" steps")[1]);
    }

    [Fact]
    public void AJackTooShortOnThePeerThatDoesNotLead_RestartsTheRoundOnBothPeers()
    {
        var (leader, joiner) = _pair.Meet();
        leader.ShortJacks(true);
        joiner.ShortJacks(true);
        // The joiner throws the first jack of the game, too short.
        Assert.True(_pair.RunUntil(() => joiner.Steps[0] == 4, 3000), leader.Describe() + " / " + joiner.Describe());
        Assert.Equal(3, (int)leader.Phase);
        // The leader, waiting in phase 3 for that jack, restarts the round with the joiner, who throws again.
        bool leaderRestarted = false;
        Assert.True(_pair.RunUntil(() => leaderRestarted && joiner.Phase == MatchPhase.Jack && leader.Phase == MatchPhase.PeerJack, 1200, () => leaderRestarted |= leader.Phase is MatchPhase.RoundOver or MatchPhase.RoundRestart),
            leader.Describe() + " / " + joiner.Describe());
    }
}
