using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Carreau.Engine;
using Carreau.Net;
using Carreau.Net.Protocol;
using Carreau.Server.Cluster;
using Carreau.Server.Leaderboard;
using LiteNetLib;

namespace Carreau.Server;

/// <summary>
/// The master server, room host and leaderboard in one UDP listener. The transport receives and sends on its own
/// threads and calls in from them; the lobby keeps each room consistent with a lock of its own. What the rooms
/// send is queued and leaves on the transport's next update, together, rather than waking it per message.
/// Host it in a process with <see cref="Start"/> and <see cref="Stop"/>; <see cref="Port"/> tells the port it
/// got, so a test can ask for port 0.
/// </summary>
public sealed partial class RoomServer : ILiteNetEventListener, IDisposable
{
    private static readonly TimeSpan StatsInterval = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan AnswerCheckInterval = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan TickInterval = TimeSpan.FromMilliseconds(200);
    // As often as a game sends its balls' movement, so spectators see it as smoothly as the players.
    private static readonly TimeSpan SpectatorInterval = TimeSpan.FromMilliseconds(50);

    private readonly ServerSettings _settings;
    private readonly byte[] _appId;
    private readonly byte[] _connectionKey;
    [ThreadStatic]
    private static PacketWriter? _threadReplyWriter;

    private readonly PeerDrops _drops;
    private readonly AddressCookies _cookies = new();
    private readonly AddressLimits _addresses;

    private TransportGroup? _transports;
    private ClusterStore? _cluster;
    private IMatchmaker? _matchmaker;
    private Lobby? _lobby;
    private LeaderboardService? _leaderboard;
    private Timer? _statsTimer;
    private Timer? _answerTimer;
    private Timer? _tickTimer;
    private Timer? _spectatorTimer;
    private ReceiveWatchdog? _watchdog;

    // Set while stopping: the rooms end with the server, so nobody is told another player left.
    private volatile bool _stopping;
    private long _statsMessages;

    public RoomServer(ServerSettings settings)
    {
        _settings = settings;
        _appId = Encoding.UTF8.GetBytes(settings.AppId);
        _connectionKey = Encoding.UTF8.GetBytes(settings.ConnectionKey);
        _drops = new PeerDrops(Stats);
        _addresses = new AddressLimits(settings.MaxConnectionsPerAddress, settings.MaxUnansweredPerAddress);
    }

    public ServerStats Stats { get; } = new();

    /// <summary>
    /// Raised once, from a timer thread, when a transport's receive loop stopped taking in the datagrams waiting on
    /// its socket: the server can no longer hear its players, and its host should stop it and start again.
    /// </summary>
    public event Action? ReceiveStalled;

    private Leaderboard.ScoreRules Rules => new(_settings.MaxScoreIncrease, _settings.MinTimeBetweenRaises);

    /// <summary>The UDP port the server listens on, once started.</summary>
    public int Port { get; private set; }

    public int ConnectedPeers => _transports?.ConnectedPeers ?? 0;

    /// <summary>The connected peers of each of the server's transports.</summary>
    internal int[] PeersPerTransport => _transports?.PeersPerTransport ?? [];

    /// <summary>Seats whose link is down, kept for their player's return.</summary>
    internal int AwaySeats => _lobby?.AwaySeats ?? 0;

    /// <summary>Rooms open on this server now.</summary>
    internal int RoomCount => _lobby?.RoomCount ?? 0;

    /// <summary>Spectators watching a game here now.</summary>
    internal int Spectators => _lobby?.Spectating ?? 0;

    /// <summary>Ranked seekers of this server not yet paired.</summary>
    internal int RankedWaiting => _matchmaker?.RankedWaiting ?? 0;
    /// <summary>The bytes the seats' logs of unacknowledged room messages keep now.</summary>
    internal long SeatLogBytes => _lobby?.SeatLogBytes ?? 0;

    /// <summary>The players the room of this name keeps after they left it.</summary>
    internal int LeaversIn(string name) => _lobby?.LeaversIn(name) ?? 0;

    /// <summary>Codes of closed private rooms this server remembers now.</summary>
    internal int RetiredCodes => _lobby?.RetiredCodes ?? 0;

    /// <summary>Whether a room of this name is open on this server now.</summary>
    internal bool HostsRoom(string name) => _lobby?.HasRoom(name) == true;

    /// <summary>How many times this node lost its cluster's Redis (and said so in its log).</summary>
    internal int ClusterOutages => _cluster?.Outages ?? 0;

    /// <summary>Online wins the server saw that wait to be written to the board.</summary>
    internal int PendingCredits => _leaderboard?.PendingCredits ?? 0;

    /// <summary>This node's id in the cluster's registry; null when the server runs alone.</summary>
    internal string? NodeId => (_matchmaker as ClusterMatchmaker)?.NodeId;

    /// <summary>
    /// Opens the socket, then the leaderboard and matchmaking: a SQLite file and this process alone, or the cluster's
    /// Redis. Throws when the port cannot be bound or the database opened; an unreachable Redis is not an error.
    /// </summary>
    public void Start()
    {
        if (_transports is not null)
            throw new InvalidOperationException("the server is already running");
        TransportLog.Install(Log.Warn, Log.Debug);
        var transports = TransportGroup.Listen(this, _settings.Transports, _settings.DisconnectTimeoutMs, _settings.BindAddress, _settings.Port,
            _settings.NativeSockets) ?? throw new SocketException((int)SocketError.AddressAlreadyInUse);
        Port = transports.Port;
        try
        {
            ILeaderboardStore board;
            if (_settings.Redis is { } redis)
            {
                _cluster = ClusterStore.Connect(redis, _settings.RedisPassword);
                board = new RedisLeaderboardStore(_cluster, Rules);
                _matchmaker = new ClusterMatchmaker(_cluster, _settings, _settings.PublicEndpoint(Port), Post);
            }
            else
            {
                board = LeaderboardStore.Open(_settings.DataDirectory, Rules);
                _matchmaker = new LocalMatchmaker(_settings.RankedWindow);
            }
            var credits = CreditQueue.Open(Path.Combine(_settings.DataDirectory, CreditQueue.FileName(Port)));
            _leaderboard = new LeaderboardService(board, credits, _settings.NewPlayersPerAddressPerHour, SendReply, Stats.CountCreditedWin);
            var leaderboard = _leaderboard;
            _lobby = new Lobby(_settings, Stats, _matchmaker, (winner, link) => leaderboard.CreditWin(winner, winner.Peer.Address, link),
                new Lobby.RatingHooks((game, seats) => leaderboard.RateGame(game, seats, seats[0].Peer.Address),
                    (player, link, done) => leaderboard.LookUpRating(player, player.Peer.Address, link, standing => Post(() => done(standing)))));
            _matchmaker.RecordAgain = _lobby.RecordAll;
            StartMetrics();
        }
        catch
        {
            transports.Stop();
            CloseStores();
            throw;
        }
        _stopping = false;
        _transports = transports;
        _statsTimer = new Timer(_ => LogStats(), null, StatsInterval, StatsInterval);
        _answerTimer = new Timer(_ => CheckPeers(), null, AnswerCheckInterval, AnswerCheckInterval);
        _tickTimer = new Timer(_ => Guarded(0, static (server, _) => server._lobby?.Tick()), null, TickInterval, TickInterval);
        _spectatorTimer = new Timer(_ => Guarded(0, static (server, _) => server._lobby?.ReleaseToSpectators()), null, SpectatorInterval, SpectatorInterval);
        _watchdog = new ReceiveWatchdog(transports.Transports, OnReceiveStalled);
        Log.Info($"room server listening on {_settings.BindAddress}:{Port}" +
            (transports.Count > 1 ? $" with {transports.Count} transports" : "") +
            (_settings.Redis is null ? "" : $", node {NodeId} of the cluster at {_settings.Redis}, reached at {_settings.PublicEndpoint(Port)}"));
    }

    /// <summary>
    /// Tells every peer goodbye, saying the server is shutting down (its rooms end with it, so no game waits to
    /// resume), stops the transports and closes the database.
    /// </summary>
    public void Stop()
    {
        var transports = _transports;
        if (transports is null)
            return;
        _statsTimer!.Dispose();
        _answerTimer!.Dispose();
        _tickTimer!.Dispose();
        _spectatorTimer!.Dispose();
        _watchdog!.Dispose();
        _stopping = true;
        transports.DisconnectAll([(byte)DropReason.ShuttingDown]);
        transports.Stop();
        StopMetrics();
        CloseStores();
        _transports = null;
        Log.Info($"room server stopped: {Stats}");
    }

    private void OnReceiveStalled(int transport)
    {
        Log.Error($"room server: the receive loop of transport {transport} stopped: datagrams wait unread on its socket; the server must restart");
        _receiveStalled = true;
        ReceiveStalled?.Invoke();
    }

    private void CloseStores()
    {
        _leaderboard?.Dispose();
        _matchmaker?.Dispose();
        _cluster?.Dispose();
        _leaderboard = null;
        _matchmaker = null;
        _cluster = null;
        _lobby = null;
    }

    public void Dispose() => Stop();

    private void LogStats()
    {
        long messages = Stats.Messages;
        if (messages != Interlocked.Exchange(ref _statsMessages, messages))
            Log.Info($"room server: {ConnectedPeers} peers, {_lobby?.RoomCount} rooms; {Stats}");
    }

    /// <summary>Runs a callback of the transport's threads, so that one bad packet or peer cannot take the server down.</summary>
    private void Guarded<T>(T state, Action<RoomServer, T> action)
    {
        try
        {
            action(this, state);
            // Connections the work ended, once no room is locked any more: ending one reenters the lobby.
            _drops.Apply();
        }
        catch (Exception e)
        {
            Log.Error($"room server: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Runs a late matchmaking answer under the lobby's lock.</summary>
    private void Post(Action action) => Guarded(action, static (server, a) => server._lobby?.Run(a));

    /// <summary>
    /// Four times a second, over the peers connected now (nothing is kept of those that went): a connection that
    /// has not answered from its address within <see cref="ServerSettings.AnswerTimeoutMs"/> goes, long before the
    /// link timeout, and every peer's bytes are held against its rate, also when none of them made a message:
    /// fragments of a message too big to be put together are taken in and thrown away by the transport, and
    /// would otherwise cost nothing.
    /// </summary>
    private void CheckPeers()
    {
        long now = Environment.TickCount64;
        var peers = new List<LiteNetPeer>();
        _transports?.ConnectedPeersInto(peers);
        foreach (var peer in peers)
        {
            if (peer.Tag is not ConnectedPlayer player)
                continue;
            if (!player.IsAnswered && now >= player.AnswerBy)
                _drops.Request(player, DropReason.NoAnswer);
            else if (!player.Rate.TryTake(0, peer.Statistics.BytesReceived))
                _drops.Request(player, DropReason.TooFast);
        }
        _drops.Apply();
    }

    private void MarkAnswered(ConnectedPlayer player)
    {
        if (player.TryMarkAnswered())
            _addresses.Answered(player.Peer.Address);
    }

    private void SendReply(object requester, IServerMessage reply) => Guarded((player: (ConnectedPlayer)requester, reply), static (_, r) =>
    {
        if (r.player.Peer.ConnectionState != ConnectionState.Connected)
            return;
        var writer = _threadReplyWriter ??= new PacketWriter();
        r.reply.Write(writer.Reset());
        r.player.Send(writer.Span, DeliveryMethod.ReliableOrdered);
    });

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        var hello = ConnectRequest.TryDecode(request.Data.GetRemainingBytesSpan(), out _, out byte[] cookie);
        Guarded((request, hello, cookie), static (server, r) =>
        {
            // Until the source has shown it receives at its address, it gets one short answer and nothing is kept:
            // a refusal no bigger than the request, or the cookie to echo. Never a place, never a resend.
            if (r.hello is null)
            {
                server.Stats.CountRejected();
                r.request.RejectForce([(byte)RejectReason.ProtocolMismatch]);
                return;
            }
            if (!server._cookies.Check(r.request.RemoteEndPoint, r.cookie))
            {
                server.Stats.CountCookieSent();
                r.request.RejectForce([(byte)RejectReason.Retry, .. server._cookies.Make(r.request.RemoteEndPoint)]);
                return;
            }
            var reason = server.Check(r.hello);
            if (reason is null && !server._addresses.TryAdmit(r.request.RemoteEndPoint.Address))
            {
                reason = RejectReason.TooManyConnections;
                server.Stats.CountRefusedPerAddress();
            }
            if (reason is not null)
            {
                server.Stats.CountRejected();
                r.request.Reject([(byte)reason]);
                return;
            }
            var peer = r.request.Accept();
            var player = new ConnectedPlayer(peer, r.hello.GameVersion, DisplayNames.Clean(r.hello.NickName) ?? "", server._settings, server._drops);
            peer.Tag = player;
            player.AnswerBy = Environment.TickCount64 + server._settings.AnswerTimeoutMs;
        });
    }

    private RejectReason? Check(ConnectRequest hello)
    {
        if (ConnectedPeers >= _settings.MaxPeers)
            return RejectReason.ServerFull;
        // Compared in constant time: the response time must not tell how much of a guess was right.
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(hello.AppId), _appId))
            return RejectReason.InvalidAppId;
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(hello.ConnectionKey), _connectionKey))
            return RejectReason.InvalidConnectionKey;
        return null;
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) { }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) => Guarded((peer, disconnectInfo), static (server, d) =>
    {
        var (peer, disconnectInfo) = d;
        if (peer.Tag is ConnectedPlayer player)
        {
            if (!server._stopping)
                server._lobby?.Disconnected(player, linkDropped: disconnectInfo.Reason is DisconnectReason.Timeout or DisconnectReason.ConnectionFailed);
            if (player.Close(out bool answered))
            {
                server._addresses.Closed(peer.Address, answered);
                // The transport's own timeout can come before the answer check (a short link timeout, a late timer):
                // a peer that never answered is counted as such either way.
                if (!answered && disconnectInfo.Reason == DisconnectReason.Timeout && player.TryMarkDropped())
                    server.Stats.CountDropped(DropReason.NoAnswer);
            }
        }
        peer.Tag = null;
    });

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        long arrival = System.Diagnostics.Stopwatch.GetTimestamp();
        Stats.CountMessage();
        if (peer.Tag is not ConnectedPlayer sender)
            return;
        var data = reader.GetRemainingBytesSpan();
        if (!sender.Rate.TryTake(1, peer.Statistics.BytesReceived))
        {
            _drops.Request(sender, DropReason.TooFast);
            _drops.Apply();
            return;
        }
        var message = Decode(data);
        if (message is null)
            return;
        MarkAnswered(sender);
        if (message is ReportScoreMessage or GetTopScoresMessage or GetRankMessage or GetRatingMessage or GetTopRatingsMessage)
            _leaderboard?.Submit(sender, sender.Peer.Address, message);
        else
            Guarded((peer, message), static (server, m) =>
            {
                if (m.peer.Tag is ConnectedPlayer player)
                    server._lobby?.Handle(player, m.message);
            });
        _metrics?.Handled(message, arrival);
    }

    /// <summary>The message, or null after counting why it was dropped.</summary>
    private IClientMessage? Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length > ProtocolLimits.MaxMessageBytes)
        {
            Stats.CountOversized();
            return null;
        }
        var message = ClientMessageDecoder.TryDecode(data);
        if (message is null)
        {
            if (data.IsEmpty || data[0] >= 0x80 || !Enum.IsDefined((MessageType)data[0]))
                Stats.CountUnknown();
            else
                Stats.CountMalformed();
        }
        return message;
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    // A reply to the server's ping: the peer really receives at its address.
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
        if (peer.Tag is ConnectedPlayer player)
            MarkAnswered(player);
    }
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
}
