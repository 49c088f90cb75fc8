using System.Numerics;
using Carreau.Engine;

namespace Carreau.Game.Match;

/// <summary>The buttons of the seats panels, on one machine and online: bold cream text on a filled, rounded field.</summary>
public static class SeatButtonStyle
{
    /// <param name="size">Font size in a 960 px high window.</param>
    /// <param name="corner">Corner radius in a 960 px high window.</param>
    public static GuiStyle Of(float screenHeight, float size, Vector4 background, float corner) => new()
    {
        FontSize = size * screenHeight / 960f,
        Bold = true,
        Alignment = TextAnchor.MiddleCenter,
        TextColor = new Vector4(1f, 0.96f, 0.88f, 1f),
        Background = background,
        HoverBackground = background.W > 0 ? background + new Vector4(0.1f, 0.1f, 0.1f, 0f) : background,
        CornerRadius = corner * screenHeight / 960f,
    };
}
