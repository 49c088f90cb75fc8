using System.Numerics;

namespace Carreau.Engine.Graphics;

/// <summary>
/// Turns closed contours in pixel coordinates into a coverage mask. Each pixel row is sampled on
/// <see cref="SubScanlines"/> horizontal lines; along each line the covered spans are accumulated with
/// their exact fractional ends, so edges get smooth coverage in both directions.
/// </summary>
public static class Rasterizer
{
    public const int SubScanlines = 16;

    private readonly record struct Edge(float X0, float Y0, float X1, float Y1, int Winding)
    {
        public float XAt(float y) => X0 + (y - Y0) * (X1 - X0) / (Y1 - Y0);
    }

    /// <summary>Coverage of the contours within the pixel rectangle <paramref name="clipX"/>, <paramref name="clipY"/>, <paramref name="clipWidth"/> × <paramref name="clipHeight"/>.</summary>
    public static CoverageMask Rasterize(
        IEnumerable<IReadOnlyList<Vector2>> contours, FillRule rule,
        int clipX, int clipY, int clipWidth, int clipHeight)
    {
        var edges = new List<Edge>();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in contours)
        {
            if (c.Count < 3)
                continue;
            for (int i = 0; i < c.Count; i++)
            {
                var a = c[i];
                var b = c[(i + 1) % c.Count];
                if (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(b.X) || !float.IsFinite(b.Y))
                    continue;
                minX = Math.Min(minX, a.X);
                maxX = Math.Max(maxX, a.X);
                minY = Math.Min(minY, a.Y);
                maxY = Math.Max(maxY, a.Y);
                if (a.Y == b.Y)
                    continue;
                edges.Add(a.Y < b.Y ? new Edge(a.X, a.Y, b.X, b.Y, 1) : new Edge(b.X, b.Y, a.X, a.Y, -1));
            }
        }
        if (edges.Count == 0)
            return new CoverageMask(clipX, clipY, 0, 0);

        int x0 = Math.Max(clipX, (int)MathF.Floor(minX));
        int y0 = Math.Max(clipY, (int)MathF.Floor(minY));
        int x1 = Math.Min(clipX + clipWidth, (int)MathF.Ceiling(maxX) + 1);
        int y1 = Math.Min(clipY + clipHeight, (int)MathF.Ceiling(maxY) + 1);
        var mask = new CoverageMask(x0, y0, x1 - x0, y1 - y0);
        if (mask.Width == 0 || mask.Height == 0)
            return mask;

        edges.Sort((a, b) => a.Y0.CompareTo(b.Y0));
        var active = new List<Edge>();
        var crossings = new List<(float X, int Winding)>();
        int width = mask.Width;
        // Partial coverage per pixel, and a running-sum array for the fully covered runs between span ends.
        var partial = new float[width + 1];
        var runs = new float[width + 1];
        const float weight = 1f / SubScanlines;
        int next = 0;

        for (int py = y0; py < y1; py++)
        {
            active.RemoveAll(e => e.Y1 <= py);
            while (next < edges.Count && edges[next].Y0 < py + 1)
                active.Add(edges[next++]);
            if (active.Count == 0)
                continue;

            Array.Clear(partial);
            Array.Clear(runs);
            for (int s = 0; s < SubScanlines; s++)
            {
                float sy = py + (s + 0.5f) / SubScanlines;
                crossings.Clear();
                foreach (var e in active)
                {
                    if (sy >= e.Y0 && sy < e.Y1)
                        crossings.Add((e.XAt(sy), e.Winding));
                }
                if (crossings.Count < 2)
                    continue;
                crossings.Sort((a, b) => a.X.CompareTo(b.X));
                int winding = 0;
                for (int i = 0; i < crossings.Count - 1; i++)
                {
                    winding += crossings[i].Winding;
                    bool inside = rule == FillRule.NonZero ? winding != 0 : (i & 1) == 0;
                    if (inside)
                        AddSpan(crossings[i].X - x0, crossings[i + 1].X - x0, width, weight, partial, runs);
                }
            }

            float run = 0f;
            int row = (py - y0) * width;
            for (int x = 0; x < width; x++)
            {
                run += runs[x];
                mask.Values[row + x] = Math.Clamp(run + partial[x], 0f, 1f);
            }
        }
        return mask;
    }

    // Adds the coverage of [a, b) on one sub-scanline; pixels strictly between the ends go through the run array.
    private static void AddSpan(float a, float b, int width, float weight, float[] partial, float[] runs)
    {
        a = Math.Clamp(a, 0f, width);
        b = Math.Clamp(b, 0f, width);
        if (b <= a)
            return;
        int ia = (int)a, ib = (int)b;
        if (ia == ib)
        {
            partial[ia] += (b - a) * weight;
            return;
        }
        partial[ia] += (ia + 1 - a) * weight;
        if (ib < width)
            partial[ib] += (b - ib) * weight;
        runs[ia + 1] += weight;
        runs[ib] -= weight;
    }
}
