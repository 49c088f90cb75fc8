using System.Numerics;

namespace Carreau.Engine;

/// <summary>A rectangle in px: left, top, width, height (GUI rectangles count from the top-left corner).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    /// <summary>Whether the two rectangles share some area (touching edges do not count).</summary>
    public bool Overlaps(Rect other) => X < other.XMax && other.X < XMax && Y < other.YMax && other.Y < YMax;

    public Rect Inset(float dx, float dy) => new(X + dx, Y + dy, Width - 2 * dx, Height - 2 * dy);

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}, {Height:0.##})";
}
