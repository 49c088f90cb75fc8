using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Net.Testing;

namespace Carreau.Game.Tests.Online;

/// <summary>Online games around a lost link: two headless peers, a real server on 127.0.0.1, links cut by a relay.</summary>
[Trait("Category", "Online")]
public sealed class ResilienceTests
{
    private const string Abandoned = "Connection lost: the match was abandoned";

    private static string Both(OnlinePeer a, OnlinePeer b) => a.Describe() + " / " + b.Describe();

    /// <summary>Runs the peers with the link cut for at least <paramref name="cut"/> of real time and until <paramref name="noticed"/> holds.</summary>
    private static void CutFor(OnlinePair pair, LinkCut link, TimeSpan cut, Func<bool> noticed, Func<string> describe)
    {
        link.Cut = true;
        var clock = Stopwatch.StartNew();
        Assert.True(pair.RunUntil(noticed, 20000), describe());
        Assert.True(pair.RunUntil(() => clock.Elapsed >= cut, 100000), describe());
        link.Cut = false;
    }

    [Fact]
    public void ALinkCutForThreeSecondsMidThrow_BothResume_AndAgreeOnEveryBallToTheEnd()
    {
        using var pair = new OnlinePair(seatGrace: TimeSpan.FromSeconds(20));
        using var link = new LinkCut(pair.Server.Port);
        var (a, b) = pair.Meet(winscore: 3, balls: 2, leaderServer: "127.0.0.1:" + link.Port);
        // A ball is rolling on one of the peers: the thrower's report and the ball's stream are cut mid-way.
        Assert.True(pair.RunUntil(() => a.Steps[1] == 2 || b.Steps[1] == 2, 4000), Both(a, b));
        CutFor(pair, link, TimeSpan.FromSeconds(3), () => a.Link == "Reconnecting" && b.Link == "OpponentAway", () => Both(a, b));

        Assert.True(pair.RunUntil(() => a.Link == "InMatch" && b.Link == "InMatch", 20000), Both(a, b));
        int compared = OnlineGameTests.PlayToTheEnd(pair, a, b);
        Assert.True(compared >= 2, $"only {compared} throws were compared");
        OnlineGameTests.AssertWonAndLost(a, b, winscore: 3);
    }

    [Fact]
    public void ALinkCutPastTheGracePeriod_TheOtherPeerWins_TheCutPeerSeesTheGameAbandoned()
    {
        using var pair = new OnlinePair(seatGrace: TimeSpan.FromSeconds(2));
        using var link = new LinkCut(pair.Server.Port);
        var (a, b) = pair.Meet(leaderServer: "127.0.0.1:" + link.Port);
        Assert.True(pair.RunUntil(() => a.Waiting || b.Waiting, 4000), Both(a, b));
        int before = a.StoredScore;

        link.Cut = true;
        Assert.True(pair.RunUntil(() => b.Link == "OpponentAway", 20000), Both(a, b));
        Assert.True(pair.RunUntil(() => a.Link == "Reconnecting", 20000), Both(a, b));
        Assert.True(pair.RunUntil(() => b.Phase == MatchPhase.GameOver, 20000), Both(a, b));
        Assert.Equal(["Opponent Ended Game", "You Win"], b.Texts[..2]);
        Assert.Equal(5, b.StoredScore);

        // The cut peer's own grace runs out too (the link stays down): an abandoned game, no points, no loss.
        Assert.True(pair.RunUntil(() => a.Phase == MatchPhase.GameOver, 20000), Both(a, b));
        Assert.Equal([Abandoned, ""], a.Texts[..2]);
        Assert.Equal(before, a.StoredScore);
        link.Cut = false;
        Assert.True(pair.RunUntil(() => a.Phase == MatchPhase.MainScreen, 1200), a.Describe());
        Assert.Equal(before, a.StoredScore);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhileALinkIsDown_TheAimersClockStandsStill_AndRunsOnFromWhereItStoodOnceItIsBack(bool aimerCut)
    {
        using var pair = new OnlinePair(seatGrace: TimeSpan.FromSeconds(30));
        using var toA = new LinkCut(pair.Server.Port);
        using var toB = new LinkCut(pair.Server.Port);
        var (a, b) = pair.Meet(leaderServer: "127.0.0.1:" + toA.Port, joinerServer: "127.0.0.1:" + toB.Port);
        Assert.True(pair.RunUntil(() => a.Aiming || b.Aiming, 4000), Both(a, b));
        var aimer = a.Aiming ? a : b;
        // Only the clock may throw: the robot lets the turn run.
        aimer.Rest(true);
        int[] counts = aimer.Counts;

        // Frames at a real pace until the cut is noticed, so the clock does not run out on a fast machine meanwhile.
        (aimer == a == aimerCut ? toA : toB).Cut = true;
        string held = aimerCut ? "Reconnecting" : "OpponentAway";
        Assert.True(pair.RunUntil(() => aimer.Link == held, 20000, () => Thread.Sleep(16)), Both(a, b));
        int stood = aimer.PlayerTimer;
        Assert.InRange(stood, 1, 101);
        // Longer on the game's clock than any whole turn: the turn's countdown stands still throughout.
        float from = aimer.Now;
        Assert.True(pair.RunUntil(() => aimer.Now > from + 40f, 100000), Both(a, b));
        Assert.True(aimer.Aiming, Both(a, b));
        Assert.Equal(stood, aimer.PlayerTimer);
        Assert.Equal(counts, aimer.Counts);

        toA.Cut = toB.Cut = false;
        Assert.True(pair.RunUntil(() => a.Link == "InMatch" && b.Link == "InMatch", 20000), Both(a, b));
        int resumed = aimer.PlayerTimer;
        Assert.InRange(resumed, stood, stood + 3);
        // And it runs on to the throw it makes when it runs out.
        Assert.True(pair.RunUntil(() => aimer.Counts[4] > counts[4], 20000), Both(a, b));
    }

    [Theory]
    [InlineData(true, Abandoned)]
    [InlineData(false, "Opponent Ended Game")]
    public void AGameThatEndsByADepartureWhilePlayer1Aims_TakesTheArrowAndTheClockAway(bool aimerCut, string ending)
    {
        using var pair = new OnlinePair(seatGrace: TimeSpan.FromSeconds(2));
        using var toA = new LinkCut(pair.Server.Port);
        using var toB = new LinkCut(pair.Server.Port);
        var (a, b) = pair.Meet(leaderServer: "127.0.0.1:" + toA.Port, joinerServer: "127.0.0.1:" + toB.Port);
        Assert.True(pair.RunUntil(() => a.Aiming || b.Aiming, 4000), Both(a, b));
        var aimer = a.Aiming ? a : b;
        aimer.Rest(true);
        Assert.True(pair.RunUntil(() => aimer.ArrowShown, 60), aimer.Describe());
        int[] counts = aimer.Counts;

        (aimer == a == aimerCut ? toA : toB).Cut = true;
        Assert.True(pair.RunUntil(() => aimer.Phase == MatchPhase.GameOver, 20000, () => Thread.Sleep(16)), Both(a, b));
        Assert.Equal(ending, aimer.Texts[0]);
        // Over the whole ending, until the main screen: no arrow, and no ball thrown by a clock.
        bool arrowSeen = false;
        Assert.True(pair.RunUntil(() => aimer.Phase == MatchPhase.MainScreen, 2000, () => arrowSeen |= aimer.ArrowShown), aimer.Describe());
        Assert.False(arrowSeen, "the aiming arrow showed over the ended game");
        Assert.Equal(counts[4], aimer.Counts[4]);
    }

    [Fact]
    public void TheServerKilledMidGame_BothPeersEndTheGameAbandoned_AndANewGamePairsThemOnceItIsBack()
    {
        using var pair = new OnlinePair(seatGrace: TimeSpan.FromSeconds(20));
        using var toA = new LinkCut(pair.Server.Port);
        using var toB = new LinkCut(pair.Server.Port);
        var (a, b) = pair.Meet(leaderServer: "127.0.0.1:" + toA.Port, joinerServer: "127.0.0.1:" + toB.Port);
        Assert.True(pair.RunUntil(() => a.Waiting || b.Waiting, 4000), Both(a, b));

        // A killed process says no goodbye: nothing more reaches either peer, then a new server comes up empty.
        toA.Cut = toB.Cut = true;
        pair.StopServer();
        Assert.True(pair.RunUntil(() => a.Link == "Reconnecting" && b.Link == "Reconnecting", 20000), Both(a, b));
        pair.RestartServer();
        toA.Cut = toB.Cut = false;
        Assert.True(pair.RunUntil(() => a.Phase == MatchPhase.GameOver && b.Phase == MatchPhase.GameOver, 60000), Both(a, b));
        Assert.Equal(Abandoned, a.Texts[0]);
        Assert.Equal(Abandoned, b.Texts[0]);
        Assert.Equal((0, 0), (a.StoredScore, b.StoredScore));

        Assert.True(pair.RunUntil(() => a.Phase == MatchPhase.MainScreen && b.Phase == MatchPhase.MainScreen, 1200), Both(a, b));
        a.AskForOnlineGame(3, 2);
        Assert.True(pair.RunUntil(() => a.Phase == MatchPhase.WaitingForOpponent && pair.WaitsAlone(a), 2000), a.Describe());
        b.AskForOnlineGame(3, 3);
        Assert.True(pair.RunUntil(() => a.Steps[5] == 1 && b.Steps[5] == 1 && MatchPhases.IsInGame(a.Phase) && MatchPhases.IsInGame(b.Phase) && a.Link == "InMatch", 2000), Both(a, b));
    }

    [Fact]
    public void TheServerStoppedMidGame_BothPeersEndTheGameAbandonedAtOnce()
    {
        using var pair = new OnlinePair(seatGrace: TimeSpan.FromSeconds(20));
        var (a, b) = pair.Meet();
        Assert.True(pair.RunUntil(() => a.Waiting || b.Waiting, 4000), Both(a, b));
        pair.StopServer();
        Assert.True(pair.RunUntil(() => a.Phase == MatchPhase.GameOver && b.Phase == MatchPhase.GameOver, 2000), Both(a, b));
        Assert.Equal((Abandoned, Abandoned), (a.Texts[0], b.Texts[0]));
        Assert.DoesNotContain("Reconnecting", new[] { a.Link, b.Link });
        Assert.Equal((0, 0), (a.StoredScore, b.StoredScore));
    }

    [Fact]
    public void TheServerKilledWhileAPeerWaits_TheWaitingScreenSaysConnectionLostAtOnce_AndFindsTheServerWhenItIsBack()
    {
        using var pair = new OnlinePair(seatGrace: TimeSpan.FromSeconds(20));
        using var link = new LinkCut(pair.Server.Port);
        var a = pair.Add("Ana", seed: 7, server: "127.0.0.1:" + link.Port);
        Assert.True(pair.RunUntil(() => a.Link == "Waiting" && pair.WaitsAlone(a), 2000), a.Describe());
        Assert.Equal("Connected: waiting for an opponent", a.Banner[0]);

        // A killed process says no goodbye. A lone waiting seat has nothing to take back: no silent grace period.
        link.Cut = true;
        pair.StopServer();
        var shown = new List<string>();
        void Watch()
        {
            string[] banner = a.Banner;
            string title = banner.Length == 0 ? "(nothing)" : banner[0];
            if (shown.Count == 0 || shown[^1] != title)
                shown.Add(title);
        }
        Assert.True(pair.RunUntil(() => shown.Count >= 2, 20000, Watch), a.Describe());
        Assert.Equal(["Connected: waiting for an opponent", "Connection lost"], shown);
        Assert.NotEqual("Reconnecting", a.ClientState);

        // It tries again by itself, saying so, and pairs once a server is back.
        pair.RestartServer();
        link.Cut = false;
        Assert.True(pair.RunUntil(() => a.Link == "Waiting" && pair.WaitsAlone(a), 20000, Watch), a.Describe());
        Assert.Equal(MatchPhase.WaitingForOpponent, a.Phase);
        Assert.DoesNotContain("(nothing)", shown);
        Assert.DoesNotContain("Can't reach the game server", shown);
        Assert.Equal("Connected: waiting for an opponent", shown[^1]);
    }

    [Fact]
    public void WithNoServer_TheWaitingScreenSaysSo_AndItsRetryFindsTheServerOnceItIsUp()
    {
        int port;
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
            port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        using var pair = new OnlinePair(port: port);
        pair.StopServer();
        var a = pair.Add("Ana", seed: 7);
        Assert.True(pair.RunUntil(() => a.Link == "Unreachable", 20000), a.Describe());
        Assert.Equal(MatchPhase.WaitingForOpponent, a.Phase);

        // Training meanwhile works, and the next attempt finds the server once it is up.
        a.StartTraining();
        Assert.True(pair.RunUntil(() => a.Counts[4] + a.Counts[5] >= 1, 4000), a.Describe());
        pair.RestartServer();
        Assert.True(pair.RunUntil(() => a.Link == "Waiting" && pair.WaitsAlone(a), 40000), a.Describe());
        var b = pair.Add("Bo", seed: 8);
        Assert.True(pair.RunUntil(() => a.Steps[5] == 1 && b.Steps[5] == 1 && MatchPhases.IsInGame(a.Phase) && MatchPhases.IsInGame(b.Phase), 2000), Both(a, b));
    }

    [Fact]
    public void APrivateGame_IsJoinedByItsCode_NotByAWrongOne_NorByAThirdPlayer_NorAtRandom()
    {
        using var pair = new OnlinePair();
        var host = pair.Add("Ana", seed: 7, pairing: "CreatePrivate");
        Assert.True(pair.RunUntil(() => host.RoomCode.Length == Carreau.Net.Protocol.RoomCode.Length && host.Phase == MatchPhase.WaitingForOpponent, 2000), host.Describe());
        string code = host.RoomCode;

        var stranger = pair.Add("Cy", seed: 9);
        Assert.True(pair.RunUntil(() => stranger.Phase == MatchPhase.WaitingForOpponent && pair.WaitsAlone(stranger), 2000), stranger.Describe());
        Assert.Equal(1, host.RoomPlayers);

        string wrong = code[0] == 'A' ? "B" + code[1..] : "A" + code[1..];
        var typo = pair.Add("Di", seed: 10, pairing: "JoinCode", code: wrong);
        Assert.True(pair.RunUntil(() => typo.CodeFailure.Length > 0, 2000), typo.Describe());
        Assert.Equal(("UnknownCode", MatchPhase.CodeScreen), (typo.CodeFailure, typo.Phase));

        var friend = pair.Add("Bo", seed: 8, pairing: "JoinCode", code: code.ToLowerInvariant());
        Assert.True(pair.RunUntil(() => host.Steps[5] == 1 && friend.Steps[5] == 1 && MatchPhases.IsInGame(host.Phase) && MatchPhases.IsInGame(friend.Phase), 2000),
            Both(host, friend));
        Assert.Equal((2, 2), (host.RoomPlayers, friend.RoomPlayers));

        var third = pair.Add("Ed", seed: 11, pairing: "JoinCode", code: code);
        Assert.True(pair.RunUntil(() => third.CodeFailure.Length > 0, 2000), third.Describe());
        Assert.Equal("RoomFull", third.CodeFailure);
        Assert.Equal((2, true), (host.RoomPlayers, pair.WaitsAlone(stranger)));
    }
}
