using System.Numerics;

namespace Carreau.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A finger on the screen; on the desktop, the left mouse button is finger 0.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

public enum Key { Escape, Space, Enter, Backspace, M, F1, F2, F12 }

/// <summary>What the backend read from the devices for one frame.</summary>
public readonly record struct InputSnapshot(
    Vector2 Pointer,
    bool PointerDown,
    IReadOnlyList<Key> KeysPressed,
    bool CloseRequested);
