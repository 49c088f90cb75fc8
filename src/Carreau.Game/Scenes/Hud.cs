/*
 * Creates the match's five text objects through one local helper, hands the three message lines to
 * a MessageLines component, and returns all five for the scene to wire up.
 */
using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Match;

namespace Carreau.Game.Scenes;

/// <summary>The retained-UI text objects of the match: three message lines and the two score labels.</summary>
public static class Hud
{
    public static (UiText Text1, UiText Text2, UiText Text3, UiText Score1, UiText Score2) Build(Scene scene, MatchState match)
    {
        // Texts start hidden, so a line stays off the screen until something sets Visible.
        UiText Line(string name, UiAnchor anchor, Vector2 offset, float size, Vector4 color, Vector2 box)
        {
            var text = scene.Create(name).AddComponent(new UiText
            {
                Anchor = anchor,
                Offset = offset,
                FontSize = size,
                Color = color,
                Size = box,
                Visible = false,
                Layer = 1,
            });
            return text;
        }
        var cream = new Vector4(1f, 0.96f, 0.86f, 1f);
        // The three lines sit 60 apart (-150, -90, -30) with boxes 60, 56 and 50 high, so
        // neighbours don't overlap; a taller box needs wider spacing.
        var text1 = Line("text1", UiAnchor.Center, new Vector2(0, -150), 40, new Vector4(1f, 0.85f, 0.35f, 1f), new Vector2(500, 60));
        var text2 = Line("text2", UiAnchor.Center, new Vector2(0, -90), 34, cream, new Vector2(500, 56));
        var text3 = Line("text3", UiAnchor.Center, new Vector2(0, -30), 28, cream, new Vector2(500, 50));
        var score1 = Line("score1", UiAnchor.TopLeft, new Vector2(32, 116), 26, cream, new Vector2(64, 40));
        var score2 = Line("score2", UiAnchor.TopRight, new Vector2(-32, 116), 26, cream, new Vector2(64, 40));
        // The scores are the exception to the hidden start.
        score1.Visible = score2.Visible = true;
        // Gets the same three objects that are returned, so its changes show on the lines callers
        // hold.
        var layout = scene.Create("MessageLines").AddComponent(new MessageLines { Match = match });
        (layout.Line1, layout.Line2, layout.Line3) = (text1, text2, text3);
        return (text1, text2, text3, score1, score2);
    }
}
