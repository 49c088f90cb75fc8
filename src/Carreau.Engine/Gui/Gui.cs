using System.Numerics;
using Carreau.Engine.Graphics;

namespace Carreau.Engine;

/// <summary>
/// The immediate-mode GUI, called from behaviours' OnGUI. Rectangles are px from the top-left, mapped through
/// <see cref="Matrix"/>; buttons return true in the pass in which a press on them is released on them.
/// </summary>
public static class Gui
{
    private static GuiContext Ctx => EngineHost.Current?.Gui ?? Fallback;
    private static readonly GuiContext Fallback = new();

    public static GuiSkin Skin
    {
        get => Ctx.Skin;
        set => Ctx.Skin = value;
    }

    /// <summary>Maps GUI px to screen px (scale, rotation about the screen normal, translation).</summary>
    public static Matrix4x4 Matrix
    {
        get => Ctx.Matrix;
        set => Ctx.Matrix = value;
    }

    /// <summary>Tint of everything drawn after it, components 0…1.</summary>
    public static Vector4 Color
    {
        get => Ctx.Color;
        set => Ctx.Color = value;
    }

    /// <summary>
    /// The screen whose controls the keys and gamepads navigate (any number that names it; a new number starts the
    /// focus on its first control); none: the controls drawn now are for the pointer only. Reset at every pass.
    /// </summary>
    public static int? NavigationScreen
    {
        get => Ctx.Focus.Screen;
        set => Ctx.Focus.Screen = value;
    }

    /// <summary>Colour of the frame around the control that has the keyboard focus.</summary>
    public static readonly Vector4 FocusColor = new(1f, 0.78f, 0.18f, 1f);

    public static void DrawTexture(Rect rect, Texture? texture, ScaleMode mode = ScaleMode.StretchToFill, bool alphaBlend = true)
    {
        if (texture is null || rect.Width <= 0 || rect.Height <= 0)
            return;
        var (dest, src) = Fit(rect, texture, mode);
        Ctx.Add(new GuiQuad(Ctx.Transform2D, dest, texture, src, Ctx.Color, alphaBlend, 0));
    }

    /// <summary>
    /// The picture as <see cref="DrawTexture(Rect, Texture?, ScaleMode, bool)"/> stretches it over <paramref name="rect"/>,
    /// turned <paramref name="angle"/> radians clockwise about <paramref name="pivot"/> (GUI px): a hand over a dial.
    /// </summary>
    public static void DrawTextureRotated(Rect rect, Texture? texture, float angle, Vector2 pivot)
    {
        if (texture is null || rect.Width <= 0 || rect.Height <= 0)
            return;
        Ctx.Add(new GuiQuad(Matrix3x2.CreateRotation(angle, pivot) * Ctx.Transform2D, rect, texture, new Rect(0, 0, 1, 1), Ctx.Color, true, 0));
    }

    /// <summary>
    /// Only the part of the picture (stretched over <paramref name="rect"/>) that lies in the sector about
    /// <paramref name="centre"/> (GUI px) from <paramref name="from"/> to <paramref name="to"/> radians, clockwise from
    /// twelve o'clock; the sector's straight edges are smoothed over a screen pixel. A dial's coloured wedge.
    /// </summary>
    public static void DrawTextureSector(Rect rect, Texture? texture, Vector2 centre, float from, float to)
    {
        float span = Math.Min(to - from, MathF.Tau);
        if (texture is null || rect.Width <= 0 || rect.Height <= 0 || !(span > 0f))
            return;
        var transform = Ctx.Transform2D;
        float pixel = 1f / MathF.Max(0.01f, MathF.Sqrt(MathF.Abs(transform.GetDeterminant())));
        Ctx.Add(new GuiTriangles(transform, texture, GuiSector.Triangles(rect, centre, from, span, pixel), Ctx.Color));
    }

    /// <summary>A flat rounded panel (no text).</summary>
    public static void DrawPanel(Rect rect, Vector4 color, float cornerRadius = 0, float shadow = 0)
    {
        if (shadow > 0)
            for (int i = 3; i >= 1; i--)
            {
                float grow = shadow * i / 3f;
                var r = new Rect(rect.X - grow * 0.5f, rect.Y - grow * 0.2f + shadow * 0.5f, rect.Width + grow, rect.Height + grow);
                Ctx.Add(new GuiQuad(Ctx.Transform2D, r, null, default, new Vector4(0, 0, 0, 0.12f * Ctx.Color.W), true, cornerRadius + grow));
            }
        if (color.W > 0)
            Ctx.Add(new GuiQuad(Ctx.Transform2D, rect, null, default, color * Ctx.Color, true, cornerRadius));
    }

    public static bool Button(Rect rect, Texture? picture)
    {
        int id = Ctx.NextControlId();
        var (clicked, _, held) = Ctx.Click(id, rect);
        var (focused, activated) = Ctx.Focus.Add(Ctx.ToScreen(rect), slider: false);
        if (picture is not null)
        {
            var tint = Ctx.Color;
            if (held)
                Ctx.Color = tint * new Vector4(0.85f, 0.85f, 0.85f, 1f);
            DrawTexture(rect, picture, ScaleMode.StretchToFill);
            Ctx.Color = tint;
        }
        DrawFocus(rect, focused);
        return clicked || activated;
    }

    public static bool Button(Rect rect, string text, GuiStyle? style = null)
    {
        style ??= Skin.Button;
        int id = Ctx.NextControlId();
        var (clicked, hover, held) = Ctx.Click(id, rect);
        var (focused, activated) = Ctx.Focus.Add(Ctx.ToScreen(rect), slider: false);
        var bg = held && style.ActiveBackground.W > 0 ? style.ActiveBackground
            : (hover || focused && Ctx.Focus.Visible) && style.HoverBackground.W > 0 ? style.HoverBackground
            : style.Background;
        DrawStyled(rect, text, style, bg);
        DrawFocus(rect, focused);
        return clicked || activated;
    }

    public static void Label(Rect rect, string text, GuiStyle? style = null) => DrawStyled(rect, text, style ?? Skin.Label, (style ?? Skin.Label).Background);

    public static void Box(Rect rect, string text, GuiStyle? style = null) => DrawStyled(rect, text, style ?? Skin.Box, (style ?? Skin.Box).Background);

    /// <summary>A slider from <paramref name="left"/> to <paramref name="right"/>; the value returned is limited to that range.</summary>
    public static float HorizontalSlider(Rect rect, float value, float left, float right)
    {
        int id = Ctx.NextControlId();
        float lo = MathF.Min(left, right), hi = MathF.Max(left, right);
        value = Math.Clamp(value, lo, hi);
        var (focused, _) = Ctx.Focus.Add(Ctx.ToScreen(rect), slider: true);
        if (focused && Ctx.Focus.SliderNudge != 0)
        {
            // Whole steps on a short range (a count of balls), twentieths on a long one.
            float step = hi - lo <= 20 ? 1f : (hi - lo) / 20f;
            value = Math.Clamp(value + Ctx.Focus.SliderNudge * step * MathF.Sign(right - left), lo, hi);
        }
        float thumb = MathF.Min(Skin.ThumbWidth, rect.Width);
        if (Ctx.Holds(id, rect) && rect.Width > thumb)
        {
            float t = Math.Clamp((Ctx.LocalPointer.X - rect.X - thumb / 2) / (rect.Width - thumb), 0f, 1f);
            value = left + (right - left) * t;
        }
        float frac = right == left ? 0 : (value - left) / (right - left);
        var track = new Rect(rect.X, rect.Y + rect.Height * 0.35f, rect.Width, rect.Height * 0.3f);
        DrawPanel(track, Skin.SliderTrack.Background, Skin.SliderTrack.CornerRadius);
        var thumbRect = new Rect(rect.X + frac * (rect.Width - thumb), rect.Y, thumb, rect.Height);
        DrawPanel(thumbRect, Skin.SliderThumb.Background, Skin.SliderThumb.CornerRadius, shadow: 2);
        DrawFocus(rect, focused);
        return value;
    }

    /// <summary>The focus frame around a control, when it has the focus and the focus shows.</summary>
    internal static void DrawFocus(Rect rect, bool focused)
    {
        if (!focused || !Ctx.Focus.Visible)
            return;
        float t = Math.Clamp(MathF.Min(rect.Width, rect.Height) * 0.08f, 3f, 8f);
        var outer = rect.Inset(-t * 1.5f, -t * 1.5f);
        // A dark line outside the gold one keeps the frame visible on light and dark pictures alike.
        Frame(outer.Inset(-1, -1), t + 2, new Vector4(0.1f, 0.06f, 0.02f, 0.8f));
        Frame(outer, t, FocusColor);
    }

    private static void Frame(Rect r, float t, Vector4 color)
    {
        DrawPanel(new Rect(r.X, r.Y, r.Width, t), color);
        DrawPanel(new Rect(r.X, r.YMax - t, r.Width, t), color);
        DrawPanel(new Rect(r.X, r.Y + t, t, r.Height - 2 * t), color);
        DrawPanel(new Rect(r.XMax - t, r.Y + t, t, r.Height - 2 * t), color);
    }

    public static void BeginArea(Rect rect) => Ctx.PushArea(rect);

    public static void EndArea() => Ctx.PopArea();

    internal static void DrawStyled(Rect rect, string text, GuiStyle style, Vector4 background)
    {
        if (style.Shadow > 0 || background.W > 0)
            DrawPanel(rect, background, style.CornerRadius, style.Shadow);
        if (style.BackgroundTexture is not null)
            DrawTexture(rect, style.BackgroundTexture);
        if (string.IsNullOrEmpty(text))
            return;
        float size = style.FontSize > 0 ? style.FontSize : Skin.FontSize;
        var inner = rect.Inset(style.Padding, style.Padding * 0.5f);
        Ctx.Add(new GuiText(Ctx.Transform2D, inner, text, size, style.TextColor * Ctx.Color, style.Alignment, style.WordWrap, style.Bold));
    }

    /// <summary>Where a picture goes in a rectangle, and which part of it, for a scale mode.</summary>
    public static (Rect Dest, Rect Source) Fit(Rect rect, Texture texture, ScaleMode mode)
    {
        var full = new Rect(0, 0, 1, 1);
        float ta = (float)texture.Width / texture.Height, ra = rect.Width / rect.Height;
        switch (mode)
        {
            case ScaleMode.ScaleToFit:
                if (ta > ra)
                {
                    float h = rect.Width / ta;
                    return (new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h), full);
                }
                else
                {
                    float w = rect.Height * ta;
                    return (new Rect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height), full);
                }
            case ScaleMode.ScaleAndCrop:
                if (ta > ra)
                {
                    float f = ra / ta;
                    return (rect, new Rect((1 - f) / 2, 0, f, 1));
                }
                else
                {
                    float f = ta / ra;
                    return (rect, new Rect(0, (1 - f) / 2, 1, f));
                }
            default:
                return (rect, full);
        }
    }

    internal static GuiContext Context => Ctx;
}
