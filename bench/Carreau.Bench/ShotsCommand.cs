using System.CommandLine;
using System.Globalization;
using System.Numerics;
using Carreau.CommandLine;
using Carreau.Engine;
using Carreau.Game.Balls;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Bench;

/// <summary>
/// The computer's shot in the throw lab: a player ball lies on its aim line a little in front of a jack 5 to 9 m
/// out, and the computer's own controller throws at each level. The table gives, for each level, how often each
/// thing happened; its rows are a list of measures, so another measure is one more entry. Then the carreau's tables:
/// the ball-on-ball contact, the hard computer's shot at a ball 6 to 9 m out judged as the match judges it, lobs with
/// and without backspin, and a ball landing on another; the carreau line ends it.
/// </summary>
public sealed class ShotsCommand : BenchCommand
{
    private static readonly int[] Levels = [0, 70, 150];

    private readonly Option<int> _shots = OptionKinds.WholeNumber("--shots", "shots at each level", 200, 1, 100_000);
    private readonly Option<int> _seed = OptionKinds.WholeNumber("--seed", "seed of the heads laid out and of the computer's draws", 1, 0, int.MaxValue);
    private readonly Option<bool> _list = new("--list") { Description = "also print every shot: the head, what the ball touched first and where it ended" };

    public ShotsCommand() : base("shots", "The computer's shot at a player ball just in front of the jack: how often it touches that ball first, at levels 0, 70 and 150.") =>
        Add(_shots, _seed, _list);

    /// <summary>One head: the jack and, in front of it on the computer's aim line, the player ball to knock away.</summary>
    /// <param name="Gap">Clear space between the ball and the jack, in units.</param>
    public sealed record Head(Vector3 Jack, Vector3 Target, float Gap);

    /// <summary>A row of the table: the share of the shots for which it holds.</summary>
    private sealed record Measure(string Label, Func<Head, ComputerThrowOutcome, bool?> Holds);

    private static bool? HitsTarget(Head _, ComputerThrowOutcome o) => o.FirstTouch == BallNames.Player + 1;

    private static readonly Measure[] Measures =
    [
        new("shot chosen", (_, o) => o.Shot),
        new("touches the target first", HitsTarget),
        new("touches the jack first", (_, o) => o.FirstTouch == BallNames.Jack),
        new("touches nothing or a board first", (_, o) => o.FirstTouch is null or "bord"),
        new("target moved over 1 m", (h, o) => Vector3.Distance(o.PlayerRests[0], h.Target) > 10f),
        new("computer ball out of play", (_, o) => o.Out),
        new("  hits, gap 0.5–2 units", (h, o) => h.Gap < 2f ? HitsTarget(h, o) : null),
        new("  hits, gap 2–3.5 units", (h, o) => h.Gap is >= 2f and < 3.5f ? HitsTarget(h, o) : null),
        new("  hits, gap 3.5–5 units", (h, o) => h.Gap >= 3.5f ? HitsTarget(h, o) : null),
        new("  hits, jack 5–7 m out", (h, o) => h.Jack.Z < 70f ? HitsTarget(h, o) : null),
        new("  hits, jack 7–9 m out", (h, o) => h.Jack.Z >= 70f ? HitsTarget(h, o) : null),
    ];

    protected override int Run(ParseResult args)
    {
        Log.MinimumLevel = Log.Level.Warn;
        int shots = args.GetValue(_shots);
        int seed = args.GetValue(_seed);
        var heads = Heads(shots, seed);
        var outcomes = Levels.ToDictionary(level => level, level =>
        {
            using var lab = new ThrowLab(seed: seed + level);
            return heads.Select(h => lab.ComputerThrow(h.Jack, [h.Target], level)).ToArray();
        });

        if (args.GetValue(_list))
        {
            foreach (int level in Levels)
            {
                foreach (var (h, o) in heads.Zip(outcomes[level]))
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  level {level,3}: jack ({h.Jack.X,5:0.0}, {h.Jack.Z,4:0.0}) gap {h.Gap:0.0} → first {o.FirstTouch ?? "-",-14} ball ({o.Rest.X,6:0.0}, {o.Rest.Z,6:0.0}){(o.Out ? " out" : "")}, target ({o.PlayerRests[0].X,6:0.0}, {o.PlayerRests[0].Z,6:0.0})"));
            }
        }
        Console.WriteLine($"the computer's shot at a player ball 0.5–5 units in front of a jack 5–9 m out, {shots} shots a level");
        Console.WriteLine($"{"",-32}" + string.Concat(Levels.Select(l => $"{"level " + l,12}")));
        foreach (var m in Measures)
            Console.WriteLine($"{m.Label,-32}" + string.Concat(Levels.Select(l => $"{Percent(heads, outcomes[l], m),10:0} %")));
        var hits = Levels.Select(l => Percent(heads, outcomes[l], new Measure("", HitsTarget))).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"shots: level 0 hits {hits[0]:0} %, level 70 hits {hits[1]:0} %, level 150 hits {hits[2]:0} %"));
        Console.WriteLine();
        return CarreauTables(shots, seed, args.GetValue(_list));
    }

    /// <summary>The carreau's tables: the hard shot at a ball 6–9 m out, lobs with and without backspin, a lob onto a ball; the carreau line last.</summary>
    private static int CarreauTables(int shots, int seed, bool list)
    {
        var ci = CultureInfo.InvariantCulture;
        var contact = new ThrowLab(frameTime: BallPhysics.Default.Step);
        var head = contact.RollInto(45f);
        var side = contact.RollInto(45f, offset: 0.2f);
        contact.Dispose();
        Console.WriteLine(string.Create(ci, $"steel on steel, a ball rolling at 45 units/s into a resting one: restitution {head.Restitution:0.00} head-on, the thrower keeps {100 * head.ThrowerKept:0} % of its speed and rests {head.ThrowerFromContact:0.00} diameters from the contact; 2 cm off centre the struck ball takes {100 * side.Friction:0} % of the sideways speed"));
        Console.WriteLine();

        var rates = CarreauShots.Measure(BallPhysics.Default, shots, seed, list ? Console.Out : null);
        Console.WriteLine($"the hard computer (level 0) shooting a player ball 0.5–5 units in front of a jack 6–9 m out, {rates.Shots} shots");
        foreach (var (label, value) in new[] { ("touches the target first", rates.Hits), ("carreau", rates.Carreaux), ("palet", rates.Palets), ("computer ball out of play", rates.ThrowerOut) })
            Console.WriteLine(string.Create(ci, $"{label,-32}{value,10:0} %"));
        Console.WriteLine();

        int lobs = Math.Max(10, shots / 10);
        var rows = LobShots.Measure(lobs, seed);
        Console.WriteLine($"lobs standing towards 5–9 m, {lobs} throws a row: roll after landing, units (1 unit = 10 cm)");
        Console.WriteLine($"{"",-32}{"plain",10}{"backspin",10}{"share",10}");
        foreach (var r in rows)
            Console.WriteLine(string.Create(ci, $"{r.Label,-32}{r.PlainRoll,10:0.000}{r.SpinRoll,10:0.000}{r.SpinShare,8:0} %"));
        Console.WriteLine();

        Console.WriteLine("a ball dropping from standing height onto a resting ball, off its centre by");
        foreach (var r in BallOnBallShots.Measure())
            Console.WriteLine(string.Create(ci, $"  {r.Offset,4:0.0} units: struck ball moved {r.StruckMoved,5:0.0} d, thrower rests {r.ThrowerFromPlace,5:0.0} d from its place: {r.Kind}"));
        Console.WriteLine();

        var highLobs = rows.Where(r => r.Loft >= ThrowStyles.HighLobLoft && r.Venue == 0).ToArray();
        double share = 100.0 * highLobs.Sum(r => r.SpinRoll) / highLobs.Sum(r => r.PlainRoll);
        Console.WriteLine(string.Create(ci, $"carreau: level 0 hits {rates.Hits:0} %, carreaux {rates.Carreaux:0} %, backspin roll {share:0} % of plain"));
        return 0;
    }

    /// <summary>The share, in %, of the shots a measure applies to for which it holds.</summary>
    private static double Percent(Head[] heads, ComputerThrowOutcome[] outcomes, Measure m)
    {
        var applies = heads.Zip(outcomes).Select(p => m.Holds(p.First, p.Second)).Where(v => v is not null).ToArray();
        return applies.Length == 0 ? double.NaN : 100.0 * applies.Count(v => v == true) / applies.Length;
    }

    /// <summary>
    /// Seeded heads: a jack 5 to 9 m out (or <paramref name="nearest"/> to <paramref name="farthest"/> units), 6 units either side of the centre line, and a player ball on the
    /// computer's aim line with 0.5 to 5 units of clear space before the jack.
    /// </summary>
    public static Head[] Heads(int count, int seed, float nearest = 50f, float farthest = 90f)
    {
        var random = new Random(seed);
        float Between(float a, float b) => a + (float)random.NextDouble() * (b - a);
        var heads = new Head[count];
        for (int i = 0; i < count; i++)
        {
            var jack = new Vector3(Between(-6f, 6f), BallPhysics.JackRadius, Between(nearest, farthest));
            float gap = Between(0.5f, 5f);
            heads[i] = new Head(jack, ThrowLab.OnTheComputersAimLine(jack, gap), gap);
        }
        return heads;
    }
}
