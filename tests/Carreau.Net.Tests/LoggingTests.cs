using System.Collections.Concurrent;
using Carreau.Engine;
using Carreau.Net.Client;

namespace Carreau.Net.Tests;

[Trait("Category", "Online")]
public sealed class LoggingTests
{
    [Fact]
    public void TheKeyTheApplicationIdentifierAndTokensNeverReachTheLog()
    {
        var lines = new ConcurrentQueue<string>();
        var (sink, level) = (Log.Sink, Log.MinimumLevel);
        Log.Sink = (l, m) => lines.Enqueue(m);
        Log.MinimumLevel = Log.Level.Debug;
        string token = LeaderboardClient.CreateToken();
        try
        {
            using (var server = new TestServer())
            using (var refused = new TestClient())
            using (var player = new TestClient())
            using (var board = new LeaderboardClient("127.0.0.1", server.Port, TestServer.AppId, TestServer.Key))
            {
                refused.Connect(server, key: TestServer.Key + "x");
                player.Connect(server);
                int answers = 0;
                board.ScoreReported += _ => answers++;
                board.ReportScore(token, "Alice", 3);
                board.ReportScore(token + "!", "Alice", 3);
                Wait.For(() =>
                {
                    board.Service();
                    return answers == 2 && refused.Log.Count > 0 && player.Has("connected");
                }, refused, player);
            }
        }
        finally
        {
            (Log.Sink, Log.MinimumLevel) = (sink, level);
        }
        Assert.Contains(lines, l => l.Contains("listening", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(TestServer.Key, StringComparison.Ordinal)
            || l.Contains(TestServer.AppId, StringComparison.Ordinal) || l.Contains(token, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(LiteNetLib.NetLogLevel.Error, "problem")]
    [InlineData(LiteNetLib.NetLogLevel.Warning, "detail")]
    [InlineData(LiteNetLib.NetLogLevel.Info, "detail")]
    [InlineData(LiteNetLib.NetLogLevel.Trace, "detail")]
    public void TheTransportsOwnLinesGoToTheLogAsProblemOrDetail(LiteNetLib.NetLogLevel level, string expected)
    {
        var lines = new List<string>();
        var log = new TransportLog(m => lines.Add($"problem {m}"), m => lines.Add($"detail {m}"));
        log.WriteNet(level, "Invalid FragmentsTotal: {0}", 65535);
        Assert.Equal([$"{expected} transport: Invalid FragmentsTotal: 65535"], lines);
    }

    [Fact]
    public void AStartedServerRoutesTheTransportsLinesToItsLog()
    {
        using var server = new TestServer();
        Assert.IsType<TransportLog>(LiteNetLib.NetDebug.Logger);
    }
}
