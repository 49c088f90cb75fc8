using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Carreau.Engine;
using Carreau.Net.Protocol;
using Carreau.Server.Leaderboard;
using LiteNetLib;

namespace Carreau.Server;

/// <summary>
/// The master server, room host and leaderboard in one: a UDP listener whose every packet is handled on one loop
/// thread. Host it in a process with <see cref="Start"/> and <see cref="Stop"/>; <see cref="Port"/> tells the port
/// it got, so a test can ask for port 0.
/// </summary>
public sealed class RoomServer : ILiteNetEventListener, IDisposable
{
    private static readonly TimeSpan StatsInterval = TimeSpan.FromMinutes(1);

    private readonly ServerSettings _settings;
    private readonly byte[] _appId;
    private readonly byte[] _connectionKey;
    private readonly Lobby _lobby;
    private LiteNetManager? _manager;
    private LeaderboardService? _leaderboard;
    private Thread? _loop;
    private volatile bool _running;
    private int _handledThisTurn;

    public RoomServer(ServerSettings settings)
    {
        _settings = settings;
        _appId = Encoding.UTF8.GetBytes(settings.AppId);
        _connectionKey = Encoding.UTF8.GetBytes(settings.ConnectionKey);
        _lobby = new Lobby(settings, Stats);
    }

    public ServerStats Stats { get; } = new();

    /// <summary>The UDP port the server listens on, once started.</summary>
    public int Port { get; private set; }

    public int ConnectedPeers => _manager?.ConnectedPeersCount ?? 0;

    /// <summary>Opens the database and the socket and starts the loop. Throws when the port cannot be bound.</summary>
    public void Start()
    {
        if (_running)
            throw new InvalidOperationException("the server is already running");
        _leaderboard = new LeaderboardService(_settings.DataDirectory, _settings.MaxScoreIncrease);
        var manager = new LiteNetManager(this)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = _settings.DisconnectTimeoutMs,
            PingInterval = Math.Min(1000, _settings.DisconnectTimeoutMs / 4),
        };
        if (!manager.Start(_settings.BindAddress, IPAddress.IPv6None, _settings.Port, manualMode: true))
        {
            _leaderboard.Dispose();
            _leaderboard = null;
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }
        _manager = manager;
        Port = manager.LocalPort;
        _running = true;
        _loop = new Thread(Loop) { Name = "RoomServer", IsBackground = true };
        _loop.Start();
        Log.Info($"room server listening on {_settings.BindAddress}:{Port}");
    }

    /// <summary>Tells every peer goodbye, stops the loop and closes the database.</summary>
    public void Stop()
    {
        if (!_running)
            return;
        _running = false;
        _loop!.Join();
        _manager!.Stop(sendDisconnectMessages: true);
        _leaderboard!.Dispose();
        _manager = null;
        _leaderboard = null;
        Log.Info($"room server stopped: {Stats}");
    }

    public void Dispose() => Stop();

    private void Loop()
    {
        var manager = _manager!;
        var clock = Stopwatch.StartNew();
        double lastUpdate = 0;
        var nextStats = StatsInterval;
        long statsMessages = 0;
        while (_running)
        {
            _handledThisTurn = 0;
            try
            {
                manager.PollEvents();
                SendLeaderboardReplies();
                double now = clock.Elapsed.TotalMilliseconds;
                manager.ManualUpdate((float)(now - lastUpdate));
                lastUpdate = now;
            }
            catch (Exception e)
            {
                // One bad packet or peer must not take the server down with it.
                Log.Error($"room server loop: {e.GetType().Name}: {e.Message}");
            }
            if (clock.Elapsed >= nextStats)
            {
                nextStats = clock.Elapsed + StatsInterval;
                if (Stats.Messages != statsMessages)
                    Log.Info($"room server: {ConnectedPeers} peers, {_lobby.RoomCount} rooms; {Stats}");
                statsMessages = Stats.Messages;
            }
            if (_handledThisTurn == 0)
                Thread.Sleep(1);
        }
    }

    private void SendLeaderboardReplies()
    {
        var writer = new PacketWriter();
        while (_leaderboard!.TryTakeReply(out var requester, out var reply))
        {
            var peer = (LiteNetPeer)requester;
            if (peer.ConnectionState != ConnectionState.Connected)
                continue;
            reply.Write(writer.Reset());
            peer.Send(writer.Span, DeliveryMethod.ReliableOrdered);
            _handledThisTurn++;
        }
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        _handledThisTurn++;
        var hello = ConnectRequest.TryDecode(request.Data.GetRemainingBytesSpan(), out _);
        if (Check(hello) is { } reason)
        {
            Stats.CountRejected();
            request.Reject([(byte)reason]);
            return;
        }
        var peer = request.Accept();
        peer.Tag = new ConnectedPlayer(peer, hello!.GameVersion, DisplayNames.Clean(hello.NickName) ?? "");
    }

    private RejectReason? Check(ConnectRequest? hello)
    {
        if (ConnectedPeers >= _settings.MaxPeers)
            return RejectReason.ServerFull;
        if (hello is null)
            return RejectReason.ProtocolMismatch;
        // Compared in constant time: the response time must not tell how much of a guess was right.
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(hello.AppId), _appId))
            return RejectReason.InvalidAppId;
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(hello.ConnectionKey), _connectionKey))
            return RejectReason.InvalidConnectionKey;
        return null;
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) => _handledThisTurn++;

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        _handledThisTurn++;
        if (peer.Tag is ConnectedPlayer player)
            _lobby.Remove(player);
        peer.Tag = null;
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        _handledThisTurn++;
        Stats.CountMessage();
        if (peer.Tag is not ConnectedPlayer player)
            return;
        var data = reader.GetRemainingBytesSpan();
        if (data.Length > ProtocolLimits.MaxMessageBytes)
        {
            Stats.CountOversized();
            return;
        }
        var message = ClientMessageDecoder.TryDecode(data);
        if (message is null)
        {
            if (data.IsEmpty || !Enum.IsDefined((MessageType)data[0]) || data[0] >= 0x80)
                Stats.CountUnknown();
            else
                Stats.CountMalformed();
            return;
        }
        if (message is ReportScoreMessage or GetTopScoresMessage or GetRankMessage)
            _leaderboard!.Submit(peer, message);
        else
            _lobby.Handle(player, message);
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
}
