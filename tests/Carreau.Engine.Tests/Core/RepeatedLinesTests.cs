/*
 * Checks that RepeatedLines lets a limited number of alike messages through per minute and later
 * reports how many it held back. Write sends each message through Filter, which passes lines on to
 * the _written list, and the tests move time by changing _now. xUnit builds a new instance for
 * each test case, so neither carries over.
 */
using Carreau.Engine;

namespace Carreau.Engine.Tests.Core;

public sealed class RepeatedLinesTests
{
    /// <summary>
    /// Milliseconds: the tests add 60,000 for one minute.
    /// </summary>
    private long _now = 1_000_000;
    private readonly List<string> _written = [];

    private RepeatedLines Lines() => new(() => _now);

    private void Write(RepeatedLines lines, string message) => lines.Filter(Log.Level.Warn, message, (_, m) => _written.Add(m));

    [Fact]
    public void AFloodOfAlikeLinesPassesAFewThenOneSummaryAMinuteLater()
    {
        var lines = Lines();
        // Both numbers change with i, so the lines differ only in digits and count as one kind.
        for (int i = 0; i < 1000; i++)
            Write(lines, $"bad datagram from 10.0.0.{i % 250}:{40000 + i}");
        Assert.Equal(RepeatedLines.PassedPerMinute, _written.Count);

        // No timer is involved: the summary is written when the next message arrives, ahead of it,
        // even though that message is of another kind. The quoted example is the line for i = 5.
        _now += 61_000;
        Write(lines, "server stopped");
        Assert.Equal(
            [$"{1000 - RepeatedLines.PassedPerMinute} more like this in the last minute: bad datagram from 10.0.0.5:40005", "server stopped"],
            _written.Skip(RepeatedLines.PassedPerMinute));
    }

    [Theory]
    [InlineData("peer 12 left", "peer 913 left", true)]
    [InlineData("peer left", "peer joined", false)]
    [InlineData("room ABC full", "room XYZ full", false)]
    public void LinesAreAlikeWhenOnlyTheirNumbersDiffer(string first, string second, bool alike)
    {
        var lines = Lines();
        // Uses up the first line's allowance, so the second gets through only if it counts as a
        // different kind.
        for (int i = 0; i < RepeatedLines.PassedPerMinute; i++)
            Write(lines, first);
        Write(lines, second);
        Assert.Equal(alike ? RepeatedLines.PassedPerMinute : RepeatedLines.PassedPerMinute + 1, _written.Count);
    }

    [Fact]
    public void AKindPassesAgainOnceItsMinuteIsOverAndNothingHeldIsSummarised()
    {
        var lines = Lines();
        for (int i = 0; i < RepeatedLines.PassedPerMinute; i++)
            Write(lines, "ping");
        // Exactly 60,000 ms is already enough for a new minute. No line went over the limit
        // before, so "ping" passes without a summary.
        _now += 60_000;
        Write(lines, "ping");
        Assert.Equal(Enumerable.Repeat("ping", RepeatedLines.PassedPerMinute + 1), _written);
    }
}
