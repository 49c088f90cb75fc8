using System.Numerics;
using Carreau.Game.Balls;

namespace Carreau.Game.Throws;

/// <summary>
/// Where a throw would stop on open ground, told from its force without simulating it: the launch speeds the
/// force gives (a one-step push: speed = force × step ÷ mass) are looked up in a table of measured runs, the
/// distance run per unit of forward speed at each upward and forward speed, for the ball and the jack from
/// each stance and for the ball with backspin. A lob lands steeply and digs into the gravel, backspin bites as
/// it lands (see GravelLanding): both are in the measured runs, on the firm gravel of the lab. A flat throw runs about as far as its speed ÷ 1.117, the calibration the computer's pointing
/// is built on; a lofted one lands steeper and runs farther for its speed, a crouched flat one lands sooner.
/// The table comes from the reach-table benchmark; the throw tests check it against real throws.
/// </summary>
public static partial class ThrowReach
{
    /// <summary>Launch heights of the two stances (the spawn points of the jack and the balls).</summary>
    public const float CrouchedHeight = 3f, StandingHeight = 12f;

    /// <summary>Upward launch speeds of the table's rows and forward launch speeds of its columns, units/s.</summary>
    public static readonly float[] Lifts = [0f, 5f, 10f, 15f, 20f, 28f, 36f, 45f, 55f];
    public static readonly float[] Speeds = [15f, 25f, 40f, 55f, 70f, 90f, 110f, 135f, 165f, 200f, 240f, 290f];

    /// <summary>Distance run ÷ forward launch speed, interpolated in the table (clamped to its edges); a ball may carry backspin, the jack never does.</summary>
    public static float Ratio(bool jack, bool crouched, float lift, float speed, bool backspin = false)
    {
        var table = Table[(jack ? 2 : backspin ? 4 : 0) + (crouched ? 1 : 0)];
        var (i, u) = Bracket(Lifts, lift);
        var (j, t) = Bracket(Speeds, speed);
        float Row(int r) => table[r][j] + (table[r][j + 1] - table[r][j]) * t;
        return Row(i) + (Row(i + 1) - Row(i)) * u;
    }

    /// <summary>
    /// Where a push of <paramref name="force"/> from <paramref name="origin"/> leaves a ball (or the jack) of
    /// <paramref name="mass"/> at rest on open ground, with or without <paramref name="backspin"/>.
    /// </summary>
    public static Vector3 RestPoint(Vector3 origin, Vector3 force, float mass, bool jack, bool crouched, float step, bool backspin = false)
    {
        var launch = force * step / mass;
        var along = new Vector2(launch.X, launch.Z);
        float speed = along.Length();
        if (speed < 1e-3f)
            return origin with { Y = 0 };
        float run = Ratio(jack, crouched, MathF.Max(0f, launch.Y), speed, backspin) * speed;
        var way = along / speed * run;
        return new Vector3(origin.X + way.X, 0f, origin.Z + way.Y);
    }

    /// <summary>The distance line's figure: metres from the circle (z = 0) to where the throw stops, a world unit being 10 cm.</summary>
    public static float MetresFromCircle(Vector3 rest) => new Vector2(rest.X, rest.Z).Length() / 10f;

    private static (int Index, float T) Bracket(float[] nodes, float value)
    {
        if (value <= nodes[0])
            return (0, 0f);
        for (int k = 0; k < nodes.Length - 1; k++)
            if (value <= nodes[k + 1])
                return (k, (value - nodes[k]) / (nodes[k + 1] - nodes[k]));
        return (nodes.Length - 2, 1f);
    }
}
