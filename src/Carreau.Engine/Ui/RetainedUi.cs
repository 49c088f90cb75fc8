using System.Numerics;

namespace Carreau.Engine;

/// <summary>
/// The retained UI of a frame, drawn over the GUI lowest layer first (a stable sort keeps scene order within a
/// layer). While a cover shows, the keys and gamepads are its own: the focus of the GUI goes over the
/// interactable buttons on the top cover's layer and above, and Escape or B runs the cover's <see cref="UiElement.Back"/>.
/// </summary>
internal sealed class RetainedUi
{
    private readonly List<UiElement> _elements = [];

    /// <summary>The top-most cover shown in <paramref name="scene"/>, or none.</summary>
    public static UiElement? TopCover(Scene scene)
    {
        UiElement? top = null;
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInHierarchy || o.IsRemoved)
                continue;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is UiElement { Covers: true, IsShown: true } e && (top is null || e.Layer >= top.Layer))
                    top = e;
        }
        return top;
    }

    public void Draw(Scene scene, GuiContext gui, InputState input, int screenWidth, int screenHeight)
    {
        _elements.Clear();
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInHierarchy || o.IsRemoved)
                continue;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is UiElement { IsShown: true } e)
                    _elements.Add(e);
        }
        if (_elements.Count == 0)
            return;
        var cover = input.HeldByCover ? TopCover(scene) : null;
        // Elements are placed in screen px, whatever matrix the GUI pass left.
        gui.Matrix = Matrix4x4.Identity;
        gui.Color = Vector4.One;
        var ordered = _elements.Select((e, i) => (e, i)).ToArray();
        Array.Sort(ordered, (a, b) => a.e.Layer != b.e.Layer ? a.e.Layer.CompareTo(b.e.Layer) : a.i.CompareTo(b.i));
        foreach (var (e, _) in ordered)
        {
            gui.Focus.EnterCover(cover is not null && e.Layer >= cover.Layer);
            e.Draw(screenWidth, screenHeight);
        }
        gui.Focus.EnterCover(false);
        if (cover is { IsShown: true, Back: { } back } && input.Navigation.Back)
            back();
    }
}
