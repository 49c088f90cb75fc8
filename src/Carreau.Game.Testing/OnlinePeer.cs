using Carreau.Game.Match;
using Carreau.Game.Throws;

namespace Carreau.Game.Testing;

/// <summary>
/// One peer of an online game as a test or benchmark holds it: an <see cref="PeerGame"/> on a host of its own,
/// made the current host before each call, so that two or more peers play side by side in one process.
/// </summary>
public sealed class OnlinePeer : IDisposable
{
    private readonly PeerGame _phone = new();

    public OnlinePeer(string name, string server, int seed, int winscore, int balls, int ballType = 2, string pairing = "Random", string code = "",
        GameFormat format = GameFormat.Singles)
    {
        Name = name;
        Server = server;
        Directory = System.IO.Directory.CreateTempSubdirectory("carreau-online-").FullName;
        On(() => _phone.Start(Directory, server, seed, name, winscore, balls, ballType, pairing, code, format));
    }

    private OnlinePeer(OnlinePeer dead, int seed)
    {
        Name = dead.Name;
        Server = dead.Server;
        Directory = dead.Directory;
        On(() => _phone.Restart(Directory, Server, seed));
    }

    /// <summary>
    /// The game's game started again after its process died: a new host (nothing of the dead one's memory) on
    /// the same settings folder. The dead peer is let go, its folder kept.
    /// </summary>
    public static OnlinePeer Restart(OnlinePeer dead, int seed)
    {
        dead._keepDirectory = true;
        dead.Dispose();
        return new OnlinePeer(dead, seed);
    }

    public string Name { get; }
    public string Server { get; }
    public string Directory { get; }
    public bool Dead { get; private set; }
    private bool _keepDirectory;

    /// <summary>Makes the game's host current (once it has one) and does <paramref name="call"/>.</summary>
    private T On<T>(Func<T> call)
    {
        _phone.MakeCurrent();
        return call();
    }

    private void On(Action call)
    {
        _phone.MakeCurrent();
        call();
    }

    public void Step(int frames = 1)
    {
        if (!Dead)
            On(() => _phone.Step(frames));
    }

    public MatchPhase Phase => On(() => _phone.Phase());

    /// <summary>Jack step, player throw step, remote throw step, PlayerHoldsJack, game leader, online.</summary>
    public int[] Steps => On(() => _phone.Steps());

    /// <summary>PlayerScore, OpponentScore, PlayerBallsLeft, OpponentBallsLeft, balls thrown by player 1, by the opponent.</summary>
    public int[] Counts => On(() => _phone.Counts());

    /// <summary>Each side as this game seats it, its own first: every player's name, who plays it here and balls left ("Ana Person 3").</summary>
    public string[][] Sides => On(() => _phone.Sides());

    /// <summary>The seats of the team room this game sits in: side, place and name ("A0 Ana").</summary>
    public string[] RoomSeats => On(() => _phone.RoomSeats());

    /// <summary>The seats screen: a press on the named player (the master moves it to the other side); false when nothing was sent.</summary>
    public bool PressSeat(string name) => On(() => _phone.PressSeat(name));

    /// <summary>The seats screen's Play button; false when it is not offered (not the master, a seat still free).</summary>
    public bool PressPlay() => On(() => _phone.PressPlay());

    public float[] Ball(string name) => On(() => _phone.Ball(name));

    /// <summary>text1, text2, text3 as shown ("" hidden), text3's text, the opponent's name and country.</summary>
    public string[] Texts => On(() => _phone.Texts());

    public string MaterialOf(string ball) => On(() => _phone.MaterialOf(ball));

    public int StoredScore => On(() => _phone.StoredScore());

    public string LeaderboardToken => On(() => _phone.LeaderboardToken());

    public string ClientState => On(() => _phone.ClientState());

    /// <summary>Players in the room this game is in; 0 outside a room.</summary>
    public int RoomPlayers => On(() => _phone.RoomPlayers());

    /// <summary>The main screen's online button, a venue and a ball type.</summary>
    public void AskForOnlineGame(int winscore, int ballType) => On(() => _phone.AskForOnlineGame(winscore, ballType));

    /// <summary>The online screens: how to pair ("Random", "CreatePrivate" or "JoinCode" with a friend's code), a venue and a ball type.</summary>
    public void AskForGame(int winscore, int ballType, string pairing, string code = "") =>
        On(() => _phone.AskForGame(winscore, ballType, pairing, code));

    /// <summary>The link as the screens show it: Idle, Connecting, Waiting, Unreachable, InMatch, Reconnecting, OpponentAway.</summary>
    public string Link => On(() => _phone.Link());

    /// <summary>The link banner's title and detail; empty when it is not shown.</summary>
    public string[] Banner => On(() => _phone.Banner());

    /// <summary>The code of the private room this game waits in ("" when none).</summary>
    public string RoomCode => On(() => _phone.RoomCode());

    /// <summary>Why the last code found no game ("" when it did not fail).</summary>
    public string CodeFailure => On(() => _phone.CodeFailure());

    /// <summary>The way out shown while the link is down mid-game.</summary>
    public void Abandon() => On(() => _phone.Abandon());

    /// <summary>The exit button of the in-game display.</summary>
    public void PressExit() => On(() => _phone.PressExit());

    /// <summary>The pairing screen's switch for rated private games.</summary>
    public void RatePrivate(bool on) => On(() => _phone.RatePrivate(on));

    /// <summary>The waiting screen's training button.</summary>
    public void StartTraining() => On(() => _phone.StartTraining());

    public void SignInAnswers(string name) => On(() => _phone.SignInAnswers(name));

    /// <summary>From now on the game throws every jack too short.</summary>
    public void ShortJacks(bool on) => On(() => _phone.ShortJacks(on));

    /// <summary>Creates a ball of type <paramref name="type"/> on both peers; true if it was sent.</summary>
    public bool CreateNetworkedBall(int type) => On(() => _phone.CreateNetworkedBall(type));

    /// <summary>The peer's objects the room client knows here, and those of them the scene holds a copy of.</summary>
    public int[] RemoteObjects => On(() => _phone.RemoteObjects());

    /// <summary>The jacks in the scene.</summary>
    public int Jacks => On(() => _phone.Jacks());

    /// <summary>x, y, z of every ball and jack in the scene, one after another.</summary>
    public float[] BallPositions => On(() => _phone.BallPositions());

    /// <summary>The opponent's countdown image as its last timer event set it.</summary>
    public int OpponentTimer => On(() => _phone.OpponentTimer());

    public int PlayerTimer => On(() => _phone.PlayerTimer());

    public bool ArrowShown => On(() => _phone.ArrowShown());

    /// <summary>The game's clock, in seconds.</summary>
    public float Now => On(() => _phone.Now());

    /// <summary>The robot rests (the game does nothing by itself) or plays again.</summary>
    public void Rest(bool on) => On(() => _phone.Rest(on));

    public bool Receive(int code, object payload) => On(() => _phone.Receive(code, payload));

    public string Describe() => Dead ? Name + ": gone" : Name + ": " + On(() => _phone.Describe());

    /// <summary>The game aims its own ball (the peer waits for it).</summary>
    public bool Aiming => Phase == MatchPhase.PlayerThrow && (ThrowStep)Steps[1] == ThrowStep.Aiming;

    /// <summary>The game waits for the peer's ball.</summary>
    public bool Waiting => Phase == MatchPhase.PlayerThrow && (ThrowStep)Steps[2] == ThrowStep.Aiming;

    /// <summary>The main screen's offer to take a kept seat back, as its button reads; "" when none is offered.</summary>
    public string RejoinOffer => On(() => _phone.RejoinOffer());

    /// <summary>The main screen's rejoin button; false when it is not offered.</summary>
    public bool PressRejoin() => On(() => _phone.PressRejoin());

    /// <summary>Whether this game watches a game now (it was made with the pairing "Watch").</summary>
    public bool Watching => On(() => _phone.Watching());

    /// <summary>Throws this watching peer saw to their end.</summary>
    public int WatchedThrows => On(() => _phone.WatchedThrows());

    /// <summary>x, y, z of the watched jack (n 0) or ball n of the player of <paramref name="actor"/>.</summary>
    public float[] WatchedBall(int actor, int n) => On(() => _phone.WatchedBall(actor, n));

    public int WatchedScore(int actor) => On(() => _phone.WatchedScore(actor));

    public Side WatchedRing(int actor, int n) => On(() => _phone.WatchedRing(actor, n));

    /// <summary>This game's actor number in its room.</summary>
    public int Actor => On(() => _phone.Actor());

    /// <summary>How many watch the game, as this game last heard.</summary>
    public int Spectators => On(() => _phone.Spectators());

    public void Kill()
    {
        On(() => _phone.Kill());
        Dead = true;
    }

    public void Dispose()
    {
        On(() => _phone.Stop());
        if (_keepDirectory)
            return;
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
