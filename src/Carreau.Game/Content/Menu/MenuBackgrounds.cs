using System.Numerics;
using Carreau.Engine.Graphics;

namespace Carreau.Game.Content.Menu;

/// <summary>The full-screen pictures behind the menu pages, painted in code.</summary>
public static class MenuBackgrounds
{
    private const int W = ProvenceScenery.Width, H = ProvenceScenery.Height;

    /// <summary>The menu pages: a sunny afternoon over the village, the title above and the pitch below.</summary>
    public static Image MenuScreen()
    {
        var image = new Image(W, H);
        var p = new Painter(image);
        ProvenceScenery.PaintLandscape(p, ProvenceScenery.Afternoon);
        ProvenceScenery.PaintPitch(p, 790, 1f);
        ProvenceScenery.Title(p, "Carreau", W / 2f, 92, 104, "PÉTANQUE  ·  PROVENCE");
        return image;
    }

    /// <summary>The loading pages: the same square at dusk, the title and a quiet word.</summary>
    public static Image LoadScreen()
    {
        var image = new Image(W, H);
        var p = new Painter(image);
        ProvenceScenery.PaintLandscape(p, ProvenceScenery.Dusk);
        ProvenceScenery.PaintPitch(p, 790, ProvenceScenery.Dusk.Shade);
        ProvenceScenery.Title(p, "Carreau", W / 2f, 150, 104, "ON TIRE OU ON POINTE ?");
        return image;
    }

    /// <summary>First instructions page: a ball and the arrow of a throw pushed straight up the pitch.</summary>
    public static Image Instructions1()
    {
        var (image, p) = InstructionsBase("1 / 2");
        Arrow(p, [new Vector2(270, 860), new Vector2(270, 740), new Vector2(270, 600)], hookLeft: false, hook: false);
        Finger(p, new Vector2(270, 860));
        return image;
    }

    /// <summary>Second instructions page: the same push, then a hook left or right at its end for the lift.</summary>
    public static Image Instructions2()
    {
        var (image, p) = InstructionsBase("2 / 2");
        Arrow(p, [new Vector2(270, 860), new Vector2(270, 720), new Vector2(270, 640)], hookLeft: true, hook: true);
        Arrow(p, [new Vector2(270, 860), new Vector2(270, 720), new Vector2(270, 640)], hookLeft: false, hook: true);
        Finger(p, new Vector2(270, 860));
        return image;
    }

    /// <summary>The pitch seen from the thrower's place, running up to the jack under the hills, with the page's title.</summary>
    private static (Image, Painter) InstructionsBase(string pageNumber)
    {
        const float Horizon = 262;
        var image = new Image(W, H);
        var p = new Painter(image);
        var mood = ProvenceScenery.Afternoon;
        p.FillRect(0, 0, W, Horizon + 20, new LinearGradient(new Vector2(0, 0), new Vector2(0, Horizon),
            new GradientStop(0f, mood.Zenith), new GradientStop(0.7f, mood.Middle), new GradientStop(1f, mood.Horizon)));
        ProvenceScenery.Ridge(p, Horizon - 26, 18, 0.012f, 2.2f, mood.FarHills);
        ProvenceScenery.Ridge(p, Horizon - 6, 12, 0.02f, 0.4f, mood.NearHills);
        var grass = new LinearGradient(new Vector2(0, Horizon), new Vector2(0, H), Color32.FromHex("#9aa25a"), Color32.FromHex("#5f6d32"));
        p.FillRect(0, Horizon, W, H - Horizon, grass);
        foreach (var (x, h) in new[] { (40f, 120f), (78f, 86f), (468f, 130f), (505f, 92f) })
            ProvenceScenery.Cypress(p, x, Horizon + 14, h, mood);

        // The pitch narrows towards the far end, framed by its boards.
        var farLeft = new Vector2(160, Horizon + 8);
        var farRight = new Vector2(380, Horizon + 8);
        var pitch = new[] { farLeft, farRight, new Vector2(W + 60, H), new Vector2(-60, H) };
        p.FillPolygon(pitch, new LinearGradient(new Vector2(0, Horizon), new Vector2(0, H), Color32.FromHex("#d3b98d"), Color32.FromHex("#ecdab3")));
        ProvenceScenery.Gravel(p, Horizon + 12, H, 1500, 0.95f, 0x6A7E);
        // Gravel that fell beyond the boards is covered by the grass painted again over it.
        p.FillPolygon([new Vector2(0, Horizon + 8), farLeft, new Vector2(-60, H), new Vector2(0, H)], grass);
        p.FillPolygon([new Vector2(W, Horizon + 8), farRight, new Vector2(W + 60, H), new Vector2(W, H)], grass);
        Board(p, farLeft, new Vector2(-60, H));
        Board(p, farRight, new Vector2(W + 60, H));

        ProvenceScenery.Jack(p, new Vector2(272, 508), 8);
        ProvenceScenery.Boule(p, new Vector2(232, 522), 14);
        ProvenceScenery.Boule(p, new Vector2(318, 500), 13);
        ProvenceScenery.Boule(p, new Vector2(270, 905), 34);
        ProvenceScenery.Title(p, "How to play", W / 2f, 40, 54, pageNumber, 0.4f);
        return (image, p);
    }

    private static void Board(Painter p, Vector2 far, Vector2 near)
    {
        var dir = Vector2.Normalize(near - far);
        var side = new Vector2(-dir.Y, dir.X);
        var quad = new[] { far - side * 2, far + side * 2, near + side * 16, near - side * 16 };
        p.FillPolygon(quad, new LinearGradient(far, near, Color32.FromHex("#8a5a32"), Color32.FromHex("#a8703f")));
    }

    /// <summary>A wide arrow along <paramref name="points"/>, optionally hooking sideways at its end.</summary>
    private static void Arrow(Painter p, Vector2[] points, bool hookLeft, bool hook)
    {
        var path = new List<Vector2>(points);
        var end = points[^1];
        float sx = hookLeft ? -1 : 1;
        if (hook)
        {
            // The hook turns a quarter circle sideways at the top of the push.
            for (int i = 1; i <= 12; i++)
            {
                float a = i / 12f * MathF.PI / 2;
                path.Add(end + new Vector2(sx * (1 - MathF.Cos(a)) * 90, -MathF.Sin(a) * 90));
            }
        }
        var tip = path[^1];
        var dir = Vector2.Normalize(tip - path[^2]);
        var shaftEnd = tip - dir * 34;
        path[^1] = shaftEnd;
        var normal = new Vector2(-dir.Y, dir.X);
        var head = new[] { tip, shaftEnd + normal * 30, shaftEnd - normal * 30 };

        var outline = p.NewPath().AddStroke(path, 34, closed: false, roundCaps: true).AddPolygon(Grow(head, 6));
        p.DrawShadow(outline, new Color32(60, 30, 10, 110), 8, 0, 6);
        p.Fill(outline, MenuPalette.CreamColor);
        var body = p.NewPath().AddStroke(path, 24, closed: false, roundCaps: true).AddPolygon(head);
        p.Fill(body, new LinearGradient(points[0], tip, MenuPalette.TerracottaDeep, MenuPalette.TerracottaColor));
    }

    private static Vector2[] Grow(Vector2[] triangle, float by)
    {
        var c = (triangle[0] + triangle[1] + triangle[2]) / 3;
        return triangle.Select(v => v + Vector2.Normalize(v - c) * by).ToArray();
    }

    /// <summary>The fingertip where the drag starts: a soft halo with a ring.</summary>
    private static void Finger(Painter p, Vector2 at)
    {
        p.FillCircle(at.X, at.Y, 44, new RadialGradient(at, 44, new Color32(255, 250, 235, 170), new Color32(255, 250, 235, 0)));
        p.StrokeEllipse(at.X, at.Y, 24, 24, 4, MenuPalette.CreamColor);
    }
}
