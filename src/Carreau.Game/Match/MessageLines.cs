using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Ui;

namespace Carreau.Game.Match;

/// <summary>
/// Keeps the three message lines stacked just under the HUD, over the scenery rather than the pitch, so that
/// the turn line never hides a jack or a ball; and fades the turn line out a moment after it appears in play.
/// </summary>
public sealed class MessageLines : Behaviour
{
    /// <summary>The match this plays in (set by the scene, or by whoever makes the object).</summary>
    public MatchState Match = null!;

    /// <summary>Seconds the turn line stays fully shown in play before it fades, and the fade's length.</summary>
    public const float HoldSeconds = 2.5f, FadeSeconds = 0.6f;

    /// <summary>Centre of each line below the HUD's lowest edge, reference px.</summary>
    private static readonly float[] Below = [34f, 88f, 134f];

    public UiText? Line1, Line2, Line3;

    /// <summary>The lines' widths and font sizes as made, reference px, taken at the first update.</summary>
    private (float Width, float Font)[]? _design;

    private string _shownText = "";
    private bool _shown;
    private float _shownAt;

    /// <summary>The HUD's lowest edge in px: the score badges under the top margin.</summary>
    public static float HudBottom(float screenWidth, float topMargin) => 0.25f * screenWidth + topMargin;

    /// <summary>The rectangle of a line placed under the HUD on a screen of this size (px from the top-left).</summary>
    public static void Place(UiText line, int index, int screenWidth, int screenHeight, float topMargin)
    {
        float s = UiElement.Scale(screenWidth, screenHeight);
        line.Anchor = UiAnchor.Top;
        line.Offset = new Vector2(0, HudBottom(screenWidth, topMargin) / s + Below[index]);
    }

    public override void Update()
    {
        int w = Screen.Width, h = Screen.Height;
        float margin = Match.TopMargin;
        UiText?[] lines = [Line1, Line2, Line3];
        _design ??= [.. lines.Select(l => (l?.Size.X ?? 0f, l?.FontSize ?? 0f))];
        for (int i = 0; i < lines.Length; i++)
            if (lines[i] is { } line)
            {
                Place(line, i, w, h, margin);
                Fit(line, _design[i], Match.Format != GameFormat.Singles, w, h);
            }
        if (Line2 is { } turn)
            turn.Color = turn.Color with { W = TurnLineAlpha(turn) };
    }

    /// <summary>
    /// In a team game the lines keep between the two lists of players under the scores: narrowed to the room between
    /// them, with a font small enough for the text to fit there on one line. Elsewhere they keep their design.
    /// </summary>
    public static void Fit(UiText line, (float Width, float Font) design, bool team, int screenWidth, int screenHeight)
    {
        float s = UiElement.Scale(screenWidth, screenHeight);
        float room = team ? MathF.Min(design.Width, (screenWidth - 2f * (MatchController.TeamListReach + 0.01f) * HudLayout.Width(screenWidth, screenHeight)) / s) : design.Width;
        line.Size = line.Size with { X = room };
        float wide = line.Text.Length == 0 ? 0f : TextMetrics.MeasureWidth(line.Text, design.Font, line.Bold);
        line.FontSize = wide > room ? design.Font * room / wide : design.Font;
    }

    private float TurnLineAlpha(UiText turn)
    {
        if (turn.Visible && (!_shown || turn.Text != _shownText))
            _shownAt = Time.Now;
        _shown = turn.Visible;
        _shownText = turn.Text;
        return Fade(Match.Phase, Time.Now - _shownAt);
    }

    /// <summary>Opacity of the turn line <paramref name="shownFor"/> seconds after it appeared: in play it fades, elsewhere it stays.</summary>
    public static float Fade(MatchPhase phase, float shownFor)
    {
        bool inPlay = phase <= MatchPhase.Count;
        if (!inPlay || shownFor <= HoldSeconds)
            return 1f;
        return Math.Clamp(1f - (shownFor - HoldSeconds) / FadeSeconds, 0f, 1f);
    }
}
