using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Carreau.CommandLine;
using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Throws;
using Carreau.Server;

namespace Carreau.Bench;

/// <summary>
/// Two peers on loopback through a real room server, each a copy of the game in its own load context: the
/// time from the thrower's ball stopping (the report goes out) to the other peer taking the settled state.
/// </summary>
public sealed class OnlineSettleCommand : BenchCommand
{
    private readonly Option<int> _throws = OptionKinds.WholeNumber("--throws", "throws measured", 10, 1, 10_000);
    private readonly Option<double> _fps = OptionKinds.Number("--fps", "frames a second of each peer (0: as fast as the frames run)", 60, 0, 10_000);

    public OnlineSettleCommand() : base("online-settle", "Two peers through a real room server: from the thrower's ball stopping to the other peer taking the settled state.") =>
        Add(_throws, _fps);

    protected override int Run(ParseResult args)
    {
        Log.MinimumLevel = Log.Level.Warn;
        int throws = args.GetValue(_throws);
        double fps = args.GetValue(_fps);
        var data = Directory.CreateTempSubdirectory("carreau-bench-online-").FullName;
        var server = new RoomServer(new ServerSettings { Port = 0, DataDirectory = data });
        server.Start();
        string address = "127.0.0.1:" + server.Port;
        var samples = new List<double>();
        try
        {
            using var a = new OnlinePeer("Ana", address, seed: 21, winscore: 13, balls: 6);
            if (!Run(() => a.Phase == MatchPhase.WaitingForOpponent && a.RoomPlayers == 1, 3000, 0, a))
                return Fail("the first peer did not open a room: " + a.Describe());
            using var b = new OnlinePeer("Bo", address, seed: 22, winscore: 13, balls: 6);
            var clock = Stopwatch.StartNew();
            double frameSeconds = fps > 0 ? 1 / fps : 0;
            long frames = 0;
            OnlinePeer[] phones = [a, b];
            MatchPhase[] lastPhase = [a.Phase, b.Phase];
            double? stoppedAt = null;
            int thrower = -1;
            while (samples.Count < throws && clock.Elapsed < TimeSpan.FromMinutes(10))
            {
                for (int i = 0; i < 2; i++)
                {
                    var phone = phones[i];
                    phone.Step();
                    var phase = phone.Phase;
                    // The thrower's ball stopped: its count and report went out in this frame.
                    if (lastPhase[i] == MatchPhase.PlayerThrow && phase == MatchPhase.Count && (ThrowStep)phones[1 - i].Steps[2] == ThrowStep.Thrown)
                    {
                        stoppedAt = clock.Elapsed.TotalSeconds;
                        thrower = i;
                    }
                    // The other peer has taken the report: every ball placed, ranked, the next phase known.
                    if (stoppedAt is { } t && i == 1 - thrower && lastPhase[i] != MatchPhase.Count && phase == MatchPhase.Count)
                    {
                        samples.Add((clock.Elapsed.TotalSeconds - t) * 1000);
                        stoppedAt = null;
                    }
                    lastPhase[i] = phase;
                }
                if (a.Phase == MatchPhase.GameOver || b.Phase == MatchPhase.GameOver)
                    break;
                frames++;
                Pace(clock, frames * frameSeconds);
            }
        }
        finally
        {
            server.Stop();
            Directory.Delete(data, recursive: true);
        }
        if (samples.Count == 0)
            return Fail("no throw was settled");
        samples.Sort();
        double P(double q) => samples[Math.Min(samples.Count - 1, (int)(q * samples.Count))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"throws: {samples.Count}, fps: {(fps > 0 ? fps.ToString("0", CultureInfo.InvariantCulture) : "unpaced")}, settle ms: p50 {P(0.5):0.0}, max {samples[^1]:0.0}"));
        return 0;
    }

    private static bool Run(Func<bool> condition, int maxFrames, double fps, params OnlinePeer[] phones)
    {
        for (int f = 0; f < maxFrames && !condition(); f++)
        {
            foreach (var p in phones)
                p.Step();
            Thread.Sleep(fps > 0 ? (int)(1000 / fps) : 1);
        }
        return condition();
    }

    /// <summary>Waits for the frame's slot in real time, as a peer's display would.</summary>
    private static void Pace(Stopwatch clock, double due)
    {
        double ahead = due - clock.Elapsed.TotalSeconds;
        if (ahead > 0.002)
            Thread.Sleep(TimeSpan.FromSeconds(ahead - 0.001));
        while (clock.Elapsed.TotalSeconds < due)
            Thread.SpinWait(50);
    }

    private static int Fail(string why)
    {
        Console.WriteLine("online-settle: " + why);
        return 1;
    }
}
