using Carreau.Engine;
using Carreau.Game.Content.Menu;

namespace Carreau.Game.Content.Screens;

/// <summary>The match's GUI skin "mySkin": the menus' cream and terracotta, sized for a 540-px-wide portrait screen.</summary>
public static class GameSkin
{
    public const string ResourcePath = "mySkin";

    public static GuiSkin Make() => new()
    {
        Name = "mySkin",
        FontSize = 20f,
        Label = new GuiStyle { TextColor = MenuPalette.Cream, Alignment = TextAnchor.MiddleCenter, Bold = true, WordWrap = true, Padding = 4 },
        Box = new GuiStyle
        {
            Background = MenuPalette.Card,
            TextColor = MenuPalette.Ink,
            Alignment = TextAnchor.MiddleCenter,
            Bold = true,
            CornerRadius = 14,
            Shadow = 4,
            Padding = 8,
        },
        Button = new GuiStyle
        {
            Background = MenuPalette.Terracotta,
            HoverBackground = MenuPalette.TerracottaHover,
            ActiveBackground = MenuPalette.TerracottaPressed,
            TextColor = MenuPalette.Cream,
            Alignment = TextAnchor.MiddleCenter,
            Bold = true,
            CornerRadius = 18,
            Shadow = 4,
            Padding = 6,
        },
        SliderTrack = new GuiStyle { Background = MenuPalette.ToVector(MenuPalette.CreamColor, 0.8f), CornerRadius = 6 },
        SliderThumb = new GuiStyle { Background = MenuPalette.Terracotta, CornerRadius = 14 },
        ThumbWidth = 30f,
    };
}
