using System.Numerics;

namespace Carreau.Engine;

/// <summary>
/// What the navigation keys and gamepads asked of a screen's focus in one frame: a step (arrows, D-pad, left
/// stick; x right, y down), Tab or Shift+Tab (1 or −1), a press (Enter, Space, A) and a step back (Escape, B; the
/// window's close button is not one).
/// </summary>
internal readonly record struct Navigation(Vector2 Step, int Tab, bool Activate, bool Back)
{
    /// <summary>Stick deflection that counts as a press of the D-pad.</summary>
    private const float StickPress = 0.5f;

    public bool Moves => Step != Vector2.Zero || Tab != 0;

    /// <summary>The navigation asked in this frame; <paramref name="stickWas"/>, the first pad's stick last frame, becomes this frame's.</summary>
    public static Navigation Read(InputState input, ref Vector2 stickWas)
    {
        bool Key(Key k) => input.KeysDown.Contains(k) || input.KeysRepeated.Contains(k);
        var pad = input.Pads.FirstOrDefault(p => p.Connected);
        var stick = pad.Reading.LeftStick;
        var was = stickWas;
        bool Pushed(float now, float before, float sign) => now * sign >= StickPress && before * sign < StickPress;
        float x = (Key(Engine.Key.Right) || pad.GetButtonDown(GamepadButton.DpadRight) || Pushed(stick.X, was.X, 1) ? 1 : 0)
            - (Key(Engine.Key.Left) || pad.GetButtonDown(GamepadButton.DpadLeft) || Pushed(stick.X, was.X, -1) ? 1 : 0);
        float y = (Key(Engine.Key.Down) || pad.GetButtonDown(GamepadButton.DpadDown) || Pushed(stick.Y, was.Y, 1) ? 1 : 0)
            - (Key(Engine.Key.Up) || pad.GetButtonDown(GamepadButton.DpadUp) || Pushed(stick.Y, was.Y, -1) ? 1 : 0);
        stickWas = stick;
        bool shift = input.KeysHeld.Contains(Engine.Key.LeftShift) || input.KeysHeld.Contains(Engine.Key.RightShift);
        int tab = Key(Engine.Key.Tab) ? shift ? -1 : 1 : 0;
        bool activate = input.KeysDown.Contains(Engine.Key.Enter) || input.KeysDown.Contains(Engine.Key.Space)
            || input.Pads.Any(p => p.GetButtonDown(GamepadButton.A));
        bool back = !input.CloseRequested && (input.EscapePressed || input.Pads.Any(p => p.GetButtonDown(GamepadButton.B)));
        return new Navigation(new Vector2(x, y), tab, activate, back);
    }
}
