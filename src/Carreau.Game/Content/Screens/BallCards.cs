using System.Numerics;
using Carreau.Engine.Graphics;
using Carreau.Game.Balls;
using Carreau.Game.Content.Menu;

namespace Carreau.Game.Content.Screens;

/// <summary>
/// The pictures of the ball choice: the small icon of each type for the in-game display, the large card of each
/// type, the select button, the rating bars and their caption.
/// </summary>
public static class BallCards
{
    public const int IconSize = 96;
    public const int CardWidth = 440, CardHeight = 582;
    public const int SelectWidth = 440, SelectHeight = 75;
    public const int BarWidth = 200, BarHeight = 40, BarSegments = 5;
    public const int CaptionWidth = 240, CaptionHeight = 124;

    /// <summary>The ball alone, filling a square with a dark hairline so it reads over the bright pitch.</summary>
    public static Image Icon(int type)
    {
        var (image, p) = ScreenArt.Canvas(IconSize, IconSize);
        float c = IconSize / 2f, r = IconSize * 0.44f;
        p.DrawShadow(p.NewPath().AddCircle(c, c, r), new Color32(30, 18, 8, 140), 2.5f, 0, 2f);
        BallShading.Paint(image, type, c, c, r);
        p.FillRing(c, c, r + 0.6f, r - 0.8f, new Color32(40, 30, 24, 110));
        return image;
    }

    /// <summary>
    /// The card of a type: the ball on a sunlit halo, its name, and a sand panel in the lower part where the game
    /// lays the rating bars over the card.
    /// </summary>
    public static Image Card(int type)
    {
        var (image, p) = ScreenArt.Canvas(CardWidth, CardHeight);
        const float M = 14, W = CardWidth - 2 * M, H = CardHeight - 2 * M;
        ScreenArt.CardPanel(p, M, M, W, H, 30);
        // The stage behind the ball: a warm sky fading into the cream, on a strip of gravel.
        float stageTop = M + 12, stageBottom = CardHeight * 0.5f + 12, ground = CardHeight * 0.41f;
        var stage = p.NewPath().AddRoundedRect(M + 12, stageTop, W - 24, stageBottom - stageTop, 22);
        var sky = ScreenArt.Vertical(stageTop, ground, Color32.FromHex("#f7cf8e"), Color32.FromHex("#f6e4c0"));
        var gravel = ScreenArt.Vertical(ground, stageBottom, Color32.FromHex("#e3c999"), Color32.FromHex("#cfae7a"));
        RoundedPanel.Paint(image, M + 12, stageTop, W - 24, stageBottom - stageTop, 22, row => row < ground ? sky.ColorAt(new Vector2(0, row)) : gravel.ColorAt(new Vector2(0, row)),
            Color32.Transparent, 0, 0);
        p.Save();
        p.ClipTo(stage);
        p.FillEllipse(CardWidth * 0.36f, CardHeight * 0.14f, CardWidth * 0.4f, CardHeight * 0.2f, new RadialGradient(new Vector2(CardWidth * 0.36f, CardHeight * 0.14f), CardWidth * 0.4f,
            new Color32(255, 247, 220, 200), new Color32(255, 247, 220, 0)));
        Pebbles(p, M + 12, CardHeight * 0.42f, W - 24, CardHeight * 0.1f, 90 + type);
        p.Restore();
        float cx = CardWidth / 2f, cy = CardHeight * 0.3f, r = CardHeight * 0.18f;
        BallShading.GroundShadow(p, cx, cy, r);
        BallShading.Paint(image, type, cx, cy, r);

        ScreenArt.Text(p, BallTypes.Looks[type].Name, 44, cx, CardHeight * 0.565f, ScreenArt.Ink, W - 40);
        var panelTop = CardHeight * 0.615f;
        p.FillRoundedRect(M + 14, panelTop, W - 28, CardHeight * 0.215f, 16, Color32.FromHex("#ead3a8").WithAlpha(200));
        p.FillRect(M + 30, CardHeight * 0.598f, W - 60, 2, MenuPalette.Ochre.WithAlpha(160));
        return image;
    }

    /// <summary>The select button under each card: "Select · Choisir" on a terracotta pill.</summary>
    public static Image SelectButton()
    {
        var (image, p) = ScreenArt.Canvas(SelectWidth, SelectHeight);
        const float Mx = 10, Top = 4, H = SelectHeight - 14;
        ScreenArt.ButtonPanel(p, Mx, Top, SelectWidth - 2 * Mx, H, H / 2);
        ScreenArt.ButtonText(p, "Select  ·  Choisir", 32, SelectWidth / 2f, Top + H * 0.47f, SelectWidth - 60);
        return image;
    }

    /// <summary>A bar of <see cref="BarSegments"/> rounded segments, the first <paramref name="rating"/> of them filled.</summary>
    public static Image RatingBar(int rating)
    {
        var (image, p) = ScreenArt.Canvas(BarWidth, BarHeight);
        const float Pad = 3, Gap = 6;
        float seg = (BarWidth - 2 * Pad - (BarSegments - 1) * Gap) / BarSegments, h = BarHeight - 2 * Pad - 3;
        for (int i = 0; i < BarSegments; i++)
        {
            float x = Pad + i * (seg + Gap);
            var shape = p.NewPath().AddRoundedRect(x, Pad, seg, h, h * 0.4f);
            if (i < rating)
            {
                p.DrawShadow(shape, new Color32(90, 40, 10, 110), 1.5f, 0, 1.5f);
                p.Fill(shape, ScreenArt.Vertical(Pad, Pad + h, Color32.FromHex("#f7c75a"), Color32.FromHex("#d9742f")));
                p.FillRoundedRect(x + 3, Pad + 2, seg - 6, h * 0.35f, h * 0.2f, new Color32(255, 255, 255, 80));
            }
            else
            {
                p.Fill(shape, new Color32(120, 86, 52, 60));
                p.Fill(p.NewPath().AddRoundedRect(x, Pad, seg, h, h * 0.4f).AddRoundedRect(x + 1.5f, Pad + 1.5f, seg - 3, h - 3, h * 0.4f - 1.5f),
                    new Color32(110, 76, 44, 120), FillRule.EvenOdd);
            }
        }
        return image;
    }

    /// <summary>The three captions of the bars, one a line, right-aligned so each ends beside its bar.</summary>
    public static Image Caption(bool french)
    {
        var (image, p) = ScreenArt.Canvas(CaptionWidth, CaptionHeight);
        string[] lines = french ? ["poids", "force", "temps"] : ["weight", "force", "time"];
        // Line centres line up with the bars, which stand 55 units apart and 50 tall in a caption 149 units high.
        float[] centres = [25f / 149f, 80f / 149f, 135f / 149f];
        for (int i = 0; i < 3; i++)
            ScreenArt.Text(p, lines[i], 30, CaptionWidth - 8, centres[i] * CaptionHeight, ScreenArt.Ink, CaptionWidth - 16, align: TextAlign.Right);
        return image;
    }

    private static void Pebbles(Painter p, float x, float y, float w, float h, int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < 160; i++)
        {
            float py = y + (float)random.NextDouble() * h, px = x + (float)random.NextDouble() * w;
            float r = 0.8f + (float)random.NextDouble() * 1.8f;
            byte tone = (byte)random.Next(150, 245);
            p.FillEllipse(px, py, r * 1.3f, r, new Color32(tone, (byte)(tone * 0.87f), (byte)(tone * 0.7f), (byte)random.Next(110, 220)));
        }
    }
}
