using System.Numerics;

namespace Carreau.Engine;

/// <summary>Buttons of a gamepad, named by the usual layout (A is the bottom face button, B the right one).</summary>
[Flags]
public enum GamepadButton
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    Start = 1 << 4,
    Back = 1 << 5,
    DpadUp = 1 << 6,
    DpadDown = 1 << 7,
    DpadLeft = 1 << 8,
    DpadRight = 1 << 9,
    LeftBumper = 1 << 10,
    RightBumper = 1 << 11,
}

/// <summary>
/// What a gamepad reports in one frame: the left stick (x right, y down, each −1 … 1), the triggers (0 released …
/// 1 pulled) and the buttons held.
/// </summary>
public readonly record struct GamepadReading(bool Connected, Vector2 LeftStick, float LeftTrigger, float RightTrigger, GamepadButton Held)
{
    public static readonly GamepadReading Disconnected = default;
}

/// <summary>A gamepad as game code reads it: this frame's reading and the buttons that went down in this frame.</summary>
public readonly record struct Gamepad(GamepadReading Reading, GamepadButton Pressed)
{
    /// <summary>Stick deflections below this are taken as the stick at rest (sticks rarely centre exactly).</summary>
    public const float DeadZone = 0.2f;

    public bool Connected => Reading.Connected;

    /// <summary>The left stick with its dead zone removed: zero at rest, then rising from the dead zone's edge.</summary>
    public Vector2 Stick => new(Live(Reading.LeftStick.X), Live(Reading.LeftStick.Y));

    public float LeftTrigger => Live(Reading.LeftTrigger);
    public float RightTrigger => Live(Reading.RightTrigger);

    public bool GetButton(GamepadButton button) => (Reading.Held & button) != 0;

    public bool GetButtonDown(GamepadButton button) => (Pressed & button) != 0;

    private static float Live(float v) => MathF.Abs(v) < DeadZone ? 0f : (v - MathF.CopySign(DeadZone, v)) / (1f - DeadZone);
}
