using Carreau.Engine;
using StackExchange.Redis;

namespace Carreau.Server.Cluster;

/// <summary>
/// The cluster's shared Redis. Commands fail at once while it is unreachable (nothing queues up behind an outage);
/// the client library reconnects by itself. Losing and regaining it is logged once each way.
/// </summary>
internal sealed class ClusterStore : IDisposable
{
    /// <summary>Every key this server writes starts with this, so a Redis can be shared with other programs.</summary>
    public const string Prefix = "carreau:";

    private readonly ConnectionMultiplexer _redis;
    private int _available = 1;
    private int _outages;

    private ClusterStore(ConnectionMultiplexer redis, string endpoint)
    {
        _redis = redis;
        Endpoint = endpoint;
        Database = redis.GetDatabase();
        redis.ConnectionFailed += (_, e) => MarkUnavailable(e.Exception?.Message ?? e.FailureType.ToString());
        redis.ConnectionRestored += (_, _) => MarkAvailable();
        if (!redis.IsConnected)
            MarkUnavailable("not reachable at start");
    }

    public string Endpoint { get; }
    public IDatabase Database { get; }

    /// <summary>False from a lost connection or a failed command until the connection is back.</summary>
    public bool IsAvailable => Volatile.Read(ref _available) == 1 && _redis.IsConnected;

    /// <summary>How many times Redis was lost: one log line each.</summary>
    public int Outages => Volatile.Read(ref _outages);

    /// <summary>Connects to HOST:PORT; the server starts even when Redis is down and uses it once it is up.</summary>
    public static ClusterStore Connect(string endpoint, string? password = null)
    {
        var options = new ConfigurationOptions
        {
            AbortOnConnectFail = false,
            BacklogPolicy = BacklogPolicy.FailFast,
            ConnectTimeout = 2000,
            SyncTimeout = 2000,
            AsyncTimeout = 2000,
            ReconnectRetryPolicy = new LinearRetry(500),
            ClientName = "carreau-server",
            Password = password,
        };
        options.EndPoints.Add(endpoint);
        return new ClusterStore(ConnectionMultiplexer.Connect(options), endpoint);
    }

    /// <summary>Runs a script; a failure marks the store unavailable (logged once) and is rethrown for the caller's fallback.</summary>
    public async Task<RedisResult> Run(string script, RedisKey[] keys, RedisValue[] values)
    {
        try
        {
            var result = await Database.ScriptEvaluateAsync(script, keys, values).ConfigureAwait(false);
            MarkAvailable();
            return result;
        }
        catch (Exception e) when (IsOutage(e))
        {
            MarkUnavailable(e.Message);
            throw;
        }
    }

    /// <summary>The errors that mean "Redis is not there now", as opposed to a fault in a script.</summary>
    public static bool IsOutage(Exception e) => e is RedisConnectionException or RedisTimeoutException or TimeoutException;

    private void MarkUnavailable(string why)
    {
        if (Interlocked.Exchange(ref _available, 0) != 1)
            return;
        Interlocked.Increment(ref _outages);
        Log.Warn($"cluster: Redis at {Endpoint} unreachable ({why}); rooms go on, new games match on this node, the leaderboard answers unavailable");
    }

    private void MarkAvailable()
    {
        if (_redis.IsConnected && Interlocked.Exchange(ref _available, 1) == 0)
            Log.Info($"cluster: Redis at {Endpoint} reachable again");
    }

    public void Dispose() => _redis.Dispose();
}
