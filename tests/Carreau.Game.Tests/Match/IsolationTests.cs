using Carreau.Game.Match;
using Carreau.Game.Testing;

namespace Carreau.Game.Tests.Match;

public class IsolationTests
{
    [Fact]
    public void TwoCopiesOfTheGame_InOneProcess_KeepTheirOwnMatchRecords()
    {
        using var a = new IsolatedCopy("peer-a");
        using var b = new IsolatedCopy("peer-b");
        var record = typeof(CochonetScript);
        a.SetStatic(record, nameof(CochonetScript.mstep), MatchPhase.WaitingForOpponent);
        b.SetStatic(record, nameof(CochonetScript.mstep), MatchPhase.RoundRestart);
        a.SetStatic(record, nameof(CochonetScript.pscore), 11);
        Assert.Equal(MatchPhase.WaitingForOpponent, a.GetStatic(record, nameof(CochonetScript.mstep)));
        Assert.Equal(MatchPhase.RoundRestart, b.GetStatic(record, nameof(CochonetScript.mstep)));
        Assert.Equal(0, b.GetStatic(record, nameof(CochonetScript.pscore)));
        Assert.Equal(MatchPhase.NotStarted, CochonetScript.mstep);
        Assert.NotSame(a.TypeOf(record), b.TypeOf(record));
        Assert.NotSame(record, a.TypeOf(record));
    }
}
