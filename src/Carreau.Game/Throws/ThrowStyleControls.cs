using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Match;

namespace Carreau.Game.Throws;

/// <summary>
/// Over the loft slider during a turn: the name of the throw the loft makes (it changes as the slider moves) and
/// the backspin switch beside it, which the mouse presses (B and the pad's right bumper switch it too).
/// </summary>
public static class ThrowStyleControls
{
    /// <summary>
    /// Draws both over the slider lying in <paramref name="slider"/>; <paramref name="scale"/> is the layout's
    /// width ÷ 540. A press of the switch turns the record's backspin on or off.
    /// </summary>
    public static void Draw(ThrowRecord record, Rect slider, float scale, bool french)
    {
        float h = MathF.Max(slider.Height * 0.9f, 26f * scale);
        var name = new GuiStyle
        {
            FontSize = 20 * scale,
            Bold = true,
            Alignment = TextAnchor.MiddleLeft,
            TextColor = new Vector4(1f, 0.96f, 0.86f, 1f),
            Shadow = 1.5f * scale,
        };
        var top = slider.Y - h - 2 * scale;
        Gui.Label(new Rect(slider.X, top, slider.Width * 0.55f, h), ThrowStyles.Name(ThrowStyles.Of(record.Loft), french), name);
        var spin = new GuiStyle
        {
            FontSize = 17 * scale,
            Bold = true,
            Alignment = TextAnchor.MiddleCenter,
            TextColor = record.Backspin ? new Vector4(0.16f, 0.1f, 0.06f, 1f) : new Vector4(1f, 0.96f, 0.86f, 1f),
            Background = record.Backspin ? new Vector4(1f, 0.78f, 0.18f, 0.95f) : new Vector4(0.16f, 0.1f, 0.06f, 0.6f),
            HoverBackground = record.Backspin ? new Vector4(1f, 0.84f, 0.3f, 1f) : new Vector4(0.28f, 0.18f, 0.1f, 0.75f),
            ActiveBackground = new Vector4(1f, 0.9f, 0.5f, 1f),
            CornerRadius = 10 * scale,
        };
        float w = slider.Width * 0.42f;
        if (Gui.Button(new Rect(slider.X + slider.Width - w, top, w, h), SpinLabel(record.Backspin, french), spin))
            record.Backspin = !record.Backspin;
    }

    /// <summary>The switch's text: "Backspin" with its state, "Rétro" in French.</summary>
    public static string SpinLabel(bool on, bool french) => french ? (on ? "Rétro : oui" : "Rétro : non") : (on ? "Backspin: on" : "Backspin: off");
}
