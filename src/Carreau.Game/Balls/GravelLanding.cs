namespace Carreau.Game.Balls;

/// <summary>
/// What the gravel takes from a ball as it lands. A ball that comes down steeply (a lob) digs in and loses most
/// of its speed along the ground; one that comes in flat skids on. Soft ground (sand, turf) holds a landing
/// ball harder than the firm gravel of a square. Backspin bites as the ball lands and takes most of what is left.
/// </summary>
public static class GravelLanding
{
    /// <summary>Landings flatter than this (degrees below the horizontal) dig nothing in.</summary>
    public const float FlatAngle = 35f;

    /// <summary>From this angle on a landing digs in as deep as the ground lets it.</summary>
    public const float SteepAngle = 70f;

    /// <summary>Share of its speed along the ground a landing at the steepest loses on firm gravel, and on the softest ground.</summary>
    public const float FirmDig = 0.6f, SoftDig = 0.85f;

    /// <summary>Share of the speed left after the dig that full backspin keeps.</summary>
    public const float BackspinKept = 0.3f;

    /// <summary>How soft each venue's ground is, 0 firm to 1 soft: the square, the park, the beach, the harbour, the mountain village, the evening square.</summary>
    private static readonly float[] VenueSoftness = [0f, 0.4f, 1f, 0f, 0.5f, 0f];

    public static float Softness(int venue) => venue >= 0 && venue < VenueSoftness.Length ? VenueSoftness[venue] : 0f;

    /// <summary>
    /// The share of its speed along the ground a ball keeps as it lands <paramref name="descent"/> degrees below
    /// the horizontal on ground of <paramref name="softness"/> (0 … 1) with <paramref name="backspin"/> (0 … 1).
    /// </summary>
    public static float Kept(float descent, float softness, float backspin)
    {
        float steep = Math.Clamp((descent - FlatAngle) / (SteepAngle - FlatAngle), 0f, 1f);
        steep = steep * steep * (3f - 2f * steep);
        float dig = steep * (FirmDig + (SoftDig - FirmDig) * Math.Clamp(softness, 0f, 1f));
        float spin = 1f - (1f - BackspinKept) * Math.Clamp(backspin, 0f, 1f);
        return (1f - dig) * spin;
    }

    /// <summary>Degrees below the horizontal of a ball arriving with <paramref name="down"/> units/s downward and <paramref name="along"/> along the ground.</summary>
    public static float Descent(float down, float along) => MathF.Atan2(MathF.Max(0f, down), MathF.Max(0f, along)) * 180f / MathF.PI;
}
