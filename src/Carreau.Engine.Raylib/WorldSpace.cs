using System.Numerics;

namespace Carreau.Engine.Raylib;

/// <summary>
/// The engine's world is left-handed (x right, y up, z forward) and OpenGL's is right-handed: everything drawn
/// is mirrored in x on its way to the GPU, which keeps +x on the right of the screen.
/// </summary>
internal static class WorldSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 ToRender(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// A world matrix in the layout raylib reads: mirrored, and transposed because raylib stores the
    /// column-vector matrix row by row while System.Numerics composes row vectors.
    /// </summary>
    public static Matrix4x4 ToRaylibModel(Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);
}
