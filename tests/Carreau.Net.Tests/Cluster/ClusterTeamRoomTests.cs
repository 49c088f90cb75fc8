using Carreau.Net.Client;
using Carreau.Net.Protocol;

namespace Carreau.Net.Tests.Cluster;

/// <summary>Team rooms in a cluster: random seekers meet by format across nodes, and each team room lives on one node.</summary>
[Trait("Category", "Online")]
public sealed class ClusterTeamRoomTests
{
    private static readonly ClientOptions Light = new() { UseBackgroundThreads = false };

    [RedisFact]
    public void SeekersOfEachFormatMeetAcrossNodes_InRoomsOfTheirFormatOnOneNode_ThatTakeNobodyOnceStarted()
    {
        using var cluster = new TestCluster(nodes: 2);
        int[] sizes = [4, 2, 4, 6, 2, 4, 6, 4, 6, 4, 4, 6, 4, 6, 4, 6];
        var clients = sizes.Select(_ => new TestClient(Light)).ToList();
        try
        {
            for (int i = 0; i < clients.Count; i++)
                clients[i].Connect(cluster.Nodes[i % 2]);
            Assert.True(Wait.Until(() => clients.All(c => c.Has("connected")), TestCluster.Patience, [.. clients]));
            for (int i = 0; i < clients.Count; i++)
                Assert.True(clients[i].Client.JoinRandomRoom(sizes[i]));
            Assert.True(Wait.Until(() => clients.Select((c, i) => c.Client.CurrentRoom?.PlayerCount == sizes[i]).All(full => full), TestCluster.Patience, [.. clients]),
                string.Join(", ", clients.SelectMany(c => c.Log).Where(l => l.Contains("failed") || l.Contains("disconnected")).Distinct()));

            var rooms = clients.Select((c, i) => (Client: c, Size: sizes[i])).GroupBy(c => c.Client.Client.CurrentRoom!.Name).ToList();
            Assert.Equal([1, 2, 1], [rooms.Count(r => r.First().Size == 2), rooms.Count(r => r.First().Size == 4), rooms.Count(r => r.First().Size == 6)]);
            foreach (var room in rooms)
            {
                Assert.All(room, c => Assert.Equal(room.First().Size, c.Size));
                Assert.Equal(room.First().Size, room.Count());
                // One node holds the room and the connections of all its players.
                var host = cluster.Nodes.Single(n => n.Server.HostsRoom(room.Key));
                Assert.All(room, c => Assert.Equal(("127.0.0.1", host.Port), c.Client.Client.Server));
                if (TeamFormats.IsTeamRoom(room.First().Size))
                    Assert.True(Wait.Until(() => room.All(c => c.Client.Client.CurrentRoom!.TeamGameStarted), TestCluster.Patience, [.. clients]), "a full random team room did not start");
            }

            // A player leaves a doubles game under way: the computer holds the seat, so the next doubles seeker waits in a room of its own.
            var doubles = rooms.First(r => r.First().Size == 4).Select(c => c.Client).ToArray();
            int gone = doubles[3].Client.LocalPlayer!.ActorNumber;
            doubles[3].Client.LeaveRoom();
            Assert.True(Wait.Until(() => doubles[..3].All(c => c.Client.CurrentRoom!.SeatOf(gone) is { Computer: true }), TestCluster.Patience, [.. clients]));
            using var late = new TestClient(Light);
            late.Connect(cluster.Nodes[0]);
            Assert.True(Wait.Until(() => late.Has("connected"), TestCluster.Patience, late));
            late.Client.JoinRandomRoom(4);
            Assert.True(Wait.Until(() => late.Client.InRoom, TestCluster.Patience, [late, .. clients]), string.Join(", ", late.Log));
            Assert.Equal(1, late.Client.CurrentRoom!.PlayerCount);
            Assert.DoesNotContain(late.Client.CurrentRoom!.Name, rooms.Select(r => r.Key));
        }
        finally
        {
            foreach (var c in clients)
                c.Dispose();
        }
    }
}
