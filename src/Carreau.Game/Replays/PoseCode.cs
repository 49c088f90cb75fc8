using System.Numerics;
using Carreau.Engine.Physics;

namespace Carreau.Game.Replays;

/// <summary>
/// A match file's poses in whole numbers: a position in 1/10000 of a unit (0.01 mm), a rotation's components in
/// 1/32767, each written as its change from the same body's last pose in the throw (zigzag, 7-bit encoded). A
/// rolling ball changes little from step to step, so a pose takes a few bytes before the file is packed.
/// </summary>
internal sealed class PoseCode(int bodies)
{
    public const float PositionScale = 10_000f, RotationScale = 32_767f;

    /// <summary>Coordinates are kept within this (units, 5 km): far beyond the pitch, and no change overflows.</summary>
    public const float Farthest = 50_000f;

    private const int Parts = 7;
    private readonly long[] _last = new long[bodies * Parts];

    public void Write(BinaryWriter w, PoseSample s)
    {
        Span<long> parts = stackalloc long[Parts];
        parts[0] = Whole(s.Position.X);
        parts[1] = Whole(s.Position.Y);
        parts[2] = Whole(s.Position.Z);
        var q = Quaternion.Normalize(s.Rotation);
        parts[3] = (long)MathF.Round(q.X * RotationScale);
        parts[4] = (long)MathF.Round(q.Y * RotationScale);
        parts[5] = (long)MathF.Round(q.Z * RotationScale);
        parts[6] = (long)MathF.Round(q.W * RotationScale);
        for (int k = 0; k < Parts; k++)
        {
            long change = parts[k] - _last[s.Body * Parts + k];
            w.Write7BitEncodedInt64((change << 1) ^ (change >> 63));
            _last[s.Body * Parts + k] = parts[k];
        }
    }

    public (Vector3 Position, Quaternion Rotation) Read(BinaryReader r, int body)
    {
        Span<long> parts = stackalloc long[Parts];
        for (int k = 0; k < Parts; k++)
        {
            ulong zigzag = (ulong)r.Read7BitEncodedInt64();
            long change = (long)(zigzag >> 1) ^ -(long)(zigzag & 1);
            long value = _last[body * Parts + k] + change;
            long bound = k < 3 ? (long)(Farthest * PositionScale) : (long)RotationScale + 1;
            if (value < -bound || value > bound)
                throw new InvalidDataException("a pose out of range");
            parts[k] = _last[body * Parts + k] = value;
        }
        var rotation = new Quaternion(parts[3] / RotationScale, parts[4] / RotationScale, parts[5] / RotationScale, parts[6] / RotationScale);
        if (MathF.Abs(rotation.Length() - 1f) > 0.01f)
            throw new InvalidDataException("a rotation that is not one");
        return (new Vector3(parts[0], parts[1], parts[2]) / PositionScale, Quaternion.Normalize(rotation));
    }

    private static long Whole(float coordinate) =>
        (long)MathF.Round(Math.Clamp(float.IsFinite(coordinate) ? coordinate : 0f, -Farthest, Farthest) * PositionScale);
}
