using System.Numerics;

namespace Carreau.Engine;

/// <summary>The state of one host's immediate-mode GUI: the draw list of the pass, the pointer and which control holds it.</summary>
internal sealed class GuiContext
{
    private readonly List<GuiCommand> _commands = [];
    private readonly Stack<Rect> _areas = new();
    private int _nextId;
    private int _pressedId = -1;
    private bool _pressTaken;
    private bool _releaseUsed;

    public IReadOnlyList<GuiCommand> Commands => _commands;
    public GuiSkin Skin { get; set; } = new();
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;
    public Vector4 Color { get; set; } = Vector4.One;

    // Pointer for this pass, in px from the top-left.
    public Vector2 Pointer { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    public GuiLayoutState Layout { get; } = new();
    public GuiFocus Focus { get; } = new();

    public void BeginPass(InputState input)
    {
        _commands.Clear();
        _areas.Clear();
        Layout.Reset();
        _nextId = 0;
        _releaseUsed = false;
        Pointer = input.PointerTopLeft;
        PointerDown = input.PointerDown;
        PointerPressed = input.PointerPressed;
        PointerReleased = input.PointerReleased;
        Skin = new GuiSkin();
        Matrix = Matrix4x4.Identity;
        Color = Vector4.One;
        _pressTaken = false;
        Focus.BeginPass(input);
    }

    public void EndPass()
    {
        Focus.EndPass();
        if (!PointerDown && !PointerReleased)
            _pressedId = -1;
    }

    public Matrix3x2 Transform2D
    {
        get
        {
            var m = Matrix;
            var t = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
            if (_areas.Count > 0)
            {
                var a = _areas.Peek();
                t = Matrix3x2.CreateTranslation(a.X, a.Y) * t;
            }
            return t;
        }
    }

    /// <summary>The pointer in the coordinates of the current matrix and area.</summary>
    public Vector2 LocalPointer => Matrix3x2.Invert(Transform2D, out var inv) ? Vector2.Transform(Pointer, inv) : Pointer;

    public void Add(GuiCommand command) => _commands.Add(command);

    /// <summary>A rectangle of the current matrix and area in screen px (its bounds, should the matrix turn it).</summary>
    public Rect ToScreen(Rect rect)
    {
        var t = Transform2D;
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), t);
        var b = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), t);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public int NextControlId() => _nextId++;

    /// <summary>
    /// Pointer handling of a clickable control: true in the pass in which a press that began on it is released on it.
    /// Only one control takes a release.
    /// </summary>
    public (bool Clicked, bool Hover, bool Held) Click(int id, Rect rect)
    {
        bool inside = rect.Contains(LocalPointer);
        TakePress(id, inside);
        bool held = _pressedId == id && PointerDown;
        bool clicked = false;
        if (PointerReleased && _pressedId == id && inside && !_releaseUsed)
        {
            clicked = true;
            _releaseUsed = true;
            _pressedId = -1;
        }
        return (clicked, inside, held);
    }

    /// <summary>Whether the pointer is held on control <paramref name="id"/> (a slider being dragged).</summary>
    public bool Holds(int id, Rect rect)
    {
        TakePress(id, rect.Contains(LocalPointer));
        return _pressedId == id && (PointerDown || PointerReleased);
    }

    private void TakePress(int id, bool inside)
    {
        if (PointerPressed && inside && !_pressTaken)
        {
            _pressedId = id;
            _pressTaken = true;
        }
    }

    public void PushArea(Rect rect)
    {
        var outer = _areas.Count > 0 ? _areas.Peek() : new Rect(0, 0, 0, 0);
        _areas.Push(rect with { X = rect.X + outer.X, Y = rect.Y + outer.Y });
    }

    public float CurrentAreaWidth => _areas.Count > 0 ? _areas.Peek().Width : Screen.Width;

    public void PopArea()
    {
        if (_areas.Count > 0)
            _areas.Pop();
    }
}
