using System.Diagnostics;
using System.Globalization;
using Carreau.Net.Client;
using Carreau.Net.Protocol;
using Carreau.Server;

namespace Carreau.Bench;

/// <summary>
/// Ranked pairing under load: players of hidden strengths (spread like a real population's) join the ranked search
/// on one server, play a game of 2 to 6 s once paired (the stronger one wins more often, both clients agree), get
/// rated, leave and search again, over and over. Their ratings spread apart as they play, so later searches must wait
/// for a near rating. Prints the players seated per second and the wait from a search to its pairing.
/// </summary>
internal static class ServerLoadRanked
{
    public static int Run(int players, double seconds, string data)
    {
        var server = new RoomServer(new ServerSettings
        {
            Port = 0,
            DataDirectory = data,
            MaxPeers = players + 16,
            MaxConnectionsPerAddress = players + 16,
            MaxUnansweredPerAddress = players + 16,
            // The players play their games faster than real ones and all come from 127.0.0.1.
            MinTimeBetweenRaises = TimeSpan.Zero,
            ShortestOnlineGame = TimeSpan.Zero,
            NewPlayersPerAddressPerHour = players + 16,
        });
        server.Start();
        try
        {
            var random = new Random(30);
            var seats = Enumerable.Range(0, players).Select(i => new Seeker(i, Gaussian(random) * 300, server.Port)).ToList();
            var clock = Stopwatch.StartNew();
            var waits = new List<double>();
            int games = 0;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                foreach (var s in seats)
                    s.Step(clock.Elapsed.TotalSeconds, waits, ref games);
                Thread.Sleep(1);
            }
            double spread = StandardDeviation(seats.Where(s => s.Rating is not null).Select(s => (double)s.Rating!.Value).ToList());
            waits.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ranked: players {players}, seconds {seconds:F0}, joins/s: {waits.Count / clock.Elapsed.TotalSeconds:F0}, games rated: {games}, rating spread sd: {spread:F0}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"pairing p50 s: {Percentile(waits, 0.50):F2}, p99 s: {Percentile(waits, 0.99):F2}, longest s: {(waits.Count > 0 ? waits[^1] : 0):F2}"));
            foreach (var s in seats)
                s.Dispose();
            return 0;
        }
        finally
        {
            server.Stop();
        }
    }

    private static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    private static double StandardDeviation(List<double> values)
    {
        if (values.Count == 0)
            return 0;
        double mean = values.Average();
        return Math.Sqrt(values.Average(v => (v - mean) * (v - mean)));
    }

    private static double Gaussian(Random random) =>
        Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());

    /// <summary>One player: searches, plays the game it is paired into, leaves once rated, and searches again.</summary>
    private sealed class Seeker : IDisposable
    {
        private readonly RealtimeClient _client = new(new ClientOptions { UseBackgroundThreads = false });
        private readonly int _index;
        private readonly double _strength;
        private double _searchedAt = -1, _endsAt = -1;
        private bool _played, _ended, _rated, _won;
        private int _finishesSeen, _countsSeen;

        public Seeker(int index, double strength, int port)
        {
            (_index, _strength) = (index, strength);
            _client.LinkPlayer(LeaderboardClient.CreateToken(), $"P{index}");
            _client.RatingChanged += m => (_rated, Rating) = (true, m.Status == LeaderboardStatus.Ok ? m.Rating : Rating);
            _client.EventReceived += e =>
            {
                _finishesSeen += e.Code == MatchEvents.Finish ? 1 : 0;
                _countsSeen += e.Code == MatchEvents.Score ? 1 : 0;
            };
            _client.Connect("127.0.0.1", port, Net.ConnectionDefaults.AppId, "bench", index.ToString(CultureInfo.InvariantCulture));
        }

        public int? Rating { get; private set; }

        public static Dictionary<int, double> Strengths { get; } = [];

        public void Step(double now, List<double> waits, ref int games)
        {
            Strengths[_index] = _strength;
            _client.Service();
            switch (_client.State)
            {
                case ClientState.ConnectedToMaster:
                    _searchedAt = now;
                    (_played, _ended, _rated, _finishesSeen, _countsSeen) = (false, false, false, 0, 0);
                    _client.JoinRankedRoom();
                    break;
                case ClientState.InRoom when _client.CurrentRoom is { PlayerCount: 2 } room:
                    if (_searchedAt >= 0)
                    {
                        waits.Add(now - _searchedAt);
                        _searchedAt = -1;
                        // A game takes 2 to 6 s here, the same on both clients.
                        _endsAt = now + 2 + 4 * new Random(HashCode.Combine(room.Name, 1)).NextDouble();
                        _won = Wins(room);
                    }
                    // The loser throws first; the winner once the loser's throw reached it (so the server took it).
                    if (!_played && now >= _endsAt && (!_won || _finishesSeen >= 1))
                    {
                        _played = true;
                        Throw();
                    }
                    // The master counts once the other's throws reached it (so the server took them), the other ends
                    // the game once the count reached it.
                    else if (_played && !_ended && (_client.IsMasterClient ? _finishesSeen >= (_won ? 1 : 5) : _countsSeen > 0))
                    {
                        _ended = true;
                        End();
                        if (_client.IsMasterClient)
                            games++;
                    }
                    else if (_rated)
                        _client.LeaveRoom();
                    break;
            }
        }

        /// <summary>Whether this player wins the room's game: drawn by strength, the same draw on both clients.</summary>
        private bool Wins(Room room)
        {
            var opponent = room.Players.First(p => p.ActorNumber != _client.LocalPlayer!.ActorNumber);
            int other = int.Parse(opponent.NickName, CultureInfo.InvariantCulture);
            var (low, high) = (Math.Min(_index, other), Math.Max(_index, other));
            double lowWins = 1 / (1 + Math.Pow(10, (Strengths.GetValueOrDefault(high) - Strengths.GetValueOrDefault(low)) / 400));
            // Both clients of the room draw the same number.
            double draw = new Random(HashCode.Combine(room.Name)).NextDouble();
            return (_index == low) == (draw < lowWins);
        }

        /// <summary>
        /// One round of 5 points decides the game: the loser throws one ball (1 m from the jack), the winner five,
        /// each finish after a report of the jack (at the origin) and of the round's balls, the winner's nearer.
        /// </summary>
        private void Throw()
        {
            if (!_won)
            {
                _client.RaiseEvent(MatchEvents.Ball, new float[] { 0, -1, 0, 0, 0 });
                _client.RaiseEvent(MatchEvents.Ball, new float[] { 1, -1, 0, 0, 1 });
                _client.RaiseEvent(MatchEvents.Finish, new[] { 1, 5, 0 });
                return;
            }
            for (int n = 1; n <= 5; n++)
            {
                _client.RaiseEvent(MatchEvents.Ball, new float[] { 0, -1, 0, 0, 0 });
                for (int k = 1; k <= n; k++)
                    _client.RaiseEvent(MatchEvents.Ball, new float[] { k, k, 0, 0, 0.01f * k });
                _client.RaiseEvent(MatchEvents.Ball, new float[] { 11, -1, 0, 0, 1 });
                _client.RaiseEvent(MatchEvents.Finish, new[] { 2, 0, 5 - n });
            }
        }

        /// <summary>The master counts the round, both clients end the game.</summary>
        private void End()
        {
            var (own, them) = _won ? (5, 0) : (0, 5);
            if (_client.IsMasterClient)
                _client.RaiseEvent(MatchEvents.Score, new[] { own, them });
            _client.RaiseEvent(MatchEvents.GameOver, new[] { own, them });
        }

        public void Dispose() => _client.Dispose();
    }
}
