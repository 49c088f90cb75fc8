using System.Globalization;
using System.Numerics;
using System.Reflection;
using Carreau.Engine;
using Carreau.Engine.Rendering;
using Carreau.Game.Match;
using Carreau.Game.Menu;
using Carreau.Game.Online;
using Carreau.Game.Throws;
using Carreau.Net.Client;

namespace Carreau.Game.Testing;

/// <summary>
/// One peer of an online game on a headless host of its own, played by an <see cref="AutoPlayer"/>; tests and the
/// benchmark hold it through <see cref="OnlinePeer"/>, which makes its host the current one before each call.
/// </summary>
public sealed class PeerGame
{
    private HeadlessMatch? _match;

    /// <summary>Makes the game's host the current one, once it has started.</summary>
    public void MakeCurrent() => _match?.Host.MakeCurrent();

    /// <summary>
    /// Starts the game scene with the player <paramref name="name"/> signed in, then asks for an online game as
    /// the main screen's button would, with <paramref name="balls"/> balls each and <paramref name="winscore"/> points to win.
    /// </summary>
    public void Start(string settingsDir, string server, int seed, string name, int winscore, int balls, int ballType, string pairing, string code,
        GameFormat format = GameFormat.Singles)
    {
        var settings = new SettingsStore(settingsDir);
        settings.SetString(GameSetup.PlayerNameKey, name);
        settings.Save();
        _match = new HeadlessMatch(Options(settingsDir, server, seed));
        Running.Match.PlayerBallsPerRound = Running.Match.OpponentBallsPerRound = balls;
        if (pairing == WatchPairing)
            Watch(code);
        else
            AskForGame(winscore, ballType, pairing, code, format);
    }

    /// <summary>The pairing name that watches the friend's game of the code instead of playing.</summary>
    public const string WatchPairing = "Watch";

    /// <summary>The code screen's "Watch": the game of <paramref name="code"/>, read-only.</summary>
    public void Watch(string code)
    {
        Running.Match.StartAt(MatchPhase.CodeScreen);
        Running.Match.GoTo(MatchPhase.Watching);
        Watcher.Begin(code);
        Host.RunFrame();
    }

    private static WatchingMode Watcher => GameObject.Find(ObjectNames.Spectator)!.GetComponent<WatchingMode>()!;

    /// <summary>Whether this game watches a game now.</summary>
    public bool Watching() => Watcher.Client?.IsWatching == true;

    /// <summary>Throws this watching peer saw to their end.</summary>
    public int WatchedThrows() => Watcher.Throws;

    /// <summary>x, y, z of the watched jack (n 0) or of ball n of the player of <paramref name="actor"/>; nothing when there is none.</summary>
    public float[] WatchedBall(int actor, int n) =>
        (n == 0 ? Watcher.Jack : Watcher.BallOf(actor, n)) is { } obj ? [obj.Transform.Position.X, obj.Transform.Position.Y, obj.Transform.Position.Z] : [];

    /// <summary>The side whose ring the watched jack (n 0) or ball n of the player of <paramref name="actor"/> wears; none when there is none.</summary>
    public Side WatchedRing(int actor, int n) =>
        (n == 0 ? Watcher.Jack : Watcher.BallOf(actor, n))?.GetComponent<SideMark>()?.Shown ?? Side.None;

    /// <summary>The watched score of the player of <paramref name="actor"/>.</summary>
    public int WatchedScore(int actor) => Watcher.ScoreOf(actor);

    /// <summary>This game's actor number in its room (0 outside one).</summary>
    public int Actor() => OnlineSession.Current.Client?.LocalPlayer?.ActorNumber ?? 0;

    /// <summary>How many watch the game, as this game last heard.</summary>
    public int Spectators() => Watcher.Client?.Spectators ?? OnlineSession.Current.Client?.Spectators ?? 0;

    /// <summary>The game started again from the settings folder of one whose process died: its main screen, nothing asked.</summary>
    public void Restart(string settingsDir, string server, int seed)
    {
        _match = new HeadlessMatch(Options(settingsDir, server, seed));
        Host.RunFrame();
    }

    private static HostOptions Options(string settingsDir, string server, int seed) => new()
    {
        SettingsDirectory = settingsDir,
        DataDirectory = settingsDir,
        Seed = seed,
        Language = "en",
        // A dropped link is noticed within 1.5 s, as the test server notices a silent peer.
        Extra = new Dictionary<string, string> { [NetworkEngine.ServerKey] = server, [NetworkEngine.LinkTimeoutKey] = "1500" },
    };

    /// <summary>The main screen's offer to take a kept seat back, as its button reads; "" when none is offered.</summary>
    public string RejoinOffer() => Running.Controller.RejoinOffer() is { } seat ? Running.Controller.RejoinText(seat) : "";

    /// <summary>The main screen's rejoin button; false when it is not offered.</summary>
    public bool PressRejoin()
    {
        if (Running.Controller.RejoinOffer() is not { } seat)
            return false;
        Running.Controller.Rejoin(seat);
        return true;
    }

    /// <summary>The main screen's online button, a venue and a ball type: the game then waits for an opponent.</summary>
    public void AskForOnlineGame(int winscore, int ballType) => AskForGame(winscore, ballType, nameof(Pairing.Random), "");

    /// <summary>
    /// The online game screens: the way to pair (<see cref="Pairing"/> by name; a friend's <paramref name="code"/>
    /// for JoinCode), then a venue and a ball type.
    /// </summary>
    public void AskForGame(int winscore, int ballType, string pairing, string code, GameFormat format = GameFormat.Singles)
    {
        MenuChoices.Current.Format = format;
        OnlineSession.Current.Pairing = Enum.Parse<Pairing>(pairing);
        OnlineSession.Current.CodeToJoin = code;
        var host = Host;
        MenuChoices.Current.ChallengeLevel = 0;
        Running.Match.PointsToWin = winscore;
        Running.Match.IsOnline = true;
        Running.Match.IsHotSeat = false;
        Running.Match.WaitingForOpponent = true;
        Running.Match.JackHolderKnown = false;
        Running.Match.StartAt(MatchPhase.BallScreen);
        Running.Match.Controller!.FirstRound = true;
        host.RunFrame();
        Running.Match.Controller!.PickBall(ballType);
        host.RunFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames; false once the host has quit.</summary>
    public bool Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (_shortJacks)
                ThrowShortJack();
            if (!Host.RunFrame())
                return false;
        }
        return true;
    }

    private bool _shortJacks;
    private readonly Queue<(Vector2 At, bool Down)> _gesture = new();

    /// <summary>From now on this game throws every jack too short (and nothing else: the robot rests).</summary>
    public void ShortJacks(bool on)
    {
        _shortJacks = on;
        _match!.Player.Enabled = !on;
    }

    private void ThrowShortJack()
    {
        if (_gesture.Count > 0)
        {
            var (at, down) = _gesture.Dequeue();
            _match!.Backend.SetTouch(at, down);
            return;
        }
        if (Running.Match.Phase != MatchPhase.Jack || Running.Match.JackStep != JackStep.ToThrow || !Running.Match.PlayerHoldsJack || Running.Match.Controller is not { } c || Camera.Main is not { } cam)
            return;
        var head = cam.WorldToScreenPoint(new Vector3(c.ArrowX, 5f, c.AimLength + c.ArrowBack));
        // An aim of 7 clears the least the gesture accepts (4.8) and lands the jack well before the 50 it must reach.
        var to = new Vector2(Screen.Width / 2f, (7f + 5f) / 50f * Screen.Height);
        var from = new Vector2(head.X, head.Y);
        foreach (var g in new[] { (from, true), (Vector2.Lerp(from, to, 0.5f), true), (to, true), (to, false), (to, false) })
            _gesture.Enqueue(g);
    }

    /// <summary>Creates a ball of type <paramref name="type"/> on both peers, whatever the phase; true if it was sent.</summary>
    public bool CreateNetworkedBall(int type) =>
        Running.Match.Network?.NetworkInstantiate(NetworkResources.BallName(type), new Vector3(0, 12, -5), Quaternion.Identity) is not null;

    /// <summary>The peer's objects the room client knows here, and those of them the scene holds a copy of.</summary>
    public int[] RemoteObjects()
    {
        int known = OnlineSession.Current.Client?.Objects.Count(o => !o.IsMine) ?? 0;
        int inScene = Scene.Current?.Objects.Count(o => !o.IsRemoved && o.GetComponent<NetworkedBall>() is { View.IsMine: false }) ?? 0;
        return [known, inScene];
    }

    /// <summary>The jacks in the scene (the match holds one at most).</summary>
    public int Jacks() => Scene.Current?.Objects.Count(o => !o.IsRemoved && o.Name == BallNames.Jack) ?? 0;

    /// <summary>x, y, z of every ball and jack in the scene, the peer's copies among them, one after another.</summary>
    public float[] BallPositions() =>
        Scene.Current?.Objects.Where(o => !o.IsRemoved && o.GetComponent<BallBehaviour>() is not null)
            .SelectMany(o => new[] { o.Transform.Position.X, o.Transform.Position.Y, o.Transform.Position.Z }).ToArray() ?? [];

    /// <summary>The opponent's countdown image as its last timer event set it.</summary>
    public int OpponentTimer() => GameObject.Find(ObjectNames.RemoteLauncher)?.GetComponent<RemoteThrow>()?.DialFrame ?? 1;

    /// <summary>Whether the aiming arrow is shown.</summary>
    public bool ArrowShown() => Scene.Current?.Objects.Any(o => !o.IsRemoved && o.Name == "roundArrow" && o.ActiveSelf) == true;

    /// <summary>Player 1's countdown dial position, 1 to 102 (102: the clock throws).</summary>
    public int PlayerTimer() => GameObject.Find(ObjectNames.PlayerLauncher)?.GetComponent<PlayerThrow>()?.DialFrame ?? 0;

    /// <summary>The game's clock, in seconds.</summary>
    public float Now() => Time.Now;

    /// <summary>The robot rests (the game does nothing by itself) or plays again.</summary>
    public void Rest(bool on) => _match!.Player.Enabled = !on;

    public MatchPhase Phase() => Running.Match.Phase;

    /// <summary>The link as the screens show it (<see cref="OnlineLink"/> by name).</summary>
    public string Link() => OnlineSession.Current.Link.ToString();

    /// <summary>The link banner's title and detail; empty when it is not shown.</summary>
    public string[] Banner() => Running.Controller.ConnectionBannerText() is var (title, detail, _) ? [title, detail] : [];

    /// <summary>The code of the private room this game waits in ("" when none).</summary>
    public string RoomCode() => OnlineSession.Current.RoomCode;

    /// <summary>Why the last code found no game ("" when it did not fail).</summary>
    public string CodeFailure() => OnlineSession.Current.CodeFailure?.ToString() ?? "";

    /// <summary>The way out shown while the link is down mid-game.</summary>
    public void Abandon() => Running.Match.Network?.Abandon();

    /// <summary>Jack step, player throw step, remote throw step, PlayerHoldsJack (1/0), game leader (1/0), online (1/0).</summary>
    public int[] Steps() =>
    [
        (int)Running.Match.JackStep, (int)Running.Match.Player1Record.Step, (int)Running.Match.RemoteRecord.Step,
        Running.Match.PlayerHoldsJack ? 1 : 0, Running.Match.IsGameLeader ? 1 : 0, Running.Match.IsOnline ? 1 : 0, (int)Running.Match.ComputerRecord.Step,
    ];

    /// <summary>Scores, balls left and balls thrown: PlayerScore, OpponentScore, PlayerBallsLeft, OpponentBallsLeft, n of player 1, n of the opponent.</summary>
    public int[] Counts() =>
    [
        Running.Match.PlayerScore, Running.Match.OpponentScore, Running.Match.PlayerBallsLeft, Running.Match.OpponentBallsLeft,
        Running.Match.Player1Record.BallsThrown, Running.Match.OpponentSide.Series.Thrown,
    ];

    /// <summary>x, y, z and rank of the named ball or jack, or nothing when it is not in the scene.</summary>
    public float[] Ball(string name)
    {
        var ball = GameObject.Find(name);
        if (ball is null)
            return [];
        var p = ball.Transform.Position;
        return [p.X, p.Y, p.Z, ball.GetComponent<BallBehaviour>()?.Rank ?? -1];
    }

    /// <summary>The name of the material the named ball is drawn with, or "" when it is not in the scene.</summary>
    public string MaterialOf(string name) => GameObject.Find(name)?.GetComponent<MeshRenderer>()?.Material?.Name ?? "";

    /// <summary>The three message lines ("" when hidden) and the opponent's name and country.</summary>
    public string[] Texts()
    {
        var c = Running.Match.Controller!;
        static string Line(UiText? t) => t is { Visible: true } ? t.Text : "";
        return [Line(c.Line1), Line(c.Line2), Line(c.Line3), c.Line3?.Text ?? "", OnlineSession.Current.OtherName, OnlineSession.Current.OtherCountryCode];
    }

    /// <summary>Players in the room this game is in; 0 outside a room.</summary>
    public int RoomPlayers() => OnlineSession.Current.Client is { InRoom: true, CurrentRoom: { } room } ? room.PlayerCount : 0;

    /// <summary>The room client's state ("none" before the first connection).</summary>
    public string ClientState() => OnlineSession.Current.Client?.State.ToString() ?? "none";

    public int StoredScore() => Prefs.GetInt("score", 0);

    /// <summary>The leaderboard token this game names itself by to the server ("" without the server's leaderboard).</summary>
    public string LeaderboardToken() => Services.ServerGameServices.Current?.PlayerLink()?.Token ?? "";

    public void SetPref(string key, string value) => Prefs.SetString(key, value);

    /// <summary>The exit button of the in-game display.</summary>
    public void PressExit()
    {
        var c = Running.Match.Controller!;
        Running.Match.Player2Name = "Device";
        c.ClearPitch();
        Running.Match.Network?.LeaveRoom();
    }

    /// <summary>The game services' sign-in answers now, with <paramref name="name"/> (as a slow server would, mid-game).</summary>
    public void SignInAnswers(string name) => Running.Match.Controller!.SignedIn(true, name);

    /// <summary>The pairing screen's switch for rated private games.</summary>
    public void RatePrivate(bool on) => OnlineSession.Current.RatePrivate = on;

    /// <summary>The waiting screen's training button.</summary>
    public void StartTraining()
    {
        Running.Match.IsOnline = false;
        Running.Match.WaitingForOpponent = true;
        Running.Match.OpponentWonRound = true;
        Running.Match.StartAt(MatchPhase.StartOffline);
    }

    /// <summary>Takes one event as if it came from the peer; true when it was applied.</summary>
    public bool Receive(int code, object payload) =>
        ((NetworkEngine)Running.Match.Network!).Apply((byte)code, payload switch
        {
            int i => i,
            bool b => b,
            int[] ints => ints,
            float[] floats => floats,
            string[] strings => strings,
            _ => throw new ArgumentException("not a payload type", nameof(payload)),
        });

    /// <summary>The peer's process dies: the connection is dropped without a word to the server.</summary>
    public void Kill()
    {
        // The transport stops without the goodbye a quitting game sends: the server learns only from the silence.
        const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
        var connection = typeof(RealtimeClient).GetField("_connection", Private)?.GetValue(OnlineSession.Current.Client);
        var transport = connection?.GetType().GetField("_manager", Private)?.GetValue(connection);
        var stop = transport?.GetType().GetMethod("Stop", [typeof(bool)]) ?? throw new InvalidOperationException("no transport to stop");
        stop.Invoke(transport, [false]);
    }

    /// <summary>Each side as this game seats it, its own first: every player's name, who plays it here and balls left ("Ana Person 3").</summary>
    public string[][] Sides() =>
        [.. new[] { Running.Match.PlayerSide, Running.Match.OpponentSide }.Select(s => s.Players.Select(p => $"{p.Name} {p.Kind} {p.BallsLeft}").ToArray())];

    /// <summary>The seats of the team room this game sits in, in seat order: side, place and name ("A0 Ana").</summary>
    public string[] RoomSeats() => Running.Match.Network is NetworkEngine link
        ? [.. (OnlineSession.Current.Client?.CurrentRoom?.Seats ?? []).Select(s => $"{s.Side}{s.Index} {link.SeatName(s)}")]
        : [];

    /// <summary>The seats screen: a press on the named player (the master moves it to the other side); false when nothing was sent.</summary>
    public bool PressSeat(string name) =>
        Running.Match.Network is NetworkEngine link && link.WaitingSeats.FirstOrDefault(s => link.SeatName(s) == name) is { Actor: > 0 } seat && link.MoveToOtherSide(seat.Actor);

    /// <summary>The seats screen's Play button; false when it is not offered (not the master, a seat still free).</summary>
    public bool PressPlay() => Running.Match.Network is NetworkEngine link && link.StartWhenFull();

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"client {OnlineSession.Current.Client?.State} link {OnlineSession.Current.Link} engine {Running.Match.Network is not null} phase {Phase()} steps [{string.Join(",", Steps())}] counts [{string.Join(",", Counts())}] texts [{string.Join("|", Texts())}]")
        + (Running.Match.Format == GameFormat.Singles ? "" : $" sides [{string.Join(" | ", Sides().Select(s => string.Join(", ", s)))}]");

    public void Stop()
    {
        OnlineSession.Current.Shutdown();
        _match?.Dispose();
        _match = null;
    }

    private EngineHost Host => _match?.Host ?? throw new InvalidOperationException("the peer has not started");
}
