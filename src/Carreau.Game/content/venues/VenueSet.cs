using Carreau.Engine;
using Carreau.Engine.Rendering;

namespace Carreau.Game.Content.Venues;

/// <summary>Names of the six venue objects and what a venue costs to draw.</summary>
public static class VenueSet
{
    public const int Count = 6;

    public static string ObjectName(int venue) => "venue" + venue.ToString(System.Globalization.CultureInfo.InvariantCulture);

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
