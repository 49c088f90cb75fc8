using System.Numerics;

namespace Carreau.Engine;

/// <summary>
/// Touches and keys as game code reads them. Positions are px from the bottom-left corner of the window.
/// Closing the window counts as the back key (<see cref="Key.Escape"/>).
/// </summary>
public static class Input
{
    private static InputState State => EngineHost.Current?.Input ?? InputState.Empty;

    public static int TouchCount => State.Touches.Count;
    public static IReadOnlyList<Touch> Touches => State.Touches;
    public static Touch GetTouch(int index) => State.Touches[index];

    /// <summary>The pointer in px from the bottom-left, touching or not.</summary>
    public static Vector2 MousePosition => State.PointerBottomLeft;

    public static bool GetKeyDown(Key key) => State.KeysDown.Contains(key);
}

/// <summary>Turns the backend's per-frame pointer readings into touches with phases.</summary>
internal sealed class InputState
{
    public static readonly InputState Empty = new();

    private bool _wasDown;
    private Vector2 _last;

    public List<Touch> Touches { get; } = [];
    public HashSet<Key> KeysDown { get; } = [];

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
        foreach (var k in snapshot.KeysPressed)
            KeysDown.Add(k);
        if (snapshot.CloseRequested)
            KeysDown.Add(Key.Escape);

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
}
