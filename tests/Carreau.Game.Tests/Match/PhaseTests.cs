using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Menu;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Match;

public class PhaseTests : GameTest
{
    private CochonetScript StartMatch()
    {
        var game = Start();
        game.Host.RunFrame();
        return CochonetScript.instance!;
    }

    [Fact]
    public void ControllerStart_ShowsTheMainScreen_WithThePlayerHoldingTheJack()
    {
        StartMatch();
        Assert.Equal(MatchPhase.MainScreen, CochonetScript.mstep);
        Assert.True(CochonetScript.pturn);
        Assert.Equal(3, CochonetScript.level);
        Assert.Equal("Device", CochonetScript.player2name);
        Assert.Equal(ThrowStep.Off, BouleComputerThrowScript.step);
        Assert.False(GameObject.Find("Launchercomputer")?.ActiveSelf ?? false);
    }

    public static TheoryData<int, int, int, bool, int, int, int, int> HandOver => new()
    {
        // phase, pshoot, cshoot, hot-seat → next phase, pshoot, cshoot, computer step (or player 2 step)
        { MatchPhase.OpponentTurn, 3, 3, false, MatchPhase.OpponentThrow, 3, 2, ThrowStep.TurnGiven },
        { MatchPhase.OpponentTurn, 3, 3, true, MatchPhase.OpponentThrow, 3, 2, ThrowStep.TurnGiven },
        { MatchPhase.OpponentTurn, 2, 0, false, MatchPhase.PlayerTurn, 2, 0, ThrowStep.Off },
        { MatchPhase.PlayerTurn, 3, 3, false, MatchPhase.PlayerThrow, 2, 3, ThrowStep.Idle },
        { MatchPhase.PlayerTurn, 0, 2, false, MatchPhase.OpponentTurn, 0, 2, ThrowStep.Off },
    };

    [Theory]
    [MemberData(nameof(HandOver))]
    public void TurnHandOver_FollowsTheBallsLeft(int phase, int pshoot, int cshoot, bool hotSeat, int next, int pAfter, int cAfter, int opponentStep)
    {
        var c = StartMatch();
        CochonetScript.localMulti = hotSeat;
        CochonetScript.pshoot = pshoot;
        CochonetScript.cshoot = cshoot;
        CochonetScript.mstep = phase;
        Game.Host.RunFrame();
        Assert.Equal(next, CochonetScript.mstep);
        Assert.Equal(pAfter, CochonetScript.pshoot);
        Assert.Equal(cAfter, CochonetScript.cshoot);
        int step = hotSeat ? BouleJoueurTwoThrowScript.step : BouleComputerThrowScript.step;
        Assert.Equal(opponentStep, step);
        if (next == MatchPhase.PlayerThrow)
            Assert.Contains(BouleJoueurThrowScript.step, new[] { ThrowStep.TurnGiven, ThrowStep.Aiming }); // given, or already taken up this frame
        Assert.NotNull(c);
    }

    [Theory]
    [InlineData(MatchPhase.OpponentTurn)]
    [InlineData(MatchPhase.PlayerTurn)]
    public void NoBallsLeft_StartsANewRoundEveryFrame_AndStaysInThePhase(int phase)
    {
        var c = StartMatch();
        c.wturn = true;
        CochonetScript.pturn = false;
        CochonetScript.pshoot = CochonetScript.cshoot = 0;
        CochonetScript.mstep = phase;
        for (int i = 0; i < 3; i++)
        {
            Game.Host.RunFrame();
            Assert.Equal(phase, CochonetScript.mstep);
        }
        Assert.True(CochonetScript.pturn);
    }

    [Fact]
    public void WhileAMatchIsBlocked_NothingMovesOn_ButTheBackKeyStillQuits()
    {
        StartMatch();
        CochonetScript.btgame = true;
        CochonetScript.mstep = MatchPhase.StartOffline;
        Game.Host.RunFor(1f);
        Assert.Equal(MatchPhase.StartOffline, CochonetScript.mstep);
        Game.Backend.PressKey(Key.Escape);
        Game.Host.RunFrame();
        Assert.True(Game.Host.QuitRequested);
    }

    [Fact]
    public void AnOfflineGame_StartsARound_AndGivesTheJackToThePlayer()
    {
        StartMatch();
        CochonetScript.mstep = MatchPhase.Chosen;
        Game.Host.RunFrame();
        Game.Host.RunFrame();
        Assert.Equal(MatchPhase.RoundStart, CochonetScript.mstep);
        Assert.True(GameObject.Find("Launchercomputer")!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("nrate"));
        Game.Host.RunFor(1.1f);
        Assert.Equal(MatchPhase.Jack, CochonetScript.mstep);
        Assert.Equal(JackStep.ToThrow, CochonetScript.step);
        Assert.Equal("You Throw", CochonetScript.instance!.text2!.Text);
        Assert.True(MenuScript.soundfx);
    }

    [Fact]
    public void LeavingAHotSeatGame_WhilePlayer2Aims_StopsPlayer2_SoNoBallFliesOverTheResult()
    {
        var c = StartMatch();
        CochonetScript.localMulti = true;
        CochonetScript.mstep = MatchPhase.Chosen;
        Game.Host.RunFrame();
        Game.Host.RunFrame();
        CochonetScript.mstep = MatchPhase.OpponentTurn;
        Assert.True(Game.Host.RunUntil(() => BouleJoueurTwoThrowScript.step == ThrowStep.Aiming, 1f), $"player 2 step {BouleJoueurTwoThrowScript.step}");
        // Player 2's countdown (14 s with the slowest ball) is nearly out when the exit button is pressed.
        Game.Host.RunFor(13f);
        float w = Screen.Width, d = BouleJoueurThrowScript.difady;
        Game.Click(new System.Numerics.Vector2(0.14f * w + 312 * w / 2000, 0.17f * w + d + 69 * w / 2000));
        Assert.Equal(MatchPhase.GameOver, CochonetScript.mstep);
        Game.Host.RunFor(3f);
        Assert.Equal(ThrowStep.Off, BouleJoueurTwoThrowScript.step);
        Assert.Null(GameObject.Find(BallNames.Opponent + 1));
        Assert.NotNull(c);
    }
}
