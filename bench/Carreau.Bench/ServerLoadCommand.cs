using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Carreau.CommandLine;

namespace Carreau.Bench;

/// <summary>
/// N rooms of two clients on loopback: each client raises events and moves one networked object at 20 Hz, and
/// every event's relay time (sender's call to the other client's notification) is recorded. The same load is
/// then sent through the same client transport to a bare LiteNetLib echo server, as the floor to compare with.
/// The clients run in child processes of this benchmark and cost little (a few sending threads that sleep
/// between sends, no polling), so the server is the one to give out first. With --until-p99-ms the room count
/// doubles until the p99 passes that bound. With --nodes the rooms are spread over that many servers sharing one
/// Redis, players entering through every node in turn, next to one plain server with its share of the rooms;
/// --kill-node-after then kills one node mid-run and measures how its rooms come back on the others.
/// </summary>
public sealed class ServerLoadCommand : BenchCommand
{
    internal const string EchoServerFlag = "--serve-echo";
    internal const string ClientsFlag = "--serve-clients";
    internal const string PortsFlag = "--ports";
    internal const string FirstIndexFlag = "--first-index";
    private const int RoomsPerClientProcess = 1000;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);

    /// <summary>At least this long measured after a kill: the players notice (the link timeout), try the dead node, then another.</summary>
    private static readonly TimeSpan KillRecovery = TimeSpan.FromSeconds(30);

    private readonly Option<int> _rooms = OptionKinds.WholeNumber("--rooms", "rooms of two players", 1000, 1, 100_000);
    private readonly Option<double> _seconds = OptionKinds.Number("--seconds", "seconds measured", 30, 1, 3600);
    private readonly Option<int> _threads = OptionKinds.WholeNumber("--threads", "threads sending for the players, in each client process (they receive without threads of their own)", 2, 1, 256);
    private readonly Option<int?> _processes = OptionKinds.Optional("--client-processes", "N", "child processes the players are spread over",
        $"one per {RoomsPerClientProcess} rooms, at most 16", "a whole number from 1 to 64",
        text => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 64 ? n : (int?)null);
    private readonly Option<int> _transports = OptionKinds.WholeNumber("--server-transports", "the room server's transports (its --transports)", 1, 1, 64);
    private readonly Option<double?> _untilP99 = OptionKinds.Optional("--until-p99-ms", "MS",
        "doubles the rooms, starting from --rooms, until the relay's p99 passes this many ms (no echo run)", "one room count, then the echo floor",
        "a number from 0.1 to 10000",
        text => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double x) && x is >= 0.1 and <= 10_000 ? x : (double?)null);
    private readonly Option<int?> _nodes = OptionKinds.Optional("--nodes", "N",
        "room servers sharing one Redis of the benchmark's own; above 1, one plain server with rooms/N rooms runs first to compare",
        "one server, then the echo floor", "a whole number from 1 to 16",
        text => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 16 ? n : (int?)null);
    private readonly Option<bool> _ranked = new("--ranked")
    {
        Description = "ranked pairing instead: 2 × --rooms players on one server search, play, are rated and search again for --seconds",
    };
    private readonly Option<double?> _killNodeAfter = OptionKinds.Optional("--kill-node-after", "S",
        "with --nodes above 1: kills one node (kill -9) this many seconds into the measured time; its players take their seats back on the others, and the time each room took is reported",
        "no node is killed", "a number from 0 to 3600",
        text => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double x) && x is >= 0 and <= 3600 ? x : (double?)null);
    private readonly Option<string?> _serverMetrics = OptionKinds.NonEmptyText("--server-metrics", "ADDR:PORT",
        "the room server's --metrics, to scrape its /metrics while the plain run goes", "off");
    private readonly Option<bool> _serveEcho = new(EchoServerFlag) { Description = "serve as the bare echo server (the benchmark starts itself so)", Hidden = true };
    private readonly Option<ServerLoadClientProcess.Mode?> _serveClients = new(ClientsFlag) { Description = "run a share of the players (the benchmark starts itself so)", Hidden = true };
    private readonly Option<string?> _ports = new(PortsFlag) { Description = "the servers' ports, for --serve-clients", Hidden = true };
    private readonly Option<int> _firstIndex = new(FirstIndexFlag) { Description = "the first player's number, for --serve-clients", Hidden = true };

    public ServerLoadCommand() : base("server-load", "The room server under rooms of players sending states, next to a bare echo server.") =>
        Add(_rooms, _seconds, _threads, _processes, _transports, _untilP99, _nodes, _killNodeAfter, _ranked, _serverMetrics, _serveEcho, _serveClients, _ports, _firstIndex);

    protected override int Run(ParseResult args)
    {
        if (args.GetValue(_serveEcho))
            return ServerLoadEchoServer.Run();
        int rooms = args.GetValue(_rooms);
        int threads = args.GetValue(_threads);
        Carreau.Engine.Logging.Log.MinimumLevel = Carreau.Engine.Logging.Log.Level.Warn;
        if (args.GetValue(_serveClients) is { } mode)
        {
            // Read once, at this process's first asynchronous socket call: each client's wait then completes on the
            // runtime's socket-poller thread itself, rather than waking a pool thread for every packet.
            Environment.SetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "1");
            var ports = (args.GetValue(_ports) ?? "").Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            return ServerLoadClientProcess.Serve(mode, ports, rooms, args.GetValue(_firstIndex), threads);
        }
        double seconds = args.GetValue(_seconds);
        var load = new Load(seconds, threads, args.GetValue(_processes), args.GetValue(_transports));

        var data = Directory.CreateTempSubdirectory("carreau-bench-");
        try
        {
            if (args.GetValue(_ranked))
                return ServerLoadRanked.Run(rooms * 2, seconds, data.FullName);
            if (args.GetValue(_nodes) is { } nodes)
            {
                // One line each, printed at the end so the figures are not lost among the servers' output.
                var lines = new List<string>();
                if (nodes > 1)
                    lines.Add(RunNodes(1, Math.Max(1, rooms / nodes), load, data.FullName));
                lines.Add(RunNodes(nodes, rooms, load, data.FullName, nodes > 1 ? args.GetValue(_killNodeAfter) : null));
                lines.ForEach(Console.WriteLine);
                return 0;
            }
            if (args.GetValue(_untilP99) is { } bound)
                return RunUntil(rooms, bound, load, data.FullName);
            string relay;
            using (var server = ServerLoadProcess.StartRoomServer(data.FullName, rooms * 2 + 16, transports: load.Transports,
                metrics: args.GetValue(_serverMetrics)))
                relay = RunRelay(server, rooms, load).Text;
            string echo;
            using (var server = ServerLoadProcess.StartEchoServer())
                echo = RunEcho(server, rooms, load);
            Console.WriteLine(relay);
            Console.WriteLine(echo);
            return 0;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// How the load is driven: seconds measured, sending threads per client process, client processes (null: by the
    /// rooms), and the transports of the room servers.
    /// </summary>
    private sealed record Load(double Seconds, int Threads, int? Processes, int Transports)
    {
        public int ProcessesFor(int rooms) => Processes ?? Math.Clamp((rooms + RoomsPerClientProcess - 1) / RoomsPerClientProcess, 1, 16);
    }

    /// <summary>Doubles the rooms until the p99 passes <paramref name="bound"/> ms or the server cannot seat them; a fresh server each time.</summary>
    private static int RunUntil(int rooms, double bound, Load load, string data)
    {
        for (int n = rooms; n <= 100_000; n *= 2)
        {
            var folder = Directory.CreateDirectory(Path.Combine(data, $"rooms-{n}")).FullName;
            (string Text, double P99) step;
            try
            {
                using var server = ServerLoadProcess.StartRoomServer(folder, n * 2 + 16, transports: load.Transports);
                step = RunRelay(server, n, load);
            }
            catch (InvalidOperationException e)
            {
                Console.WriteLine($"rooms: {n}: {e.Message}");
                return 1;
            }
            Console.WriteLine(step.Text);
            Console.Out.Flush();
            if (step.P99 > bound)
                return 0;
        }
        return 0;
    }

    private static (string Text, double P99) RunRelay(ServerLoadProcess server, int rooms, Load load)
    {
        var run = Drive(ServerLoadClientProcess.Mode.Relay, [server.Port], rooms, load, [server]);
        double cpu = run.ServerCpu.TotalSeconds;
        double p99 = run.Latency.Percentile(0.99);
        double rss = server.ResidentMegabytes;
        string text = string.Create(CultureInfo.InvariantCulture,
            $"rooms: {rooms}, events/s: {run.EventsPerSecond:F0}, p50 ms: {run.Latency.Percentile(0.50):F2}, p99 ms: {p99:F2}, server cpu s: {cpu:F1}, server rss MB: {rss:F0}, cpu ms per room-second: {PerRoomSecond(run, rooms):F2}") +
            Environment.NewLine + Describe(run, rooms);
        return (text, p99);
    }

    private static double PerRoomSecond(DriveResult run, int rooms) => run.ServerCpu.TotalSeconds * 1000 / (rooms * run.Seconds);

    /// <summary>
    /// Rooms on <paramref name="nodeCount"/> room servers (through a Redis of their own when more than one): how fast
    /// players are seated, and the relay's rate, p99 and server CPU per 1000 room-seconds once they play.
    /// </summary>
    private static string RunNodes(int nodeCount, int rooms, Load load, string data, double? killAfter = null)
    {
        var folder = Directory.CreateDirectory(Path.Combine(data, $"nodes-{nodeCount}"));
        using var redis = nodeCount > 1 ? ServerLoadProcess.StartRedis(folder.FullName) : null;
        var servers = new List<ServerLoadProcess>();
        try
        {
            for (int i = 0; i < nodeCount; i++)
            {
                servers.Add(ServerLoadProcess.StartRoomServer(Directory.CreateDirectory(Path.Combine(folder.FullName, $"node-{i}")).FullName,
                    rooms * 2 + 16, redis is null ? null : $"127.0.0.1:{redis.Port}", transports: load.Transports));
            }
            var mode = redis is null ? ServerLoadClientProcess.Mode.Relay : ServerLoadClientProcess.Mode.Cluster;
            var run = Drive(mode, servers.Select(s => s.Port).ToArray(), rooms, load, servers, killAfter);
            return string.Create(CultureInfo.InvariantCulture,
                $"nodes: {nodeCount}, rooms: {rooms}, events/s: {run.EventsPerSecond:F0}, p99 ms: {run.Latency.Percentile(0.99):F2}, joins/s: {rooms * 2 / run.SeatSeconds:F0}, server cpu s per 1000 room-seconds: {PerRoomSecond(run, rooms):F2}")
                + (killAfter is null ? "" : Environment.NewLine + Resumed(run.Resumes));
        }
        finally
        {
            foreach (var s in servers)
                s.Dispose();
        }
    }

    /// <summary>What the server's figures mean per core, and what the load cost its clients, so a reader can tell which side was the limit.</summary>
    private static string Describe(DriveResult run, int rooms)
    {
        double serverCores = run.ServerCpu.TotalSeconds / run.Seconds;
        double clientCores = run.ClientCpu.TotalSeconds / run.Seconds;
        string perCore = serverCores > 0 ? (rooms * 2 / serverCores).ToString("F0", CultureInfo.InvariantCulture) : "n/a";
        return string.Create(CultureInfo.InvariantCulture,
            $"server: cores busy {serverCores:F2}, players per core {perCore}; load clients: cores busy {clientCores:F2}, threads {run.ClientThreads}, processes {run.ClientProcesses}");
    }

    private static string RunEcho(ServerLoadProcess server, int rooms, Load load)
    {
        var run = Drive(ServerLoadClientProcess.Mode.Echo, [server.Port], rooms, load, [server]);
        return string.Create(CultureInfo.InvariantCulture,
            $"echo: p50 ms: {run.Latency.Percentile(0.50):F2}, p99 ms: {run.Latency.Percentile(0.99):F2}, cpu ms per room-second: {PerRoomSecond(run, rooms):F2}");
    }

    private sealed record DriveResult(ServerLoadHistogram Latency, double EventsPerSecond, double Seconds, double SeatSeconds, TimeSpan ServerCpu, TimeSpan ClientCpu,
        int ClientThreads, int ClientProcesses, List<(string Room, double Ms)> Resumes);

    /// <summary>
    /// The rooms whose players lost their link to the killed node, how many had every such player back, and the
    /// time from the kill until a room's last player was back.
    /// </summary>
    private static string Resumed(List<(string Room, double Ms)> resumes)
    {
        var rooms = resumes.GroupBy(r => r.Room).Select(g => g.Any(r => r.Ms < 0) ? -1 : g.Max(r => r.Ms)).ToList();
        var times = rooms.Where(ms => ms >= 0).Order().ToList();
        double At(double q) => times.Count == 0 ? double.NaN : times[Math.Min(times.Count - 1, (int)Math.Ceiling(q * times.Count) - 1)] / 1000;
        return string.Create(CultureInfo.InvariantCulture,
            $"rooms resumed: {times.Count} of {rooms.Count}, time to resume p50 s: {At(0.50):F1}, p99 s: {At(0.99):F1}");
    }

    /// <summary>
    /// Seats the players in their client processes, starts their load and records after the warm-up, for the
    /// given time, with the servers' and the clients' CPU time.
    /// </summary>
    /// <param name="killAfter">Seconds into the measured time at which the first server is killed; the measuring then goes on
    /// long enough for its rooms to come back elsewhere.</param>
    private static DriveResult Drive(ServerLoadClientProcess.Mode mode, int[] ports, int rooms, Load load, IReadOnlyList<ServerLoadProcess> servers,
        double? killAfter = null)
    {
        var clients = ServerLoadClientProcess.StartAll(mode, ports, rooms, load.Threads, load.ProcessesFor(rooms));
        try
        {
            clients.ForEach(c => c.Send("start"));
            Thread.Sleep(WarmUp);
            var serverBefore = ServerCpu(servers);
            var clientBefore = ClientCpu(clients);
            int clientThreads = clients.Sum(c => c.Threads);
            clients.ForEach(c => c.Send("record"));
            var clock = Stopwatch.StartNew();
            if (killAfter is { } after)
            {
                Thread.Sleep(TimeSpan.FromSeconds(after));
                servers[0].Kill();
                string killed = string.Create(CultureInfo.InvariantCulture, $"killed {Stopwatch.GetTimestamp()}");
                clients.ForEach(c => c.Send(killed));
                Thread.Sleep(TimeSpan.FromSeconds(Math.Max(load.Seconds - after, KillRecovery.TotalSeconds)));
            }
            else
                Thread.Sleep(TimeSpan.FromSeconds(load.Seconds));
            clients.ForEach(c => c.Send("pause"));
            double elapsed = clock.Elapsed.TotalSeconds;
            var serverCpu = ServerCpu(servers) - serverBefore;
            var clientCpu = ClientCpu(clients) - clientBefore;
            clientThreads = Math.Max(clientThreads, clients.Sum(c => c.Threads));
            var latency = new ServerLoadHistogram();
            var resumes = new List<(string Room, double Ms)>();
            double eventsPerSecond = clients.Sum(c => c.Halt(latency, resumes));
            return new DriveResult(latency, eventsPerSecond, elapsed, clients.Max(c => c.SeatSeconds), serverCpu, clientCpu, clientThreads, clients.Count, resumes);
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    private static TimeSpan ServerCpu(IReadOnlyList<ServerLoadProcess> servers) =>
        servers.Aggregate(TimeSpan.Zero, (sum, s) => sum + s.CpuTime);

    private static TimeSpan ClientCpu(List<ServerLoadClientProcess> clients) =>
        clients.Aggregate(TimeSpan.Zero, (sum, c) => sum + c.CpuTime);
}
