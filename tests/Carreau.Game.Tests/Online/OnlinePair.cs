using System.Diagnostics;
using Carreau.Engine;
using Carreau.Server;

namespace Carreau.Game.Tests.Online;

/// <summary>One phone of an online game: a copy of the game in its own load context, driven across it by name.</summary>
public sealed class Peer : IDisposable
{
    private const string Game = "Carreau.Game", Entry = "Carreau.Game.Scenes.OnlinePeer";
    private readonly IsolatedCopy _copy;

    public Peer(string name, string server, int seed, int winscore, int balls, int ballType = 2)
    {
        Name = name;
        Directory = System.IO.Directory.CreateTempSubdirectory("carreau-online-").FullName;
        _copy = new IsolatedCopy("peer-" + name);
        Call("Start", Directory, server, seed, name, winscore, balls, ballType);
    }

    public string Name { get; }
    public string Directory { get; }
    public bool Dead { get; private set; }

    public object? Call(string method, params object?[] args) => _copy.Invoke(Game, Entry, method, args);

    public void Step(int frames = 1)
    {
        if (!Dead)
            Call("Step", frames);
    }

    public int Phase => (int)Call("Phase")!;

    /// <summary>Jack step, player throw step, remote throw step, pturn, game leader, online.</summary>
    public int[] Steps => (int[])Call("Steps")!;

    /// <summary>pscore, cscore, pshoot, cshoot, balls thrown by player 1, by the opponent.</summary>
    public int[] Counts => (int[])Call("Counts")!;

    public float[] Ball(string name) => (float[])Call("Ball", name)!;

    /// <summary>text1, text2, text3 as shown ("" hidden), text3's text, the opponent's name and country.</summary>
    public string[] Texts => (string[])Call("Texts")!;

    public int StoredScore => (int)Call("StoredScore")!;

    public string ClientState => (string)Call("ClientState")!;

    /// <summary>Players in the room this phone is in; 0 outside a room.</summary>
    public int RoomPlayers => (int)Call("RoomPlayers")!;

    public bool Receive(int code, object payload) => (bool)Call("Receive", code, payload)!;

    public string Describe() => Dead ? Name + ": gone" : Name + ": " + (string)Call("Describe")!;

    /// <summary>The phone aims its own ball (the peer waits for it).</summary>
    public bool Aiming => Phase == -2 && Steps[1] == 1;

    /// <summary>The phone waits for the peer's ball.</summary>
    public bool Waiting => Phase == -2 && Steps[2] == 1;

    public void Kill()
    {
        Call("Kill");
        Dead = true;
    }

    public void Dispose()
    {
        Call("Stop");
        _copy.Dispose();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}

/// <summary>A real room server on 127.0.0.1 and the phones of one test, stepped frame by frame in turn.</summary>
public sealed class OnlinePair : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("carreau-online-server-").FullName;
    private readonly List<Peer> _peers = [];

    public OnlinePair()
    {
        // A vanished phone is noticed within half a second, so the test of a killed opponent stays short.
        Server = new RoomServer(new ServerSettings { Port = 0, DataDirectory = _data, DisconnectTimeoutMs = 500 });
        Server.Start();
    }

    public RoomServer Server { get; }
    public string Address => "127.0.0.1:" + Server.Port;

    public Peer Add(string name, int seed, int winscore = 3, int balls = 2, int ballType = 2)
    {
        var peer = new Peer(name, Address, seed, winscore, balls, ballType);
        _peers.Add(peer);
        return peer;
    }

    /// <summary>Steps every live phone one frame at a time until <paramref name="condition"/> holds; false after <paramref name="maxFrames"/> or the wall-clock bound.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, Action? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < maxFrames && clock.Elapsed < TimeSpan.FromSeconds(60); f++)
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

    /// <summary>Starts two phones that find each other: the first opens a room and waits, the second joins it.</summary>
    public (Peer Leader, Peer Joiner) Meet(int winscore = 3, int balls = 2, int leaderBall = 2, int joinerBall = 3)
    {
        var leader = Add("Ana", seed: 7, winscore, balls, leaderBall);
        // The leader is waiting in its own room before the joiner searches.
        Assert.True(RunUntil(() => leader.Phase == 1202 && leader.RoomPlayers == 1, 600), leader.Describe());
        var joiner = Add("Bo", seed: 8, winscore, balls, joinerBall);
        Assert.True(RunUntil(() => leader.Steps[5] == 1 && joiner.Steps[5] == 1 && leader.Phase < 100 && joiner.Phase < 100, 1200),
            leader.Describe() + " / " + joiner.Describe());
        return (leader, joiner);
    }

    public void Dispose()
    {
        foreach (var p in _peers)
            p.Dispose();
        Server.Stop();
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
