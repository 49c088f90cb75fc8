using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Graphics;

namespace Carreau.Game.Content.Screens;

/// <summary>
/// One side's countdown dial in layers: the watch with its empty face, the side's coloured wedge, the hand, and the
/// ticks, hub and glass that lie over the hand. <see cref="Right"/>: the opponent's, in the right-hand corner.
/// </summary>
public sealed record DialPictures(Texture Watch, Texture Wedge, Texture Hand, Texture Glass, bool Right)
{
    /// <summary>
    /// The dial's square is 0.4 layout widths wide, over the score badges, the balls left and the exit and sound
    /// buttons. The watch keeps to the corner above its side's badge: this share of the square across.
    /// </summary>
    public const float WatchShare = 0.28f;

    /// <summary>The side of the watch in px, when the dial's square is <paramref name="square"/> px wide.</summary>
    public static int WatchSide(float square) => Math.Max(16, (int)MathF.Ceiling(square * WatchShare));

    /// <summary>Draws the dial at position <paramref name="k"/> (1 … <see cref="CountdownDials.Frames"/>) in its square.</summary>
    public void Draw(Rect square, int k)
    {
        float side = square.Width * WatchShare;
        var watch = new Rect(Right ? square.XMax - side : square.X, square.Y, side, side);
        var hub = new Vector2(watch.X + CountdownDials.Hub.X * side, watch.Y + CountdownDials.Hub.Y * side);
        float angle = CountdownDials.HandAngle(k);
        Gui.DrawTexture(watch, Watch);
        // The wedge runs from the hand clockwise round to twelve o'clock.
        Gui.DrawTextureSector(watch, Wedge, hub, angle, MathF.Tau);
        Gui.DrawTextureRotated(watch, Hand, angle, hub);
        Gui.DrawTexture(watch, Glass);
    }
}
