using System.Numerics;
using Carreau.Engine.Graphics;
using Carreau.Game.Content.Menu;

namespace Carreau.Game.Content.Screens;

/// <summary>The game-mode cards of the main screen and the three level buttons.</summary>
public static class ModeButtons
{
    public enum Mode { Single, HotSeat, Online }

    public const int ModeWidth = 400, ModeHeight = 372;
    public const int LevelWidth = 880, LevelHeight = 320;

    private static readonly Dictionary<Mode, (string En, string Fr, string SubEn, string SubFr)> Labels = new()
    {
        [Mode.Single] = ("Single Game", "Partie solo", "against the computer", "contre l'ordinateur"),
        [Mode.HotSeat] = ("2 Players", "2 Joueurs", "on one screen", "sur un seul écran"),
        [Mode.Online] = ("Online Game", "Partie en ligne", "against the world", "contre le monde entier"),
    };

    /// <summary>A cream card: a small sunny scene with the mode's emblem, a line saying who you play, and the mode's name on a terracotta pill.</summary>
    public static Image ModeCard(Mode mode, bool french)
    {
        var (image, p) = ScreenArt.Canvas(ModeWidth, ModeHeight);
        const float M = 14, W = ModeWidth - 2 * M;
        ScreenArt.CardPanel(p, M, M, W, ModeHeight - 2 * M - 4, 30);
        float vx = M + 14, vy = M + 14, vw = W - 28, vh = 190;
        Vignette(p, vx, vy, vw, vh, mode);
        float cx = ModeWidth / 2f, cy = vy + vh * 0.5f;
        switch (mode)
        {
            case Mode.Single:
                ScreenIcons.Computer(p, cx + 52, cy - 6, 132);
                BallShading.GroundShadow(p, cx - 78, cy + 38, 40);
                BallShading.Paint(image, 0, cx - 78, cy + 38, 40);
                break;
            case Mode.HotSeat:
                ScreenIcons.Person(p, cx - 50, cy + 8, 120, ScreenArt.PlayerTeam);
                ScreenIcons.Person(p, cx + 50, cy + 8, 120, ScreenArt.OpponentTeam);
                break;
            default:
                ScreenIcons.Globe(p, cx, cy + 4, 70);
                break;
        }
        var (en, fr, subEn, subFr) = Labels[mode];
        ScreenArt.Text(p, french ? subFr : subEn, 25, cx, vy + vh + 22, MenuPalette.TerracottaDeep, W - 40, bold: false);
        float pillY = vy + vh + 44, pillH = 72;
        ScreenArt.ButtonPanel(p, M + 16, pillY, W - 32, pillH, pillH / 2);
        ScreenArt.ButtonText(p, french ? fr : en, 40, cx, pillY + pillH * 0.46f, W - 70);
        return image;
    }

    /// <summary>
    /// A level button, named in both languages: a medallion holding one, two or three boules in the level's colour
    /// (olive, ochre, terracotta), then the name.
    /// </summary>
    public static Image LevelCard(int level)
    {
        (string En, string Fr, Color32 Light, Color32 Deep)[] levels =
        [
            ("Easy", "Facile", Color32.FromHex("#9aac4c"), Color32.FromHex("#4d5a22")),
            ("Medium", "Moyen", Color32.FromHex("#f0b548"), Color32.FromHex("#a8661c")),
            ("Hard", "Difficile", ScreenArt.PlayerTeam.Light, ScreenArt.PlayerTeam.Deep),
        ];
        var (en, fr, light, deep) = levels[level];
        var (image, p) = ScreenArt.Canvas(LevelWidth, LevelHeight);
        const float M = 18, H = LevelHeight - 2 * M - 6;
        ScreenArt.CardPanel(p, M, M, LevelWidth - 2 * M, H, 40);
        p.FillRoundedRect(M + 24, M + 8, LevelWidth - 2 * M - 48, 8, 4, light.WithAlpha(200));
        float cy = M + H / 2f + 4, mx = M + 40 + 105;
        ScreenArt.Medallion(p, mx, cy, 108, (light, deep));
        int balls = level + 1;
        for (int i = 0; i < balls; i++)
        {
            float bx = mx + (i - (balls - 1) / 2f) * 52, br = balls == 1 ? 40 : 26;
            BallShading.Paint(image, 0, bx, cy + (balls == 1 ? 0 : 4), br);
        }
        float tx = mx + 150, maxW = LevelWidth - M - 40 - tx;
        ScreenArt.Text(p, en, 104, tx, cy - 34, ScreenArt.Ink, maxW, align: TextAlign.Left);
        ScreenArt.Text(p, fr, 60, tx + 4, cy + 64, deep, maxW, bold: false, align: TextAlign.Left);
        return image;
    }

    private static void Vignette(Painter p, float x, float y, float w, float h, Mode mode)
    {
        var window = p.NewPath().AddRoundedRect(x, y, w, h, 22);
        Color32 skyTop = mode switch
        {
            Mode.Single => Color32.FromHex("#f4b86a"),
            Mode.HotSeat => Color32.FromHex("#9fc3e4"),
            _ => Color32.FromHex("#b9a2d4"),
        };
        p.Fill(window, ScreenArt.Vertical(y, y + h, skyTop, Color32.FromHex("#fbe6c0")));
        p.Save();
        p.ClipTo(window);
        p.FillCircle(x + w * 0.8f, y + h * 0.3f, h * 0.7f, new RadialGradient(new Vector2(x + w * 0.8f, y + h * 0.3f), h * 0.7f,
            new Color32(255, 246, 214, 200), new Color32(255, 246, 214, 0)));
        Hills(p, x, y + h * 0.62f, w, h * 0.1f, Color32.FromHex("#b79cc6"), 1.1f);
        Hills(p, x, y + h * 0.7f, w, h * 0.08f, Color32.FromHex("#8f77ad"), 3.7f);
        p.FillRect(x, y + h * 0.78f, w, h * 0.22f, ScreenArt.Vertical(y + h * 0.78f, y + h, Color32.FromHex("#e6cfa2"), Color32.FromHex("#cfae7a")));
        p.Restore();
        p.Fill(p.NewPath().AddRoundedRect(x, y, w, h, 22).AddRoundedRect(x + 2, y + 2, w - 4, h - 4, 20), new Color32(120, 80, 40, 60), FillRule.EvenOdd);
    }

    /// <summary>A soft wavy ridge from <paramref name="baseY"/> down to the bottom of the band.</summary>
    private static void Hills(Painter p, float x, float baseY, float w, float amplitude, Color32 color, float phase)
    {
        var points = new List<Vector2> { new(x, baseY + amplitude * 6) };
        for (float t = 0; t <= 1.0001f; t += 0.02f)
            points.Add(new Vector2(x + t * w, baseY - amplitude * (0.6f * MathF.Sin(t * 5f + phase) + 0.4f * MathF.Sin(t * 13f + phase * 2f))));
        points.Add(new Vector2(x + w, baseY + amplitude * 6));
        p.FillPolygon(points, color);
    }
}
