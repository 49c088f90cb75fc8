using System.Numerics;
using Carreau.Engine;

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
        for (int i = 0; i < lines.Length; i++)
            if (lines[i] is { } line)
                Place(line, i, w, h, margin);
        if (Line2 is { } turn)
            turn.Color = turn.Color with { W = TurnLineAlpha(turn) };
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
