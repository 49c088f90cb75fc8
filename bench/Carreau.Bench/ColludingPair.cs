using System.Diagnostics;
using Carreau.Net;
using Carreau.Net.Client;
using Carreau.Net.Protocol;
using Carreau.Server;

namespace Carreau.Bench;

/// <summary>
/// Two accounts farming each other as fast as the server lets them: games forged at once (two rounds of 10 and 3
/// points, every throw and ball report a real game sends, nothing in between), claimed as soon as a game may end,
/// the winner alternating, in two rooms at once. Run against a server of its own whose time limits are
/// <see cref="Speedup"/> times shorter than shipped, so an hour of farming is measured in a short run.
/// </summary>
internal static class ColludingPair
{
    public const double Speedup = 85;

    /// <summary>Points the pair gains per hour of the shipped server's time, measured over <paramref name="duration"/>.</summary>
    public static double PointsPerHour(TimeSpan duration)
    {
        var shipped = new ServerSettings();
        var data = Directory.CreateTempSubdirectory("carreau-collude-");
        var server = new RoomServer(new ServerSettings
        {
            Port = 0,
            DataDirectory = data.FullName,
            ShortestOnlineGame = shipped.ShortestOnlineGame / Speedup,
            MinTimeBetweenRaises = shipped.MinTimeBetweenRaises / Speedup,
            MaxConnectionsPerAddress = 1000,
            MaxUnansweredPerAddress = 1000,
        });
        server.Start();
        try
        {
            string[] tokens = [LeaderboardClient.CreateToken(), LeaderboardClient.CreateToken()];
            int points = 0;
            var clock = Stopwatch.StartNew();
            var rooms = Enumerable.Range(0, 2).Select(i => Task.Run(() =>
            {
                for (int game = i; clock.Elapsed < duration; game++)
                    Interlocked.Add(ref points, Farm(server.Port, tokens[game % 2], tokens[(game + 1) % 2], shipped.ShortestOnlineGame / Speedup, duration - clock.Elapsed));
            })).ToArray();
            Task.WaitAll(rooms);
            return points * 3600 / (clock.Elapsed.TotalSeconds * Speedup);
        }
        finally
        {
            server.Stop();
            data.Delete(recursive: true);
        }
    }

    /// <summary>One forged game the first token wins; the points credited.</summary>
    private static int Farm(int port, string winnerToken, string loserToken, TimeSpan shortest, TimeSpan left)
    {
        using var winner = new RealtimeClient(new ClientOptions { UseBackgroundThreads = false });
        using var loser = new RealtimeClient(new ClientOptions { UseBackgroundThreads = false });
        int credited = 0, finishes = 0;
        winner.EventReceived += e => finishes += e.Code == MatchEvents.Finish ? 1 : 0;
        winner.WinCredited += m => credited += m.Status == LeaderboardStatus.Ok ? m.Points : 0;
        winner.ConnectedToMaster += () => { winner.LinkPlayer(winnerToken, "Farmer"); winner.CreateRoom(2); };
        loser.ConnectedToMaster += () => { loser.LinkPlayer(loserToken, "Crony"); loser.JoinRandomRoom(2); };
        winner.Connect("127.0.0.1", port, ConnectionDefaults.AppId, "collude", "", ConnectionDefaults.ConnectionKey);
        if (!Pump(() => winner.InRoom, winner, loser))
            return 0;
        loser.Connect("127.0.0.1", port, ConnectionDefaults.AppId, "collude", "", ConnectionDefaults.ConnectionKey);
        if (!Pump(() => winner.CurrentRoom?.PlayerCount == 2 && loser.InRoom, winner, loser))
            return 0;
        var full = Stopwatch.StartNew();
        foreach (var (up, total) in new[] { (10, 10), (3, 13) })
        {
            int seen = finishes;
            Throw(loser, own: 1, near: 0);
            // The other client's throw reaches the server before the winner's: they come on two connections.
            Pump(() => finishes > seen, winner, loser);
            for (int k = 1; k <= up; k++)
                Throw(winner, own: k, near: k);
            winner.RaiseEvent(MatchEvents.Score, new[] { total, 0 });
        }
        // The claims as soon as a game may end, no sooner.
        Pump(() => full.Elapsed >= shortest, winner, loser);
        winner.RaiseEvent(MatchEvents.GameOver, new[] { 13, 0 });
        loser.RaiseEvent(MatchEvents.GameOver, new[] { 0, 13 });
        var wait = Stopwatch.StartNew();
        Pump(() => credited > 0 || wait.Elapsed > TimeSpan.FromMilliseconds(300) || left < full.Elapsed, winner, loser);
        return credited;
    }

    /// <summary>A throw's report (the jack, the thrower's balls, near or far, and one of the other's) and its finish.</summary>
    private static void Throw(RealtimeClient thrower, int own, int near)
    {
        thrower.RaiseEvent(MatchEvents.Ball, new float[] { 0, -1, 0, 0, 0 });
        for (int n = 1; n <= own; n++)
            thrower.RaiseEvent(MatchEvents.Ball, new float[] { n, n, 0, 0, n <= near ? 0.01f * n : 2 });
        thrower.RaiseEvent(MatchEvents.Ball, new float[] { 11, -1, 0, 0, 1 });
        thrower.RaiseEvent(MatchEvents.Finish, new[] { 1, 0, 0 });
    }

    private static bool Pump(Func<bool> done, params RealtimeClient[] clients)
    {
        var give = Stopwatch.StartNew();
        while (!done())
        {
            if (give.Elapsed > TimeSpan.FromSeconds(10))
                return false;
            foreach (var c in clients)
                c.Service();
            Thread.Sleep(1);
        }
        return true;
    }
}
