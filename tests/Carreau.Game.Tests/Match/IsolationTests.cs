using Carreau.Engine;

namespace Carreau.Game.Tests.Match;

public class IsolationTests
{
    [Fact]
    public void TwoCopiesOfTheGame_InOneProcess_KeepTheirOwnMatchRecords()
    {
        using var a = new IsolatedCopy("peer-a");
        using var b = new IsolatedCopy("peer-b");
        const string game = "Carreau.Game", record = "Carreau.Game.Match.CochonetScript";
        a.SetStatic(game, record, "mstep", 1202);
        b.SetStatic(game, record, "mstep", 7);
        a.SetStatic(game, record, "pscore", 11);
        Assert.Equal(1202, a.GetStatic(game, record, "mstep"));
        Assert.Equal(7, b.GetStatic(game, record, "mstep"));
        Assert.Equal(0, b.GetStatic(game, record, "pscore"));
        Assert.Equal(-100, Match.CochonetScriptRecord.MStep);
        Assert.NotSame(a.GetType(game, record), b.GetType(game, record));
    }
}

internal static class CochonetScriptRecord
{
    public static int MStep => Game.Match.CochonetScript.mstep;
}
