using System.Numerics;
using System.Runtime.CompilerServices;
using Carreau.Engine.Rendering;

namespace Carreau.Engine.Raylib;

/// <summary>The pyramid a second view sees (its aspect is its screen rectangle's), to skip meshes wholly outside it.</summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 _eye;
    private readonly Quaternion _toView;
    private readonly float _tanX, _tanY, _normX, _normY, _far;

    public ViewFrustum(RenderView view)
    {
        _eye = view.Position;
        _toView = Quaternion.Inverse(view.Rotation);
        _tanY = MathF.Tan(view.FieldOfView * EngineMath.Deg2Rad / 2f);
        _tanX = _tanY * view.Screen.Width / MathF.Max(1f, view.Screen.Height);
        _normX = MathF.Sqrt(1f + _tanX * _tanX);
        _normY = MathF.Sqrt(1f + _tanY * _tanY);
        _far = view.Far;
    }

    // Bounding spheres about each mesh's own middle: scenery built in world coordinates lies far from its origin.
    private static readonly ConditionalWeakTable<Mesh, Tuple<Vector3, float>> Bounds = [];

    /// <summary>Whether <paramref name="mesh"/> placed by <paramref name="world"/> may show in the view.</summary>
    public bool MaySee(Mesh mesh, Matrix4x4 world)
    {
        var (centre, radius) = Bounds.GetValue(mesh, Measure);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        float r = radius * scale;
        var p = Vector3.Transform(Vector3.Transform(centre, world) - _eye, _toView);
        if (p.Z < -r || p.Z - r > _far)
            return false;
        // Signed distances to the four side planes, positive outside.
        return (MathF.Abs(p.X) - p.Z * _tanX) / _normX <= r && (MathF.Abs(p.Y) - p.Z * _tanY) / _normY <= r;
    }

    private static Tuple<Vector3, float> Measure(Mesh mesh)
    {
        if (mesh.Vertices.Length == 0)
            return Tuple.Create(Vector3.Zero, 0f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var centre = (min + max) / 2f;
        float radius = 0f;
        foreach (var v in mesh.Vertices)
            radius = MathF.Max(radius, Vector3.DistanceSquared(v, centre));
        return Tuple.Create(centre, MathF.Sqrt(radius));
    }
}
