using Carreau.Net.Protocol;

namespace Carreau.Net.Tests.Cluster;

[Trait("Category", "Online")]
public sealed class ClusterSpectatorTests
{
    private static string[] Reply(string redisReply) =>
        redisReply.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => !l.StartsWith('*') && !l.StartsWith('$')).ToArray();

    [RedisFact]
    public void ASpectatorEnteringThroughAnotherNodeIsSentToTheGamesNodeAndWatchesItThere()
    {
        using var cluster = new TestCluster(nodes: 2, settings: new Server.ServerSettings { SpectatorDelay = TimeSpan.FromMilliseconds(300) });
        using var host = new TestClient();
        using var friend = new TestClient();
        using var spectator = new TestClient();
        using var guesser = new TestClient();
        host.Connect(cluster.Nodes[0]);
        friend.Connect(cluster.Nodes[0]);
        spectator.Connect(cluster.Nodes[1]);
        guesser.Connect(cluster.Nodes[1]);
        TestClient[] all = [host, friend, spectator, guesser];
        Wait.For(() => all.All(c => c.Has("connected")), all);
        Assert.True(host.Client.CreatePrivateRoom(2));
        Wait.For(() => host.Client.InRoom, host);
        string code = host.Client.CurrentRoom!.Name;
        Assert.True(Wait.Until(() => Reply(cluster.Redis.Command("HGET", $"carreau:room:{code}", "private")) is ["1"], TestCluster.Patience),
            "the private room was never listed");
        Assert.True(friend.Client.JoinRoomByCode(code));
        Wait.For(() => host.Client.CurrentRoom!.PlayerCount == 2, host, friend);

        Assert.True(spectator.Client.WatchRoom(code[..3].ToLowerInvariant() + "-" + code[3..]));
        Assert.True(Wait.Until(() => spectator.Client.IsWatching, TestCluster.Patience, [.. all]), string.Join(", ", spectator.Log));
        Assert.Equal(("127.0.0.1", cluster.Nodes[0].Port), spectator.Client.Server);
        Assert.Equal(1, cluster.Nodes[0].Server.Spectators);
        host.Client.RaiseEvent(MatchEvents.Score, new[] { 3, 1 });
        Assert.True(Wait.Until(() => spectator.Events.Count == 1 && friend.Has("spectators 1"), TestCluster.Patience, [.. all]), string.Join(", ", spectator.Log));

        string wrong = code[..5] + RoomCode.Alphabet.First(ch => ch != code[5]) + code[6];
        Assert.True(guesser.Client.WatchRoom(wrong));
        Assert.True(Wait.Until(() => guesser.Has($"watch-failed {FailureReason.UnknownCode}"), TestCluster.Patience, [.. all]), string.Join(", ", guesser.Log));
    }
}
