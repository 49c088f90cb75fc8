using System.Numerics;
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

    /// <summary>Whether <paramref name="mesh"/> placed by <paramref name="world"/> may show in the view.</summary>
    public bool MaySee(Mesh mesh, Matrix4x4 world)
    {
        var (centre, r) = DrawPlan.BoundsIn(mesh, world);
        var p = Vector3.Transform(centre - _eye, _toView);
        if (p.Z < -r || p.Z - r > _far)
            return false;
        // Signed distances to the four side planes, positive outside.
        return (MathF.Abs(p.X) - p.Z * _tanX) / _normX <= r && (MathF.Abs(p.Y) - p.Z * _tanY) / _normY <= r;
    }
}
