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
/// </summary>
public sealed class ServerLoadCommand : BenchCommand
{
    internal const string EchoServerFlag = "--serve-echo";
    private const double EventsPerClientPerSecond = 10;
    private const double StatesPerSecond = 20;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan SweepFloor = TimeSpan.FromMilliseconds(0.2);

    private readonly Option<int> _rooms = OptionKinds.WholeNumber("--rooms", "rooms of two players", 1000, 1, 100_000);
    private readonly Option<double> _seconds = OptionKinds.Number("--seconds", "seconds measured", 30, 1, 3600);
    private readonly Option<int> _threads = OptionKinds.WholeNumber("--threads", "threads driving the players", Math.Clamp(Environment.ProcessorCount / 2, 1, 8), 1, 256);
    private readonly Option<bool> _serveEcho = new(EchoServerFlag) { Description = "serve as the bare echo server (the benchmark starts itself so)", Hidden = true };

    public ServerLoadCommand() : base("server-load", "The room server under rooms of players sending states, next to a bare echo server.") =>
        Add(_rooms, _seconds, _threads, _serveEcho);

    protected override int Run(ParseResult args)
    {
        if (args.GetValue(_serveEcho))
            return ServerLoadEchoServer.Run();
        int rooms = args.GetValue(_rooms);
        double seconds = args.GetValue(_seconds);
        int threads = args.GetValue(_threads);
        Carreau.Engine.Log.MinimumLevel = Carreau.Engine.Log.Level.Warn;

        var data = Directory.CreateTempSubdirectory("carreau-bench-");
        try
        {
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
        var options = new ClientOptions { UseBackgroundThreads = false };
        var agents = Enumerable.Range(0, rooms * 2).Select(i => new RelayAgent(new RealtimeClient(options), i)).ToArray();
        try
        {
            SetUpRooms(server.Port, agents);
            var cpuBefore = server.CpuTime;
            var (latency, elapsed) = Drive(agents, seconds, threads);
            double cpu = (server.CpuTime - cpuBefore).TotalSeconds;
            double rss = server.ResidentMegabytes;
            return string.Create(CultureInfo.InvariantCulture,
                $"rooms: {rooms}, events/s: {latency.Count / elapsed:F0}, p50 ms: {latency.Percentile(0.50):F2}, p99 ms: {latency.Percentile(0.99):F2}, server cpu s: {cpu:F1}, server rss MB: {rss:F0}");
        }
        finally
        {
            foreach (var a in agents)
                a.Client.Dispose();
        }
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
            var (latency, _) = Drive(agents, seconds, threads);
            return string.Create(CultureInfo.InvariantCulture,
                $"echo: p50 ms: {latency.Percentile(0.50):F2}, p99 ms: {latency.Percentile(0.99):F2}");
        }
        finally
        {
            foreach (var a in agents)
                a.Connection.Dispose();
        }
    }

    /// <summary>Pairs the clients: even ones open rooms, odd ones then join at random, and each creates its moving object.</summary>
    private static void SetUpRooms(int port, RelayAgent[] agents)
    {
        foreach (var a in agents)
            a.Client.Connect("127.0.0.1", port, ConnectionDefaults.AppId, "bench", $"bench {a.Index}");
        Settle(agents, () => agents.All(a => a.Client.IsConnected), "connect to the room server");
        foreach (var a in agents.Where(a => a.Index % 2 == 0))
            a.Client.CreateRoom(2);
        Settle(agents, () => agents.Where(a => a.Index % 2 == 0).All(a => a.Client.InRoom), "open the rooms");
        foreach (var a in agents.Where(a => a.Index % 2 == 1))
            a.Client.JoinRandomRoom();
        Settle(agents, () => agents.All(a => a.Client.CurrentRoom?.PlayerCount == 2), "fill the rooms");
        foreach (var a in agents)
            a.Client.Instantiate("ble0001", Vector3.Zero, Quaternion.Identity);
        Settle(agents, () => agents.All(a => a.Client.Objects.Count == 2), "create the objects");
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

    /// <summary>Runs the agents on <paramref name="threads"/> threads; records after the warm-up, for the given time.</summary>
    private static (ServerLoadHistogram Latency, double Seconds) Drive(IAgent[] agents, double seconds, int threads)
    {
        var histograms = Enumerable.Range(0, threads).Select(_ => new ServerLoadHistogram()).ToArray();
        var stop = new CancellationTokenSource();
        var recording = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var mine = agents.Where((_, i) => i % threads == t).ToArray();
            var histogram = histograms[t];
            bool started = false;
            var random = new Random(t);
            foreach (var a in mine)
                a.Begin(histogram, random.NextDouble());
            while (!stop.IsCancellationRequested)
            {
                if (!started && recording.IsSet)
                {
                    histogram.Clear();
                    started = true;
                }
                long now = Stopwatch.GetTimestamp();
                foreach (var a in mine)
                    a.Tick(now);
                // A sweep that found little to do yields the core rather than spin on empty sockets.
                if (Stopwatch.GetElapsedTime(now) < SweepFloor)
                    Thread.Sleep(0);
            }
        })
        { IsBackground = true, Name = $"load {t}" }).ToArray();
        var gcMode = System.Runtime.GCSettings.LatencyMode;
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        foreach (var w in workers)
            w.Start();
        Thread.Sleep(WarmUp);
        recording.Set();
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var elapsed = clock.Elapsed.TotalSeconds;
        stop.Cancel();
        foreach (var w in workers)
            w.Join();
        System.Runtime.GCSettings.LatencyMode = gcMode;
        return (ServerLoadHistogram.Merge(histograms), elapsed);
    }

    private interface IAgent
    {
        void Idle();
        void Begin(ServerLoadHistogram histogram, double phase);
        void Tick(long now);
    }

    /// <summary>Spreads each client's sends over time, so the load is steady rather than in bursts.</summary>
    private struct Schedule(double perSecond, double phase)
    {
        private readonly long _interval = (long)(Stopwatch.Frequency / perSecond);
        private long _next = Stopwatch.GetTimestamp() + (long)(phase * Stopwatch.Frequency / perSecond);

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
        private ServerLoadHistogram? _histogram;
        private Schedule _events;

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

        public void Begin(ServerLoadHistogram histogram, double phase)
        {
            _histogram = histogram;
            _events = new Schedule(EventsPerClientPerSecond, phase);
        }

        public void Tick(long now)
        {
            // The body keeps rolling, so the client sends its state at the full 20 Hz.
            float t = (float)(now / (double)Stopwatch.Frequency);
            _body.Position = new Vector3(MathF.Sin(t), 0.2f, 10 + 5 * MathF.Cos(t));
            _body.Velocity = new Vector3(MathF.Cos(t), 0, -5 * MathF.Sin(t));
            if (_events.Due(now))
                Client.RaiseEvent(6, Stamp(Stopwatch.GetTimestamp()));
            Client.Service();
        }
    }

    private sealed class EchoAgent(ServerConnection connection, int index) : IAgent
    {
        private readonly PacketWriter _writer = new();
        private ServerLoadHistogram? _histogram;
        private Schedule _events, _states;

        public ServerConnection Connection { get; } = connection;

        public void Idle()
        {
            Connection.Poll();
            while (Connection.TryTake(out _)) { }
            Connection.Flush();
        }

        public void Begin(ServerLoadHistogram histogram, double phase)
        {
            _histogram = histogram;
            _events = new Schedule(EventsPerClientPerSecond, phase);
            _states = new Schedule(StatesPerSecond, phase);
        }

        public void Tick(long now)
        {
            // The same messages as the room clients send, but the server returns them to their sender.
            if (_events.Due(now))
                Send(new RaiseEventMessage(6, Stamp(Stopwatch.GetTimestamp())), DeliveryMethod.ReliableOrdered);
            if (_states.Due(now))
                Send(new ObjectStateMessage(index, Vector3.One, Quaternion.Identity, Vector3.UnitZ), DeliveryMethod.Sequenced);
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
