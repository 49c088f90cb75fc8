using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Carreau.CommandLine;
using Carreau.Engine;
using Carreau.Net;
using Carreau.Net.Client;
using Carreau.Net.Protocol;
using LiteNetLib;

namespace Carreau.Bench;

/// <summary>
/// N rooms of two clients on loopback: each client raises events and moves one networked object at 20 Hz, and
/// every event's relay time (sender's call to the other client's notification) is recorded. The same load is
/// then sent through the same client transport to a bare LiteNetLib echo server, as the floor to compare with.
/// The clients cost little themselves (a few sending threads that sleep between sends, no polling), so the
/// server is the one to give out first. With --nodes the rooms are spread over that many servers sharing one
/// Redis, players entering through every node in turn, next to one plain server with its share of the rooms.
/// </summary>
public sealed class ServerLoadCommand : BenchCommand
{
    internal const string EchoServerFlag = "--serve-echo";
    private const double EventsPerClientPerSecond = 10;
    private const double StatesPerSecond = 20;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);

    private readonly Option<int> _rooms = OptionKinds.WholeNumber("--rooms", "rooms of two players", 1000, 1, 100_000);
    private readonly Option<double> _seconds = OptionKinds.Number("--seconds", "seconds measured", 30, 1, 3600);
    private readonly Option<int> _threads = OptionKinds.WholeNumber("--threads", "threads sending for the players (they receive without threads of their own)", 2, 1, 256);
    private readonly Option<int?> _nodes = OptionKinds.Optional("--nodes", "N",
        "room servers sharing one Redis of the benchmark's own; above 1, one plain server with rooms/N rooms runs first to compare",
        "one server, then the echo floor", "a whole number from 1 to 16",
        text => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 16 ? n : (int?)null);
    private readonly Option<bool> _serveEcho = new(EchoServerFlag) { Description = "serve as the bare echo server (the benchmark starts itself so)", Hidden = true };

    public ServerLoadCommand() : base("server-load", "The room server under rooms of players sending states, next to a bare echo server.") =>
        Add(_rooms, _seconds, _threads, _nodes, _serveEcho);

    protected override int Run(ParseResult args)
    {
        if (args.GetValue(_serveEcho))
            return ServerLoadEchoServer.Run();
        // Read once, at this process's first asynchronous socket call: each client's wait then completes on the
        // runtime's socket-poller thread itself, rather than waking a pool thread for every packet.
        Environment.SetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "1");
        int rooms = args.GetValue(_rooms);
        double seconds = args.GetValue(_seconds);
        int threads = args.GetValue(_threads);
        Carreau.Engine.Log.MinimumLevel = Carreau.Engine.Log.Level.Warn;

        var data = Directory.CreateTempSubdirectory("carreau-bench-");
        try
        {
            if (args.GetValue(_nodes) is { } nodes)
            {
                // One line each, printed at the end so the figures are not lost among the servers' output.
                var lines = new List<string>();
                if (nodes > 1)
                    lines.Add(RunNodes(1, Math.Max(1, rooms / nodes), seconds, threads, data.FullName));
                lines.Add(RunNodes(nodes, rooms, seconds, threads, data.FullName));
                lines.ForEach(Console.WriteLine);
                return 0;
            }
            string relay;
            using (var server = ServerLoadProcess.StartRoomServer(data.FullName, rooms * 2 + 16))
                relay = RunRelay(server, rooms, seconds, threads);
            string echo;
            using (var server = ServerLoadProcess.StartEchoServer())
                echo = RunEcho(server.Port, rooms, seconds, threads);
            Console.WriteLine(relay);
            Console.WriteLine(echo);
            return 0;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static string RunRelay(ServerLoadProcess server, int rooms, double seconds, int threads)
    {
        // A little above the tick rate, so that every state tick sends, whatever its jitter.
        var options = new ClientOptions { UseBackgroundThreads = false, SendRateHz = StatesPerSecond * 1.25 };
        var agents = Enumerable.Range(0, rooms * 2).Select(i => new RelayAgent(new RealtimeClient(options), i)).ToArray();
        try
        {
            SetUpRooms([server.Port], agents, clustered: false);
            var run = Drive(agents, seconds, threads, [server]);
            double cpu = run.ServerCpu.TotalSeconds;
            double perRoomSecond = cpu * 1000 / (rooms * run.Seconds);
            double rss = server.ResidentMegabytes;
            return string.Create(CultureInfo.InvariantCulture,
                $"rooms: {rooms}, events/s: {run.Latency.Count / run.Seconds:F0}, p50 ms: {run.Latency.Percentile(0.50):F2}, p99 ms: {run.Latency.Percentile(0.99):F2}, server cpu s: {cpu:F1}, server rss MB: {rss:F0}, cpu ms per room-second: {perRoomSecond:F2}") +
                Environment.NewLine + Describe(run, rooms);
        }
        finally
        {
            foreach (var a in agents)
                a.Client.Dispose();
        }
    }

    /// <summary>
    /// Rooms on <paramref name="nodeCount"/> room servers (through a Redis of their own when more than one): how fast
    /// players are seated, and the relay's rate, p99 and server CPU per 1000 room-seconds once they play.
    /// </summary>
    private static string RunNodes(int nodeCount, int rooms, double seconds, int threads, string data)
    {
        var folder = Directory.CreateDirectory(Path.Combine(data, $"nodes-{nodeCount}"));
        using var redis = nodeCount > 1 ? ServerLoadProcess.StartRedis(folder.FullName) : null;
        var servers = new List<ServerLoadProcess>();
        var options = new ClientOptions { UseBackgroundThreads = false, SendRateHz = StatesPerSecond * 1.25 };
        var agents = Enumerable.Range(0, rooms * 2).Select(i => new RelayAgent(new RealtimeClient(options), i)).ToArray();
        try
        {
            for (int i = 0; i < nodeCount; i++)
            {
                servers.Add(ServerLoadProcess.StartRoomServer(Directory.CreateDirectory(Path.Combine(folder.FullName, $"node-{i}")).FullName,
                    rooms * 2 + 16, redis is null ? null : $"127.0.0.1:{redis.Port}"));
            }
            double joins = SetUpRooms(servers.Select(s => s.Port).ToArray(), agents, clustered: redis is not null);
            var run = Drive(agents, seconds, threads, servers);
            return string.Create(CultureInfo.InvariantCulture,
                $"nodes: {nodeCount}, rooms: {rooms}, events/s: {run.Latency.Count / run.Seconds:F0}, p99 ms: {run.Latency.Percentile(0.99):F2}, joins/s: {joins:F0}, server cpu s per 1000 room-seconds: {run.ServerCpu.TotalSeconds * 1000 / (rooms * run.Seconds):F2}");
        }
        finally
        {
            foreach (var a in agents)
                a.Client.Dispose();
            foreach (var s in servers)
                s.Dispose();
        }
    }

    /// <summary>What the server's figures mean per core, and what the load cost this process, so a reader can tell which side was the limit.</summary>
    private static string Describe(DriveResult run, int rooms)
    {
        double serverCores = run.ServerCpu.TotalSeconds / run.Seconds;
        double clientCores = run.ClientCpu.TotalSeconds / run.Seconds;
        string perCore = serverCores > 0 ? (rooms * 2 / serverCores).ToString("F0", CultureInfo.InvariantCulture) : "n/a";
        return string.Create(CultureInfo.InvariantCulture,
            $"server: cores busy {serverCores:F2}, players per core {perCore}; load clients: cores busy {clientCores:F2}, threads {run.ClientThreads}");
    }

    private static string RunEcho(int port, int rooms, double seconds, int threads)
    {
        var options = new ClientOptions { UseBackgroundThreads = false };
        var agents = Enumerable.Range(0, rooms * 2).Select(i => new EchoAgent(new ServerConnection(options), i)).ToArray();
        try
        {
            var hello = new ConnectRequest(ConnectionDefaults.AppId, ConnectionDefaults.ConnectionKey, "bench", "");
            foreach (var a in agents)
                a.Connection.Connect("127.0.0.1", port, hello);
            Settle(agents, () => agents.All(a => a.Connection.IsConnected), "connect to the echo server");
            var run = Drive(agents, seconds, threads, []);
            return string.Create(CultureInfo.InvariantCulture,
                $"echo: p50 ms: {run.Latency.Percentile(0.50):F2}, p99 ms: {run.Latency.Percentile(0.99):F2}");
        }
        finally
        {
            foreach (var a in agents)
                a.Connection.Dispose();
        }
    }

    /// <summary>
    /// Pairs the clients, each entering through the servers in turn, and each creates its moving object. Alone, a
    /// server has the even ones open rooms and the odd ones join at random; in a cluster every client joins at random
    /// at once, and the cluster opens rooms where they are needed. Returns the players seated per second.
    /// </summary>
    private static double SetUpRooms(int[] ports, RelayAgent[] agents, bool clustered)
    {
        foreach (var a in agents)
            a.Client.Connect("127.0.0.1", ports[a.Index % ports.Length], ConnectionDefaults.AppId, "bench", $"bench {a.Index}");
        Settle(agents, () => agents.All(a => a.Client.IsConnected), "connect to the room server");
        var clock = Stopwatch.StartNew();
        if (clustered)
        {
            foreach (var a in agents)
                a.Client.JoinRandomRoom(2);
        }
        else
        {
            foreach (var a in agents.Where(a => a.Index % 2 == 0))
                a.Client.CreateRoom(2);
            Settle(agents, () => agents.Where(a => a.Index % 2 == 0).All(a => a.Client.InRoom), "open the rooms");
            foreach (var a in agents.Where(a => a.Index % 2 == 1))
                a.Client.JoinRandomRoom(2);
        }
        Settle(agents, () => agents.All(a => a.Client.CurrentRoom?.PlayerCount == 2), "fill the rooms");
        double joinsPerSecond = agents.Length / clock.Elapsed.TotalSeconds;
        foreach (var a in agents)
            a.Client.Instantiate("ble0001", Vector3.Zero, Quaternion.Identity);
        Settle(agents, () => agents.All(a => a.Client.Objects.Count == 2), "create the objects");
        return joinsPerSecond;
    }

    private static void Settle(IEnumerable<IAgent> agents, Func<bool> done, string what)
    {
        var list = agents.ToList();
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException($"the clients could not {what} within 60 s");
            foreach (var a in list)
                a.Idle();
            Thread.Sleep(1);
        }
    }

    private sealed record DriveResult(ServerLoadHistogram Latency, double Seconds, TimeSpan ServerCpu, TimeSpan ClientCpu, int ClientThreads);

    /// <summary>
    /// Sends on <paramref name="threads"/> threads, each sleeping until its next client is due; receives without
    /// any thread of its own: each client waits in the runtime's socket poller and is serviced when a packet
    /// arrives. Records after the warm-up, for the given time, with the server's and this process's CPU time.
    /// </summary>
    private static DriveResult Drive(IAgent[] agents, double seconds, int threads, IReadOnlyList<ServerLoadProcess> servers)
    {
        var latency = new ServerLoadHistogram();
        using var stop = new CancellationTokenSource();
        var random = new Random(1);
        foreach (var a in agents)
            a.Begin(random.NextDouble(), random.NextDouble());
        var receivers = agents.Select(a => ReceiveLoop(a, stop.Token)).ToArray();
        var senders = Enumerable.Range(0, threads).Select(t => new Thread(() => SendLoop(agents.Where((_, i) => i % threads == t).ToArray(), stop.Token))
        { IsBackground = true, Name = $"load {t}" }).ToArray();
        var gcMode = System.Runtime.GCSettings.LatencyMode;
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        foreach (var s in senders)
            s.Start();
        Thread.Sleep(WarmUp);

        var self = Process.GetCurrentProcess();
        var serverBefore = ServerCpu(servers);
        var clientBefore = self.TotalProcessorTime;
        int clientThreads = self.Threads.Count;
        foreach (var a in agents)
            a.Record(latency);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        foreach (var a in agents)
            a.Record(null);
        var elapsed = clock.Elapsed.TotalSeconds;
        var serverCpu = ServerCpu(servers) - serverBefore;
        self.Refresh();
        var clientCpu = self.TotalProcessorTime - clientBefore;
        clientThreads = Math.Max(clientThreads, self.Threads.Count);

        stop.Cancel();
        foreach (var s in senders)
            s.Join();
        Task.WaitAll(receivers);
        System.Runtime.GCSettings.LatencyMode = gcMode;
        return new DriveResult(latency, elapsed, serverCpu, clientCpu, clientThreads);
    }

    private static TimeSpan ServerCpu(IReadOnlyList<ServerLoadProcess> servers) =>
        servers.Aggregate(TimeSpan.Zero, (sum, s) => sum + s.CpuTime);

    private static void SendLoop(IAgent[] mine, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            long now = Stopwatch.GetTimestamp();
            long next = long.MaxValue;
            foreach (var a in mine)
            {
                lock (a)
                    next = Math.Min(next, a.Tick(now));
            }
            // Whole milliseconds: a shorter wait would round to none and spin.
            double wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next).TotalMilliseconds;
            if (wait > 0)
                stop.WaitHandle.WaitOne((int)Math.Ceiling(wait));
        }
    }

    private static async Task ReceiveLoop(IAgent agent, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            ValueTask arrived;
            lock (agent)
                arrived = agent.WaitForDataAsync(stop);
            try
            {
                await arrived.ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            lock (agent)
                agent.Receive();
        }
    }

    private interface IAgent
    {
        void Idle();
        void Begin(double eventPhase, double statePhase);

        /// <summary>Where relay times go from now on; null stops recording.</summary>
        void Record(ServerLoadHistogram? histogram);

        /// <summary>Sends what is due at <paramref name="now"/>; returns when it next has something to send.</summary>
        long Tick(long now);

        ValueTask WaitForDataAsync(CancellationToken stop);
        void Receive();
    }

    /// <summary>Spreads each client's sends over time, so the load is steady rather than in bursts.</summary>
    private struct Schedule(double perSecond, double phase)
    {
        private readonly long _interval = (long)(Stopwatch.Frequency / perSecond);
        private long _next = Stopwatch.GetTimestamp() + (long)(phase * Stopwatch.Frequency / perSecond);

        public readonly long Next => _next;

        public bool Due(long now)
        {
            if (now < _next)
                return false;
            _next += _interval;
            if (_next < now)
                _next = now + _interval;
            return true;
        }
    }

    private static int[] Stamp(long timestamp) => [(int)timestamp, (int)(timestamp >> 32)];

    private static long Unstamp(int[] v) => (uint)v[0] | ((long)v[1] << 32);

    private sealed class RelayAgent : IAgent
    {
        private readonly PlainTransform _body = new();
        private volatile ServerLoadHistogram? _histogram;
        private Schedule _events, _states;

        public RelayAgent(RealtimeClient client, int index)
        {
            Client = client;
            Index = index;
            client.ObjectInstantiated += o => o.Bind(o.IsMine ? _body : new PlainTransform());
            client.EventReceived += e => _histogram?.RecordSince(Unstamp(e.Payload.AsInts()));
        }

        public RealtimeClient Client { get; }
        public int Index { get; }

        public void Idle() => Client.Service();

        public void Begin(double eventPhase, double statePhase)
        {
            _events = new Schedule(EventsPerClientPerSecond, eventPhase);
            _states = new Schedule(StatesPerSecond, statePhase);
        }

        public void Record(ServerLoadHistogram? histogram) => _histogram = histogram;

        public long Tick(long now)
        {
            bool raise = _events.Due(now);
            if (raise)
                Client.RaiseEvent(6, Stamp(Stopwatch.GetTimestamp()));
            if (_states.Due(now))
            {
                // The body keeps rolling, so the client sends its state at every tick.
                float t = (float)(now / (double)Stopwatch.Frequency);
                _body.Position = new Vector3(MathF.Sin(t), 0.2f, 10 + 5 * MathF.Cos(t));
                _body.Velocity = new Vector3(MathF.Cos(t), 0, -5 * MathF.Sin(t));
                Client.Service();
            }
            else if (raise)
                Client.Service();
            return Math.Min(_events.Next, _states.Next);
        }

        public ValueTask WaitForDataAsync(CancellationToken stop) => Client.WaitForDataAsync(stop);

        public void Receive() => Client.Service();
    }

    private sealed class EchoAgent(ServerConnection connection, int index) : IAgent
    {
        private readonly PacketWriter _writer = new();
        private volatile ServerLoadHistogram? _histogram;
        private Schedule _events, _states;

        public ServerConnection Connection { get; } = connection;

        public void Idle()
        {
            Connection.Poll();
            while (Connection.TryTake(out _)) { }
            Connection.Flush();
        }

        public void Begin(double eventPhase, double statePhase)
        {
            _events = new Schedule(EventsPerClientPerSecond, eventPhase);
            _states = new Schedule(StatesPerSecond, statePhase);
        }

        public void Record(ServerLoadHistogram? histogram) => _histogram = histogram;

        public long Tick(long now)
        {
            // The same messages as the room clients send, but the server returns them to their sender.
            bool sent = false;
            if (_events.Due(now))
            {
                Send(new RaiseEventMessage(6, Stamp(Stopwatch.GetTimestamp())), DeliveryMethod.ReliableOrdered);
                sent = true;
            }
            if (_states.Due(now))
            {
                Send(new ObjectStateMessage(index, Vector3.One, Quaternion.Identity, Vector3.UnitZ), DeliveryMethod.Sequenced);
                sent = true;
            }
            if (sent)
                Connection.Flush();
            return Math.Min(_events.Next, _states.Next);
        }

        public ValueTask WaitForDataAsync(CancellationToken stop) => Connection.WaitForDataAsync(stop);

        public void Receive()
        {
            Connection.Poll();
            while (Connection.TryTake(out var e))
            {
                if (e.Kind == ConnectionEventKind.Message && ClientMessageDecoder.TryDecode(e.Message) is RaiseEventMessage echoed)
                    _histogram?.RecordSince(Unstamp(echoed.Payload.AsInts()));
            }
            Connection.Flush();
        }

        private void Send(IClientMessage message, DeliveryMethod method)
        {
            message.Write(_writer.Reset());
            Connection.Send(_writer.Span, method);
        }
    }
}
