namespace Carreau.Engine;

/// <summary>The keyboard keys the game reads.</summary>
public enum Key
{
    Escape, Space, Enter, Backspace, Tab, M, C, S, W, A, D, V, R, F1, F2, F11, F12,
    Up, Down, Left, Right, PageUp, PageDown, LeftShift, RightShift, B,
}
