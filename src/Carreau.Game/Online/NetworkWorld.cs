using System.Numerics;

namespace Carreau.Game.Online;

/// <summary>
/// Where a peer's object may be and how fast it may go: the pitch's world with room around it (the play area is x
/// from −16.77 to 17.9, z up to 112.5, balls start at z = −5). Received positions, speeds and rotations are held to
/// it, so a hostile value (3e38, a rotation of length 0) never puts a body at infinity or poisons the physics.
/// </summary>
public static class NetworkWorld
{
    public static readonly Vector3 Min = new(-60, -20, -40);
    public static readonly Vector3 Max = new(60, 80, 160);

    /// <summary>Well above any throw: the strongest throw leaves the hand at about 30 units a second.</summary>
    public const float MaxSpeed = 100;

    /// <summary>Objects of the peer this game keeps at once: the jack and at most ten balls.</summary>
    public const int MaxObjects = 1 + BallReportId.MaxBall;

    /// <summary>The nearest point of the world; a coordinate that is not a number goes to 0, the thrower's line.</summary>
    public static Vector3 Clamp(Vector3 p) => new(Clamp(p.X, Min.X, Max.X), Clamp(p.Y, Min.Y, Max.Y), Clamp(p.Z, Min.Z, Max.Z));

    private static float Clamp(float v, float min, float max) => float.IsNaN(v) ? 0 : Math.Clamp(v, min, max);

    /// <summary>The same direction at no more than <see cref="MaxSpeed"/>; a speed without a direction (NaN, infinite) is none.</summary>
    public static Vector3 ClampSpeed(Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            return Vector3.Zero;
        // In double: the square of a finite 3e38 overflows a float.
        double speed = Math.Sqrt((double)v.X * v.X + (double)v.Y * v.Y + (double)v.Z * v.Z);
        return speed > MaxSpeed ? v * (float)(MaxSpeed / speed) : v;
    }

    public static Quaternion Normalize(Quaternion q) => q.LengthSquared() is > 1e-6f and < float.PositiveInfinity ? Quaternion.Normalize(q) : Quaternion.Identity;
}
