using Carreau.Server.Metrics;

namespace Carreau.Server;

/// <summary>The room server's metrics and health, served on their HTTP port when <see cref="ServerSettings.MetricsEndpoint"/> is set.</summary>
public sealed partial class RoomServer
{
    private ServerMetrics? _metrics;
    private MetricsEndpoint? _metricsEndpoint;
    private volatile bool _receiveStalled;

    /// <summary>The TCP port of <c>/metrics</c> and <c>/healthz</c>, once started with them; null without.</summary>
    public int? MetricsPort => _metricsEndpoint?.Port;

    /// <summary>Seats taken in this server's rooms, away ones included.</summary>
    internal int SeatCount => _lobby?.SeatCount ?? 0;

    /// <summary>Online wins waiting to be written, then reports and ratings for the write lane, then reads.</summary>
    internal (int Credits, int Writes, int Reads) LeaderboardQueues =>
        _leaderboard is { } board ? (board.PendingCredits, board.QueuedRequests.Writes, board.QueuedRequests.Reads) : (0, 0, 0);

    /// <summary>Whether the cluster's Redis answers now; null when the server runs alone.</summary>
    internal bool? ClusterAvailable => _cluster?.IsAvailable;

    /// <summary>Why a load balancer should send no players here now, or null while the server takes them.</summary>
    internal string? Unhealthy =>
        _stopping ? "stopping" : _receiveStalled ? "receive stalled" : _transports is null ? "not started" : null;

    /// <summary>Opens the metrics' port, when asked for; throws a <see cref="System.Net.Sockets.SocketException"/> when it cannot be bound.</summary>
    private void StartMetrics()
    {
        _receiveStalled = false;
        if (_settings.MetricsEndpoint is not { } endpoint)
            return;
        var cluster = _cluster;
        var metrics = new ServerMetrics(this, cluster is null ? null : () => cluster.Database.PingAsync());
        try
        {
            _metricsEndpoint = MetricsEndpoint.Start(endpoint, metrics.WriteAsync, () => Unhealthy);
        }
        catch
        {
            metrics.Dispose();
            throw;
        }
        _metrics = metrics;
        Log.Info($"metrics on http://{endpoint.Address}:{_metricsEndpoint.Port}/metrics, health on /healthz");
    }

    private void StopMetrics()
    {
        _metricsEndpoint?.Dispose();
        _metrics?.Dispose();
        _metricsEndpoint = null;
        _metrics = null;
    }
}
