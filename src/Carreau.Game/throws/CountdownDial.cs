using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Game.Ui;

namespace Carreau.Game.Throws;

/// <summary>The countdown dial every throw controller draws: 102 pictures, the dial position picking one.</summary>
public static class CountdownDial
{
    public const int Frames = 102;
    public const string Player = "timer/timer_", Opponent = "timer/timer-b_";

    /// <summary>Slots 1 … 102 hold the pictures "<paramref name="prefix"/>" + k; slots 0, 103 and 104 stay empty.</summary>
    public static Texture?[] Load(string prefix)
    {
        var frames = new Texture?[Frames + 3];
        for (int k = 1; k <= Frames; k++)
            frames[k] = Resources.Load<Texture>(prefix + k);
        return frames;
    }

    /// <summary>
    /// Draws picture <paramref name="timg"/> (limited to 1 … 102 first) in the square 0.4 layout widths wide at
    /// <paramref name="x"/> layout widths from the left (a right-hand dial keeps to the right edge), below the
    /// dials' top margin.
    /// </summary>
    public static void Draw(Texture?[] frames, ref int timg, float x)
    {
        float W = Screen.Width, H = Screen.Height, S = HudLayout.Width(W, H);
        timg = Math.Clamp(timg, 1, Frames);
        Gui.DrawTexture(new Rect(HudLayout.X(x, W, S), 0.01f * H + BouleJoueurThrowScript.difady, 0.4f * S, 0.4f * S), frames[timg], ScaleMode.ScaleToFit);
    }
}
