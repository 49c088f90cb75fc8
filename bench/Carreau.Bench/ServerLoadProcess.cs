using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Carreau.Bench;

/// <summary>A server run as a child process, so its CPU time and memory are its own.</summary>
internal sealed partial class ServerLoadProcess : IDisposable
{
    private readonly Process _process;

    private readonly bool _stopsWhenInputCloses;

    private ServerLoadProcess(Process process, int port, bool stopsWhenInputCloses)
    {
        _process = process;
        Port = port;
        _stopsWhenInputCloses = stopsWhenInputCloses;
    }

    public int Port { get; }

    /// <summary>The process's CPU time; what it had when it was killed, once it is gone.</summary>
    public TimeSpan CpuTime
    {
        get
        {
            if (_killed is { } last)
                return last;
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    private TimeSpan? _killed;

    /// <summary>Resident memory now, in MB.</summary>
    public double ResidentMegabytes
    {
        get
        {
            _process.Refresh();
            return _process.WorkingSet64 / (1024.0 * 1024.0);
        }
    }

    /// <summary>
    /// The room server next to this benchmark, on a free port of 127.0.0.1, with that many transports; a node of a
    /// cluster when given its Redis; serving its metrics on <paramref name="metrics"/> (ADDR:PORT) when given.
    /// </summary>
    public static ServerLoadProcess StartRoomServer(string dataDirectory, int maxPeers, string? redis = null, bool addressLimits = false, int transports = 1,
        string? metrics = null)
    {
        string dir = AppContext.BaseDirectory;
        string apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "Carreau.Server.exe" : "Carreau.Server");
        var start = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo(DotnetHost(), [Path.Combine(dir, "Carreau.Server.dll")]);
        // Every client of the benchmark comes from 127.0.0.1: unless the limits per address are what is measured,
        // the one address may hold them all.
        string peers = maxPeers.ToString(CultureInfo.InvariantCulture);
        foreach (var a in new[] { "--port", "0", "--data", dataDirectory, "--max-peers", peers, "--transports", transports.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        if (!addressLimits)
        {
            foreach (var a in new[] { "--max-per-address", peers, "--max-unanswered-per-address", peers })
                start.ArgumentList.Add(a);
        }
        if (redis is not null)
        {
            foreach (var a in new[] { "--redis", redis, "--public-address", "127.0.0.1" })
                start.ArgumentList.Add(a);
        }
        if (metrics is not null)
        {
            start.ArgumentList.Add("--metrics");
            start.ArgumentList.Add(metrics);
        }
        return Start(start, ListeningLine(), fromStandardError: true, stopsWhenInputCloses: false);
    }

    /// <summary>
    /// A redis-server of the benchmark's own on a free port of 127.0.0.1, with its files in <paramref name="directory"/>
    /// (never the machine's Redis service).
    /// </summary>
    public static ServerLoadProcess StartRedis(string directory)
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var start = new ProcessStartInfo("redis-server");
        foreach (var a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--dir", directory,
            "--save", "", "--appendonly", "no", "--daemonize", "no" })
            start.ArgumentList.Add(a);
        return Start(start, RedisReadyLine(), fromStandardError: false, stopsWhenInputCloses: false, port);
    }

    /// <summary>This benchmark again, serving as the bare echo server.</summary>
    public static ServerLoadProcess StartEchoServer()
    {
        var start = SelfStartInfo();
        start.ArgumentList.Add("server-load");
        start.ArgumentList.Add(ServerLoadCommand.EchoServerFlag);
        return Start(start, EchoLine(), fromStandardError: false, stopsWhenInputCloses: true);
    }

    /// <summary>This benchmark's own program, to start again with other arguments.</summary>
    public static ProcessStartInfo SelfStartInfo()
    {
        string self = Environment.ProcessPath!;
        return Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? new ProcessStartInfo(self, [Assembly.GetEntryAssembly()!.Location])
            : new ProcessStartInfo(self);
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    /// <param name="port">The port, when the process was told it; otherwise read from the ready line.</param>
    private static ServerLoadProcess Start(ProcessStartInfo start, Regex ready, bool fromStandardError, bool stopsWhenInputCloses, int port = 0)
    {
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardInput = true;
        start.UseShellExecute = false;
        var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {start.FileName}");
        var reader = fromStandardError ? process.StandardError : process.StandardOutput;
        var other = fromStandardError ? process.StandardOutput : process.StandardError;
        _ = other.ReadToEndAsync();
        var line = reader.ReadLineAsync();
        while (line.Wait(TimeSpan.FromSeconds(15)) && line.Result is { } text)
        {
            if (ready.Match(text) is { Success: true } m)
            {
                _ = reader.ReadToEndAsync(); // keep draining so the child never blocks on a full pipe
                return new ServerLoadProcess(process, port > 0 ? port : int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), stopsWhenInputCloses);
            }
            line = reader.ReadLineAsync();
        }
        process.Kill();
        throw new InvalidOperationException($"{start.FileName} did not report its port");
    }

    /// <summary>kill -9: the process ends at once, saying nothing to anyone.</summary>
    public void Kill()
    {
        var cpu = CpuTime;
        _process.Kill();
        _process.WaitForExit();
        _killed = cpu;
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.Close();
            if (!_stopsWhenInputCloses || !_process.WaitForExit(3000))
                _process.Kill();
            _process.WaitForExit();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
    }

    [GeneratedRegex(@"listening on [0-9.]+:(\d+)")]
    private static partial Regex ListeningLine();

    [GeneratedRegex(@"^echo listening on (\d+)")]
    private static partial Regex EchoLine();

    [GeneratedRegex(@"Ready to accept connections")]
    private static partial Regex RedisReadyLine();
}
