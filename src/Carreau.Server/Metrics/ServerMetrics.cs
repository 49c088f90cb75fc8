using System.Diagnostics;
using Carreau.Net.Protocol;
using Prometheus;

namespace Carreau.Server.Metrics;

/// <summary>
/// What an operator watches of one room server, in the Prometheus model, in a registry of its own (several servers
/// may share a process, as in the tests). Most values are read from the server when a scrape comes; the relay
/// latency is observed as messages pass, and in a cluster a timer measures the Redis round trip.
/// </summary>
internal sealed class ServerMetrics : IDisposable
{
    private static readonly TimeSpan RedisProbeInterval = TimeSpan.FromSeconds(5);

    private readonly CollectorRegistry _registry = Prometheus.Metrics.NewCustomRegistry();
    private readonly Histogram _relayLatency;
    private readonly Histogram _redisRoundTrip;
    private readonly Func<Task<TimeSpan>>? _pingRedis;
    private readonly Timer? _redisProbe;
    private int _probing;

    /// <param name="server">The server whose figures are read at each scrape.</param>
    /// <param name="pingRedis">One round trip to the cluster's Redis, timed; null for a server on its own.</param>
    public ServerMetrics(RoomServer server, Func<Task<TimeSpan>>? pingRedis)
    {
        var factory = Prometheus.Metrics.WithCustomRegistry(_registry);
        var stats = server.Stats;

        var rooms = factory.CreateGauge("carreau_rooms", "Rooms open on this server.");
        var seats = factory.CreateGauge("carreau_seats", "Seats taken in this server's rooms, away ones included.");
        var away = factory.CreateGauge("carreau_seats_away", "Seats whose player's link is down, kept for the player's return.");
        var players = factory.CreateGauge("carreau_players_connected", "Connections open now (a game holds two: its room and its leaderboard client).");
        var ranked = factory.CreateGauge("carreau_ranked_waiting", "Ranked seekers of this server not yet paired.");
        var seatLogs = factory.CreateGauge("carreau_seat_log_bytes", "Bytes the seats' logs of unacknowledged room messages keep.");
        var queue = factory.CreateGauge("carreau_leaderboard_queue_depth", "Leaderboard work waiting: online wins to write, writes, reads.",
            new GaugeConfiguration { LabelNames = ["queue"] });
        // The cluster's figures show on cluster nodes only: a server on its own has no Redis to be up or down.
        var redisUp = factory.CreateGauge("carreau_redis_up", "1 while the cluster's Redis answers, 0 while it does not.",
            new GaugeConfiguration { SuppressInitialValue = true });

        var messages = factory.CreateCounter("carreau_messages_received_total", "Messages received from clients.");
        var events = factory.CreateCounter("carreau_relayed_events_total", "Match events relayed between the players of a room.");
        var states = factory.CreateCounter("carreau_relayed_states_total", "Object positions relayed between the players of a room.");
        var droppedMessages = factory.CreateCounter("carreau_dropped_messages_total", "Messages thrown away, by reason.",
            new CounterConfiguration { LabelNames = ["reason"] });
        var droppedPeers = factory.CreateCounter("carreau_dropped_peers_total", "Connections the server ended, by reason.",
            new CounterConfiguration { LabelNames = ["reason"] });
        var refused = factory.CreateCounter("carreau_refused_connections_total", "Connection requests refused (bad identifiers, full server, too many from one address).");
        var cookies = factory.CreateCounter("carreau_address_cookies_sent_total", "Connection requests answered with a cookie to echo (every game's first try, and each forged one).");
        var codes = factory.CreateCounter("carreau_refused_room_codes_total", "Private room codes that found no room or came too fast.");
        var settled = factory.CreateCounter("carreau_online_wins_settled_total", "Online wins the rooms' games settled.");
        var credited = factory.CreateCounter("carreau_online_wins_credited_total", "Online wins the leaderboard took.");
        var takenOver = factory.CreateCounter("carreau_rooms_taken_over_total", "Rooms of dead cluster nodes taken over here.");
        var outages = factory.CreateCounter("carreau_redis_outages_total", "Times this node lost the cluster's Redis.",
            new CounterConfiguration { SuppressInitialValue = true });

        _relayLatency = factory.CreateHistogram("carreau_relay_latency_seconds",
            "Time from a room message's arrival to its copies being queued for the other seats (they leave on the transport's next millisecond tick).",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.000002, 2, 16) });
        _redisRoundTrip = factory.CreateHistogram("carreau_redis_round_trip_seconds", "Round trip of a ping to the cluster's Redis, every 5 s.",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.0001, 2, 16), SuppressInitialValue = true });

        _registry.AddBeforeCollectCallback(() =>
        {
            rooms.Set(server.RoomCount);
            seats.Set(server.SeatCount);
            away.Set(server.AwaySeats);
            players.Set(server.ConnectedPeers);
            ranked.Set(server.RankedWaiting);
            seatLogs.Set(server.SeatLogBytes);
            var (credits, writes, reads) = server.LeaderboardQueues;
            queue.WithLabels("credits").Set(credits);
            queue.WithLabels("writes").Set(writes);
            queue.WithLabels("reads").Set(reads);

            messages.IncTo(stats.Messages);
            events.IncTo(stats.RelayedEvents);
            states.IncTo(stats.RelayedStates);
            droppedMessages.WithLabels("oversized").IncTo(stats.DroppedOversized);
            droppedMessages.WithLabels("unknown").IncTo(stats.DroppedUnknown);
            droppedMessages.WithLabels("malformed").IncTo(stats.DroppedMalformed);
            droppedMessages.WithLabels("not_in_room").IncTo(stats.DroppedNotInRoom);
            droppedMessages.WithLabels("not_owner").IncTo(stats.DroppedNotOwner);
            droppedPeers.WithLabels("too_fast").IncTo(stats.DroppedTooFast);
            droppedPeers.WithLabels("slow_receiver").IncTo(stats.DroppedSlowReceivers);
            droppedPeers.WithLabels("no_answer").IncTo(stats.DroppedUnanswered);
            refused.IncTo(stats.RejectedConnections);
            cookies.IncTo(stats.CookiesSent);
            codes.IncTo(stats.RefusedCodes);
            settled.IncTo(stats.SettledWins);
            credited.IncTo(stats.CreditedWins);
            takenOver.IncTo(stats.RoomsTakenOver);
            if (server.ClusterAvailable is { } up)
            {
                redisUp.Set(up ? 1 : 0);
                outages.IncTo(server.ClusterOutages);
                outages.Publish();
            }
        });

        _pingRedis = pingRedis;
        if (pingRedis is not null)
            _redisProbe = new Timer(_ => ProbeRedis(), null, TimeSpan.Zero, RedisProbeInterval);
    }

    /// <summary>Writes every metric, as a scrape of <c>/metrics</c> gets them.</summary>
    public Task WriteAsync(Stream output, CancellationToken cancel) => _registry.CollectAndExportAsTextAsync(output, cancel);

    /// <summary>
    /// Called once a received message has been handled, with the <see cref="Stopwatch"/> timestamp of its arrival:
    /// the messages a room relays to its other seats are timed.
    /// </summary>
    public void Handled(IClientMessage message, long arrival)
    {
        if (message is RaiseEventMessage or InstantiateMessage or DestroyMessage or ObjectStateMessage)
            _relayLatency.Observe(Stopwatch.GetElapsedTime(arrival).TotalSeconds);
    }

    private async void ProbeRedis()
    {
        // One probe at a time: a Redis slower than the interval is measured, not piled up on.
        if (Interlocked.Exchange(ref _probing, 1) == 1)
            return;
        try
        {
            _redisRoundTrip.Observe((await _pingRedis!().ConfigureAwait(false)).TotalSeconds);
        }
        catch (Exception e)
        {
            // An unreachable Redis shows in carreau_redis_up and its outages counter; a timer thread must not throw.
            Log.Debug($"metrics: Redis ping failed: {e.Message}");
        }
        finally
        {
            Volatile.Write(ref _probing, 0);
        }
    }

    public void Dispose() => _redisProbe?.Dispose();
}
