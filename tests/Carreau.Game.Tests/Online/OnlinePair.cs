using System.Diagnostics;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Net.Testing;
using Carreau.Server;

namespace Carreau.Game.Tests.Online;

/// <summary>
/// A real room server on 127.0.0.1 (or several, as nodes of a cluster sharing a redis-server of the test's own)
/// and the peers of one test, stepped frame by frame in turn.
/// </summary>
public sealed class OnlinePair : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("carreau-online-server-").FullName;
    private readonly List<OnlinePeer> _peers = [];
    private readonly RedisProcess? _redis;
    private readonly List<RoomServer> _nodes = [];

    /// <param name="seatGrace">How long the server keeps a dropped peer's seat (short by default, so a vanished opponent ends the game soon).</param>
    /// <param name="port">The first node's port; 0 picks a free one.</param>
    /// <param name="tune">Changes the servers' settings further.</param>
    public OnlinePair(int nodes = 1, TimeSpan? seatGrace = null, int port = 0, Func<ServerSettings, ServerSettings>? tune = null)
    {
        // A vanished peer is noticed within 1.5 s (not the default 5 s), so the test of a killed opponent stays
        // short, and a busy machine still keeps its peers connected between their frames.
        // Headless peers play a game in less real time than any real game takes, so no game is too short here,
        // and the ranked window opens to anyone in 1.5 s: two peers whose first game parted their ratings meet again soon.
        Settings = new ServerSettings
        {
            RankedWindow = new RankedWindow(50, TimeSpan.FromSeconds(0.25), TimeSpan.FromSeconds(1.5)),
            Port = 0,
            DataDirectory = _data,
            DisconnectTimeoutMs = 1500,
            SeatGrace = seatGrace ?? TimeSpan.FromSeconds(3),
            MinTimeBetweenRaises = TimeSpan.Zero,
            ShortestOnlineGame = TimeSpan.Zero,
        };
        if (nodes > 1)
        {
            _redis = new RedisProcess();
            Settings = Settings with { Redis = _redis.Endpoint, PublicAddress = "127.0.0.1" };
        }
        if (tune is not null)
            Settings = tune(Settings);
        for (int i = 0; i < nodes; i++)
        {
            var node = new RoomServer(i == 0 ? Settings with { Port = port } : Settings);
            node.Start();
            _nodes.Add(node);
        }
    }

    public ServerSettings Settings { get; }
    public RoomServer Server => _nodes[0];
    public IReadOnlyList<RoomServer> Nodes => _nodes;
    public string Address => "127.0.0.1:" + Server.Port;

    /// <summary>A peer that reaches the cluster through node <paramref name="node"/>, or through <paramref name="server"/> when given.</summary>
    public OnlinePeer Add(string name, int seed, int winscore = 3, int balls = 2, int ballType = 2, int node = 0, string? server = null,
        string pairing = "Random", string code = "", GameFormat format = GameFormat.Singles)
    {
        var peer = new OnlinePeer(name, server ?? "127.0.0.1:" + _nodes[node].Port, seed, winscore, balls, ballType, pairing, code, format);
        _peers.Add(peer);
        return peer;
    }

    /// <summary>A killed peer's game started again from its settings folder (see <see cref="OnlinePeer.Restart"/>).</summary>
    public OnlinePeer Restart(OnlinePeer dead, int seed)
    {
        _peers.Remove(dead);
        var again = OnlinePeer.Restart(dead, seed);
        _peers.Add(again);
        return again;
    }

    /// <summary>The first node stops (its rooms end with it); <see cref="RestartServer"/> brings one up again on the same port.</summary>
    public void StopServer() => Server.Stop();

    public void RestartServer()
    {
        var node = new RoomServer(Settings with { Port = Server.Port });
        node.Start();
        _nodes[0] = node;
    }

    /// <summary>Steps every live peer one frame at a time until <paramref name="condition"/> holds; false after <paramref name="maxFrames"/> or the wall-clock bound.</summary>
    private static readonly TimeSpan MinimumWait = TimeSpan.FromSeconds(5);

    public bool RunUntil(Func<bool> condition, int maxFrames, Action? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        // Frames run far faster than real time while the transport works in real time: a wait keeps going
        // for at least a few real seconds, so a busy machine's slower round trips do not fail it.
        for (int f = 0; (f < maxFrames || clock.Elapsed < MinimumWait) && clock.Elapsed < TimeSpan.FromSeconds(60); f++)
        {
            if (condition())
                return true;
            foreach (var p in _peers)
                p.Step();
            eachFrame?.Invoke();
            // Give the transport's threads a moment, as a real frame would.
            if (f % 4 == 0)
                Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>
    /// Starts two peers that find each other: the first opens a room and waits, the second joins it. In a cluster
    /// they enter through the first and the last node.
    /// </summary>
    public (OnlinePeer Leader, OnlinePeer Joiner) Meet(int winscore = 3, int balls = 2, int leaderBall = 2, int joinerBall = 3,
        string? leaderServer = null, string? joinerServer = null)
    {
        var leader = Add("Ana", seed: 7, winscore, balls, leaderBall, server: leaderServer);
        // The leader is waiting in its own room before the joiner searches.
        Assert.True(RunUntil(() => leader.Phase == MatchPhase.WaitingForOpponent && WaitsAlone(leader), 600), leader.Describe());
        var joiner = Add("Bo", seed: 8, winscore, balls, joinerBall, node: _nodes.Count - 1, server: joinerServer);
        Assert.True(RunUntil(() => leader.Steps[5] == 1 && joiner.Steps[5] == 1 && MatchPhases.IsInGame(leader.Phase) && MatchPhases.IsInGame(joiner.Phase), 1200),
            leader.Describe() + " / " + joiner.Describe());
        return (leader, joiner);
    }

    /// <summary>
    /// The game waits alone for an opponent: in a room of its own (a private one), or, searching at random (a ranked
    /// search), among the seekers a server holds (in a cluster, in its pool in Redis, whatever node took it).
    /// </summary>
    public bool WaitsAlone(OnlinePeer phone) =>
        phone.RoomPlayers == 1 || phone.ClientState == "Joining"
            && (_nodes.Sum(n => n.RankedWaiting) > 0 || _redis?.Command("ZCARD", "carreau:ranked:1:2").Trim() is { } n && n != ":0");

    /// <summary>Steps the peers until the server has credited <paramref name="wins"/> online wins from the rooms' events.</summary>
    public void WaitForCredits(int wins) =>
        Assert.True(RunUntil(() => Server.Stats.CreditedWins >= wins, 600), $"wins credited: {Server.Stats.CreditedWins} of {wins}");

    /// <summary>
    /// The game's score on the server's board, -1 when it is not on it. A credit is written on the board's own
    /// thread after the server decided it: for a peer that <paramref name="credited"/>, asked again until it shows.
    /// </summary>
    public int BoardScore(OnlinePeer phone, bool credited)
    {
        var clock = Stopwatch.StartNew();
        using var board = new Carreau.Net.Client.LeaderboardClient("127.0.0.1", Server.Port);
        string token = phone.LeaderboardToken;
        while (true)
        {
            var standings = new List<Carreau.Net.Client.PlayerStanding>();
            board.RankReceived += standings.Add;
            board.RequestRank(token);
            while (standings.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                board.Service();
                Thread.Sleep(2);
            }
            board.RankReceived -= standings.Add;
            var standing = Assert.Single(standings);
            if (standing.Status == Carreau.Net.Protocol.LeaderboardStatus.Ok)
                return standing.Score;
            if (!credited || clock.Elapsed > TimeSpan.FromSeconds(30))
                return -1;
        }
    }

    public void Dispose()
    {
        foreach (var p in _peers)
            p.Dispose();
        foreach (var node in _nodes)
            node.Stop();
        _redis?.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
