using System.Diagnostics;
using Carreau.Game.Match;
using Carreau.Net.Client;
using Carreau.Net.Protocol;

namespace Carreau.Game.Tests.Online;

/// <summary>Two real peers in a private game on a real server: the game moves ratings only when both switched rating on.</summary>
[Trait("Category", "Online")]
public sealed class RatedPrivateGameTests
{
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void APrivateGame_IsRatedOnlyWhenBothPlayersSwitchedRatingOn(bool hostRates, bool friendRates, bool rated)
    {
        using var pair = new OnlinePair();
        var host = pair.Add("Ana", seed: 7, pairing: "CreatePrivate");
        host.RatePrivate(hostRates);
        Assert.True(pair.RunUntil(() => host.RoomCode.Length == RoomCode.Length && host.Phase == MatchPhase.WaitingForOpponent, 2000), host.Describe());
        var friend = pair.Add("Bo", seed: 8, pairing: "JoinCode", code: host.RoomCode);
        friend.RatePrivate(friendRates);
        Assert.True(pair.RunUntil(() => host.Steps[5] == 1 && friend.Steps[5] == 1 && MatchPhases.IsInGame(host.Phase) && MatchPhases.IsInGame(friend.Phase), 2000),
            host.Describe() + " / " + friend.Describe());

        // The game is played to its end; its win is credited either way.
        OnlineGameTests.PlayToTheEnd(pair, host, friend);
        pair.WaitForCredits(1);

        using var board = new LeaderboardClient("127.0.0.1", pair.Server.Port);
        // Queued behind the game's credit and rating on the board's lane of reports, so the answer below sees them.
        board.ReportScore(friend.LeaderboardToken, "Bo", 0);
        var answers = new List<PlayerRatingStanding>();
        board.RatingReceived += answers.Add;
        board.RequestRating(host.LeaderboardToken);
        var clock = Stopwatch.StartNew();
        while (answers.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            board.Service();
            Thread.Sleep(2);
        }
        var standing = Assert.Single(answers);
        Assert.Equal(rated ? LeaderboardStatus.Ok : LeaderboardStatus.NotRanked, standing.Status);
        Assert.Equal(rated ? 1 : 0, standing.Games);
    }
}
