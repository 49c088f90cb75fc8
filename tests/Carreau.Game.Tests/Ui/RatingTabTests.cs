using Carreau.Engine;
using Carreau.Game.Services;
using Carreau.Game.Tests.Match;
using Carreau.Game.Ui;
using Carreau.Net.Client;
using Carreau.Net.Protocol;
using Carreau.Server;

namespace Carreau.Game.Tests.Ui;

/// <summary>The leaderboard screen's "Rating" tab over a real room server, after a ranked game two real clients played.</summary>
[Trait("Category", "Online")]
public sealed class RatingTabTests : GameTest, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("carreau-rating-tab-").FullName;
    private readonly RoomServer _server;

    public RatingTabTests()
    {
        _server = new RoomServer(new ServerSettings { Port = 0, DataDirectory = _data, MinTimeBetweenRaises = TimeSpan.Zero, ShortestOnlineGame = TimeSpan.Zero });
        _server.Start();
    }

    public new void Dispose()
    {
        base.Dispose();
        _server.Stop();
        Directory.Delete(_data, recursive: true);
    }

    [Theory]
    [InlineData(1514, 14, 3, false, "Your rating: 1514 (+14), rank 3")]
    [InlineData(1486, -14, 0, false, "Your rating: 1486 (-14), not ranked this season yet")]
    [InlineData(1500, 0, 12, true, "Votre cote : 1500 (0), rang 12")]
    [InlineData(1662, null, 0, true, "Votre cote : 1662, pas encore classé cette saison")]
    public void ThePlayersLine_GivesRatingChangeAndRank(int rating, int? change, int rank, bool fr, string line) =>
        Assert.Equal(line, OwnRating.Line(new OwnRating(rating, 5, rank, change), fr));

    [Theory]
    [InlineData(false, "No rating yet: play a ranked game")]
    [InlineData(true, "Pas encore de cote : jouez une partie classée")]
    public void APlayerNeverRated_IsAskedToPlayARankedGame(bool fr, string line) => Assert.Equal(line, OwnRating.Line(null, fr));

    [Fact]
    public void AfterARankedGame_TheRatingTabShowsTheRatingAndItsChange_AndPointsTheScores()
    {
        Start(options: o => o with { DataDirectory = _data, Extra = new Dictionary<string, string> { ["server"] = "127.0.0.1:" + _server.Port } });
        var services = ServerGameServices.Current!;
        var (token, name) = services.PlayerLink()!.Value;

        // This player (peer 0) beats a new player in a ranked game.
        var phones = new[] { new RealtimeClient(), new RealtimeClient() };
        try
        {
            phones[0].LinkPlayer(token, name);
            phones[1].LinkPlayer(LeaderboardClient.CreateToken(), "Bob");
            phones[0].RatingChanged += m => services.RatingChanged(m.Status, m.Rating, m.Change);
            foreach (var phone in phones)
                phone.Connect("127.0.0.1", _server.Port, Net.ConnectionDefaults.AppId, "1");
            Pump(phones, () => phones.All(p => p.State == ClientState.ConnectedToMaster));
            phones[0].JoinRankedRoom();
            Pump(phones, () => _server.RankedWaiting == 1);
            phones[1].JoinRankedRoom();
            Pump(phones, () => phones.All(p => p.CurrentRoom?.PlayerCount == 2));
            PlayRound(loser: phones[1], scorer: phones[0], 5);
            phones[0].RaiseEvent(MatchEvents.Score, new[] { 5, 0 });
            phones[0].RaiseEvent(MatchEvents.GameOver, new[] { 5, 0 });
            phones[1].RaiseEvent(MatchEvents.GameOver, new[] { 0, 5 });
            Pump(phones, () => services.LastRatingChange is not null);
        }
        finally
        {
            foreach (var phone in phones)
                phone.Dispose();
        }

        var board = Game.Host.Scene!.Objects.Select(o => o.GetComponent<LeaderboardScreen>()).First(b => b is not null)!;
        board.Open();
        board.Show(LeaderboardScreen.Tab.Rating);
        Assert.True(RunUntil(() => Game.Texts.Contains("Your rating: 1662 (+162), not ranked this season yet")), string.Join(" | ", Game.Texts));
        Assert.Contains("Rating", Game.Texts);
        Assert.Contains("Points", Game.Texts);
        // Nobody has played enough games this season to be ranked yet.
        Assert.Contains("No ratings this season yet", Game.Texts);

        board.Show(LeaderboardScreen.Tab.Points);
        Assert.True(RunUntil(() => Game.Texts.Contains(name)), string.Join(" | ", Game.Texts));
        Assert.Contains(MatchEvents.WinPoints.ToString(System.Globalization.CultureInfo.InvariantCulture), Game.Texts);
        Assert.DoesNotContain("Your rating: 1662 (+162), not ranked this season yet", Game.Texts);
    }

    /// <summary>
    /// A player who leaves a ranked game loses it, and its peer, gone from the server at once, never hears the change:
    /// the services still show it once they read the rating again.
    /// </summary>
    [Fact]
    public void APeerThatLeftBeforeItsGameWasRated_StillShowsTheChange()
    {
        using var services = new ServerGameServices("127.0.0.1", _server.Port, new SettingsStore(Path.Combine(_data, "settings")), "Anna");
        bool? signedIn = null;
        services.SignIn((ok, _) => signedIn = ok);
        Pump([], () => { services.Update(); return signedIn is not null; });
        var (token, name) = services.PlayerLink()!.Value;

        var phones = new[] { new RealtimeClient(), new RealtimeClient() };
        var other = new List<RatingChangedMessage>();
        phones[1].RatingChanged += other.Add;
        try
        {
            phones[0].LinkPlayer(token, name);
            phones[1].LinkPlayer(LeaderboardClient.CreateToken(), "Bob");
            foreach (var phone in phones)
                phone.Connect("127.0.0.1", _server.Port, Net.ConnectionDefaults.AppId, "1");
            Pump(phones, () => phones.All(p => p.State == ClientState.ConnectedToMaster));
            phones[0].JoinRankedRoom();
            Pump(phones, () => _server.RankedWaiting == 1);
            phones[1].JoinRankedRoom();
            Pump(phones, () => phones.All(p => p.CurrentRoom?.PlayerCount == 2));
            // Bob takes a round, which Anna's machine (the master) counts; then Anna leaves and is gone at once, as the
            // game does after leaving a room.
            PlayRound(loser: phones[0], scorer: phones[1], 2);
            phones[0].RaiseEvent(MatchEvents.Score, new[] { 0, 2 });
            phones[0].LeaveRoom();
            Pump(phones, () => phones[0].State == ClientState.ConnectedToMaster);
            phones[0].Disconnect();
            Pump(phones, () => other.Count == 1);
        }
        finally
        {
            foreach (var phone in phones)
                phone.Dispose();
        }
        Assert.Null(services.LastRatingChange);

        OwnRating? own = null;
        bool loaded = false;
        services.LoadRatings((_, o) => (own, loaded) = (o, true));
        Pump([], () => { services.Update(); return loaded; });
        Assert.Equal(new OwnRating(1338, 1, 0, -162), own);
        Assert.Equal(-162, services.LastRatingChange);
    }

    /// <summary>
    /// A round as peers play it, for the referee to count: the loser throws one ball, the scorer as many as its
    /// points, each finish after a report of the jack (at the origin) and of the round's balls, the scorer's nearer.
    /// Each side's throws have reached the other peer (so the server took them) before the next side's, and before
    /// the master's count that follows.
    /// </summary>
    private static void PlayRound(RealtimeClient loser, RealtimeClient scorer, int points)
    {
        int seenByScorer = 0, seenByLoser = 0;
        void ScorerSaw(NetworkEvent e) => seenByScorer += e.Code == MatchEvents.Finish ? 1 : 0;
        void LoserSaw(NetworkEvent e) => seenByLoser += e.Code == MatchEvents.Finish ? 1 : 0;
        scorer.EventReceived += ScorerSaw;
        loser.EventReceived += LoserSaw;
        try
        {
            loser.RaiseEvent(MatchEvents.Ball, new float[] { 0, -1, 0, 0, 0 });
            loser.RaiseEvent(MatchEvents.Ball, new float[] { 1, -1, 0, 0, 1 });
            loser.RaiseEvent(MatchEvents.Finish, new[] { 1, points, 0 });
            Pump([loser, scorer], () => seenByScorer == 1);
            for (int n = 1; n <= points; n++)
            {
                scorer.RaiseEvent(MatchEvents.Ball, new float[] { 0, -1, 0, 0, 0 });
                for (int k = 1; k <= n; k++)
                    scorer.RaiseEvent(MatchEvents.Ball, new float[] { k, k, 0, 0, 0.01f * k });
                scorer.RaiseEvent(MatchEvents.Ball, new float[] { 11, -1, 0, 0, 1 });
                scorer.RaiseEvent(MatchEvents.Finish, new[] { 2, 0, points - n });
            }
            Pump([loser, scorer], () => seenByLoser == points);
        }
        finally
        {
            scorer.EventReceived -= ScorerSaw;
            loser.EventReceived -= LoserSaw;
        }
    }

    private bool RunUntil(Func<bool> seen)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            Game.Host.RunFrame();
            if (seen())
                return true;
            Thread.Sleep(5);
        }
        return false;
    }

    private static void Pump(RealtimeClient[] clients, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done() && DateTime.UtcNow < until)
        {
            foreach (var c in clients)
                c.Service();
            ServerGameServices.Current?.Update();
            Thread.Sleep(2);
        }
        Assert.True(done(), $"timed out; clients: {string.Join(", ", clients.Select(c => c.State))}");
    }
}
