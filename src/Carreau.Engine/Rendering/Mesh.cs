using System.Numerics;

namespace Carreau.Engine.Rendering;

/// <summary>Triangles with normals and texture coordinates; built once, drawn by the graphics backend.</summary>
public sealed class Mesh
{
    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }

    internal object? BackendHandle { get; set; }

    private (Vector3 Centre, float Radius)? _bounds;

    /// <summary>
    /// A sphere holding every vertex, about the middle of the vertices' box: scenery built in world coordinates
    /// lies far from its origin.
    /// </summary>
    public (Vector3 Centre, float Radius) Bounds => _bounds ??= Measure(Vertices);

    private static (Vector3, float) Measure(Vector3[] vertices)
    {
        if (vertices.Length == 0)
            return (Vector3.Zero, 0f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var centre = (min + max) / 2f;
        float radius = 0f;
        foreach (var v in vertices)
            radius = MathF.Max(radius, Vector3.DistanceSquared(v, centre));
        return (centre, MathF.Sqrt(radius));
    }

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("every vertex needs a normal and a texture coordinate");
        if (indices.Length % 3 != 0 || indices.Any(i => i < 0 || i >= vertices.Length))
            throw new ArgumentException("indices must form whole triangles of existing vertices");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
    }

    /// <summary>A UV sphere centred on the origin; u runs around the equator, v from pole to pole.</summary>
    public static Mesh Sphere(float radius, int rings = 24, int segments = 36)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(dir * radius);
                n.Add(dir);
                uv.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        var idx = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + row;
                idx.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        return new Mesh($"sphere{radius}", [.. v], [.. n], [.. uv], [.. idx]);
    }

    /// <summary>A box centred on the origin with full edge lengths <paramref name="size"/>; each face maps the whole texture scaled by its size.</summary>
    public static Mesh Box(Vector3 size, float uvPerUnit = 0f)
    {
        var h = size / 2;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w, float uLen, float wLen)
        {
            int start = v.Count;
            var c = normal * Vector3.Dot(Vector3.Abs(normal), h);
            Vector3[] corners = [c - u - w, c + u - w, c + u + w, c - u + w];
            float su = uvPerUnit > 0 ? uLen * uvPerUnit : 1f, sw = uvPerUnit > 0 ? wLen * uvPerUnit : 1f;
            Vector2[] uvs = [new(0, sw), new(su, sw), new(su, 0), new(0, 0)];
            for (int i = 0; i < 4; i++)
            {
                v.Add(corners[i]);
                n.Add(normal);
                uv.Add(uvs[i]);
            }
            idx.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }
        Face(Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), size.X, size.Z);
        Face(-Vector3.UnitY, new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), size.X, size.Z);
        Face(Vector3.UnitX, new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), size.Z, size.Y);
        Face(-Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), size.Z, size.Y);
        Face(Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), size.X, size.Y);
        Face(-Vector3.UnitZ, new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), size.X, size.Y);
        return new Mesh($"box{size}", [.. v], [.. n], [.. uv], [.. idx]);
    }

    /// <summary>A flat rectangle in the x–z plane facing up, <paramref name="width"/> along x and <paramref name="depth"/> along z.</summary>
    public static Mesh Plane(float width, float depth, float uvPerUnit = 0f)
    {
        float hx = width / 2, hz = depth / 2;
        float su = uvPerUnit > 0 ? width * uvPerUnit : 1f, sv = uvPerUnit > 0 ? depth * uvPerUnit : 1f;
        return new Mesh($"plane{width}x{depth}",
            [new(-hx, 0, -hz), new(hx, 0, -hz), new(hx, 0, hz), new(-hx, 0, hz)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [new(0, sv), new(su, sv), new(su, 0), new(0, 0)],
            [0, 2, 1, 0, 3, 2]);
    }
}
