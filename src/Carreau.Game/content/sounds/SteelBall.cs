namespace Carreau.Game.Content.Sounds;

/// <summary>The ringing modes of a hollow steel boule (about 73 mm across, 6 mm shell): inharmonic shell modes,
/// the lowest and loudest near 2.95 kHz, the higher ones dying faster.</summary>
public static class SteelBall
{
    public const double MainModeHz = 2950;

    private static readonly (double Ratio, double Amplitude, double Decay)[] Table =
    [
        (1.000, 1.00, 0.150),
        (1.468, 0.55, 0.110),
        (2.137, 0.45, 0.080),
        (2.789, 0.30, 0.060),
        (3.522, 0.24, 0.045),
        (4.306, 0.14, 0.034),
        (5.118, 0.08, 0.026),
    ];

    /// <summary>The modes of one ball: <paramref name="tuning"/> shifts them all (no two balls are alike),
    /// <paramref name="damping"/> shortens the ring (a ball resting on the ground rings less).</summary>
    public static Mode[] Modes(SynthRandom rng, double tuning = 1.0, double damping = 1.0) =>
        Table.Select(m => new Mode(
            MainModeHz * tuning * m.Ratio * rng.Vary(1, 0.004),
            m.Amplitude * rng.Vary(1, 0.15),
            m.Decay * rng.Vary(1, 0.15) / damping)).ToArray();
}
