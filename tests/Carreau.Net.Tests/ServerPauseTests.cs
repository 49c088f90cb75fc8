using Carreau.Net.Client;
using Carreau.Net.Tests.Cluster;

namespace Carreau.Net.Tests;

/// <summary>A server process frozen and continued (Ctrl+Z then fg, a suspended machine).</summary>
[Trait("Category", "Online")]
public sealed class ServerPauseTests
{
    // Not every pause interrupts the receive thread's wait (about one in two did here, likely as the continue
    // signal is handled on one thread of the process): a test pauses a few times.
    private const int Pauses = 20;

    [Fact]
    public void AServerStoppedAndContinued_StillAnswersItsPlayersAndNewcomers()
    {
        using var server = new NodeProcess(redis: null, timeoutMs: 5000);
        using var waiting = new TestClient();
        using var joiner = new TestClient();
        WaitInARoom(server, waiting);
        for (int i = 0; i < Pauses / 4; i++)
        {
            Pause(server, waiting);
            Assert.True(server.Receives, $"the receive thread ended after pause {i + 1}");
        }

        joiner.Connect(server.Port);
        Wait.Until(() => joiner.Log.Count > 0, TestCluster.Patience, waiting, joiner);
        Assert.True(joiner.Has("connected"), string.Join(", ", joiner.Log));
        joiner.Client.JoinRandomRoom();
        Assert.True(Wait.Until(() => joiner.Has("joined 2") && waiting.Client.CurrentRoom?.PlayerCount == 2, TestCluster.Patience, waiting, joiner),
            $"{string.Join(", ", waiting.Log)} / {string.Join(", ", joiner.Log)}");
        Assert.False(server.HasExited);
    }

    /// <summary>
    /// Every attempt a player made during the pause waits on the server's socket; on its return the server takes
    /// them all in at once, the stale ones from ports long closed among them, so its limit of connections yet to
    /// answer per address refuses some live attempts for a moment. Two rooms from one address reach that limit.
    /// </summary>
    [Theory]
    [InlineData(1, 1000, 6)]
    [InlineData(1, 5000, 20)]
    [InlineData(2, 5000, 20)]
    public void APauseLongerThanTheLinkTimeout_EveryPlayerTakesItsSeatBack(int rooms, int timeoutMs, int pauseSeconds)
    {
        var options = new ClientOptions { DisconnectTimeoutMs = timeoutMs };
        using var server = new NodeProcess(redis: null, timeoutMs: timeoutMs, graceSeconds: 60);
        var players = Enumerable.Range(0, 2 * rooms).Select(_ => new TestClient(options)).ToArray();
        try
        {
            for (int r = 0; r < rooms; r++)
            {
                var (a, b) = (players[2 * r], players[2 * r + 1]);
                WaitInARoom(server, a);
                b.Connect(server.Port);
                Wait.For(() => b.Has("connected"), b);
                b.Client.JoinRandomRoom();
                Wait.For(() => b.Has("joined 2") && a.Client.CurrentRoom?.PlayerCount == 2, a, b);
            }
            string Seen() => string.Join(" / ", players.Select(p => string.Join(", ", p.Log)));

            server.Stop();
            // They all notice the silence and try again and again to take their seats back while the server stands still.
            Assert.True(Wait.Until(() => players.All(p => p.Client.State == ClientState.Reconnecting), TestCluster.Patience, players), Seen());
            Wait.Quiet(TimeSpan.FromSeconds(pauseSeconds), players);
            server.Continue();
            Assert.True(Wait.Until(() => players.All(p => p.Has("rejoined") || p.Client.State == ClientState.Disconnected), TestCluster.Patience, players), Seen());
            Assert.True(players.All(p => p.Has("rejoined")), Seen());
            Assert.True(players[0].Client.RaiseEvent(7, 0));
            Wait.For(() => players[1].Events.Count == 1, players);
        }
        finally
        {
            foreach (var p in players)
                p.Dispose();
        }
    }

    [Fact]
    public void AServerWhoseReceiveLoopAPauseEnded_SaysSoAndExitsForARestart()
    {
        // LiteNetLib's native receive loop gives up on an interrupted wait: the watchdog must notice the deaf server.
        using var server = new NodeProcess(redis: null, timeoutMs: 5000, options: ["--native-sockets"]);
        using var waiting = new TestClient();
        WaitInARoom(server, waiting);
        for (int i = 0; i < Pauses && server.Receives; i++)
            Pause(server, waiting);
        Assert.False(server.Receives, "no pause ended the native receive loop");

        // The waiting player's keep-alives pile up unread; the server tells its players goodbye and ends.
        Assert.True(Wait.Until(() => server.HasExited, TestCluster.Patience, waiting), "the deaf server ran on");
        Assert.Equal(3, server.WaitForExit(TestCluster.Patience));
        Assert.Contains("receive loop of transport 0 stopped", server.Log);
        Assert.True(Wait.Until(() => waiting.Log.Any(l => l.StartsWith("disconnected")), TestCluster.Patience, waiting));
        Assert.Contains($"disconnected {DisconnectCause.ServerShutdown}", waiting.Log);
    }

    private static void WaitInARoom(NodeProcess server, TestClient waiting)
    {
        waiting.Connect(server.Port);
        Wait.For(() => waiting.Has("connected"), waiting);
        waiting.Client.CreateRoom(2);
        Wait.For(() => waiting.Has("joined 1"), waiting);
    }

    private static void Pause(NodeProcess server, TestClient waiting)
    {
        server.Stop();
        Wait.Quiet(TimeSpan.FromMilliseconds(200), waiting);
        server.Continue();
        // Long enough for the continued process's threads to run again and a dead one to be gone.
        Wait.Quiet(TimeSpan.FromMilliseconds(200), waiting);
    }
}
