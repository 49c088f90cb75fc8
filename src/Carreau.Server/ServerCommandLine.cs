/*
 * Turns the command line and a few environment variables into one ServerSettings. Root creates a
 * ServerCommandLine, registers its options, adds the rules that span several of them and sets the
 * action. Address-like options check their own text during parsing, and Root's validator then
 * compares options with each other. Only a command line without errors reaches the action, where
 * Read lays the values over Defaults and serve's result becomes the exit code. Values are looked
 * up by option instance, so registering, validating and reading must share one ServerCommandLine.
 */
using System.CommandLine;
using System.Net;
using Carreau.CommandLine;
using Carreau.Net;

namespace Carreau.Server;

/// <summary>
/// The server's command line. To add an option: a field here, its entry in <see cref="All"/>, and where
/// <see cref="Read"/> puts it in <see cref="ServerSettings"/>. The secrets may come from the environment instead
/// (CARREAU_APP_ID, CARREAU_CONNECTION_KEY); the command line wins.
/// </summary>
public sealed class ServerCommandLine
{
    /// <summary>
    /// Source of the defaults given to the options and the base that Read copies, so a setting
    /// without an option, such as SeatLogCapacity, keeps its value from ServerSettings.
    /// </summary>
    private static readonly ServerSettings Defaults = new();

    private readonly Option<int> _port = OptionKinds.WholeNumber("--port", "UDP port (0 picks a free port)", Defaults.Port, 0, 65535);

    /// <summary>
    /// Stays null when not given, and Read then fills in Defaults.BindAddress. The default in the
    /// description is typed by hand, so it must change together with ServerSettings.
    /// </summary>
    private readonly Option<IPAddress?> _bind = new("--bind")
    {
        HelpName = "ADDR",
        Description = "IPv4 address to listen on (0.0.0.0 for every interface) [default: 127.0.0.1]",
        CustomParser = r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // TryParse also accepts IPv6 text such as "::1"; the family test turns that down.
            if (IPAddress.TryParse(text, out var a) && a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
                return a;
            r.AddError($"--bind needs an IPv4 address such as 127.0.0.1 or 0.0.0.0, not '{text}'");
            // The null is never served: the error just added keeps the action from running.
            return null;
        },
    };

    private readonly Option<string?> _data = OptionKinds.NonEmptyText("--data", "DIR", "folder of the leaderboard database", Defaults.DataDirectory);

    /// <summary>
    /// The last argument only words the default for the reader. The option itself yields null when
    /// absent, which lets Read go on to the environment and then to Defaults.
    /// </summary>
    private readonly Option<string?> _appId = OptionKinds.NonEmptyText("--app-id", "ID",
        "application identifier clients must present (or env CARREAU_APP_ID)", "the unmodified game's");

    private readonly Option<string?> _connectionKey = OptionKinds.NonEmptyText("--connection-key", "KEY",
        "connection key clients must present (or env CARREAU_CONNECTION_KEY)", "the unmodified game's");

    private readonly Option<int> _maxPeers = OptionKinds.WholeNumber("--max-peers", "most simultaneous connections", Defaults.MaxPeers, 1, 1_000_000);

    private readonly Option<int> _transports = OptionKinds.WholeNumber("--transports",
        "UDP transports sharing the port, each with its own receive and send thread (about 1,500 rooms each)", Defaults.Transports, 1, 64);

    /// <summary>
    /// The upper bound is also the default, so this option can only shorten the timeout, down to
    /// 500 ms.
    /// </summary>
    private readonly Option<int> _timeout = OptionKinds.WholeNumber("--timeout-ms", "silence in milliseconds before a peer is dropped",
        Defaults.DisconnectTimeoutMs, 500, ConnectionDefaults.DisconnectTimeoutMs);

    private readonly Option<int> _maxScoreStep = OptionKinds.WholeNumber("--max-score-step", "most a reported score may grow in one report",
        Defaults.MaxScoreIncrease, 1, 1_000_000);

    private readonly Option<string?> _redis = Address("--redis", "HOST:PORT",
        "run as one node of a cluster: matchmaking and the leaderboard shared in this Redis", "alone, leaderboard in SQLite", portRequired: true);

    /// <summary>
    /// The port may be left out because ServerSettings.PublicEndpoint appends the listening port to
    /// a value without a colon.
    /// </summary>
    private readonly Option<string?> _publicAddress = Address("--public-address", "HOST[:PORT]",
        "where players reach this node when another node sends them here", "--bind and the port listened on", portRequired: false);

    private readonly Option<string?> _importLeaderboard = OptionKinds.NonEmptyText("--import-leaderboard", "FILE",
        "copy this SQLite leaderboard.db into the --redis board (each player keeps the better score), then exit", "no import");

    private readonly Option<int> _maxPerAddress = OptionKinds.WholeNumber("--max-per-address", "most open connections from one address",
        Defaults.MaxConnectionsPerAddress, 1, 1_000_000);

    private readonly Option<int> _maxUnanswered = OptionKinds.WholeNumber("--max-unanswered-per-address",
        "most connections from one address that have not answered yet", Defaults.MaxUnansweredPerAddress, 1, 1_000_000);

    private readonly Option<int> _peerMessages = OptionKinds.WholeNumber("--peer-messages-per-second",
        "messages a second a connection may send before it is dropped", Defaults.MaxMessagesPerSecond, 1, 1_000_000);

    private readonly Option<int> _peerBytes = OptionKinds.WholeNumber("--peer-bytes-per-second",
        "bytes a second a connection may send before it is dropped", Defaults.MaxBytesPerSecond, 1024, 1_000_000_000);

    /// <summary>
    /// The setting is a TimeSpan but the option counts whole seconds: 30 s becomes 30 here and Read
    /// turns it back. The cast would cut the fraction off a default such as 1.5 s.
    /// </summary>
    private readonly Option<int> _graceSeconds = OptionKinds.WholeNumber("--grace-seconds",
        "how long the seat of a player whose link dropped mid-game is kept for it to come back (0: none)", (int)Defaults.SeatGrace.TotalSeconds, 0, 300);

    private readonly Option<IPEndPoint?> _metrics = new("--metrics")
    {
        HelpName = "ADDR:PORT",
        Description = "serve /metrics (Prometheus) and /healthz over HTTP on this IPv4 address and TCP port (port 0 picks a free one, logged) [default: off]",
        CustomParser = r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (IPEndPoint.TryParse(text, out var endpoint) && endpoint.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && text.Contains(':'))
                return endpoint;
            r.AddError($"--metrics takes an IPv4 address and a port such as 127.0.0.1:9105, not '{text}'");
            return null;
        },
    };
    private readonly Option<int> _spectatorDelay = OptionKinds.WholeNumber("--spectator-delay-ms",
        "how late the spectators of a private game see it", (int)Defaults.SpectatorDelay.TotalMilliseconds, 0, 60_000);

    private readonly Option<int> _maxSpectators = OptionKinds.WholeNumber("--max-spectators",
        "most spectators on the whole server (16 at most for one game)", Defaults.MaxSpectators, 0, 1_000_000);

    private readonly Option<bool> _nativeSockets = new("--native-sockets")
    {
        Description = "read the socket through LiteNetLib's own system calls: a tenth less processor time, but a pause of the process " +
            "(SIGSTOP, a suspended machine) ends their receive loop, and the server then exits with code 3 for its supervisor to restart it",
    };

    /// <summary>
    /// Root registers just what is listed here; an option left out would be rejected on the command
    /// line as unknown.
    /// </summary>
    private IEnumerable<Option> All =>
        [_port, _bind, _data, _appId, _connectionKey, _maxPeers, _transports, _nativeSockets, _timeout, _maxScoreStep, _graceSeconds, _redis, _publicAddress, _importLeaderboard,
            _metrics, _maxPerAddress, _maxUnanswered, _peerMessages, _peerBytes, _spectatorDelay, _maxSpectators];

    /// <summary>The server's root command; a clean command line calls <paramref name="serve"/> with the settings it gives.</summary>
    public static RootCommand Root(Func<string, string?> environment, Func<ServerSettings, int> serve)
    {
        var line = new ServerCommandLine();
        var root = new RootCommand("Carreau room server: rooms for online games and the leaderboard, over UDP.");
        foreach (var option in line.All)
            root.Options.Add(option);
        // Rules over several options belong on the command, since one option's validator should
        // not depend on another's value.
        root.Validators.Add(r =>
        {
            bool clustered = r.GetValue(line._redis) is not null;
            if (r.GetValue(line._importLeaderboard) is not null && !clustered)
                r.AddError("--import-leaderboard needs --redis");
            if (clustered && r.GetValue(line._publicAddress) is null && IPAddress.Any.Equals(r.GetValue(line._bind)))
                r.AddError("--redis with --bind 0.0.0.0 needs --public-address: the address players reach this node at");
        });
        root.SetAction(result => serve(line.Read(result, environment)));
        return root;
    }

    /// <summary>
    /// For the two secrets the order is option, non-empty variable, default. The Redis password has
    /// no option, so it comes from its variable or stays null.
    /// </summary>
    private ServerSettings Read(ParseResult r, Func<string, string?> environment) => Defaults with
    {
        Port = r.GetValue(_port),
        BindAddress = r.GetValue(_bind) ?? Defaults.BindAddress,
        DataDirectory = r.GetValue(_data) ?? Defaults.DataDirectory,
        AppId = r.GetValue(_appId) ?? NonEmpty(environment("CARREAU_APP_ID")) ?? Defaults.AppId,
        ConnectionKey = r.GetValue(_connectionKey) ?? NonEmpty(environment("CARREAU_CONNECTION_KEY")) ?? Defaults.ConnectionKey,
        MaxPeers = r.GetValue(_maxPeers),
        Transports = r.GetValue(_transports),
        NativeSockets = r.GetValue(_nativeSockets),
        DisconnectTimeoutMs = r.GetValue(_timeout),
        MaxScoreIncrease = r.GetValue(_maxScoreStep),
        Redis = r.GetValue(_redis),
        RedisPassword = NonEmpty(environment("CARREAU_REDIS_PASSWORD")),
        PublicAddress = r.GetValue(_publicAddress),
        ImportLeaderboard = r.GetValue(_importLeaderboard),
        MaxConnectionsPerAddress = r.GetValue(_maxPerAddress),
        MaxUnansweredPerAddress = r.GetValue(_maxUnanswered),
        MaxMessagesPerSecond = r.GetValue(_peerMessages),
        MaxBytesPerSecond = r.GetValue(_peerBytes),
        SeatGrace = TimeSpan.FromSeconds(r.GetValue(_graceSeconds)),
        MetricsEndpoint = r.GetValue(_metrics),
        SpectatorDelay = TimeSpan.FromMilliseconds(r.GetValue(_spectatorDelay)),
        MaxSpectators = r.GetValue(_maxSpectators),
    };

    /// <summary>HOST:PORT, or HOST alone when the port may be left out.</summary>
    private static Option<string?> Address(string name, string helpName, string description, string absent, bool portRequired)
    {
        var option = OptionKinds.Text(name, helpName, description, absent);
        option.Validators.Add(r =>
        {
            string value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // Splits at the last colon: "cache:6379" gives host "cache" and port 6379, while
            // "::1:6379" gives host "::1", which the colon test below refuses.
            int colon = value.LastIndexOf(':');
            string host = colon < 0 ? value : value[..colon];
            // Without a colon the value passes only where the port is optional. After a colon,
            // NumberStyles.None admits digits alone, so "cache:", "cache:+80" and "cache: 80"
            // fail, as do 0 and 65536 by range.
            bool portOk = colon < 0
                ? !portRequired
                : int.TryParse(value.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture,
                    out int port) && port is >= 1 and <= 65535;
            if (host.Length == 0 || host.Contains(':') || host.Any(char.IsWhiteSpace) || !portOk)
                r.AddError($"{name} takes {helpName}, not '{value}'");
        });
        return option;
    }

    /// <summary>
    /// Makes a variable that is set but empty count as unset, so the ?? chain in Read moves on to
    /// the next source.
    /// </summary>
    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
