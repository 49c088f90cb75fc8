using Carreau.Game.Match;

namespace Carreau.Game.Tests.Online;

/// <summary>Two peers that reach a cluster through different nodes: the second is sent on to the first's node by itself.</summary>
[Trait("Category", "Online")]
[Collection(ClusterRuns.Name)]
public sealed class OnlineClusterTests : IDisposable
{
    private readonly OnlinePair _pair = new(nodes: 2);

    public void Dispose() => _pair.Dispose();

    [RedisFact]
    public void PeersEnteringThroughDifferentNodes_MeetInOneRoom_AndPlayAWholeGame()
    {
        var (a, b) = _pair.Meet(winscore: 3, balls: 2);
        // A random game is a ranked search, paired by whichever node finds the pair first: both play in the one
        // room that node made, the other peer sent on to it.
        Assert.Equal(1, _pair.Nodes[0].RoomCount + _pair.Nodes[1].RoomCount);
        Assert.True(_pair.RunUntil(() => a.Texts[4] == "Bo" && b.Texts[4] == "Ana", 300), a.Describe() + " / " + b.Describe());
        int compared = 0;
        bool wasSettled = false;
        bool over = _pair.RunUntil(() => a.Phase == MatchPhase.GameOver && b.Phase == MatchPhase.GameOver, 30000, () =>
        {
            bool settled = a.Aiming && b.Waiting || b.Aiming && a.Waiting;
            if (settled && !wasSettled)
            {
                OnlineGameTests.AssertAgree(a, b);
                compared++;
            }
            wasSettled = settled;
        });
        Assert.True(over, a.Describe() + " / " + b.Describe());
        Assert.True(compared >= 3, $"only {compared} throws were compared");
        var (winner, loser) = a.Counts[0] >= 3 ? (a, b) : (b, a);
        Assert.Equal(winner.Counts[0], loser.Counts[1]);
        Assert.Equal(["You win !!", "Congrats!!"], winner.Texts[..2]);
    }
}
