using System.Numerics;
using Carreau.Engine.Rendering;

namespace Carreau.Game.Scenes;

/// <summary>
/// The aiming arrow: a flat arrow in its x–y plane, tail at the origin, pointing along −x (the arrow pose turns
/// −x toward the pitch), half a unit long before scaling.
/// </summary>
public static class ArrowMesh
{
    public static Mesh Make()
    {
        const float Length = 0.5f, Shaft = 0.07f, Head = 0.22f, HeadLength = 0.16f;
        Vector3[] outline =
        [
            new(0, -Shaft, 0), new(-(Length - HeadLength), -Shaft, 0), new(-(Length - HeadLength), -Head, 0),
            new(-Length, 0, 0), new(-(Length - HeadLength), Head, 0), new(-(Length - HeadLength), Shaft, 0), new(0, Shaft, 0),
        ];
        var normals = outline.Select(_ => Vector3.UnitZ).ToArray();
        var uvs = outline.Select(p => new Vector2(-p.X / Length, 0.5f + p.Y / (2 * Head))).ToArray();
        // Shaft (0, 1, 5, 6) and head (2, 3, 4).
        int[] indices = [0, 1, 5, 0, 5, 6, 2, 3, 4];
        return new Mesh("arrow", outline, normals, uvs, indices);
    }
}
