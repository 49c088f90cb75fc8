using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Carreau.Net.Testing;

/// <summary>
/// A room server node in a process of its own, so a test can kill it outright, without any goodbye, or stop and
/// continue it as a shell's Ctrl+Z and fg (or a suspended machine) do.
/// </summary>
public sealed partial class NodeProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly string _data = Directory.CreateTempSubdirectory("carreau-node-").FullName;

    /// <param name="redis">The cluster's Redis; null: a server on its own.</param>
    /// <param name="graceSeconds">How long the node keeps a dropped player's seat; null: the server's default.</param>
    /// <param name="appId">The application identifier games must present: the tests' own unless told (a game's default).</param>
    /// <param name="options">More of the server's options.</param>
    public NodeProcess(string? redis, int timeoutMs, int? graceSeconds = null, string appId = TestSecrets.AppId, string key = TestSecrets.Key, params string[] options)
        : this(redis, timeoutMs, graceSeconds, appId, key, null, options)
    {
    }

    /// <summary>A server on its own, with more variables in its environment (as a service manager sets them) and more of its options.</summary>
    public NodeProcess(IReadOnlyDictionary<string, string> environment, int timeoutMs, params string[] options)
        : this(null, timeoutMs, null, TestSecrets.AppId, TestSecrets.Key, environment, options)
    {
    }

    private NodeProcess(string? redis, int timeoutMs, int? graceSeconds, string appId, string key, IReadOnlyDictionary<string, string>? environment, string[] options)
    {
        string dir = AppContext.BaseDirectory;
        // In a session of its own: stopped in the test run's process group, the node would be sent SIGHUP (and die)
        // the moment that group became orphaned, as it does whenever another process of the run exits in a
        // script without job control. setsid execs in place, so the node keeps the pid it is signalled by.
        var start = new ProcessStartInfo("setsid")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        foreach (var a in new[] { Path.Combine(dir, "Carreau.Server.dll"), "--port", "0", "--data", _data, "--timeout-ms", timeoutMs.ToString() })
            start.ArgumentList.Add(a);
        if (redis is not null)
        {
            foreach (var a in new[] { "--redis", redis, "--public-address", "127.0.0.1" })
                start.ArgumentList.Add(a);
        }
        if (graceSeconds is { } grace)
        {
            start.ArgumentList.Add("--grace-seconds");
            start.ArgumentList.Add(grace.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        foreach (var o in options)
            start.ArgumentList.Add(o);
        // The secrets go through the environment, as a deployment passes them.
        start.Environment["CARREAU_APP_ID"] = appId;
        start.Environment["CARREAU_CONNECTION_KEY"] = key;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        _process = Process.Start(start) ?? throw new InvalidOperationException("cannot start the node");
        _ = _process.StandardOutput.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            var line = _process.StandardError.ReadLineAsync();
            if (!line.Wait(Patience) || line.Result is not { } text)
                break;
            if (Listening().Match(text) is { Success: true } m)
            {
                Port = int.Parse(m.Groups[1].Value);
                _log = _process.StandardError.ReadToEndAsync();
                return;
            }
        }
        Kill();
        throw new InvalidOperationException("the node did not report its port");
    }

    public int Port { get; }

    /// <summary>The node's process id (setsid runs it in place).</summary>
    public int ProcessId => _process.Id;

    private readonly Task<string> _log = Task.FromResult("");

    /// <summary>The exit code once the node has ended by itself within <paramref name="patience"/>; null while it runs.</summary>
    public int? WaitForExit(TimeSpan patience) => _process.WaitForExit(patience) ? _process.ExitCode : null;

    /// <summary>What the node wrote to its log after it reported its port, once it has ended.</summary>
    public string Log => _process.HasExited && _log.Wait(Patience) ? _log.Result : "";

    /// <summary>kill -9: the node's players and the registry learn of it only by its silence.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
    }

    /// <summary>SIGSTOP: the whole process freezes until <see cref="Continue"/>.</summary>
    public void Stop() => Signal(Sigstop);

    /// <summary>SIGCONT: the frozen process runs on.</summary>
    public void Continue() => Signal(Sigcont);

    public bool HasExited => _process.HasExited;

    /// <summary>Whether the node's socket receive thread runs (Linux names threads in /proc, cut to 15 characters).</summary>
    public bool Receives => Directory.GetDirectories($"/proc/{_process.Id}/task")
        .Any(task => File.Exists($"{task}/comm") && File.ReadAllText($"{task}/comm").StartsWith("ReceiveThread", StringComparison.Ordinal));

    /// <summary>SIGTERM, as a service manager stops a service: the node tells its players goodbye and exits.</summary>
    public void Terminate() => Signal(Sigterm);

    private const int Sigterm = 15;
    private const int Sigcont = 18;
    private const int Sigstop = 19;

    private void Signal(int signal)
    {
        if (SendSignal(_process.Id, signal) != 0)
        {
            int error = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
            string ended = _process.HasExited ? $"; it ended with status {_process.ExitCode}: {Log}" : "";
            throw new InvalidOperationException($"cannot signal the node ({error}){ended}");
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited)
            Continue();
        Kill();
        _process.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [GeneratedRegex(@"listening on [0-9.]+:(\d+)")]
    private static partial Regex Listening();
}
