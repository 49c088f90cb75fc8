using System.Numerics;
using Carreau.Game.Balls;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Bench;

/// <summary>
/// Lobs in the throw lab: the player's standing throw at a given loft towards a jack 5 to 9 m out, with and without
/// backspin, on the firm gravel of the square and on the beach's sand; how far each rolled after landing.
/// </summary>
public static class LobShots
{
    /// <summary>A row: the throw's loft, the venue, and the mean roll after landing without and with backspin, in units.</summary>
    public sealed record Row(string Label, float Loft, int Venue, double PlainRoll, double SpinRoll)
    {
        public double SpinShare => PlainRoll > 0 ? 100.0 * SpinRoll / PlainRoll : double.NaN;
    }

    /// <summary>The throws measured: a half-lob and two high lobs, on the square (venue 0) and the beach (venue 2).</summary>
    public static readonly (string Label, float Loft, int Venue)[] Throws =
    [
        ("half-lob (loft 2), square", 2f, 0),
        ("half-lob (loft 2), beach", 2f, 2),
        ("high lob (loft 6), square", 6f, 0),
        ("high lob (loft 6), beach", 6f, 2),
        ("high lob (loft 9), square", 9f, 0),
    ];

    public static Row[] Measure(int throws, int seed)
    {
        using var lab = new ThrowLab(seed: seed);
        var random = new Random(seed);
        var aims = Enumerable.Range(0, throws).Select(_ => 8f + (float)random.NextDouble() * 12f).ToArray();
        var power = 0.8f + 0.055f * 3;
        return Throws.Select(t =>
        {
            double Roll(float spin) => aims.Average(aim =>
            {
                var (x, y, z) = HumanThrow.ThrowForce(power, aim, ArrowRest.Back, t.Loft, 0f, crouched: false);
                return lab.ThrowAndLand(new Vector3(0, ThrowReach.StandingHeight, -5), new Vector3(x, y, z), BallPhysics.Default.BallMass, spin, t.Venue).Roll;
            });
            return new Row(t.Label, t.Loft, t.Venue, Roll(0f), Roll(1f));
        }).ToArray();
    }
}
