using System.Numerics;

namespace Carreau.Engine;

/// <summary>
/// Touches, keys, the mouse wheel and gamepads as game code reads them. Positions are px from the bottom-left
/// corner of the window. Closing the window counts as the back key (<see cref="Key.Escape"/>).
/// </summary>
public static class Input
{
    /// <summary>Gamepad slots read each frame.</summary>
    public const int MaxGamepads = 4;

    private static InputState State => EngineHost.Current?.Input ?? InputState.Empty;

    public static int TouchCount => State.Touches.Count;
    public static IReadOnlyList<Touch> Touches => State.Touches;
    public static Touch GetTouch(int index) => State.Touches[index];

    /// <summary>The pointer in px from the bottom-left, touching or not.</summary>
    public static Vector2 MousePosition => State.PointerBottomLeft;

    /// <summary>The key went down in this frame.</summary>
    public static bool GetKeyDown(Key key) => State.KeysDown.Contains(key);

    /// <summary>The key is held in this frame.</summary>
    public static bool GetKey(Key key) => State.KeysHeld.Contains(key);

    /// <summary>The key went down in this frame, or the system's key repeat fired for it: one step of a held key.</summary>
    public static bool GetKeyRepeat(Key key) => State.KeysDown.Contains(key) || State.KeysRepeated.Contains(key);

    /// <summary>Either shift key is held.</summary>
    public static bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    /// <summary>Mouse wheel notches turned in this frame, away from the player positive.</summary>
    public static float MouseWheel => State.Wheel;

    /// <summary>The characters typed in this frame, in order, as the keyboard layout gives them ("" when none).</summary>
    public static string TypedText => State.Typed;

    /// <summary>The window is being closed (the close button): the app should quit, whatever screen is up.</summary>
    public static bool CloseRequested => State.CloseRequested;

    /// <summary>
    /// The player asked to go back one screen: Escape or a gamepad's B went down in this frame (closing the window
    /// is not a step back: see <see cref="CloseRequested"/>).
    /// </summary>
    public static bool BackPressed => !State.CloseRequested && (State.EscapePressed || AnyGamepadButtonDown(GamepadButton.B));

    /// <summary>The gamepad in slot <paramref name="index"/> (0 … <see cref="MaxGamepads"/> − 1); not connected when there is none.</summary>
    public static Gamepad GetGamepad(int index) => index >= 0 && index < State.Pads.Length ? State.Pads[index] : default;

    /// <summary>Some connected gamepad's <paramref name="button"/> went down in this frame.</summary>
    public static bool AnyGamepadButtonDown(GamepadButton button)
    {
        foreach (var pad in State.Pads)
            if (pad.GetButtonDown(button))
                return true;
        return false;
    }

    /// <summary>How many gamepads are connected.</summary>
    public static int GamepadCount => State.Pads.Count(p => p.Connected);
}

/// <summary>Turns the backend's per-frame readings into touches with phases, keys pressed and held, and gamepad edges.</summary>
internal sealed class InputState
{
    public static readonly InputState Empty = new();

    private bool _wasDown;
    private Vector2 _last;
    private Vector2 _stickWas;
    private readonly GamepadButton[] _padsHeld = new GamepadButton[Input.MaxGamepads];

    public List<Touch> Touches { get; } = [];
    public HashSet<Key> KeysDown { get; } = [];
    public HashSet<Key> KeysHeld { get; } = [];
    public HashSet<Key> KeysRepeated { get; } = [];
    public float Wheel { get; private set; }
    public string Typed { get; private set; } = "";
    public bool CloseRequested { get; private set; }

    /// <summary>The Escape key itself went down (not the window's close button).</summary>
    public bool EscapePressed { get; private set; }

    public Gamepad[] Pads { get; } = new Gamepad[Input.MaxGamepads];

    /// <summary>What this frame's keys and pads ask of a focus, read before a cover may hold them.</summary>
    public Navigation Navigation { get; private set; }

    /// <summary>A cover of the retained UI holds the keys and pads in this frame: game code does not see them.</summary>
    public bool HeldByCover { get; private set; }

    /// <summary>Pointer in px from the top-left, as the GUI reads it.</summary>
    public Vector2 PointerTopLeft { get; private set; }
    public Vector2 PointerBottomLeft { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    public void Update(InputSnapshot snapshot, int screenHeight)
    {
        Touches.Clear();
        KeysDown.Clear();
        KeysHeld.Clear();
        KeysRepeated.Clear();
        foreach (var k in snapshot.KeysPressed)
            KeysDown.Add(k);
        EscapePressed = KeysDown.Contains(Key.Escape);
        // A key that went down is held in that frame even if the backend saw it come up again already.
        KeysHeld.UnionWith(KeysDown);
        if (snapshot.KeysHeld is { } held)
            KeysHeld.UnionWith(held);
        if (snapshot.KeysRepeated is { } repeated)
            KeysRepeated.UnionWith(repeated);
        CloseRequested = snapshot.CloseRequested;
        if (snapshot.CloseRequested)
            KeysDown.Add(Key.Escape);
        Wheel = snapshot.Wheel;
        Typed = snapshot.Typed ?? "";
        UpdatePads(snapshot.Gamepads);
        Navigation = Navigation.Read(this, ref _stickWas);
        HeldByCover = false;

        PointerTopLeft = snapshot.Pointer;
        var pos = new Vector2(snapshot.Pointer.X, screenHeight - snapshot.Pointer.Y);
        PointerBottomLeft = pos;
        PointerPressed = snapshot.PointerDown && !_wasDown;
        PointerReleased = !snapshot.PointerDown && _wasDown;
        PointerDown = snapshot.PointerDown;

        if (PointerPressed)
            Touches.Add(new Touch(0, pos, Vector2.Zero, TouchPhase.Began));
        else if (snapshot.PointerDown)
            Touches.Add(new Touch(0, pos, pos - _last, pos == _last ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (PointerReleased)
            Touches.Add(new Touch(0, pos, pos - _last, TouchPhase.Ended));

        _wasDown = snapshot.PointerDown;
        _last = pos;
    }

    private void UpdatePads(IReadOnlyList<GamepadReading>? readings)
    {
        for (int i = 0; i < Pads.Length; i++)
        {
            var reading = readings is not null && i < readings.Count ? readings[i] : GamepadReading.Disconnected;
            Pads[i] = new Gamepad(reading, reading.Held & ~_padsHeld[i]);
            _padsHeld[i] = reading.Held;
        }
    }

    /// <summary>
    /// Takes this frame's keys (but the function keys: F11 still switches the window) and the pads' sticks,
    /// triggers and buttons away from game code, so that nothing under a cover moves or presses. The pointer, the
    /// wheel and the window's close button stay.
    /// </summary>
    public void HoldForCover()
    {
        HeldByCover = true;
        foreach (var keys in new[] { KeysDown, KeysHeld, KeysRepeated })
            keys.RemoveWhere(k => k is not (Key.F1 or Key.F2 or Key.F11 or Key.F12));
        EscapePressed = false;
        if (CloseRequested)
            KeysDown.Add(Key.Escape);
        Typed = "";
        for (int i = 0; i < Pads.Length; i++)
            Pads[i] = new Gamepad(Pads[i].Connected ? new GamepadReading(true, Vector2.Zero, 0, 0, GamepadButton.None) : GamepadReading.Disconnected, GamepadButton.None);
    }
}
