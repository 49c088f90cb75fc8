using System.Globalization;
using System.Net;
using Carreau.Net;

namespace Carreau.Server;

/// <summary>Everything the server can be told. The application identifier and the connection key are secrets of the deployment: never log them.</summary>
public sealed record ServerSettings
{
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>UDP port; 0 picks a free one (see <see cref="RoomServer.Port"/>).</summary>
    public int Port { get; init; } = ConnectionDefaults.Port;

    /// <summary>Folder of the leaderboard database.</summary>
    public string DataDirectory { get; init; } = DefaultDataDirectory();

    public string AppId { get; init; } = ConnectionDefaults.AppId;
    public string ConnectionKey { get; init; } = ConnectionDefaults.ConnectionKey;
    public int MaxPeers { get; init; } = 10_000;

    /// <summary>
    /// UDP transports sharing the port, each with a receive and a send thread; one carries about 1,500 rooms
    /// on a core. With more than one, the port is checked free first, but a program of the same user that also
    /// shares ports could still join it later and take a share.
    /// </summary>
    public int Transports { get; init; } = 1;

    /// <summary>
    /// LiteNetLib's own socket calls instead of the runtime's: less processor time, but a pause of the process ends
    /// their receive loop (the server then notices and stops, see <see cref="RoomServer.ReceiveStalled"/>).
    /// </summary>
    public bool NativeSockets { get; init; }
    public int DisconnectTimeoutMs { get; init; } = ConnectionDefaults.DisconnectTimeoutMs;
    public int MaxObjectsPerRoom { get; init; } = 1024;

    /// <summary>Messages a second one connection may send, over any two seconds; a game sends a few dozen (a few hundred while it waits for its opponent's ready).</summary>
    public int MaxMessagesPerSecond { get; init; } = 500;

    /// <summary>Bytes a second one connection may send, over any two seconds; a game sends a few kilobytes.</summary>
    public int MaxBytesPerSecond { get; init; } = 32 * 1024;

    /// <summary>
    /// Reliable packets waiting to be sent to one connection before it is dropped as too slow: each is at most one
    /// MTU (1,432 bytes), so this caps the queue's bytes too (2.9 MB). Above a room-mate's burst (two seconds at
    /// its message rate), so only a peer that really stops reading reaches it.
    /// </summary>
    public int MaxQueuedPackets { get; init; } = 2048;

    /// <summary>Open connections from one address (each game holds two: its room client and its leaderboard client).</summary>
    public int MaxConnectionsPerAddress { get; init; } = 32;

    /// <summary>Connections from one address that have not answered yet; more are refused until they do or expire.</summary>
    public int MaxUnansweredPerAddress { get; init; } = 8;

    /// <summary>Time a new connection has to answer from its address: a real one answers the first ping, sent after a quarter of the link timeout (at most 1 s).</summary>
    public int AnswerTimeoutMs { get; init; } = 3000;

    /// <summary>The most a reported score may grow over the stored one: what the biggest win pays (44 points).</summary>
    public int MaxScoreIncrease { get; init; } = Carreau.Net.Protocol.WinPoints.Most;

    /// <summary>The least time between two raises of a player's score: no game is over sooner (see <see cref="Leaderboard.ScoreRules"/>).</summary>
    public TimeSpan MinTimeBetweenRaises { get; init; } = Leaderboard.ScoreRules.FastestGame;

    /// <summary>
    /// The least time from a room filling to its game's credited end, and between two credited online games of
    /// one leaderboard player, winner or loser: the fastest of 20 headless games to 13 (the computer against the
    /// scripted player, at the game's own pace) took 170 s, so a pair of accounts playing each other, or several
    /// rooms at once, is credited no faster than honest players who win as fast as the game can be won.
    /// </summary>
    public TimeSpan ShortestOnlineGame { get; init; } = TimeSpan.FromSeconds(170);

    /// <summary>New leaderboard players one address may add in an hour (and at once); a household has a few.</summary>
    public int NewPlayersPerAddressPerHour { get; init; } = 10;

    /// <summary>How long the seat of a player whose link dropped mid-game is kept for it to come back; zero keeps none.</summary>
    public TimeSpan SeatGrace { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Most room messages kept for a seat that its client has not acknowledged; past it the seat cannot be resumed.</summary>
    public int SeatLogCapacity { get; init; } = 4096;

    /// <summary>
    /// Most bytes kept for one seat: over 35 s (the grace and the link timeout) of everything a room-mate's game
    /// sends, which a seat away for its whole grace needs. A client that reads but never acknowledges reaches it,
    /// and is dropped as too slow when it still acknowledges nothing a few seconds later.
    /// </summary>
    public int SeatLogBytes { get; init; } = 256 * 1024;

    /// <summary>Most bytes all seats' logs keep together; past it a seat holding over an eighth of its own bound overflows.</summary>
    public long SeatLogsTotalBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>
    /// Room codes one address may try at once, however many connections it opens, and how often it earns one more
    /// try after that; each try refused meanwhile sets it back one more (down to as many as the burst below empty).
    /// </summary>
    public int CodeAttemptBurst { get; init; } = 5;
    public TimeSpan CodeAttemptRefill { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Room codes all addresses together may try at once, and how often the server earns one more (20 a second).</summary>
    public int ServerCodeAttemptBurst { get; init; } = 100;
    public TimeSpan ServerCodeAttemptRefill { get; init; } = TimeSpan.FromMilliseconds(50);

    /// <summary>How long the code of a closed private room answers "expired" rather than "unknown" (and is not handed out again).</summary>
    public TimeSpan RetiredCodeMemory { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Most codes of closed private rooms remembered at once (about 100 bytes each); the oldest are forgotten first.</summary>
    public int RetiredCodeCapacity { get; init; } = 50_000;

    /// <summary>Private rooms one address may open at once, and how often it may open one more after that (70 in an hour at most).</summary>
    public int PrivateRoomBurst { get; init; } = 10;
    public TimeSpan PrivateRoomRefill { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// How late a private game's spectators see it: long enough that one cannot tell a player, live, what the other
    /// does (a throw is settled within a few seconds), short enough to watch with the players.
    /// </summary>
    public TimeSpan SpectatorDelay { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Most spectators of one game; more are refused ("SpectatorsFull").</summary>
    public int SpectatorsPerRoom { get; init; } = 16;

    /// <summary>Most spectators on the whole server; each costs what a player does, so a tenth of the peers.</summary>
    public int MaxSpectators { get; init; } = 1000;

    /// <summary>HOST:PORT of the cluster's Redis; null runs this process alone, with the leaderboard in SQLite.</summary>
    public string? Redis { get; init; }

    /// <summary>How near a ranked opponent's rating must be, by how long the players have waited.</summary>
    internal RankedWindow RankedWindow { get; init; } = RankedWindow.Default;

    /// <summary>How long a seat on another node of the cluster waits for its player to arrive.</summary>
    public TimeSpan SeatHoldTime { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The Redis password, from the environment only (CARREAU_REDIS_PASSWORD); a secret: never log it.</summary>
    public string? RedisPassword { get; init; }

    /// <summary>Where <c>/metrics</c> and <c>/healthz</c> are served over HTTP (port 0: a free one); null serves neither.</summary>
    public IPEndPoint? MetricsEndpoint { get; init; }

    /// <summary>HOST or HOST:PORT other nodes send players to; the port defaults to the one listened on.</summary>
    public string? PublicAddress { get; init; }

    public override string ToString() =>
        $"bind {BindAddress}:{Port}, data {DataDirectory}, max peers {MaxPeers}, transports {Transports}{(NativeSockets ? " (native sockets)" : "")}, timeout {DisconnectTimeoutMs} ms, seat grace {SeatGrace.TotalSeconds} s, " +
        $"per address {MaxConnectionsPerAddress} ({MaxUnansweredPerAddress} unanswered), per peer {MaxMessagesPerSecond} messages/s, " +
        $"{MaxBytesPerSecond} bytes/s, {MaxQueuedPackets} queued packets" +
        (Redis is null ? "" : $", cluster via Redis {Redis} as {PublicAddress ?? BindAddress.ToString()}") +
        (MetricsEndpoint is null ? "" : $", metrics on {MetricsEndpoint}");

    // Only named here: the stores make the folder when they open it. Made at once, it would stop a server whose user
    // cannot write its home (a service's dynamic user) before its --data was even read.
    private static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            "CarreauServer");

    /// <summary>The SQLite leaderboard file to copy into Redis, for a run that only imports.</summary>
    public string? ImportLeaderboard { get; init; }

    /// <summary>This node's address for players, HOST:PORT, once the port listened on is known.</summary>
    public string PublicEndpoint(int listeningPort)
    {
        string address = PublicAddress ?? BindAddress.ToString();
        return address.Contains(':') ? address : $"{address}:{listeningPort.ToString(CultureInfo.InvariantCulture)}";
    }
}
