namespace Carreau.Game.Content.Sounds;

/// <summary>The modes of the small boxwood jack (about 30 mm): few, widely spaced and heavily damped, which is
/// what makes a dry "tock" instead of a ring.</summary>
public static class WoodenJack
{
    public const double MainModeHz = 1720;

    private static readonly (double Ratio, double Amplitude, double Decay)[] Table =
    [
        (0.560, 0.55, 0.022),
        (1.000, 1.00, 0.016),
        (1.630, 0.55, 0.011),
        (2.310, 0.35, 0.008),
        (3.270, 0.18, 0.005),
    ];

    public static Mode[] Modes(SynthRandom rng, double damping = 1.0) =>
        Table.Select(m => new Mode(
            MainModeHz * m.Ratio * rng.Vary(1, 0.02),
            m.Amplitude * rng.Vary(1, 0.2),
            m.Decay * rng.Vary(1, 0.15) / damping)).ToArray();
}
