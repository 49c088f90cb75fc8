namespace Carreau.Engine;

/// <summary>A size option of a laid-out control.</summary>
public readonly record struct GuiLayoutOption(float? Width, float? Height);

/// <summary>Where the next laid-out control goes: top to bottom inside the current area.</summary>
internal sealed class GuiLayoutState
{
    public float CursorY;
    public float Spacing = 4f;

    public void Reset() => CursorY = 0;
}

/// <summary>Controls laid out top to bottom inside <see cref="Gui.BeginArea"/>, each as wide as the area unless sized.</summary>
public static class GuiLayout
{
    public static GuiLayoutOption Width(float w) => new(w, null);

    /// <summary>How far down the current area the controls laid out so far reach (to size a panel behind them).</summary>
    public static float CursorY => Gui.Context.Layout.CursorY;

    /// <summary>The gap left below each laid-out control.</summary>
    public static float Spacing => Gui.Context.Layout.Spacing;
    public static GuiLayoutOption Height(float h) => new(null, h);

    public static void BeginArea(Rect rect)
    {
        Gui.BeginArea(rect);
        Gui.Context.Layout.Reset();
    }

    public static void EndArea() => Gui.EndArea();

    public static bool Button(string text, params GuiLayoutOption[] options) => Gui.Button(Next(options, DefaultHeight(Gui.Skin.Button)), text);

    /// <summary>A button whose text, when wider than the button, ends in an ellipsis that fits it.</summary>
    public static bool FittedButton(string text, params GuiLayoutOption[] options)
    {
        var style = Gui.Skin.Button;
        var rect = Next(options, DefaultHeight(style));
        float size = style.FontSize > 0 ? style.FontSize : Gui.Skin.FontSize;
        return Gui.Button(rect, TextMetrics.Ellipsize(text, size, rect.Width - 2 * style.Padding, style.Bold));
    }

    public static void Label(string text, params GuiLayoutOption[] options) => Gui.Label(Next(options, TextHeight(text, Gui.Skin.Label, options)), text);

    public static void Box(string text, params GuiLayoutOption[] options) => Gui.Box(Next(options, DefaultHeight(Gui.Skin.Box)), text);

    public static float HorizontalSlider(float value, float left, float right, params GuiLayoutOption[] options) =>
        Gui.HorizontalSlider(Next(options, 18f), value, left, right);

    public static void Space(float px) => Gui.Context.Layout.CursorY += px;

    /// <summary>Starts a group of controls; groups are set apart by a little space.</summary>
    public static void BeginVertical() => Space(Gui.Context.Layout.Spacing);

    public static void EndVertical() => Space(Gui.Context.Layout.Spacing);

    private static Rect Next(GuiLayoutOption[] options, float defaultHeight)
    {
        var layout = Gui.Context.Layout;
        float? w = null, h = null;
        foreach (var o in options)
        {
            w = o.Width ?? w;
            h = o.Height ?? h;
        }
        var area = CurrentAreaWidth();
        var rect = new Rect(0, layout.CursorY, w ?? area, h ?? defaultHeight);
        layout.CursorY += rect.Height + layout.Spacing;
        return rect;
    }

    private static float DefaultHeight(GuiStyle style) => (style.FontSize > 0 ? style.FontSize : Gui.Skin.FontSize) * 1.6f + style.Padding;

    private static float TextHeight(string text, GuiStyle style, GuiLayoutOption[] options)
    {
        float size = style.FontSize > 0 ? style.FontSize : Gui.Skin.FontSize;
        if (string.IsNullOrEmpty(text))
            return size * 1.3f;
        float width = options.Select(o => o.Width).LastOrDefault(w => w is not null) ?? CurrentAreaWidth();
        int lines = style.WordWrap ? TextMetrics.CountLines(text, size, width - 2 * style.Padding) : 1;
        return lines * size * 1.25f + style.Padding;
    }

    private static float CurrentAreaWidth() => Gui.Context.CurrentAreaWidth;
}
