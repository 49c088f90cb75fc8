using System.Net;
using Carreau.Net.Testing;
using Carreau.Net.Tests.Cluster;
using Carreau.Server;
using Carreau.Server.Metrics;

namespace Carreau.Net.Tests.Operations;

/// <summary>The server's metrics and health over real HTTP on 127.0.0.1, with real clients playing in its rooms.</summary>
[Trait("Category", "Online")]
public sealed class MetricsTests
{
    private static readonly ServerSettings WithMetrics = new() { MetricsEndpoint = new IPEndPoint(IPAddress.Loopback, 0) };

    [Fact]
    public void Scrape_AfterAPlayedRound_CountsTheRoomItsSeatsAndWhatWasRelayedAndDropped()
    {
        using var server = new TestServer(WithMetrics);
        int port = server.Server.MetricsPort!.Value;
        var before = MetricsScrape.Of(port);
        Assert.Equal(0, before["carreau_rooms"]);
        Assert.Equal(0, before["carreau_relayed_events_total"]);
        Assert.Equal(0, before["carreau_relay_latency_seconds_count"]);

        using var a = new TestClient();
        using var b = new TestClient();
        Wait.InOneRoom(server, 2, a, b);
        PlayedRound.Play(a, b, 2);
        using var raw = new RawPeer(server.Port, RawPeer.Hello(TestServer.AppId, TestServer.Key));
        Wait.For(() => { raw.Service(); return raw.Connected; }, a, b);
        raw.Send([0xFF, 1, 2]);
        Wait.For(() => { raw.Service(); return server.Server.Stats.DroppedUnknown == 1; }, a, b);

        var after = MetricsScrape.Of(port);
        Assert.Equal(1, after["carreau_rooms"]);
        Assert.Equal(2, after["carreau_seats"]);
        Assert.Equal(0, after["carreau_seats_away"]);
        Assert.Equal(3, after["carreau_players_connected"]);
        // The loser's throw and finish, then the scorer's reports and finishes of two balls.
        long relayed = server.Server.Stats.RelayedEvents;
        Assert.True(relayed >= 2 + 2 * 2, $"{relayed} events relayed");
        Assert.Equal(relayed, after["carreau_relayed_events_total"]);
        Assert.True(after["carreau_relay_latency_seconds_count"] >= relayed, after.Text);
        Assert.Equal(after["carreau_relay_latency_seconds_count"], after["carreau_relay_latency_seconds_bucket{le=\"+Inf\"}"]);
        Assert.True(after["carreau_messages_received_total"] > relayed);
        Assert.Equal(1, after["carreau_dropped_messages_total{reason=\"unknown\"}"]);
        Assert.Equal(0, after["carreau_dropped_messages_total{reason=\"malformed\"}"]);
        Assert.Equal(0, after["carreau_dropped_peers_total{reason=\"too_fast\"}"]);
        Assert.Equal(0, after["carreau_leaderboard_queue_depth{queue=\"credits\"}"]);
        // A server on its own has no Redis to report on.
        Assert.DoesNotContain(after.Samples.Keys, sample => sample.StartsWith("carreau_redis", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("GET", "/healthz", HttpStatusCode.OK, "ok\n")]
    [InlineData("HEAD", "/healthz", HttpStatusCode.OK, "")]
    [InlineData("GET", "/healthz?probe=lb", HttpStatusCode.OK, "ok\n")]
    [InlineData("GET", "/", HttpStatusCode.NotFound, "/metrics or /healthz\n")]
    [InlineData("POST", "/metrics", HttpStatusCode.MethodNotAllowed, "GET or HEAD only\n")]
    public void HttpPort_OfARunningServer_AnswersHealthAndRefusesTheRest(string method, string path, HttpStatusCode status, string body)
    {
        using var server = new TestServer(WithMetrics);
        Assert.Equal((status, body), MetricsScrape.Request(server.Server.MetricsPort!.Value, new HttpMethod(method), path));
    }

    [Fact]
    public void Health_OfAServerThatShouldGetNoPlayers_IsUnavailableWithTheReason()
    {
        string? reason = null;
        using var endpoint = MetricsEndpoint.Start(new IPEndPoint(IPAddress.Loopback, 0), (_, _) => Task.CompletedTask, () => reason);
        Assert.Equal(HttpStatusCode.OK, MetricsScrape.Request(endpoint.Port, HttpMethod.Get, "/healthz").Status);
        reason = "stopping";
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "stopping\n"), MetricsScrape.Request(endpoint.Port, HttpMethod.Get, "/healthz"));
    }

    [Fact]
    public void HttpPort_AfterTheServerStopped_IsClosed()
    {
        var server = new TestServer(WithMetrics);
        int port = server.Server.MetricsPort!.Value;
        server.Dispose();
        Assert.Null(server.Server.MetricsPort);
        Assert.Throws<HttpRequestException>(() => MetricsScrape.Request(port, HttpMethod.Get, "/healthz"));
    }

    [Fact]
    public void Server_WithoutMetrics_OpensNoHttpPort()
    {
        using var server = new TestServer();
        Assert.Null(server.Server.MetricsPort);
    }

    [RedisFact]
    public void Scrape_OfAClusterNode_ShowsRedisUpAndItsRoundTrip()
    {
        using var cluster = new TestCluster(1, settings: WithMetrics);
        int port = cluster.Nodes[0].Server.MetricsPort!.Value;
        MetricsScrape scrape = MetricsScrape.Of(port);
        // The first ping goes as the node starts; its answer may still be on its way.
        Assert.True(Wait.Until(() => (scrape = MetricsScrape.Of(port)).Samples.GetValueOrDefault("carreau_redis_round_trip_seconds_count") >= 1, TestCluster.Patience),
            scrape.Text);
        Assert.Equal(1, scrape["carreau_redis_up"]);
        Assert.Equal(0, scrape["carreau_redis_outages_total"]);
        Assert.True(scrape["carreau_redis_round_trip_seconds_sum"] > 0);
    }
}
