using System.Numerics;

namespace Carreau.Engine;

/// <summary>What the backend read from the devices for one frame.</summary>
/// <param name="KeysPressed">Keys that went down in this frame.</param>
/// <param name="CloseRequested">The window's close button was pressed.</param>
/// <param name="KeysHeld">Keys down in this frame.</param>
/// <param name="KeysRepeated">Keys held long enough for the system's key repeat to fire in this frame.</param>
/// <param name="Wheel">Mouse wheel notches turned in this frame, away from the player positive.</param>
/// <param name="Gamepads">The gamepads, by slot.</param>
/// <param name="Typed">The characters typed in this frame, in order (the keyboard layout applied).</param>
public readonly record struct InputSnapshot(
    Vector2 Pointer,
    bool PointerDown,
    IReadOnlyList<Key> KeysPressed,
    bool CloseRequested,
    IReadOnlyList<Key>? KeysHeld = null,
    IReadOnlyList<Key>? KeysRepeated = null,
    float Wheel = 0,
    IReadOnlyList<GamepadReading>? Gamepads = null,
    string? Typed = null);
