using Carreau.Game.Match;
using Carreau.Game.Testing;

namespace Carreau.Game.Tests.Match;

public class IsolationTests
{
    [Fact]
    public void TwoGamesInOneProcess_KeepTheirOwnMatches()
    {
        using var a = new GameHarness(SceneNames.Game);
        var first = Running.Match;
        using var b = new GameHarness(SceneNames.Game);
        var second = Running.Match;
        Assert.NotSame(first, second);

        first.StartAt(MatchPhase.WaitingForOpponent);
        first.PlayerScore = 11;
        second.StartAt(MatchPhase.RoundRestart);
        a.Host.RunFrame();
        Assert.Same(first, Running.Match);
        b.Host.RunFrame();
        Assert.Same(second, Running.Match);
        Assert.Equal(MatchPhase.WaitingForOpponent, first.Phase);
        Assert.Equal(11, first.PlayerScore);
        Assert.Equal(0, second.PlayerScore);
        Assert.NotEqual(MatchPhase.WaitingForOpponent, second.Phase);
        Assert.NotSame(a.Host.Scene, b.Host.Scene);
    }
}
