using System.Net;
using Carreau.Net;
using Carreau.Net.Protocol;
using LiteNetLib;

namespace Carreau.Server;

/// <summary>
/// The room server's UDP transport: LiteNetLib receiving and sending on its own threads, callbacks straight from
/// them, and a deep receive queue so a burst or a short pause queues packets instead of dropping them.
/// Queued sends leave on the transport's own update, every <see cref="SendIntervalMs"/>: one wake-up sends what
/// every room queued since the last, packed together per peer, instead of one wake-up per message; and the
/// datagrams of one update leave together, in one system call (<see cref="SendBatch"/>).
/// The load benchmark's bare echo server listens through this same class, so the two compare like for like.
/// It reads the socket through the runtime's calls, which take up a wait a pause of the process interrupted;
/// LiteNetLib's own native calls give up their receive loop for good on that interruption (EINTR).
/// </summary>
public sealed class ServerTransport : LiteNetManager
{
    // The kernel caps this at its own limit (net.core.rmem_max on Linux); asking more is harmless.
    private const int ReceiveBufferBytes = 16 * 1024 * 1024;

    private readonly SendBatch? _batch;

    /// <summary>The most a relayed message waits for the next send; small against a network's round trip.</summary>
    public const int SendIntervalMs = 1;

    /// <param name="sharedPort">Several transports listen on one port (see <see cref="TransportGroup"/>).</param>
    /// <param name="nativeSockets">LiteNetLib's own socket calls: a tenth less processor time, but a pause of the
    /// process ends the receive loop (the <see cref="ReceiveWatchdog"/> then notices).</param>
    public ServerTransport(ILiteNetEventListener listener, int disconnectTimeoutMs, bool sharedPort = false, bool nativeSockets = false)
        : this(listener, disconnectTimeoutMs, sharedPort, nativeSockets, SendBatch.Supported ? new SendBatch() : null)
    {
    }

    private ServerTransport(ILiteNetEventListener listener, int disconnectTimeoutMs, bool sharedPort, bool nativeSockets, SendBatch? batch)
        : base(listener, batch)
    {
        _batch = batch;
        ReuseAddress = sharedPort;
        AutoRecycle = true;
        // No IPv6 socket: the send batch relies on it to drop the datagrams it has taken.
        IPv6Enabled = false;
        UnsyncedEvents = true;
        UseNativeSockets = nativeSockets;
        // The count of packets received shows the watchdog that the receive loop is taking them in, and each
        // peer's received bytes, fragments thrown away included, are what its byte rate is counted in.
        EnableStatistics = true;
        UpdateTime = SendIntervalMs;
        DisconnectTimeout = disconnectTimeoutMs;
        PingInterval = Math.Min(1000, disconnectTimeoutMs / 4);
        // Nothing larger than the biggest message a client may send is ever put back together.
        MaxFragmentsCount = TransportLimits.FragmentsFor(ProtocolLimits.MaxMessageBytes);
    }

    /// <summary>Binds the IPv4 address and port (0: a free one, see LocalPort) and starts; false when the port is taken.</summary>
    public bool Listen(IPAddress address, int port)
    {
        if (!Start(address, IPAddress.IPv6None, port))
            return false;
        _udpSocketv4.ReceiveBufferSize = ReceiveBufferBytes;
        _batch?.SendBy(_udpSocketv4);
        return true;
    }

    /// <summary>Datagrams sent in batches, and the system calls that sent them (0, 0 where sends are not batched).</summary>
    public (long Datagrams, long Calls) Batched => _batch is null ? (0, 0) : (_batch.DatagramsSent, _batch.Calls);

    // Called on the update's thread once every peer was updated: what they sent leaves now, together.
    protected override void ProcessNtpRequests(float elapsedMilliseconds)
    {
        base.ProcessNtpRequests(elapsedMilliseconds);
        if (_batch is null)
            return;
        _batch.Flush();
        _batch.OwnedBy(Environment.CurrentManagedThreadId);
    }

    /// <summary>Bytes waiting on the socket for the receive loop; 0 once stopped.</summary>
    public int UnreadBytes
    {
        get
        {
            try
            {
                return _udpSocketv4?.Available ?? 0;
            }
            catch (ObjectDisposedException)
            {
                return 0;
            }
        }
    }
}
