using Carreau.Net.Protocol;

namespace Carreau.Net.Tests;

/// <summary>
/// A round as clients play it, for the server's referee to count: the loser throws one ball, then the scorer as
/// many as its points, each throw's finish after a report of the jack (at the origin) and of every ball of the
/// round, the scorer's nearer the jack than the loser's.
/// </summary>
public static class PlayedRound
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static void Play(TestClient loser, TestClient scorer, int points)
    {
        int finishes = scorer.Events.Count(e => e.Code == MatchEvents.Finish);
        Assert.True(loser.Client.RaiseEvent(MatchEvents.Ball, new float[] { 1, -1, 0, 0, 1 }) && loser.Client.RaiseEvent(MatchEvents.Finish, new[] { 1, points, 0 }));
        Assert.True(Wait.Until(() => scorer.Events.Count(e => e.Code == MatchEvents.Finish) > finishes, Patience, loser, scorer), "the loser's throw never came");
        finishes = loser.Events.Count(e => e.Code == MatchEvents.Finish);
        for (int n = 1; n <= points; n++)
        {
            scorer.Client.RaiseEvent(MatchEvents.Ball, new float[] { 0, -1, 0, 0, 0 });
            for (int k = 1; k <= n; k++)
                scorer.Client.RaiseEvent(MatchEvents.Ball, new float[] { k, k, 0, 0, 0.01f * k });
            scorer.Client.RaiseEvent(MatchEvents.Ball, new float[] { 11, -1, 0, 0, 1 });
            scorer.Client.RaiseEvent(MatchEvents.Finish, new[] { 2, 0, points - n });
        }
        Assert.True(Wait.Until(() => loser.Events.Count(e => e.Code == MatchEvents.Finish) == finishes + points, Patience, loser, scorer), "the scorer's throws never came");
    }
}
