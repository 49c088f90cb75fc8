using System.Diagnostics;
using Carreau.Game.Testing;
using Xunit.Abstractions;

namespace Carreau.Game.Tests.Online;

/// <summary>Two headless peers playing on a node of a real cluster (its own process, over a redis-server of the test's own) when the node is killed.</summary>
[Collection(ClusterRuns.Name)]
public sealed class OnlineTakeoverTests(ITestOutputHelper output)
{
    private static string Both(OnlinePeer a, OnlinePeer b) => a.Describe() + " / " + b.Describe();

    /// <summary>
    /// kill -9 of the room's node while a ball rolls: both peers take their seats back through another node,
    /// which takes the room over from Redis; they play on from where they stood to the end, agreeing on every
    /// ball and the score, and the node that took over credits the winner.
    /// </summary>
    [RedisFact]
    public void TheRoomsNodeKilledMidThrow_BothPeersPlayOnThroughAnotherNode_AndAgreeOnEveryBallToTheEnd()
    {
        using var pair = new OnlinePair(nodes: 2, seatGrace: TimeSpan.FromSeconds(20));
        using var doomed = new NodeProcess(pair.Settings.Redis!, timeoutMs: 1500, graceSeconds: 20,
            appId: Net.ConnectionDefaults.AppId, key: Net.ConnectionDefaults.ConnectionKey);
        string at = "127.0.0.1:" + doomed.Port;
        var (a, b) = pair.Meet(winscore: 3, balls: 2, leaderServer: at, joinerServer: at);
        Assert.True(pair.RunUntil(() => a.Steps[1] == 2 || b.Steps[1] == 2, 4000), Both(a, b));
        var score = (a.Counts[0], a.Counts[1]);

        var clock = Stopwatch.StartNew();
        doomed.Kill();
        Assert.True(pair.RunUntil(() => a.Link == "Reconnecting" && b.Link == "Reconnecting", 20000), Both(a, b));
        Assert.True(pair.RunUntil(() => a.Link == "InMatch" && b.Link == "InMatch", 20000), Both(a, b));
        output.WriteLine($"both peers playing again {clock.Elapsed.TotalSeconds:0.0} s after the kill");
        Assert.Equal(1, pair.Nodes.Sum(n => n.Stats.RoomsTakenOver));
        Assert.Equal(score, (a.Counts[0], a.Counts[1]));

        int compared = OnlineGameTests.PlayToTheEnd(pair, a, b);
        Assert.True(compared >= 2, $"only {compared} throws were compared");
        OnlineGameTests.AssertWonAndLost(a, b, winscore: 3);
        Assert.True(pair.RunUntil(() => pair.Nodes.Sum(n => n.Stats.CreditedWins) == 1, 600), "the winner was not credited");
    }
}
