using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Menu;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Match;

public class PhaseTests : GameTest
{
    private MatchController StartMatch()
    {
        var game = Start();
        game.Host.RunFrame();
        return Running.Match.Controller!;
    }

    [Fact]
    public void ControllerStart_ShowsTheMainScreen_WithThePlayerHoldingTheJack()
    {
        StartMatch();
        Assert.Equal(MatchPhase.MainScreen, Running.Match.Phase);
        Assert.True(Running.Match.PlayerHoldsJack);
        Assert.Equal(3, Running.Match.ComputerSkill);
        Assert.Equal("Device", Running.Match.Player2Name);
        Assert.Equal(ThrowStep.Off, Running.Match.ComputerRecord.Step);
        Assert.False(GameObject.Find("Launchercomputer")?.ActiveSelf ?? false);
    }

    public static TheoryData<MatchPhase, int, int, bool, MatchPhase, int, int, ThrowStep> HandOver => new()
    {
        // phase, PlayerBallsLeft, OpponentBallsLeft, hot-seat → next phase, PlayerBallsLeft, OpponentBallsLeft, computer step (or player 2 step)
        { MatchPhase.OpponentTurn, 3, 3, false, MatchPhase.OpponentThrow, 3, 2, ThrowStep.TurnGiven },
        { MatchPhase.OpponentTurn, 3, 3, true, MatchPhase.OpponentThrow, 3, 2, ThrowStep.TurnGiven },
        { MatchPhase.OpponentTurn, 2, 0, false, MatchPhase.PlayerTurn, 2, 0, ThrowStep.Off },
        { MatchPhase.PlayerTurn, 3, 3, false, MatchPhase.PlayerThrow, 2, 3, ThrowStep.Idle },
        { MatchPhase.PlayerTurn, 0, 2, false, MatchPhase.OpponentTurn, 0, 2, ThrowStep.Off },
    };

    [Theory]
    [MemberData(nameof(HandOver))]
    public void TurnHandOver_FollowsTheBallsLeft(MatchPhase phase, int pshoot, int cshoot, bool hotSeat, MatchPhase next, int pAfter, int cAfter, ThrowStep opponentStep)
    {
        var c = StartMatch();
        Running.Match.IsHotSeat = hotSeat;
        Running.Match.PlayerBallsLeft = pshoot;
        Running.Match.OpponentBallsLeft = cshoot;
        Running.Match.StartAt(phase);
        Game.Host.RunFrame();
        Assert.Equal(next, Running.Match.Phase);
        Assert.Equal(pAfter, Running.Match.PlayerBallsLeft);
        Assert.Equal(cAfter, Running.Match.OpponentBallsLeft);
        var step = hotSeat ? Running.Match.Player2Record.Step : Running.Match.ComputerRecord.Step;
        Assert.Equal(opponentStep, step);
        if (next == MatchPhase.PlayerThrow)
            Assert.Contains(Running.Match.Player1Record.Step, new[] { ThrowStep.TurnGiven, ThrowStep.Aiming }); // given, or already taken up this frame
        Assert.NotNull(c);
    }

    [Theory]
    [InlineData(MatchPhase.OpponentTurn)]
    [InlineData(MatchPhase.PlayerTurn)]
    public void NoBallsLeft_StartsANewRoundEveryFrame_AndStaysInThePhase(MatchPhase phase)
    {
        var c = StartMatch();
        c.PlayerThrowsFirst = true;
        Running.Match.PlayerHoldsJack = false;
        Running.Match.PlayerBallsLeft = Running.Match.OpponentBallsLeft = 0;
        Running.Match.StartAt(phase);
        for (int i = 0; i < 3; i++)
        {
            Game.Host.RunFrame();
            Assert.Equal(phase, Running.Match.Phase);
        }
        Assert.True(Running.Match.PlayerHoldsJack);
    }

    [Fact]
    public void WhileAMatchIsBlocked_NothingMovesOn_ButTheBackKeyStillQuits()
    {
        StartMatch();
        Running.Match.IsChallenge = true;
        Running.Match.StartAt(MatchPhase.StartOffline);
        Game.Host.RunFor(1f);
        Assert.Equal(MatchPhase.StartOffline, Running.Match.Phase);
        Game.Backend.PressKey(Key.Escape);
        Game.Host.RunFrame();
        Assert.True(Game.Host.QuitRequested);
    }

    [Fact]
    public void AnOfflineGame_StartsARound_AndGivesTheJackToThePlayer()
    {
        StartMatch();
        Running.Match.StartAt(MatchPhase.Chosen);
        Game.Host.RunFrame();
        Game.Host.RunFrame();
        Assert.Equal(MatchPhase.RoundStart, Running.Match.Phase);
        Assert.True(GameObject.Find("Launchercomputer")!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("nrate"));
        Game.Host.RunFor(1.1f);
        Assert.Equal(MatchPhase.Jack, Running.Match.Phase);
        Assert.Equal(JackStep.ToThrow, Running.Match.JackStep);
        Assert.Equal("You Throw", Running.Match.Controller!.Line2!.Text);
        Assert.True(MenuChoices.Current.SoundEffects);
    }

    [Fact]
    public void LeavingAHotSeatGame_WhilePlayer2Aims_StopsPlayer2_SoNoBallFliesOverTheResult()
    {
        var c = StartMatch();
        Running.Match.IsHotSeat = true;
        Running.Match.StartAt(MatchPhase.Chosen);
        Game.Host.RunFrame();
        Game.Host.RunFrame();
        Running.Match.StartAt(MatchPhase.OpponentTurn);
        Assert.True(Game.Host.RunUntil(() => Running.Match.Player2Record.Step == ThrowStep.Aiming, 1f), $"player 2 step {Running.Match.Player2Record.Step}");
        // Player 2's countdown (14 s with the slowest ball) is nearly out when the exit button is pressed.
        Game.Host.RunFor(13f);
        float w = Screen.Width, d = Running.Match.TopMargin;
        Game.Click(new System.Numerics.Vector2(0.14f * w + 312 * w / 2000, 0.17f * w + d + 69 * w / 2000));
        Assert.Equal(MatchPhase.GameOver, Running.Match.Phase);
        Game.Host.RunFor(3f);
        Assert.Equal(ThrowStep.Off, Running.Match.Player2Record.Step);
        Assert.Null(GameObject.Find(BallNames.Opponent + 1));
        Assert.NotNull(c);
    }

    [Theory]
    [InlineData(3, 3, TurnStart.Throws)]
    [InlineData(1, 0, TurnStart.Throws)]
    [InlineData(0, 2, TurnStart.HandsOver)]
    [InlineData(0, 0, TurnStart.RoundEnds)]
    public void ATurnsStart_FollowsTheBallsLeft(int left, int otherLeft, TurnStart start) =>
        Assert.Equal(start, MatchRules.Turn(left, otherLeft));

    [Theory]
    [InlineData(13, 5, 13, true, false)]
    [InlineData(7, 7, 7, true, true)]
    [InlineData(6, 12, 13, false, false)]
    [InlineData(2, 5, 5, false, true)]
    public void TheGameEnds_WhenASideReachesThePointsToWin(int player, int opponent, int toWin, bool playerWon, bool opponentWon) =>
        Assert.Equal((playerWon, opponentWon), MatchRules.Reached(player, opponent, toWin));
}
