using System.Globalization;
using Carreau.Engine.Graphics;

namespace Carreau.Game.Content.Screens;

/// <summary>The in-game display's pictures: score badges, the exit and sound buttons, the stance buttons and the leaderboard button.</summary>
public static class HudButtons
{
    public const int BadgeSize = 128;
    public const int SmallWidth = 336, SmallHeight = 74;
    public const int StanceSize = 224;
    public const int LeaderboardWidth = 725, LeaderboardHeight = 180;

    /// <summary>A round medallion in the side's colour with the score in cream.</summary>
    public static Image ScoreBadge(int score, (Color32 Light, Color32 Deep) team)
    {
        var (image, p) = ScreenArt.Canvas(BadgeSize, BadgeSize);
        float c = BadgeSize / 2f;
        ScreenArt.Medallion(p, c, c - 2, BadgeSize * 0.44f, team);
        ScreenArt.Text(p, score.ToString(CultureInfo.InvariantCulture), 66, c, c - 1, ScreenArt.Cream, BadgeSize * 0.62f,
            shadow: team.Deep.Shade(0.6f).WithAlpha(200));
        return image;
    }

    /// <summary>"Exit · Quitter" beside a door on a terracotta pill.</summary>
    public static Image Exit() => Small(Color32.FromHex("#d9743d"), Color32.FromHex("#b2522a"), "Exit · Quitter",
        (p, x, y, s) => ScreenIcons.Exit(p, x, y, s, ScreenArt.Cream));

    /// <summary>The sound switch: a speaker with waves on olive while the sound is on, crossed out on warm grey while it is off.</summary>
    public static Image Sound(bool on) => on
        ? Small(Color32.FromHex("#8fa347"), Color32.FromHex("#5c6b28"), "Sound · Son", (p, x, y, s) => ScreenIcons.Speaker(p, x, y, s, ScreenArt.Cream, muted: false))
        : Small(Color32.FromHex("#ab9c8a"), Color32.FromHex("#7a6a5a"), "Muted · Muet", (p, x, y, s) => ScreenIcons.Speaker(p, x, y, s, ScreenArt.Cream, muted: true));

    private static Image Small(Color32 top, Color32 bottom, string text, Action<Painter, float, float, float> icon)
    {
        var (image, p) = ScreenArt.Canvas(SmallWidth, SmallHeight);
        const float Mx = 8, My = 4, H = SmallHeight - 14;
        ScreenArt.Panel(p, Mx, My, SmallWidth - 2 * Mx, H, H / 2, top, bottom);
        float iconX = Mx + H * 0.62f;
        icon(p, iconX, My + H * 0.47f, H * 0.56f);
        float textLeft = iconX + H * 0.5f;
        ScreenArt.Text(p, text, 30, (textLeft + SmallWidth - Mx - 14) / 2, My + H * 0.46f, ScreenArt.Cream, SmallWidth - Mx - 14 - textLeft,
            shadow: bottom.Shade(0.55f).WithAlpha(170));
        return image;
    }

    /// <summary>
    /// A round stance button with a crouched or standing player; the highlighted one is terracotta with a cream
    /// figure, the other cream with a brown figure.
    /// </summary>
    public static Image Stance(bool crouched, bool highlighted)
    {
        var (image, p) = ScreenArt.Canvas(StanceSize, StanceSize);
        float c = StanceSize / 2f, r = StanceSize * 0.42f;
        var disc = p.NewPath().AddCircle(c, c - 3, r);
        p.DrawShadow(disc, ScreenArt.Shadow, r * 0.08f, 0, r * 0.07f);
        if (highlighted)
        {
            ScreenArt.Medallion(p, c, c - 3, r, ScreenArt.PlayerTeam);
            ScreenIcons.Player(p, c, c - 3, r * 1.2f, ScreenArt.Cream, crouched);
        }
        else
        {
            p.FillCircle(c, c - 3, r, ScreenArt.Vertical(c - r, c + r, Color32.FromHex("#fff9ec"), Color32.FromHex("#e8d3ab")));
            p.FillRing(c, c - 3, r, r - 4, new Color32(143, 63, 28, 120));
            ScreenIcons.Player(p, c, c - 3, r * 1.2f, ScreenArt.Ink.WithAlpha(190), crouched);
        }
        return image;
    }

    /// <summary>The leaderboard button: a golden cup and "Leaderboard · Classement" on a cream card.</summary>
    public static Image Leaderboard()
    {
        var (image, p) = ScreenArt.Canvas(LeaderboardWidth, LeaderboardHeight);
        const float M = 14, H = LeaderboardHeight - 2 * M - 6;
        ScreenArt.Panel(p, M, M, LeaderboardWidth - 2 * M, H, H / 2, Color32.FromHex("#ffe9a8"), Color32.FromHex("#efbd55"));
        float cy = M + H * 0.47f;
        ScreenIcons.Trophy(p, M + H * 0.7f, cy, H * 0.72f);
        float left = M + H * 1.25f, right = LeaderboardWidth - M - H * 0.45f;
        ScreenArt.Text(p, "Leaderboard · Classement", 56, (left + right) / 2, cy, ScreenArt.Ink, right - left,
            shadow: new Color32(255, 255, 255, 120));
        return image;
    }
}
