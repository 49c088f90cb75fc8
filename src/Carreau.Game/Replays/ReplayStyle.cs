using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Content.Menu;

namespace Carreau.Game.Replays;

/// <summary>The look of the replays' buttons and captions: cream on dark brown, sized by <c>scale</c> (1 on a 540 px wide window).</summary>
public static class ReplayStyle
{
    public static GuiStyle Button(float scale) => new()
    {
        FontSize = 16 * scale,
        Bold = true,
        Alignment = TextAnchor.MiddleCenter,
        TextColor = MenuPalette.Cream,
        Background = new Vector4(0.24f, 0.16f, 0.1f, 0.75f),
        HoverBackground = new Vector4(0.34f, 0.22f, 0.13f, 0.9f),
        CornerRadius = 10 * scale,
    };

    public static GuiStyle Caption(float scale) => Button(scale) with
    {
        FontSize = 15 * scale,
        Bold = false,
        Background = new Vector4(0.1f, 0.07f, 0.04f, 0.6f),
        WordWrap = true,
    };

    /// <summary>The scale of a window: its size against the 540 × 960 design, the smaller of the two.</summary>
    public static float Scale(float width, float height) => MathF.Min(width / 540f, height / 960f);
}
