using System.Numerics;
using Carreau.Engine.Graphics;

namespace Carreau.Engine;

/// <summary>One thing the GUI pass asks to draw, in order, in px from the top-left through <see cref="Transform"/>.</summary>
public abstract record GuiCommand(Matrix3x2 Transform);

/// <summary>A picture (or, without one, a flat colour) in a rectangle, with the part of the picture to use (0…1).</summary>
public sealed record GuiQuad(Matrix3x2 Transform, Rect Rect, Texture? Texture, Rect Source, Vector4 Color, bool AlphaBlend, float CornerRadius)
    : GuiCommand(Transform);

/// <summary>Text laid out in a rectangle.</summary>
public sealed record GuiText(Matrix3x2 Transform, Rect Rect, string Text, float FontSize, Vector4 Color, TextAnchor Alignment, bool WordWrap, bool Bold)
    : GuiCommand(Transform);

/// <summary>One corner of a <see cref="GuiTriangles"/> triangle: where it is (px), where in the picture (0…1), and its opacity (0…1).</summary>
public readonly record struct GuiVertex(Vector2 Position, Vector2 Uv, float Alpha);

/// <summary>Triangles cut from a picture, every three vertices one, in any winding; the tint scales each corner's opacity.</summary>
public sealed record GuiTriangles(Matrix3x2 Transform, Texture Texture, GuiVertex[] Vertices, Vector4 Color)
    : GuiCommand(Transform);
