using Carreau.Engine;
using Carreau.Engine.Rendering;

namespace Carreau.Game.Content.Venues;

/// <summary>Names of the six venue objects and what a venue costs to draw.</summary>
public static class VenueSet
{
    public const int Count = 6;

    /// <summary>The pitch and its boards, which scenery never enters: x from <see cref="PlayMinX"/> to <see cref="PlayMaxX"/>, z up to <see cref="PlayEndZ"/>.</summary>
    public const float PlayMinX = -19f, PlayMaxX = 20f, PlayStartZ = -16f, PlayEndZ = 120f;

    /// <summary>The sky each venue is shown under when it is chosen: its light is baked into the scenery.</summary>
    private static readonly int[] SkyIndex = [1, 0, 1, 2, 1, 0];

    public static Skybox Sky(int venue) => Skies.All()[SkyIndex[venue]];

    public static string ObjectName(int venue) => "venue" + venue.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Ground of the venue's <paramref name="material"/> all round the pitch at <paramref name="y"/>, out to
    /// <paramref name="reach"/> on each side and beyond the end, leaving the pitch and its boards uncovered.
    /// </summary>
    public static void Surround(MeshBuilder ground, float y, float tile, float reach = 400f, float endZ = 700f)
    {
        const float Left = -18.2f, Right = 19.35f, Start = -16f, End = 118.65f;
        ground.Ground(-reach, -120f, Left, End, y, tile);
        ground.Ground(Right, -120f, reach, End, y, tile);
        ground.Ground(-reach, End, reach, endZ, y, tile);
        ground.Ground(Left, -120f, Right, Start, y, tile);
    }

    /// <summary>Triangles and draw calls of <paramref name="root"/> and everything under it.</summary>
    public static (int Triangles, int Draws) Cost(GameObject root)
    {
        int triangles = 0, draws = 0;
        void Visit(Transform t)
        {
            foreach (var r in t.GameObject.GetComponents<MeshRenderer>())
            {
                if (r.Mesh is null)
                    continue;
                triangles += r.Mesh.Indices.Length / 3;
                draws++;
            }
            foreach (var child in t.Children)
                Visit(child);
        }
        Visit(root.Transform);
        return (triangles, draws);
    }
}
