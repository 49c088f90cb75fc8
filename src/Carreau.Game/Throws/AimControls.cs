using Carreau.Engine;

namespace Carreau.Game.Throws;

/// <summary>What the keys and a gamepad asked of the aiming arrow in one frame.</summary>
/// <param name="Aim">Change of the aim length (more force positive).</param>
/// <param name="Angle">Change of the aim angle in degrees (to the right positive).</param>
/// <param name="Loft">Change of the loft.</param>
/// <param name="Crouch">The stance asked for: true crouched, false standing, none unchanged.</param>
/// <param name="Throw">Throw now, as a drag released at the arrow would.</param>
/// <param name="ToggleSpin">Put backspin on the throw, or take it off.</param>
public readonly record struct AimChange(float Aim, float Angle, float Loft, bool? Crouch, bool Throw, bool ToggleSpin = false)
{
    public bool MovesArrow => Aim != 0 || Angle != 0;
}

/// <summary>
/// The keyboard and gamepad controls of a throw. Keys move in fine steps (Shift: coarse): Up / W and Down the aim
/// length, Left / A and Right / D the angle, Page Up / Page Down and the wheel the loft, C crouches, S stands,
/// Space or Enter throws, B puts backspin on or takes it off. A gamepad aims with its left stick and D-pad, sets
/// the loft with its triggers (right raises, left lowers), crouches with X, stands with Y, switches backspin
/// with its right bumper and throws with A.
/// </summary>
public static class AimControls
{
    public const float AimStep = 0.1f, AimCoarseStep = 1f;
    public const float AngleStep = 0.25f, AngleCoarseStep = 2f;
    public const float LoftStep = 0.25f, LoftCoarseStep = 1f;

    /// <summary>Rates at full stick or trigger, per second: the whole aim range in about two seconds.</summary>
    public const float PadAimRate = 12f, PadAngleRate = 30f, PadLoftRate = 4f;

    /// <summary>The change asked for in this frame by the keys and by <paramref name="pad"/>, over <paramref name="dt"/> seconds.</summary>
    public static AimChange Read(Gamepad pad, float dt)
    {
        bool coarse = Input.Shift;
        float aimStep = coarse ? AimCoarseStep : AimStep;
        float angleStep = coarse ? AngleCoarseStep : AngleStep;
        float loftStep = coarse ? LoftCoarseStep : LoftStep;
        float aim = aimStep * (Steps(pad, GamepadButton.DpadUp, Key.Up, Key.W) - Steps(pad, GamepadButton.DpadDown, Key.Down));
        float angle = angleStep * (Steps(pad, GamepadButton.DpadRight, Key.Right, Key.D) - Steps(pad, GamepadButton.DpadLeft, Key.Left, Key.A));
        float loft = loftStep * (Steps(default, GamepadButton.None, Key.PageUp) - Steps(default, GamepadButton.None, Key.PageDown) + Input.MouseWheel);
        if (pad.Connected)
        {
            // The stick's y is down positive: pushing it away from the player lengthens the aim.
            aim -= pad.Stick.Y * PadAimRate * dt;
            angle += pad.Stick.X * PadAngleRate * dt;
            loft += (pad.RightTrigger - pad.LeftTrigger) * PadLoftRate * dt;
        }
        bool? crouch = Input.GetKeyDown(Key.C) || pad.GetButtonDown(GamepadButton.X) ? true
            : Input.GetKeyDown(Key.S) || pad.GetButtonDown(GamepadButton.Y) ? false
            : null;
        bool throwNow = Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter) || pad.GetButtonDown(GamepadButton.A);
        bool spin = Input.GetKeyDown(Key.B) || pad.GetButtonDown(GamepadButton.LeftBumper);
        return new AimChange(aim, angle, loft, crouch, throwNow, spin);
    }

    /// <summary>
    /// The gamepad of player <paramref name="player"/> (1 or 2) in a hot-seat game: player 1 plays the first
    /// connected pad, player 2 the second, or the first when only one is connected.
    /// </summary>
    public static Gamepad PadOf(int player)
    {
        Gamepad first = default;
        int seen = 0;
        for (int slot = 0; slot < Input.MaxGamepads; slot++)
        {
            var pad = Input.GetGamepad(slot);
            if (!pad.Connected)
                continue;
            if (++seen == player)
                return pad;
            if (seen == 1)
                first = pad;
        }
        return first;
    }

    /// <summary>
    /// <paramref name="value"/> moved by <paramref name="change"/>: a move by whole steps lands on the step grid, so
    /// that the arrow reaches the same values whichever way it was stepped there.
    /// </summary>
    public static float Stepped(float value, float change, float step)
    {
        float moved = value + change;
        float onGrid = MathF.Round(moved / step) * step;
        return MathF.Abs(onGrid - moved) < step * 0.01f ? onGrid : moved;
    }

    private static int Steps(Gamepad pad, GamepadButton button, params Key[] keys)
    {
        int n = button != GamepadButton.None && pad.GetButtonDown(button) ? 1 : 0;
        foreach (var k in keys)
            if (Input.GetKeyRepeat(k))
                n++;
        return Math.Min(n, 1);
    }
}
