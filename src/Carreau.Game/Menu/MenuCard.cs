using Carreau.Engine;
using Carreau.Game.Content.Menu;

namespace Carreau.Game.Menu;

/// <summary>
/// The rounded card behind a menu page's controls. It is drawn before the controls, so its height is the one the
/// page's controls took in an earlier pass; on a page change it eases to the new page's height.
/// </summary>
internal sealed class MenuCard
{
    private readonly Dictionary<int, float> _contentHeight = [];
    private float _shownHeight;

    public void Draw(int page, float width, float ratio)
    {
        if (page is MainMenu.LoadingEntryPage or MainMenu.LoadingPage || ratio <= 0)
            return;
        if (_contentHeight.TryGetValue(page, out float target))
            _shownHeight = _shownHeight <= 0 ? target : _shownHeight + (target - _shownHeight) * Math.Min(1f, Time.DeltaTime * 20f);
        if (_shownHeight <= 0)
            return;
        float pad = 14 * ratio;
        var rect = new Rect(-pad, -pad, width + 2 * pad, _shownHeight - GuiLayout.Spacing + 2 * pad);
        Gui.DrawPanel(rect, MenuPalette.Card, 16 * ratio, shadow: 12 * ratio);
        Gui.DrawPanel(new Rect(rect.X + 16 * ratio, rect.Y + 5 * ratio, rect.Width - 32 * ratio, 3 * ratio), MenuPalette.CardStripe, 1.5f * ratio);
    }

    /// <summary>How far the page's controls reached when it was last drawn; none before it was.</summary>
    public float? ContentHeight(int page) => _contentHeight.TryGetValue(page, out float h) ? h : null;

    /// <summary>Notes how far the page's controls reached in this pass.</summary>
    public void Measure(int page) => _contentHeight[page] = GuiLayout.CursorY;
}
