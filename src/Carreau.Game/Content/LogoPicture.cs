using System.Numerics;
using Carreau.Engine.Graphics;

namespace Carreau.Game.Content;

/// <summary>The game's logo: two steel boules and the wooden jack on a sunlit medallion, the name below.</summary>
public static class LogoPicture
{
    public const int Width = 780, Height = 488;

    /// <summary>The logo is drawn opaque; the launch screen behind it has this colour.</summary>
    public static readonly Color32 Background = Color32.FromHex("#fbe6c4");

    public static Image Make()
    {
        var img = new Image(Width, Height);
        var p = new Painter(img);
        p.Clear(Background);
        var cream = Color32.FromHex("#fff4dc");
        var ink = Color32.FromHex("#3b2418");

        float cx = Width / 2f;
        DrawMedallion(p, cx, 190, 1);

        // The name, in bold cream letters with a dark outline, on a ribbon.
        var ribbon = p.NewPath().AddRoundedRect(90, 360, Width - 180, 104, 52);
        p.DrawShadow(ribbon, new Color32(40, 20, 10, 120), blur: 10, dy: 6);
        p.Fill(ribbon, new LinearGradient(new Vector2(0, 360), new Vector2(0, 464), Color32.FromHex("#d8613f"), Color32.FromHex("#a83d2a")));
        p.StrokeRoundedRect(96, 366, Width - 192, 92, 46, 3, cream.WithAlpha(200));
        var title = p.TextPath(Fonts.SansBold, "CARREAU", 82, cx, 372, TextAlign.Center);
        p.DrawShadow(title, ink.WithAlpha(160), blur: 3, dy: 3);
        p.Fill(title, cream);
        return img;
    }

    /// <summary>The logo's medallion alone on a clear square of <paramref name="size"/> px: the desktop's icon of the game.</summary>
    public static Image MakeIcon(int size)
    {
        var img = new Image(size, size);
        var p = new Painter(img);
        p.Clear(Color32.Transparent);
        // The medallion and its shadow (165 and 22 px below it in the logo) fill the square.
        float scale = size / 2f / (165 + 24);
        DrawMedallion(p, size / 2f, size / 2f - 8 * scale, scale);
        return img;
    }

    /// <summary>A warm disc with a cream rim and a soft shadow, two boules and the jack on it, <paramref name="scale"/> times the logo's.</summary>
    private static void DrawMedallion(Painter p, float cx, float cy, float scale)
    {
        float r = 165 * scale;
        var disc = p.NewPath().AddEllipse(cx, cy, r, r);
        p.DrawShadow(disc, new Color32(40, 20, 10, 110), blur: 14 * scale, dx: 0, dy: 8 * scale);
        p.Fill(disc, new RadialGradient(new Vector2(cx - 50 * scale, cy - 70 * scale), r * 1.5f,
            new GradientStop(0, Color32.FromHex("#f6c560")), new GradientStop(0.6f, Color32.FromHex("#e79a3c")), new GradientStop(1, Color32.FromHex("#c8553d"))));
        var cream = Color32.FromHex("#fff4dc");
        p.StrokeEllipse(cx, cy, r - 8 * scale, r - 8 * scale, 7 * scale, cream);
        p.StrokeEllipse(cx, cy, r - 20 * scale, r - 20 * scale, 2 * scale, cream.WithAlpha(160));

        // Gravel line the balls rest on.
        p.FillEllipse(cx, cy + 95 * scale, 120 * scale, 14 * scale, new Color32(90, 50, 25, 90));

        DrawSteelBall(p, cx - 62 * scale, cy + 30 * scale, 62 * scale);
        DrawSteelBall(p, cx + 70 * scale, cy + 42 * scale, 54 * scale);
        DrawJack(p, cx + 8 * scale, cy + 82 * scale, 17 * scale);
    }

    private static void DrawSteelBall(Painter p, float x, float y, float r)
    {
        var ball = p.NewPath().AddEllipse(x, y, r, r);
        p.Fill(ball, new RadialGradient(new Vector2(x - r * 0.35f, y - r * 0.4f), r * 1.45f,
            new GradientStop(0, Color32.FromHex("#ffffff")), new GradientStop(0.18f, Color32.FromHex("#d9dde2")),
            new GradientStop(0.55f, Color32.FromHex("#7b838c")), new GradientStop(0.85f, Color32.FromHex("#3c4248")),
            new GradientStop(1, Color32.FromHex("#8d959e"))));
        // Engraved rings, as on a real boule.
        for (int i = -1; i <= 1; i += 2)
            p.StrokeEllipse(x, y + i * r * 0.35f, r * 0.93f, r * 0.22f, 1.6f, new Color32(40, 44, 50, 110));
        p.FillEllipse(x - r * 0.38f, y - r * 0.42f, r * 0.2f, r * 0.13f, new Color32(255, 255, 255, 200));
    }

    private static void DrawJack(Painter p, float x, float y, float r)
    {
        var jack = p.NewPath().AddEllipse(x, y, r, r);
        p.Fill(jack, new RadialGradient(new Vector2(x - r * 0.3f, y - r * 0.35f), r * 1.4f,
            Color32.FromHex("#f3c77a"), Color32.FromHex("#a8641f")));
        p.FillEllipse(x - r * 0.35f, y - r * 0.4f, r * 0.25f, r * 0.16f, new Color32(255, 250, 230, 170));
    }
}
