using Carreau.Engine;

namespace Carreau.Game.Scenes;

/// <summary>
/// One phone of an online game as a test or benchmark holds it: a copy of the game in its own load context (its
/// own match record), running <see cref="OnlinePeer"/> there, called across by name with framework types only.
/// </summary>
public sealed class OnlinePeerCopy : IDisposable
{
    private const string Game = "Carreau.Game", Entry = "Carreau.Game.Scenes.OnlinePeer";
    private readonly IsolatedCopy _copy;

    public OnlinePeerCopy(string name, string server, int seed, int winscore, int balls, int ballType = 2)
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

    public string MaterialOf(string ball) => (string)Call("MaterialOf", ball)!;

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
