using Carreau.Engine;
using Carreau.Game.Content.Screens;
using Carreau.Game.Ui;

namespace Carreau.Game.Throws;

/// <summary>The countdown dial every throw controller draws: the dial position turns its hand.</summary>
public static class CountdownDial
{
    public const int Frames = CountdownDials.Frames;
    public const string Player = CountdownDials.PlayerPath, Opponent = CountdownDials.OpponentPath;

    /// <summary>The dial of one side: "timer/timer_" for the local player, "timer/timer-b_" for the opponent.</summary>
    public static DialPictures? Load(string path) => Resources.Load<DialPictures>(path);

    /// <summary>
    /// Draws the dial at position <paramref name="frame"/> (limited to 1 … 102 first) in the square 0.4 layout widths
    /// wide at <paramref name="x"/> layout widths from the left (a right-hand dial keeps to the right edge), below the
    /// dials' top margin <paramref name="top"/> (px); <paramref name="pulse"/> (0 … 1) swells it in a turn's last seconds.
    /// </summary>
    public static void Draw(DialPictures? dial, ref int frame, float x, float top, float pulse = 0f)
    {
        float screenWidth = Screen.Width, screenHeight = Screen.Height, hudWidth = HudLayout.Width(screenWidth, screenHeight);
        frame = Math.Clamp(frame, 1, Frames);
        dial?.Draw(new Rect(HudLayout.X(x, screenWidth, hudWidth), 0.01f * screenHeight + top, 0.4f * hudWidth, 0.4f * hudWidth), frame, pulse);
    }
}
