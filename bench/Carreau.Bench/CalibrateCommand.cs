/*
 * Throws balls in a ThrowLab under a given set of physics values and compares where they come to
 * rest with where they were aimed. Run builds one BallPhysics from the options, then either passes
 * it to Search, which tries combinations of four of its values, or calls Measure once and prints
 * the details. Both paths get their figures from Measure, which makes a lab of its own, so no ball
 * or setting carries over from one set of values to the next. A jack count of zero makes Measure
 * skip the jack and player range parts, which keeps each step of a search short.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Carreau.CommandLine;
using Carreau.Engine;
using Carreau.Game.Balls;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Bench;

/// <summary>
/// Measures how the physics values fit the throw formulas: the computer's pointing throw over a grid of jacks,
/// the computer's random jack, and the player's range of forces. Values can be overridden to try others.
/// </summary>
public sealed class CalibrateCommand : BenchCommand
{
    /// <summary>
    /// Both the fallback of the single options and the base that Run copies, so a physics value
    /// without an option keeps its default.
    /// </summary>
    private static readonly BallPhysics D = BallPhysics.Default;
    private readonly Option<double> _gravity = Value("--g", "gravity, m/s²", D.Gravity);
    private readonly Option<double> _step = Value("--step", "physics step, s", D.Step);
    private readonly Option<double> _mass = Value("--mass", "ball mass, kg", D.BallMass);
    private readonly Option<double> _jackMass = Value("--jack-mass", "jack mass, kg", D.JackMass);
    private readonly Option<double> _drag = Value("--drag", "flight drag, linear and angular", D.FlightDrag);
    private readonly Option<double> _friction = Value("--friction", "pitch friction", D.PitchFriction);
    private readonly Option<double> _bounce = Value("--bounce", "steel bounciness", D.SteelBounciness);
    private readonly Option<double> _spin = Value("--spin", "most angular velocity, rad/s", D.MaxAngularVelocity);
    /// <summary>
    /// The lowest count allowed is 1: zero is kept for Search, where it switches off parts of
    /// Measure.
    /// </summary>
    private readonly Option<int> _jacks = OptionKinds.WholeNumber("--jacks", "jacks of the computer's random jack measure", 200, 1, 1_000_000);
    private readonly Option<bool> _search = new("--search") { Description = "try every combination of --gs, --drags, --frictions and --spins" };
    /// <summary>
    /// The four lists count only with --search, and then replace --g, --drag, --friction and
    /// --spin; the step, masses and bounciness still come from their single options.
    /// </summary>
    private readonly Option<float[]?> _gs = List("--gs", "gravities to search", [9.81f, 20f, 40f, 98.1f]);
    private readonly Option<float[]?> _drags = List("--drags", "drags to search", [0.3f, 0.8f, 1.5f, 2.5f]);
    private readonly Option<float[]?> _frictions = List("--frictions", "frictions to search", [0.3f, 0.8f, 1.5f]);
    private readonly Option<float[]?> _spins = List("--spins", "angular velocity limits to search", [7f, 50f]);

    public CalibrateCommand() : base("calibrate", "How the physics values fit the throw formulas; values can be overridden to try others.") =>
        Add(_gravity, _step, _mass, _jackMass, _drag, _friction, _bounce, _spin, _jacks, _search, _gs, _drags, _frictions, _spins);

    protected override int Run(ParseResult args)
    {
        Log.MinimumLevel = Log.Level.Warn;
        // One --drag value sets both the linear and the angular drag, as Search does too, so the
        // two modes can be compared.
        var p = D with
        {
            Gravity = (float)args.GetValue(_gravity),
            Step = (float)args.GetValue(_step),
            BallMass = (float)args.GetValue(_mass),
            JackMass = (float)args.GetValue(_jackMass),
            FlightDrag = (float)args.GetValue(_drag),
            FlightAngularDrag = (float)args.GetValue(_drag),
            PitchFriction = (float)args.GetValue(_friction),
            SteelBounciness = (float)args.GetValue(_bounce),
            MaxAngularVelocity = (float)args.GetValue(_spin),
        };
        if (args.GetValue(_search))
            return Search(p, args.GetValue(_gs)!, args.GetValue(_drags)!, args.GetValue(_frictions)!, args.GetValue(_spins)!);
        var clock = Stopwatch.StartNew();
        var result = Measure(p, args.GetValue(_jacks), verbose: true);
        Console.WriteLine($"physics: {p}");
        Console.WriteLine($"player range: standing z {result.StandingMin:0.0} … {result.StandingMax:0.0} (monotone: {result.StandingMonotone}), crouched z {result.CrouchedMin:0.0} … {result.CrouchedMax:0.0} (monotone: {result.CrouchedMonotone})");
        Console.WriteLine($"measured in {clock.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pointing error: mean {result.MeanError:0.00} max {result.MaxError:0.00}, jack valid {result.JackValid:0}%"));
        return 0;
    }

    /// <summary>
    /// The float fallback is widened to double here and cast back in Run, which gives exactly the
    /// same float, so an option left out changes nothing.
    /// </summary>
    private static Option<double> Value(string name, string description, float fallback) =>
        OptionKinds.Number(name, description, fallback, 0, 1e6);

    private static Option<float[]?> List(string name, string description, float[] fallback) => new(name)
    {
        HelpName = "A,B,…",
        Description = description,
        DefaultValueFactory = _ => fallback,
        CustomParser = r =>
        {
            // The whole list is one token split at the commas, so a space after a comma needs
            // quotes around the list.
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // A part that is no number becomes NaN, which then marks the whole list as an error:
            // "9.81,x" gives 9.81 and NaN and is refused, as is an empty part in "9.81,,20".
            var values = text.Split(',').Select(v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ? x : float.NaN).ToArray();
            if (values.Any(float.IsNaN))
                r.AddError($"{name} takes numbers separated by commas, not '{text}'");
            return values;
        },
    };

    /// <summary>Tries every combination of the given values and lists the best fits of the pointing throw.</summary>
    private static int Search(BallPhysics basis, float[] gs, float[] drags, float[] frictions, float[] spins)
    {
        var results = new List<(float Score, string Line)>();
        // The default lists make 4 × 4 × 3 × 2 = 96 combinations, each with the 35 pointing throws
        // of Measure; one more value in a list multiplies the run.
        foreach (float g in gs)
            foreach (float drag in drags)
                foreach (float friction in frictions)
                    foreach (float spin in spins)
                    {
                        var p = basis with { Gravity = g, FlightDrag = drag, FlightAngularDrag = drag, PitchFriction = friction, MaxAngularVelocity = spin };
                        var r = Measure(p, jacks: 0, verbose: false);
                        string line = string.Create(CultureInfo.InvariantCulture, $"g {g} drag {drag} friction {friction} spin {spin}: mean {r.MeanError:0.00} max {r.MaxError:0.00}");
                        Console.WriteLine(line);
                        // Lower is better. A quarter of the worst miss is added to the mean, so a
                        // mean of 0.80 with a maximum of 4.00 scores 1.80 and loses to an even
                        // 1.20 with 2.00, which scores 1.70.
                        results.Add((r.MeanError + r.MaxError / 4, line));
                    }
        Console.WriteLine("best:");
        foreach (var (_, line) in results.OrderBy(r => r.Score).Take(8))
            Console.WriteLine("  " + line);
        return 0;
    }

    /// <summary>
    /// Errors and ranges are in world units and JackValid is a percentage. When Measure is given no
    /// jacks, JackValid and the ranges are 0 and both monotone flags false, meaning not measured.
    /// </summary>
    public sealed record Result(float MeanError, float MaxError, float JackValid,
        float StandingMin, float StandingMax, bool StandingMonotone, float CrouchedMin, float CrouchedMax, bool CrouchedMonotone);

    public static Result Measure(BallPhysics p, int jacks, bool verbose)
    {
        using var lab = new ThrowLab(p);
        var errors = new List<float>();
        foreach (float z in new[] { 50f, 60f, 70f, 80f, 90f, 100f, 110f })
        {
            foreach (float x in new[] { -16f, -8f, 0f, 8f, 17f })
            {
                // The mass is the computer ball's constant, not p.BallMass, which is used for the
                // player's throws further down.
                var rest = lab.Throw(new Vector3(0, 12, 0), ThrowLab.PointingForce(x, z), ComputerThrow.BallMass);
                // Height is left out, since only the distance along the ground tells how well the
                // throw pointed.
                float e = Vector2.Distance(new Vector2(rest.X, rest.Z), new Vector2(x, z));
                errors.Add(e);
                if (verbose)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  jack ({x,5:0}, {z,4:0}) → ball ({rest.X,6:0.0}, {rest.Z,6:0.0}) error {e:0.00}"));
            }
        }

        int valid = 0;
        // The fixed seed gives the same series of jack forces on every call, so a change in the
        // share of valid jacks comes from the physics values.
        var random = new Random(1);
        for (int i = 0; i < jacks; i++)
        {
            // The upper bound of Next is exclusive: x runs from -60 to 57, y from 40 to 76 and z
            // from 378 to 474.6.
            var force = new Vector3(random.Next(-20, 20) * 3f, random.Next(10, 20) * 4f, random.Next(270, 340) * 1.4f);
            var rest = lab.Throw(new Vector3(0, 12, 0), force, p.JackMass, jack: true);
            if (rest.Z >= MatchController.JackMinZ && ThrowLab.InPlay(rest))
                valid++;
        }

        (float Min, float Max, bool Monotone) Range(bool crouched)
        {
            var zs = new List<float>();
            foreach (float loft in new[] { 0.01f, 9f })
            {
                var series = new List<float>();
                // Eleven aims, 4.9 to 24.9, for each of the two lofts.
                for (float aim = 4.9f; aim <= 25f; aim += 2f)
                {
                    var (fx, fy, fz) = PlayerThrow.ThrowForce(0.8f, aim, 2.5f, loft, 0, crouched);
                    var rest = lab.Throw(new Vector3(0, crouched ? 3 : 12, -5), new Vector3(fx, fy, fz), p.BallMass);
                    series.Add(rest.Z);
                }
                zs.AddRange(series);
                // Each longer aim must come to rest farther out than the one before, except where
                // it already lies past MaxZ, beyond which the order doesn't matter.
                bool monotone = series.Zip(series.Skip(1)).All(s => s.Second > s.First || s.Second > MatchController.MaxZ);
                // Stops at the first loft that fails, so the minimum and maximum then cover only
                // the lofts thrown so far.
                if (!monotone)
                    return (zs.Min(), zs.Max(), false);
            }
            return (zs.Min(), zs.Max(), true);
        }
        var standing = jacks == 0 ? default : Range(false);
        var crouched = jacks == 0 ? default : Range(true);
        // The zero case must be caught, or 0 / 0 would give NaN; otherwise 150 valid of 200 gives
        // 75.
        return new Result(errors.Average(), errors.Max(), jacks == 0 ? 0 : 100f * valid / jacks,
            standing.Min, standing.Max, standing.Monotone, crouched.Min, crouched.Max, crouched.Monotone);
    }
}
