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
    public int DisconnectTimeoutMs { get; init; } = ConnectionDefaults.DisconnectTimeoutMs;
    public int MaxObjectsPerRoom { get; init; } = 1024;

    /// <summary>The most a reported score may grow over the stored one; a won game earns at most 8 points.</summary>
    public int MaxScoreIncrease { get; init; } = 8;

    /// <summary>Room codes one connection may try at once, and how often it earns one more try after that.</summary>
    public int CodeAttemptBurst { get; init; } = 5;
    public TimeSpan CodeAttemptRefill { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long the code of a closed private room answers "expired" rather than "unknown" (and is not handed out again).</summary>
    public TimeSpan RetiredCodeMemory { get; init; } = TimeSpan.FromHours(1);

    public override string ToString() =>
        $"bind {BindAddress}:{Port}, data {DataDirectory}, max peers {MaxPeers}, timeout {DisconnectTimeoutMs} ms";

    private static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "CarreauServer");

    public const string Usage = """
        usage: Carreau.Server [options]
          --port N             UDP port (default 5055; 0 picks a free port)
          --bind ADDR          IPv4 address to listen on (default 127.0.0.1; 0.0.0.0 for every interface)
          --data DIR           folder of the leaderboard database (default: the user's local application data)
          --app-id ID          application identifier clients must present (env CARREAU_APP_ID)
          --connection-key K   connection key clients must present (env CARREAU_CONNECTION_KEY)
          --max-peers N        most simultaneous connections (default 10000)
          --timeout-ms N       silence before a peer is dropped, 500 to 5000 (default 5000)
          --max-score-step N   most a reported score may grow in one report (default 8)
        """;

    /// <summary>Reads the command line, then the environment for the secrets. Throws <see cref="FormatException"/> with a readable message.</summary>
    public static ServerSettings Parse(string[] args, Func<string, string?> environment)
    {
        var s = new ServerSettings();
        if (environment("CARREAU_APP_ID") is { Length: > 0 } appId)
            s = s with { AppId = appId };
        if (environment("CARREAU_CONNECTION_KEY") is { Length: > 0 } key)
            s = s with { ConnectionKey = key };
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{name} needs a value");
            int Int(int min, int max)
            {
                string v = Value();
                return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
                    ? n
                    : throw new FormatException($"{name} must be a whole number from {min} to {max}");
            }
            s = name switch
            {
                "--port" => s with { Port = Int(0, 65535) },
                "--bind" => s with { BindAddress = ParseBind(Value()) },
                "--data" => s with { DataDirectory = Value() },
                "--app-id" => s with { AppId = NonEmpty(name, Value()) },
                "--connection-key" => s with { ConnectionKey = NonEmpty(name, Value()) },
                "--max-peers" => s with { MaxPeers = Int(1, 1_000_000) },
                "--timeout-ms" => s with { DisconnectTimeoutMs = Int(500, ConnectionDefaults.DisconnectTimeoutMs) },
                "--max-score-step" => s with { MaxScoreIncrease = Int(1, 1_000_000) },
                _ => throw new FormatException($"unknown option {name}"),
            };
        }
        return s;
    }

    private static string NonEmpty(string name, string value) =>
        value.Length > 0 ? value : throw new FormatException($"{name} must not be empty");

    private static IPAddress ParseBind(string value) =>
        IPAddress.TryParse(value, out var a) && a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork
            ? a
            : throw new FormatException($"--bind needs an IPv4 address such as 127.0.0.1 or 0.0.0.0, not '{value}'");
}
