using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Game.Country;
using Carreau.Game.Match;
using Carreau.Net.Client;

namespace Carreau.Game.Online;

/// <summary>
/// The match's link to the room server: it finds a two-player room or opens one, tells the opponent the
/// player's name and country, turns the room notifications into the match's online hooks, and sends and
/// receives the match events. Outside online play every send does nothing.
/// </summary>
/// <remarks>
/// The room client is one per process, like the connection it holds. Its notifications are raised only
/// inside <see cref="RealtimeClient.Service"/>, which this behaviour calls from its own Update: the match
/// controller's Update has already run in that frame, so what arrives is acted on from the next frame, and
/// nothing is delivered while the remote launcher is inactive (between online games).
/// </remarks>
public sealed partial class NetworkEngine : Behaviour, IMatchLink
{
    /// <summary>The match this plays in (set by the scene, or by whoever makes the object).</summary>
    public MatchState Match = null!;

    /// <summary>What online play keeps for the whole run (set by the scene).</summary>
    public OnlineSession Session = null!;

    /// <summary>Settings key (and "--server" option) of the room server's address, "host:port".</summary>
    public const string ServerKey = "server";
    public const string DefaultServer = "127.0.0.1:5055";

    public string GameVersion = "1";
    public byte MaxPlayersPerRoom = 2;
    public GameObject? MatchLauncher;
    public MatchController? Controller;
    public bool IsConnecting;
    public RemoteThrow? Remote;

    /// <summary>The scene's country detection, which draws the flags (set by the scene).</summary>
    public CountryDetection? Country;

    private RealtimeClient? _attached;

    public override void Awake() => Match.Network = this;

    public override void Start()
    {
        MatchLauncher ??= GameObject.Find(ObjectNames.MatchController);
        Controller = MatchLauncher?.GetComponent<MatchController>() ?? Match.Controller;
        Match.Network = this;
        Session.OtherFlag = Country?.LoadFlag("XX") ?? Session.OtherFlag;
        Remote = GameObject.GetComponent<RemoteThrow>();
    }

    public override void OnEnable() => Attach();

    public override void OnDisable() => Detach();

    public override void Update()
    {
        FollowOnlyTheThrower();
        RetryWhenDue();
        Session.Client?.Service();
        ForgetRemovedObjects();
        AnswerRestartedOpponent();
        SettleLeaversBall();
    }

    /// <summary>
    /// Starts the search for an opponent as <see cref="pairing"/> says: a random room (or a new one when none is
    /// waiting), a private room of this game's own, or a friend's by its code.
    /// </summary>
    public void Connect()
    {
        if (Session.Client is { State: ClientState.ConnectedToMaster })
        {
            IsConnecting = true;
            StartPairing();
            return;
        }
        IsConnecting = true;
        if (Session.Client is { State: not ClientState.Disconnected })
            return; // already connecting or in a room
        var (host, port) = ServerAddress.Parse(ServerSetting());
        Log.Info($"online: connecting to {host}:{port}");
        StartClient(host, port);
    }

    /// <summary>A new room client for this host, connecting to <paramref name="host"/>:<paramref name="port"/>.</summary>
    private void StartClient(string host, int port)
    {
        Session.Client?.Dispose();
        Session.ForgetAll();
        if (Session.Goodbye is null)
        {
            var session = Session;
            var dir = SeatDirectory;
            session.Goodbye = (_, _) =>
            {
                ForgetKeptSeat(session, dir);
                session.Client?.Disconnect();
            };
            AppDomain.CurrentDomain.ProcessExit += Session.Goodbye;
        }
        Session.Client = new RealtimeClient(new ClientOptions { DisconnectTimeoutMs = LinkTimeoutMs() });
        // The server credits online wins to the leaderboard player the game names; the local board has none.
        if (Services.ServerGameServices.Current?.PlayerLink() is { } player)
            Session.Client.LinkPlayer(player.Token, player.Name);
        Attach();
        Session.Link = OnlineLink.Connecting;
        // The name shows on the seats of a team room as they fill.
        Session.Client.Connect(host, port, AppId(), GameVersion, Session.MyName, ConnectionKey());
    }

    /// <summary>Quits the online game as a loss, then leaves the room (the opponent is told it left).</summary>
    public void LeaveRoom()
    {
        Controller?.LeftRoomConfirmed(true);
        ForgetKeptSeat();
        Session.Client?.LeaveRoom();
    }

    public void Disconnect()
    {
        IsConnecting = false;
        ForgetKeptSeat();
        Session.Client?.Disconnect();
        // The launcher may be inactive already (the game is over): take the disconnection now, not at the next wait.
        Session.Client?.Service();
    }

    /// <summary>Tells the opponent this player's name and country code.</summary>
    public void SendName() =>
        Raise(NameCode, new[] { Session.MyName, Prefs.GetString("CountryCode", "XX") });

    /// <summary>Silence after which the link counts as dropped: the "link-timeout-ms" option (500 to 5000), else the service's default.</summary>
    private static int LinkTimeoutMs() =>
        EngineHost.Current?.Options.Extra.TryGetValue(LinkTimeoutKey, out var value) == true
        && int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int ms)
            ? Math.Clamp(ms, MinLinkTimeoutMs, Net.ConnectionDefaults.DisconnectTimeoutMs)
            : Net.ConnectionDefaults.DisconnectTimeoutMs;

    public const string LinkTimeoutKey = "link-timeout-ms";

    /// <summary>The shortest silence the link is given before it counts as lost.</summary>
    public const int MinLinkTimeoutMs = 500;

    /// <summary>The player's name became known (or changed): an opponent already told the old one hears the new one.</summary>
    public void SetMyName(string name)
    {
        if (name == Session.MyName)
            return;
        Session.MyName = name;
        Session.Team?.PlayerOf(Session.Team.OwnActor)?.Name = name;
        SendName();
    }

    /// <summary>The server address: the "--server" option, else the stored setting, else the local server.</summary>
    internal static string ServerSetting()
    {
        if (EngineHost.Current?.Options.Extra.TryGetValue(ServerKey, out var fromCommandLine) == true && fromCommandLine.Length > 0)
            return fromCommandLine;
        return Prefs.GetString(ServerKey, DefaultServer);
    }

    // The server's application identifier and connection key: the defaults of an unmodified server, or
    // the values its operator set, given to the game in its environment (never on a command line).
    internal static string AppId() => Environment.GetEnvironmentVariable("CARREAU_APP_ID") is { Length: > 0 } id ? id : Net.ConnectionDefaults.AppId;

    internal static string ConnectionKey() =>
        Environment.GetEnvironmentVariable("CARREAU_CONNECTION_KEY") is { Length: > 0 } key ? key : Net.ConnectionDefaults.ConnectionKey;

    private void Attach()
    {
        if (Session.Client is null || _attached == Session.Client || !Enabled)
            return;
        Detach();
        _attached = Session.Client;
        Session.Client.ConnectedToMaster += OnConnectedToMaster;
        Session.Client.JoinRandomFailed += OnJoinRandomFailed;
        Session.Client.CreateRoomFailed += OnCreateRoomFailed;
        Session.Client.JoinedRoom += OnJoinedRoom;
        Session.Client.PlayerEntered += OnPlayerEntered;
        Session.Client.PlayerLeft += OnPlayerLeft;
        Session.Client.LeftRoom += OnLeftRoom;
        Session.Client.Disconnected += OnDisconnected;
        Session.Client.EventReceived += OnEvent;
        Session.Client.ObjectInstantiated += OnObjectInstantiated;
        Session.Client.ObjectDestroyed += OnObjectDestroyed;
        Session.Client.InstantiateFailed += OnInstantiateFailed;
        Session.Client.PlayerReturned += OnPlayerReturned;
        Session.Client.PlayerInactive += OnPlayerInactive;
        Session.Client.Rejoined += OnRejoined;
        Session.Client.Reconnecting += OnReconnecting;
        Session.Client.JoinByCodeFailed += OnJoinByCodeFailed;
        Session.Client.WinCredited += OnWinCredited;
        Session.Client.SeatResumed += OnSeatResumed;
        Session.Client.ResumeFailed += OnResumeFailed;
        Session.Client.RatingChanged += OnRatingChanged;
        Session.Client.SeatsChanged += OnSeatsChanged;
        Session.Client.SeatReplaced += OnSeatReplaced;
        Session.Client.TeamOperationFailed += OnTeamOperationFailed;
    }

    private void Detach()
    {
        if (_attached is not { } c)
            return;
        c.ConnectedToMaster -= OnConnectedToMaster;
        c.JoinRandomFailed -= OnJoinRandomFailed;
        c.CreateRoomFailed -= OnCreateRoomFailed;
        c.JoinedRoom -= OnJoinedRoom;
        c.PlayerEntered -= OnPlayerEntered;
        c.PlayerLeft -= OnPlayerLeft;
        c.LeftRoom -= OnLeftRoom;
        c.Disconnected -= OnDisconnected;
        c.EventReceived -= OnEvent;
        c.ObjectInstantiated -= OnObjectInstantiated;
        c.ObjectDestroyed -= OnObjectDestroyed;
        c.InstantiateFailed -= OnInstantiateFailed;
        c.PlayerReturned -= OnPlayerReturned;
        c.PlayerInactive -= OnPlayerInactive;
        c.Rejoined -= OnRejoined;
        c.Reconnecting -= OnReconnecting;
        c.JoinByCodeFailed -= OnJoinByCodeFailed;
        c.WinCredited -= OnWinCredited;
        c.SeatResumed -= OnSeatResumed;
        c.ResumeFailed -= OnResumeFailed;
        c.RatingChanged -= OnRatingChanged;
        c.SeatsChanged -= OnSeatsChanged;
        c.SeatReplaced -= OnSeatReplaced;
        c.TeamOperationFailed -= OnTeamOperationFailed;
        _attached = null;
    }

    private void OnConnectedToMaster()
    {
        Log.Info("online: connected");
        Connected();
        if (Session.Resuming is { } seat)
            Session.Client?.ResumeSeat(seat.Room, seat.Token);
        else if (IsConnecting)
            StartPairing();
    }

    /// <summary>
    /// A ranked search the server could not start (its leaderboard is unavailable) becomes an unrated random one; a
    /// random one that found nobody opens a room.
    /// </summary>
    private void OnJoinRandomFailed(Net.Protocol.FailureReason reason)
    {
        if (Session.SearchingRanked)
        {
            Log.Info($"online: no ranked game ({reason}); looking for an unrated one");
            Session.SearchingRanked = false;
            Session.Client?.JoinRandomRoom(MaxPlayersPerRoom);
            return;
        }
        Session.Client?.CreateRoom(MaxPlayersPerRoom);
    }

    private void OnCreateRoomFailed(Net.Protocol.FailureReason reason) => Log.Warn($"online: could not open a room ({reason})");

    private void OnInstantiateFailed(Net.Protocol.FailureReason reason) => Log.Warn($"online: the server refused a networked object ({reason})");

    private void OnJoinedRoom()
    {
        Match.IsGameLeader = false;
        IsConnecting = false;
        AgreeToRatePrivate();
        if (InTeamRoom)
        {
            JoinedTeamRoom();
            return;
        }
        if (Session.Client?.CurrentRoom is not { PlayerCount: 2 })
        {
            Log.Info("online: waiting in a new room");
            if (Session.Client?.CurrentRoom is { IsPrivate: true } own)
                Session.RoomCode = own.Name;
            return;
        }
        Session.Link = OnlineLink.InMatch;
        Log.Info("online: joined a waiting opponent");
        SendName();
        Controller?.ClearRemoteBalls();
        Match.GoTo(MatchPhase.RoundOver);
        StartWithTheJoinerAhead(leader: false);
    }

    private void OnPlayerEntered(Player player)
    {
        // A team game starts with its seats; the newcomer hears this player's name.
        if (InTeamRoom)
        {
            SendName();
            return;
        }
        Log.Info("online: an opponent entered the room");
        Session.Link = OnlineLink.InMatch;
        Session.RoomCode = "";
        SendName();
        Session.OtherName = Net.DisplayNames.Clean(player.NickName) ?? Session.OtherName;
        Session.IsMaster = Session.Client?.IsMasterClient == true;
        Controller?.ClearRemoteBalls();
        Match.GoTo(MatchPhase.RoundOver);
        Match.IsGameLeader = true;
        StartWithTheJoinerAhead(leader: true);
    }

    /// <summary>
    /// Each round restart gives the jack to the side that won the last count. Before the first count of a game
    /// both peers would hold the same stale winner, each waiting for the other's jack after a failed one:
    /// the game opens as if the joiner had won (it throws the first jack), the same on both peers.
    /// </summary>
    private void StartWithTheJoinerAhead(bool leader)
    {
        if (Controller is not null)
            Controller.PlayerThrowsFirst = !leader;
    }

    private void OnPlayerLeft(Player player)
    {
        // Only an online game under way (or just won) ends; a notice left over from a finished game does not
        // end the next wait.
        var m = Match.Phase;
        if (InTeamRoom)
        {
            // Before the start its seat is free again; during the game the computer takes it (or the server ends the game).
            Log.Info("online: a player left the team room");
            return;
        }
        if (Session.AwaitingMatch)
        {
            // Gone before it said where the match stood: the restarted peer wins, as any peer whose opponent leaves.
            Session.AwaitingMatch = false;
            Log.Info("online: the opponent left before the match resumed");
            Controller?.LeftRoomConfirmed(false);
            return;
        }
        if (!Match.IsOnline || !MatchPhases.IsInGame(m) && m != MatchPhase.GameOver)
        {
            Log.Info("online: a player left a room that holds no game");
            return;
        }
        Log.Info("online: the opponent left");
        Controller?.LeftRoomConfirmed(false);
    }

    private static void OnWinCredited(Net.Protocol.WinCreditedMessage credited) =>
        Services.ServerGameServices.Current?.Credited(credited.Status, credited.Points, credited.Score);

    private static void OnRatingChanged(Net.Protocol.RatingChangedMessage changed) =>
        Services.ServerGameServices.Current?.RatingChanged(changed.Status, changed.Rating, changed.Change);

    private void OnLeftRoom()
    {
        Session.ForgetAll();
        Session.Client?.Disconnect();
    }
}
