using System.Numerics;

namespace Carreau.Engine.Graphics;

/// <summary>
/// Builds a shape as closed contours of straight segments; curves are flattened as they are added,
/// to within <see cref="Tolerance"/> user units. Contours are always filled as closed.
/// </summary>
public sealed class PathBuilder
{
    private readonly List<List<Vector2>> _contours = [];
    private List<Vector2>? _current;

    /// <param name="tolerance">Largest distance between a curve and its flattened segments, in user units.</param>
    public PathBuilder(float tolerance = 0.025f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(tolerance);
        Tolerance = tolerance;
    }

    public float Tolerance { get; }

    public IReadOnlyList<IReadOnlyList<Vector2>> Contours => _contours;

    public bool IsEmpty => _contours.All(c => c.Count < 3);

    public PathBuilder MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public PathBuilder MoveTo(Vector2 p)
    {
        _current = [p];
        _contours.Add(_current);
        return this;
    }

    public PathBuilder LineTo(float x, float y) => LineTo(new Vector2(x, y));

    public PathBuilder LineTo(Vector2 p)
    {
        if (_current is null)
            return MoveTo(p);
        if (_current[^1] != p)
            _current.Add(p);
        return this;
    }

    public PathBuilder QuadTo(Vector2 control, Vector2 end)
    {
        var start = Last();
        int n = Segments(Vector2.Distance(start, control) + Vector2.Distance(control, end));
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            LineTo(u * u * start + 2 * u * t * control + t * t * end);
        }
        return this;
    }

    public PathBuilder CubicTo(Vector2 c1, Vector2 c2, Vector2 end)
    {
        var start = Last();
        int n = Segments(Vector2.Distance(start, c1) + Vector2.Distance(c1, c2) + Vector2.Distance(c2, end));
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            LineTo(u * u * u * start + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * end);
        }
        return this;
    }

    /// <summary>Ends the current contour; the next segment starts a new one.</summary>
    public PathBuilder Close()
    {
        _current = null;
        return this;
    }

    /// <summary>An elliptic arc from <paramref name="startDeg"/> through <paramref name="sweepDeg"/> (degrees, y down, so positive turns clockwise on screen), continuing the current contour.</summary>
    public PathBuilder ArcTo(Vector2 center, float rx, float ry, float startDeg, float sweepDeg)
    {
        float a0 = startDeg * MathF.PI / 180f, sweep = sweepDeg * MathF.PI / 180f;
        int n = Math.Max(1, (int)MathF.Ceiling(Math.Abs(sweep) / AngleStep(Math.Max(rx, ry))));
        for (int i = 0; i <= n; i++)
        {
            float a = a0 + sweep * i / n;
            LineTo(center + new Vector2(rx * MathF.Cos(a), ry * MathF.Sin(a)));
        }
        return this;
    }

    public PathBuilder AddPolygon(IEnumerable<Vector2> points)
    {
        Close();
        bool first = true;
        foreach (var p in points)
        {
            if (first)
                MoveTo(p);
            else
                LineTo(p);
            first = false;
        }
        return Close();
    }

    public PathBuilder AddRect(float x, float y, float width, float height) =>
        AddPolygon([new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height)]);

    /// <summary>A rectangle whose corners are quarter circles of <paramref name="radius"/> (clamped to half the shorter side).</summary>
    public PathBuilder AddRoundedRect(float x, float y, float width, float height, float radius)
    {
        float r = Math.Clamp(radius, 0f, Math.Min(width, height) / 2f);
        if (r <= 0f)
            return AddRect(x, y, width, height);
        Close();
        MoveTo(x + r, y);
        ArcTo(new(x + width - r, y + r), r, r, -90, 90);
        ArcTo(new(x + width - r, y + height - r), r, r, 0, 90);
        ArcTo(new(x + r, y + height - r), r, r, 90, 90);
        ArcTo(new(x + r, y + r), r, r, 180, 90);
        return Close();
    }

    public PathBuilder AddEllipse(float cx, float cy, float rx, float ry)
    {
        Close();
        MoveTo(cx + rx, cy);
        ArcTo(new(cx, cy), rx, ry, 0, 360);
        return Close();
    }

    public PathBuilder AddCircle(float cx, float cy, float r) => AddEllipse(cx, cy, r, r);

    /// <summary>An annulus: the outer circle clockwise and the inner one counter-clockwise, so it fills as a ring under either fill rule.</summary>
    public PathBuilder AddRing(float cx, float cy, float outerRadius, float innerRadius)
    {
        AddCircle(cx, cy, outerRadius);
        MoveTo(cx + innerRadius, cy);
        ArcTo(new(cx, cy), innerRadius, innerRadius, 0, -360);
        return Close();
    }

    /// <summary>
    /// A star of <paramref name="points"/> tips on <paramref name="outerRadius"/>, the notches on <paramref name="innerRadius"/>;
    /// the first tip points at <paramref name="rotationDeg"/> (−90, the default, is straight up).
    /// </summary>
    public PathBuilder AddStar(float cx, float cy, int points, float outerRadius, float innerRadius, float rotationDeg = -90f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(points, 2);
        var vertices = new Vector2[points * 2];
        for (int i = 0; i < vertices.Length; i++)
        {
            float a = (rotationDeg + 180f * i / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            vertices[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return AddPolygon(vertices);
    }

    /// <summary>The inner radius that makes a regular star's edges straight lines through the next-but-one tips (the usual five-pointed star).</summary>
    public static float RegularStarInnerRadius(int points, float outerRadius) =>
        points < 5 ? outerRadius * 0.5f
            : outerRadius * MathF.Cos(2 * MathF.PI / points) / MathF.Cos(MathF.PI / points);

    // Every closed shape added here winds the same way (clockwise on screen), so overlapping pieces
    // of one path add up under the non-zero rule instead of cancelling.

    /// <summary>A straight band of <paramref name="width"/> from <paramref name="a"/> to <paramref name="b"/> with butt ends.</summary>
    public PathBuilder AddLine(Vector2 a, Vector2 b, float width)
    {
        var d = b - a;
        float len = d.Length();
        if (len <= 0f)
            return this;
        var n = new Vector2(-d.Y, d.X) / len * (width / 2f);
        return AddPolygon([a - n, b - n, b + n, a + n]);
    }

    /// <summary>
    /// The outline of a polyline of the given width, with round joins and round or butt caps.
    /// Its pieces overlap, so fill it with <see cref="FillRule.NonZero"/>.
    /// </summary>
    public PathBuilder AddStroke(IReadOnlyList<Vector2> points, float width, bool closed = false, bool roundCaps = true)
    {
        int segments = closed ? points.Count : points.Count - 1;
        for (int i = 0; i < segments; i++)
            AddLine(points[i], points[(i + 1) % points.Count], width);
        for (int i = 0; i < points.Count; i++)
        {
            bool end = !closed && (i == 0 || i == points.Count - 1);
            if (!end || roundCaps)
                AddCircle(points[i].X, points[i].Y, width / 2f);
        }
        return this;
    }

    /// <summary>
    /// The outline of an open polyline of the given width with butt ends and mitred (sharp) joins, as one closed contour.
    /// Joins sharper than about 11° are cut back to avoid spikes.
    /// </summary>
    public PathBuilder AddMiterStroke(IReadOnlyList<Vector2> points, float width)
    {
        if (points.Count < 2)
            return this;
        float h = width / 2f;
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        for (int i = 0; i < points.Count; i++)
        {
            var dIn = i > 0 ? Vector2.Normalize(points[i] - points[i - 1]) : Vector2.Normalize(points[1] - points[0]);
            var dOut = i < points.Count - 1 ? Vector2.Normalize(points[i + 1] - points[i]) : dIn;
            var nIn = new Vector2(-dIn.Y, dIn.X);
            var nOut = new Vector2(-dOut.Y, dOut.X);
            var miter = nIn + nOut;
            float cos = Vector2.Dot(Vector2.Normalize(miter), nOut);
            var offset = miter.LengthSquared() < 1e-8f || cos < 0.1f ? nOut * h : Vector2.Normalize(miter) * (h / cos);
            left.Add(points[i] + offset);
            right.Add(points[i] - offset);
        }
        right.Reverse();
        var outline = left.Concat(right).ToList();
        if (SignedArea(outline) < 0)
            outline.Reverse();
        return AddPolygon(outline);
    }

    private static float SignedArea(List<Vector2> polygon)
    {
        float area = 0f;
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area / 2f;
    }

    /// <summary>A copy with every point mapped through <paramref name="m"/>.</summary>
    public PathBuilder Transformed(Matrix3x2 m)
    {
        var copy = new PathBuilder(Tolerance);
        foreach (var c in _contours)
            copy.AddPolygon(c.Select(p => Vector2.Transform(p, m)));
        return copy;
    }

    /// <summary>Appends every contour of <paramref name="other"/>.</summary>
    public PathBuilder Append(PathBuilder other)
    {
        foreach (var c in other._contours)
            AddPolygon(c);
        return this;
    }

    private Vector2 Last() => _current is { Count: > 0 } ? _current[^1] : Vector2.Zero;

    private int Segments(float hullLength) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(hullLength / Tolerance)), 1, 256);

    // Angle whose chord stays within the tolerance of a circle of radius r.
    private float AngleStep(float r) =>
        r <= Tolerance ? MathF.PI / 2 : Math.Max(2 * MathF.Acos(1 - Tolerance / r), 0.005f);
}
