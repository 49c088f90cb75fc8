namespace Carreau.Engine.Graphics;

/// <summary>Reading an image between its pixel centres.</summary>
public static class Sampling
{
    /// <summary>
    /// The colour at (<paramref name="u"/>, <paramref name="v"/>) in pixel units (pixel centres at whole numbers),
    /// mixed from the four nearest pixels with premultiplied alpha and clamped to the edges; alpha scaled by <paramref name="opacity"/>.
    /// </summary>
    public static Color32 Bilinear(Image image, float u, float v, float opacity = 1f)
    {
        u = Math.Clamp(u, 0f, image.Width - 1);
        v = Math.Clamp(v, 0f, image.Height - 1);
        int x0 = (int)u, y0 = (int)v;
        int x1 = Math.Min(x0 + 1, image.Width - 1), y1 = Math.Min(y0 + 1, image.Height - 1);
        float fx = u - x0, fy = v - y0;
        float r = 0, g = 0, b = 0, a = 0;
        void Add(int x, int y, float w)
        {
            var p = image[x, y];
            float pa = p.A / 255f * w;
            r += p.R * pa;
            g += p.G * pa;
            b += p.B * pa;
            a += pa;
        }
        Add(x0, y0, (1 - fx) * (1 - fy));
        Add(x1, y0, fx * (1 - fy));
        Add(x0, y1, (1 - fx) * fy);
        Add(x1, y1, fx * fy);
        if (a <= 0f)
            return Color32.Transparent;
        return Color32.FromFloats(r / a / 255f, g / a / 255f, b / a / 255f, a * opacity);
    }
}
