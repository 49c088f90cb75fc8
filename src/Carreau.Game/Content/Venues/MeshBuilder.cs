using System.Numerics;
using Carreau.Engine.Rendering;

namespace Carreau.Game.Content.Venues;

/// <summary>
/// Gathers many small solids (boxes, cylinders, cones, blobs, gable roofs) under their own poses into one mesh, so
/// that a whole set of scenery sharing a material is one draw. Each solid maps one rectangle of the material's
/// texture (<see cref="UvRect"/>): a palette cell for flat colours, an atlas cell for a painted façade.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int>[] _buckets;
    private readonly Func<Vector3, int> _bucketOf;

    /// <summary>A builder whose triangles are sorted by <paramref name="light"/>'s level for the way they face, or kept together without one.</summary>
    public MeshBuilder(BakedLight? light = null)
    {
        _buckets = [.. Enumerable.Range(0, light is null ? 1 : BakedLight.Levels).Select(_ => new List<int>())];
        _bucketOf = light is null ? _ => 0 : light.LevelOf;
    }

    public int Triangles => _buckets.Sum(b => b.Count) / 3;
    public bool IsEmpty => Triangles == 0;

    /// <summary>A pose: rotation about y by <paramref name="yawDeg"/>, then moved to <paramref name="at"/>.</summary>
    public static Matrix4x4 Pose(Vector3 at, float yawDeg = 0f) => Matrix4x4.CreateRotationY(yawDeg * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at);

    /// <summary>One flat quad a-b-c-d (in order round its edge) facing towards <paramref name="outward"/>, the texture rectangle stretched over it (a-b along its bottom).</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, UvRect uv, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, d - a);
        if (Vector3.Dot(n, outward) < 0)
            n = -n;
        n = Vector3.Normalize(n);
        int start = _vertices.Count;
        _vertices.AddRange([a, b, c, d]);
        _normals.AddRange([n, n, n, n]);
        _uvs.AddRange([uv.At(0, 1), uv.At(1, 1), uv.At(1, 0), uv.At(0, 0)]);
        Face(start, start + 1, start + 2, n);
        Face(start, start + 2, start + 3, n);
        return this;
    }

    // Triangles face where (v1 − v0) × (v2 − v0) points, as the engine's own meshes do.
    private void Face(int i0, int i1, int i2, Vector3 outward)
    {
        var n = Vector3.Cross(_vertices[i1] - _vertices[i0], _vertices[i2] - _vertices[i0]);
        var facing = Vector3.Dot(n, outward) >= 0 ? n : -n;
        var bucket = _buckets[n.LengthSquared() > 0 ? _bucketOf(facing) : 0];
        if (Vector3.Dot(n, outward) >= 0)
            bucket.AddRange([i0, i1, i2]);
        else
            bucket.AddRange([i0, i2, i1]);
    }

    /// <summary>A box of full edge lengths <paramref name="size"/> whose bottom centre sits at the pose's origin. The bottom face is left out.</summary>
    public MeshBuilder Box(Matrix4x4 pose, Vector3 size, UvRect sides, UvRect? top = null)
    {
        float hx = size.X / 2, hz = size.Z / 2, h = size.Y;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), pose);
        Vector3 b0 = P(-hx, 0, -hz), b1 = P(hx, 0, -hz), b2 = P(hx, 0, hz), b3 = P(-hx, 0, hz);
        Vector3 t0 = P(-hx, h, -hz), t1 = P(hx, h, -hz), t2 = P(hx, h, hz), t3 = P(-hx, h, hz);
        var centre = P(0, h / 2, 0);
        Vector3 Out(Vector3 a, Vector3 c) => (a + c) / 2 - centre;
        Quad(b0, b1, t1, t0, sides, Out(b0, t1));
        Quad(b1, b2, t2, t1, sides, Out(b1, t2));
        Quad(b2, b3, t3, t2, sides, Out(b2, t3));
        Quad(b3, b0, t0, t3, sides, Out(b3, t0));
        return Quad(t0, t1, t2, t3, top ?? sides, Out(t0, t2));
    }

    /// <summary>
    /// A gable roof over a <paramref name="width"/> × <paramref name="depth"/> plan whose ridge runs along z, its eaves at the pose's
    /// origin height, rising <paramref name="height"/>, overhanging by <paramref name="overhang"/>.
    /// </summary>
    public MeshBuilder Gable(Matrix4x4 pose, float width, float depth, float height, UvRect roof, UvRect gable, float overhang = 0.4f)
    {
        float hx = width / 2 + overhang, hz = depth / 2 + overhang;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), pose);
        Vector3 l0 = P(-hx, 0, -hz), l1 = P(-hx, 0, hz), r0 = P(hx, 0, -hz), r1 = P(hx, 0, hz), top0 = P(0, height, -hz), top1 = P(0, height, hz);
        var inside = P(0, height / 3, 0);
        Quad(l1, l0, top0, top1, roof, (l0 + top1) / 2 - inside);
        Quad(r0, r1, top1, top0, roof, (r0 + top1) / 2 - inside);
        Triangle(l0, r0, top0, gable, P(0, height / 3, -hz) - inside);
        return Triangle(r1, l1, top1, gable, P(0, height / 3, hz) - inside);
    }

    /// <summary>A four-sided pyramid roof (a tower's or a pavilion's).</summary>
    public MeshBuilder Pyramid(Matrix4x4 pose, float width, float depth, float height, UvRect uv)
    {
        float hx = width / 2, hz = depth / 2;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), pose);
        Vector3 a = P(-hx, 0, -hz), b = P(hx, 0, -hz), c = P(hx, 0, hz), d = P(-hx, 0, hz), top = P(0, height, 0);
        var inside = P(0, height / 4, 0);
        Triangle(a, b, top, uv, (a + b + top) / 3 - inside);
        Triangle(b, c, top, uv, (b + c + top) / 3 - inside);
        Triangle(c, d, top, uv, (c + d + top) / 3 - inside);
        return Triangle(d, a, top, uv, (d + a + top) / 3 - inside);
    }

    /// <summary>One flat triangle facing towards <paramref name="outward"/>.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, UvRect uv, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = Vector3.Normalize(Vector3.Dot(n, outward) < 0 ? -n : n);
        int start = _vertices.Count;
        _vertices.AddRange([a, b, c]);
        _normals.AddRange([n, n, n]);
        _uvs.AddRange([uv.At(0, 1), uv.At(1, 1), uv.At(0.5f, 0)]);
        Face(start, start + 1, start + 2, n);
        return this;
    }

    /// <summary>
    /// A cylinder or cone standing on the pose's origin: radius <paramref name="bottom"/> at the base, <paramref name="top"/> at
    /// <paramref name="height"/>, <paramref name="sides"/> facets; smooth-shaded sides, a flat cap when the top is wider than zero.
    /// Facets alternate between <paramref name="uv"/> and <paramref name="alternate"/> when one is given (striped parasols).
    /// </summary>
    public MeshBuilder Cylinder(Matrix4x4 pose, float bottom, float top, float height, int sides, UvRect uv, UvRect? alternate = null, bool cap = true)
    {
        float slope = (bottom - top) / height;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var cell = alternate is { } alt && i % 2 == 1 ? alt : uv;
            int start = _vertices.Count;
            foreach (var (a, r, y) in new[] { (a0, bottom, 0f), (a1, bottom, 0f), (a1, top, height), (a0, top, height) })
            {
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                _vertices.Add(Vector3.Transform(dir * r + new Vector3(0, y, 0), pose));
                _normals.Add(Vector3.Normalize(Vector3.TransformNormal(Vector3.Normalize(dir + new Vector3(0, slope, 0)), pose)));
            }
            _uvs.AddRange([cell.At(0, 1), cell.At(1, 1), cell.At(1, 0), cell.At(0, 0)]);
            var outward = _normals[start] + _normals[start + 1];
            Face(start, start + 1, start + 2, outward);
            Face(start, start + 2, start + 3, outward);
        }
        if (cap && top > 0f)
        {
            var ring = Enumerable.Range(0, sides).Select(i => Vector3.Transform(new Vector3(MathF.Cos(i * MathF.Tau / sides) * top, height, MathF.Sin(i * MathF.Tau / sides) * top), pose)).ToArray();
            var centre = Vector3.Transform(new Vector3(0, height, 0), pose);
            var up = Vector3.TransformNormal(Vector3.UnitY, pose);
            for (int i = 0; i < sides; i++)
                Triangle(centre, ring[(i + 1) % sides], ring[i], uv, up);
        }
        return this;
    }

    /// <summary>
    /// An upright prism over the closed <paramref name="outline"/> (x, z points round the top face, on the pose's plane),
    /// <paramref name="height"/> deep below it, the bottom shrunk towards the centre by <paramref name="taper"/> (a hull).
    /// </summary>
    public MeshBuilder Prism(Matrix4x4 pose, IReadOnlyList<Vector2> outline, float height, float taper, UvRect sides, UvRect top)
    {
        var centre2 = outline.Aggregate(Vector2.Zero, (a, b) => a + b) / outline.Count;
        Vector3 Top(Vector2 p) => Vector3.Transform(new Vector3(p.X, 0, p.Y), pose);
        Vector3 Bottom(Vector2 p) { var q = centre2 + (p - centre2) * taper; return Vector3.Transform(new Vector3(q.X, -height, q.Y), pose); }
        var middle = Vector3.Transform(new Vector3(centre2.X, -height / 2, centre2.Y), pose);
        var up = Vector3.TransformNormal(Vector3.UnitY, pose);
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            Quad(Bottom(a), Bottom(b), Top(b), Top(a), sides, (Top(a) + Bottom(b)) / 2 - middle);
            Triangle(Top(centre2), Top(a), Top(b), top, up);
        }
        return this;
    }

    /// <summary>A rounded blob (foliage, a bush, a lamp globe): a low sphere of radii <paramref name="radii"/> centred on the pose's origin.</summary>
    public MeshBuilder Blob(Matrix4x4 pose, Vector3 radii, UvRect uv, int rings = 5, int segments = 7)
    {
        int start = _vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                _vertices.Add(Vector3.Transform(dir * radii, pose));
                _normals.Add(Vector3.Normalize(Vector3.TransformNormal(dir / radii, pose)));
                _uvs.Add(uv.At((float)s / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * row + s, b = a + row;
                var outward = _vertices[a] + _vertices[b + 1] - 2 * Vector3.Transform(Vector3.Zero, pose);
                Face(a, a + 1, b, outward);
                Face(a + 1, b + 1, b, outward);
            }
        return this;
    }

    /// <summary>A flat ground rectangle at height <paramref name="y"/>, its texture repeated every <paramref name="tile"/> units.</summary>
    public MeshBuilder Ground(float x0, float z0, float x1, float z1, float y, float tile)
    {
        int start = _vertices.Count;
        _vertices.AddRange([new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1)]);
        _normals.AddRange([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        _uvs.AddRange([new(x0 / tile, z0 / tile), new(x1 / tile, z0 / tile), new(x1 / tile, z1 / tile), new(x0 / tile, z1 / tile)]);
        Face(start, start + 1, start + 2, Vector3.UnitY);
        Face(start, start + 2, start + 3, Vector3.UnitY);
        return this;
    }

    /// <summary>One mesh of every light level that holds triangles, with only the vertices it uses.</summary>
    public IEnumerable<(int Level, Mesh Mesh)> ToMeshes(string name)
    {
        for (int level = 0; level < _buckets.Length; level++)
        {
            if (_buckets[level].Count == 0)
                continue;
            var remap = new Dictionary<int, int>();
            var v = new List<Vector3>();
            var n = new List<Vector3>();
            var uv = new List<Vector2>();
            var idx = new List<int>(_buckets[level].Count);
            foreach (int i in _buckets[level])
            {
                if (!remap.TryGetValue(i, out int j))
                {
                    j = remap[i] = v.Count;
                    v.Add(_vertices[i]);
                    n.Add(_normals[i]);
                    uv.Add(_uvs[i]);
                }
                idx.Add(j);
            }
            yield return (level, new Mesh($"{name}-{level}", [.. v], [.. n], [.. uv], [.. idx]));
        }
    }
}

/// <summary>A rectangle of a texture, in texture coordinates.</summary>
public readonly record struct UvRect(float U0, float V0, float U1, float V1)
{
    public Vector2 At(float u, float v) => new(U0 + (U1 - U0) * u, V0 + (V1 - V0) * v);
}
