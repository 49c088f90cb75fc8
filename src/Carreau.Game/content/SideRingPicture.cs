using Carreau.Engine.Graphics;

namespace Carreau.Game.Content;

/// <summary>
/// The ring a ball wears on the ground in its side's colour: a solid band with a dark rim on both edges and a
/// soft dark halo outside, so that it stands out on light gravel and on dark slabs alike. Transparent elsewhere.
/// </summary>
public static class SideRingPicture
{
    public const int Size = 128;

    /// <summary>Where the coloured band lies, as fractions of the picture's half width.</summary>
    public const float BandInner = 0.5f, BandOuter = 0.84f;

    public static Image Make(Color32 colour)
    {
        var image = new Image(Size, Size);
        var p = new Painter(image);
        float c = Size / 2f, r = Size / 2f;
        var dark = new Color32(28, 20, 14);
        for (int i = 0; i < 6; i++)
        {
            float t = i / 6f;
            p.FillRing(c, c, r * (0.98f - 0.02f * i), r * (BandInner - 0.06f), dark.WithAlpha((byte)(18 + 22 * t)));
        }
        p.FillRing(c, c, r * (BandOuter + 0.05f), r * (BandInner - 0.04f), dark.WithAlpha(230));
        p.FillRing(c, c, r * BandOuter, r * BandInner, colour);
        // A lighter crest along the band's middle gives it the look of a painted, slightly raised hoop.
        p.FillRing(c, c, r * (BandOuter - 0.07f), r * (BandInner + 0.08f), colour.Lerp(Color32.White, 0.22f));
        return image;
    }
}
