using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Graphics;

namespace Carreau.Game.Match;

// The HUD of a team game: under each side's score, each player's name with the balls they have left.
public sealed partial class MatchController
{
    /// <summary>How far in from each side of the window the lists of a team game's players reach, in HUD widths.</summary>
    public const float TeamListReach = 0.28f;

    private void TeamBalls(float screenWidth, float hudWidth)
    {
        float d = Match.TopMargin, line = 0.04f * hudWidth, ball = 0.045f * hudWidth, width = (TeamListReach - 0.01f) * hudWidth;
        foreach (var side in new[] { Match.PlayerSide, Match.OpponentSide })
        {
            bool left = side.Side == Side.Player;
            var picture = Picture(BallPictures, Match.BallTypeOf(side.Side));
            float y = 0.27f * hudWidth + d;
            foreach (var player in side.Players)
            {
                bool throwing = player == Match.Thrower && Match.Phase is MatchPhase.PlayerThrow or MatchPhase.OpponentThrow;
                float x = left ? 0.01f * hudWidth : screenWidth - 0.01f * hudWidth - width;
                Gui.Label(new Rect(x, y, width, line), player.Name, NameStyle(hudWidth, left, throwing));
                for (int i = 0; i < player.BallsLeft; i++)
                {
                    float bx = left ? x + i * (ball + 0.01f * hudWidth) : x + width - (i + 1) * ball - i * 0.01f * hudWidth;
                    Gui.DrawTexture(new Rect(bx, y + line, ball, ball), picture);
                }
                y += line + ball + 0.012f * hudWidth;
            }
        }
    }

    private static GuiStyle NameStyle(float hudWidth, bool left, bool throwing) => new()
    {
        FontSize = 0.032f * hudWidth,
        Bold = true,
        Alignment = left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight,
        TextColor = throwing ? new Vector4(1f, 0.82f, 0.3f, 1f) : new Vector4(1f, 1f, 1f, 1f),
        Background = new Vector4(0f, 0f, 0f, 0.35f),
        CornerRadius = 0.01f * hudWidth,
    };
}
