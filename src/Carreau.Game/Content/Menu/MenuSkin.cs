using Carreau.Engine;

namespace Carreau.Game.Content.Menu;

/// <summary>The GUI skin of the preferences menu, designed for a 320-unit-wide page and scaled by the menu's ratio.</summary>
public static class MenuSkin
{
    public const string ResourcePath = "menu/menuSkin";

    private static (GuiSkin Source, float Ratio, GuiSkin Scaled)? _last;

    public static GuiSkin Make() => new()
    {
        Name = "menuSkin",
        FontSize = 14f,
        Label = new GuiStyle { TextColor = MenuPalette.Ink, Alignment = TextAnchor.MiddleCenter, WordWrap = true, Padding = 4 },
        Box = new GuiStyle
        {
            Background = MenuPalette.Caption,
            TextColor = MenuPalette.Ink,
            Alignment = TextAnchor.MiddleCenter,
            Bold = true,
            CornerRadius = 8,
            Padding = 4,
        },
        Button = new GuiStyle
        {
            Background = MenuPalette.Terracotta,
            HoverBackground = MenuPalette.TerracottaHover,
            ActiveBackground = MenuPalette.TerracottaPressed,
            TextColor = MenuPalette.Cream,
            Alignment = TextAnchor.MiddleCenter,
            Bold = true,
            CornerRadius = 15,
            Shadow = 3,
            Padding = 4,
        },
        SliderTrack = new GuiStyle { Background = MenuPalette.Track, CornerRadius = 4 },
        SliderThumb = new GuiStyle { Background = MenuPalette.Thumb, CornerRadius = 9 },
        ThumbWidth = 18f,
    };

    /// <summary>A label style for a heading line (the roles on the credits page).</summary>
    public static GuiStyle Role(GuiStyle label) => label with { Bold = true, TextColor = MenuPalette.TerracottaPressed };

    /// <summary><paramref name="skin"/> with every size multiplied by <paramref name="ratio"/> (kept while the ratio holds).</summary>
    public static GuiSkin Scaled(GuiSkin skin, float ratio)
    {
        if (_last is { } last && ReferenceEquals(last.Source, skin) && last.Ratio == ratio)
            return last.Scaled;
        GuiStyle Scale(GuiStyle s) => s with { FontSize = s.FontSize * ratio, Padding = s.Padding * ratio, CornerRadius = s.CornerRadius * ratio, Shadow = s.Shadow * ratio };
        var scaled = skin with
        {
            FontSize = skin.FontSize * ratio,
            Label = Scale(skin.Label),
            Box = Scale(skin.Box),
            Button = Scale(skin.Button),
            SliderTrack = Scale(skin.SliderTrack),
            SliderThumb = Scale(skin.SliderThumb),
            ThumbWidth = skin.ThumbWidth * ratio,
        };
        _last = (skin, ratio, scaled);
        return scaled;
    }
}
