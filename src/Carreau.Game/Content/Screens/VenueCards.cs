using Carreau.Engine.Graphics;
using Carreau.Game.Content.Menu;

namespace Carreau.Game.Content.Screens;

/// <summary>The venue buttons: a painted view of the venue in a cream card, its name on a terracotta pill below.</summary>
public static class VenueCards
{
    public const int Width = 480, Height = 380;

    public static readonly (string En, string Fr)[] Names =
    [
        ("Village Square", "Place du village"),
        ("The Park", "Le parc"),
        ("The Beach", "La plage"),
        ("The Harbour", "Le port"),
        ("Mountain Village", "Village de montagne"),
        ("Evening Square", "La place le soir"),
    ];

    private const float Margin = 14, ViewInset = 12, PillHeight = 62;

    /// <summary>The card of <paramref name="venue"/> with its view painted and no name yet (shared by both languages).</summary>
    public static Image Blank(int venue)
    {
        var (image, p) = ScreenArt.Canvas(Width, Height);
        const float W = Width - 2 * Margin, H = Height - 2 * Margin - 4;
        ScreenArt.CardPanel(p, Margin, Margin, W, H, 28);
        float vx = Margin + ViewInset, vy = Margin + ViewInset, vw = W - 2 * ViewInset, vh = H - 2 * ViewInset - PillHeight - 8;
        var window = p.NewPath().AddRoundedRect(vx, vy, vw, vh, 20);
        p.Save();
        p.ClipTo(window);
        VenuePaintings.Paint(p, venue, vx, vy, vw, vh);
        p.Restore();
        p.Fill(p.NewPath().AddRoundedRect(vx, vy, vw, vh, 20).AddRoundedRect(vx + 2, vy + 2, vw - 4, vh - 4, 18), new Color32(110, 70, 35, 80), FillRule.EvenOdd);
        return image;
    }

    /// <summary>A copy of <paramref name="blank"/> with the venue's name in one language.</summary>
    public static Image Named(Image blank, int venue, bool french)
    {
        var image = new Image(Width, Height);
        Array.Copy(blank.Pixels, image.Pixels, image.Pixels.Length);
        var p = new Painter(image);
        float pillY = Height - Margin - 4 - ViewInset - PillHeight, w = Width - 2 * Margin;
        ScreenArt.ButtonPanel(p, Margin + ViewInset + 6, pillY, w - 2 * ViewInset - 12, PillHeight, PillHeight / 2);
        ScreenArt.ButtonText(p, french ? Names[venue].Fr : Names[venue].En, 34, Width / 2f, pillY + PillHeight * 0.46f, w - 2 * ViewInset - 12 - 2 * PillHeight);
        p.FillCircle(Margin + ViewInset + 6 + PillHeight / 2, pillY + PillHeight * 0.46f, 6, MenuPalette.Gold);
        p.FillCircle(Width - Margin - ViewInset - 6 - PillHeight / 2, pillY + PillHeight * 0.46f, 6, MenuPalette.Gold);
        return image;
    }
}
