namespace Carreau.Engine.Graphics;

/// <summary>An 8-bit-per-channel colour, straight (not premultiplied) alpha.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 Transparent = new(0, 0, 0, 0);
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);

    /// <summary>From "#rrggbb" or "#rrggbbaa".</summary>
    public static Color32 FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8))
            throw new FormatException($"not a colour: {hex}");
        byte At(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return new Color32(At(0), At(2), At(4), s.Length == 8 ? At(6) : (byte)255);
    }

    public static Color32 FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public Color32 WithAlpha(byte a) => this with { A = a };

    /// <summary>Linear mix: t = 0 gives this colour, t = 1 gives <paramref name="other"/>.</summary>
    public Color32 Lerp(Color32 other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        byte Mix(byte a, byte b) => (byte)Math.Round(a + (b - a) * t);
        return new Color32(Mix(R, other.R), Mix(G, other.G), Mix(B, other.B), Mix(A, other.A));
    }

    /// <summary>Scales the colour channels (not alpha) by <paramref name="factor"/>, clamped.</summary>
    public Color32 Shade(float factor) =>
        new(ToByte(R / 255f * factor), ToByte(G / 255f * factor), ToByte(B / 255f * factor), A);

    /// <summary>Source over destination, with the source's alpha scaled by <paramref name="coverage"/>.</summary>
    public static Color32 Over(Color32 src, Color32 dst, float coverage)
    {
        float sa = src.A / 255f * coverage;
        float da = dst.A / 255f;
        float oa = sa + da * (1 - sa);
        if (oa <= 0f)
            return Transparent;
        float Ch(byte s, byte d) => (s * sa + d * da * (1 - sa)) / oa / 255f;
        return FromFloats(Ch(src.R, dst.R), Ch(src.G, dst.G), Ch(src.B, dst.B), oa);
    }

    private static byte ToByte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
