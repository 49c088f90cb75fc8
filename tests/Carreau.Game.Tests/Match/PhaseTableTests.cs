using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Testing;

namespace Carreau.Game.Tests.Match;

/// <summary>The table of what may follow each phase, and what a change it forbids does.</summary>
public class PhaseTableTests
{
    [Theory]
    [InlineData(MatchPhase.NotStarted, MatchPhase.MainScreen, true)]
    [InlineData(MatchPhase.MainScreen, MatchPhase.LevelScreen, true)]
    [InlineData(MatchPhase.BallScreen, MatchPhase.Chosen, true)]
    [InlineData(MatchPhase.Count, MatchPhase.PlayerTurn, true)]
    [InlineData(MatchPhase.RoundRestart, MatchPhase.GameOver, true)]
    [InlineData(MatchPhase.PlayerThrow, MatchPhase.GameOver, true)]
    [InlineData(MatchPhase.Jack, MatchPhase.Jack, true)]
    [InlineData(MatchPhase.MainScreen, MatchPhase.PlayerThrow, false)]
    [InlineData(MatchPhase.GameOver, MatchPhase.RoundStart, false)]
    [InlineData(MatchPhase.VenueScreen, MatchPhase.Chosen, false)]
    [InlineData(MatchPhase.RoundOver, MatchPhase.Count, false)]
    [InlineData(MatchPhase.LevelScreen, MatchPhase.GameOver, false)]
    public void TheTable_AllowsWhatTheGameDoes_AndNothingElse(MatchPhase from, MatchPhase to, bool allowed) =>
        Assert.Equal(allowed, MatchPhases.Allowed(from, to));

    [Fact]
    public void EveryPhase_HasAWayOn()
    {
        foreach (var phase in Enum.GetValues<MatchPhase>())
            Assert.True(Enum.GetValues<MatchPhase>().Any(next => next != phase && MatchPhases.Allowed(phase, next)), $"{phase} leads nowhere");
    }

    [Fact]
    public void AForbiddenChange_IsLoggedAsAFault_IsCarriedOut_AndFailsAWatchingTest()
    {
        var lines = new List<(Log.Level Level, string Line)>();
        var watch = new PhaseWatch();
        using (Log.Listen((level, line) => lines.Add((level, line))))
        {
            var match = new MatchState();
            match.GoTo(MatchPhase.MainScreen);
            match.GoTo(MatchPhase.PlayerThrow);
            Assert.Equal(MatchPhase.PlayerThrow, match.Phase);
        }
        var fault = Assert.Single(lines);
        Assert.Equal(Log.Level.Error, fault.Level);
        Assert.Equal(MatchState.ForbiddenPhaseChange + " MainScreen to PlayerThrow", fault.Line);
        var failure = Assert.Throws<InvalidOperationException>(watch.Dispose);
        Assert.Contains("MainScreen to PlayerThrow", failure.Message);
    }
}
