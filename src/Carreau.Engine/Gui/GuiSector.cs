using System.Numerics;

namespace Carreau.Engine;

/// <summary>
/// The triangles of the part of a picture that lies in a sector: a fan about the centre, clipped to the picture's
/// rectangle, and along each straight edge a strip whose opacity falls to nothing, so the edges are smooth
/// without multisampling.
/// </summary>
internal static class GuiSector
{
    /// <summary>
    /// Angles are clockwise from twelve o'clock, in radians; <paramref name="span"/> is 0 … 2π. The picture is
    /// stretched over <paramref name="rect"/>, and <paramref name="feather"/> px is the width of the smoothed edges.
    /// </summary>
    public static GuiVertex[] Triangles(Rect rect, Vector2 centre, float from, float span, float feather)
    {
        var vertices = new List<GuiVertex>();
        float reach = feather;
        foreach (var corner in new[] { new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.Y), new Vector2(rect.X, rect.YMax), new Vector2(rect.XMax, rect.YMax) })
            reach = MathF.Max(reach, Vector2.Distance(corner, centre) + feather);
        // Steps of at most an eighth of a turn, reaching far enough out that their chords pass outside the rectangle.
        int steps = Math.Max(1, (int)MathF.Ceiling(span / (MathF.PI / 4f)));
        float step = span / steps, outer = reach / MathF.Cos(step / 2f);
        for (int i = 0; i < steps; i++)
            AddClipped(vertices, rect, [(centre, 1f), (centre + Ray(from + i * step) * outer, 1f), (centre + Ray(from + (i + 1) * step) * outer, 1f)]);
        if (feather > 0f && span < MathF.Tau)
        {
            AddClipped(vertices, rect, Strip(centre, from, reach, -feather));
            AddClipped(vertices, rect, Strip(centre, from + span, reach, feather));
        }
        return [.. vertices];
    }

    /// <summary>The direction of an angle clockwise from twelve o'clock, in px from the top-left.</summary>
    public static Vector2 Ray(float angle) => new(MathF.Sin(angle), -MathF.Cos(angle));

    /// <summary>The band beside the edge at <paramref name="angle"/>, opaque on the edge and clear <paramref name="width"/> px on (negative: against the clock).</summary>
    private static (Vector2, float)[] Strip(Vector2 centre, float angle, float reach, float width)
    {
        var along = Ray(angle) * reach;
        var off = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * width;
        return [(centre, 1f), (centre + along, 1f), (centre + along + off, 0f), (centre + off, 0f)];
    }

    /// <summary>A convex polygon clipped to the rectangle (one edge at a time), then fanned into triangles.</summary>
    private static void AddClipped(List<GuiVertex> vertices, Rect rect, (Vector2 P, float A)[] polygon)
    {
        var points = polygon.ToList();
        points = Clip(points, p => p.X - rect.X);
        points = Clip(points, p => rect.XMax - p.X);
        points = Clip(points, p => p.Y - rect.Y);
        points = Clip(points, p => rect.YMax - p.Y);
        for (int i = 1; i + 1 < points.Count; i++)
        {
            var (a, b, c) = (points[0], points[i], points[i + 1]);
            float area = (b.P.X - a.P.X) * (c.P.Y - a.P.Y) - (b.P.Y - a.P.Y) * (c.P.X - a.P.X);
            // Slivers left where a clipped corner lands on another draw nothing.
            if (MathF.Abs(area) < 1e-2f)
                continue;
            vertices.Add(Vertex(rect, a));
            vertices.Add(Vertex(rect, b));
            vertices.Add(Vertex(rect, c));
        }
    }

    /// <summary>The part of the polygon where <paramref name="inside"/> is not negative.</summary>
    private static List<(Vector2 P, float A)> Clip(List<(Vector2 P, float A)> points, Func<Vector2, float> inside)
    {
        var kept = new List<(Vector2, float)>();
        for (int i = 0; i < points.Count; i++)
        {
            var (p, q) = (points[i], points[(i + 1) % points.Count]);
            float dp = inside(p.P), dq = inside(q.P);
            if (dp >= 0)
                kept.Add(p);
            if (dp >= 0 != dq >= 0)
            {
                float t = dp / (dp - dq);
                kept.Add((Vector2.Lerp(p.P, q.P, t), p.A + (q.A - p.A) * t));
            }
        }
        return kept;
    }

    private static GuiVertex Vertex(Rect rect, (Vector2 P, float A) p) =>
        new(p.P, new Vector2((p.P.X - rect.X) / rect.Width, (p.P.Y - rect.Y) / rect.Height), p.A);
}
