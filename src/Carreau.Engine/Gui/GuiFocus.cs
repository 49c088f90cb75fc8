using System.Numerics;

namespace Carreau.Engine;

/// <summary>
/// Keyboard and gamepad focus over the controls of a navigable screen. The arrow keys, the D-pad and the left
/// stick move it to the nearest control in that direction (Tab and Shift+Tab: next and previous), Enter, Space
/// or A activate the focused control; on a slider, left and right move the value. The focus shows from the
/// first navigation key on and hides when the pointer is pressed. Moves are taken over the controls as the last
/// pass laid them out; a new screen starts on its first control. While a cover of the retained UI shows, its
/// buttons have the focus alone.
/// </summary>
internal sealed class GuiFocus
{
    /// <summary>The focus screen of a cover's buttons (the immediate GUI names its screens by other numbers).</summary>
    private const int CoverScreen = int.MinValue;

    private readonly List<(Rect Screen, bool Slider)> _laidOut = [];
    private List<(Rect Screen, bool Slider)> _last = [];
    private int? _screen, _lastScreen;
    private Vector2 _move;
    private int _tab;
    private bool _activate, _activated;

    public int Index { get; private set; }
    public bool Visible { get; private set; }

    /// <summary>
    /// A cover of the retained UI holds the keys in this pass: only its buttons join the focus, and the screens the
    /// immediate GUI names are ignored.
    /// </summary>
    public bool HeldByCover { get; private set; }

    /// <summary>Controls drawn now join the focus order of screen <paramref name="value"/>; none: they do not.</summary>
    public int? Screen
    {
        get => _screen;
        set
        {
            if (!HeldByCover)
                Enter(value);
        }
    }

    /// <summary>Buttons drawn now are (or are not) those of the cover that holds the keys.</summary>
    public void EnterCover(bool on) => Enter(on && HeldByCover ? CoverScreen : null);

    private void Enter(int? value)
    {
        _screen = value;
        if (value is not null && value != _lastScreen)
        {
            _lastScreen = value;
            Index = 0;
            _move = Vector2.Zero;
            _tab = 0;
            _last = [];
        }
    }

    /// <summary>Left or right asked of the focused slider in this pass: −1, 0 or 1.</summary>
    public int SliderNudge { get; private set; }

    public void BeginPass(InputState input)
    {
        _laidOut.Clear();
        _screen = null;
        _activated = false;
        SliderNudge = 0;
        HeldByCover = input.HeldByCover;
        if (input.PointerPressed)
            Visible = false;
        var nav = input.Navigation;
        _activate = nav.Activate;
        if (nav.Moves && !Visible)
        {
            // The first key only shows where the focus is.
            Visible = true;
            return;
        }
        float x = nav.Step.X;
        if (Index < _last.Count && _last[Index].Slider && x != 0)
        {
            SliderNudge = (int)x;
            x = 0;
        }
        _move = nav.Step with { X = x };
        _tab = nav.Tab;
        Visible |= _activate;
        Move();
    }

    /// <summary>Takes a control of the current screen into the focus order; whether it has the focus, and whether it is activated now.</summary>
    public (bool Focused, bool Activated) Add(Rect screenRect, bool slider)
    {
        if (_screen is null)
            return (false, false);
        int index = _laidOut.Count;
        _laidOut.Add((screenRect, slider));
        bool focused = index == Index;
        bool activated = focused && _activate && !_activated && !slider;
        _activated |= activated;
        return (focused, activated);
    }

    public void EndPass()
    {
        if (_laidOut.Count == 0)
        {
            // No navigable screen in this pass: the next one that shows starts afresh.
            if (_screen is null)
                _lastScreen = null;
            return;
        }
        _last = [.. _laidOut];
        if (Index >= _last.Count)
            Index = 0;
    }

    private void Move()
    {
        if (_last.Count == 0)
            return;
        if (_tab != 0)
        {
            Index = ((Index + _tab) % _last.Count + _last.Count) % _last.Count;
            return;
        }
        if (_move == Vector2.Zero || Index >= _last.Count)
            return;
        var from = _last[Index].Screen.Center;
        var dir = Vector2.Normalize(_move);
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _last.Count; i++)
        {
            var v = _last[i].Screen.Center - from;
            float along = Vector2.Dot(v, dir);
            if (i == Index || along <= 0.5f)
                continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            // Nearest along the direction, with what lies off its line counting double.
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best >= 0)
            Index = best;
    }
}
