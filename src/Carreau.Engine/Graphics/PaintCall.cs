using System.Numerics;

namespace Carreau.Engine.Graphics;

public enum PaintCallKind
{
    Fill,
    Clip,
    /// <summary>Fill <see cref="PaintCall.Shape"/> less <see cref="PaintCall.CutOut"/>.</summary>
    FillDifference,
    /// <summary>Fill <see cref="PaintCall.Shape"/> (already moved by the offset) blurred by <see cref="PaintCall.Blur"/> pixels.</summary>
    Shadow,
    Clear,
    Save,
    Restore,
}

/// <summary>
/// One drawing call as a <see cref="Painter"/> received it, its shapes already flattened and in pixels; the brush is in
/// user coordinates, which <see cref="Transform"/> maps to pixels. Lets a benchmark paint the same picture with another library.
/// </summary>
public sealed record PaintCall(
    PaintCallKind Kind,
    Image Target,
    IReadOnlyList<Vector2[]> Shape,
    IReadOnlyList<Vector2[]> CutOut,
    FillRule Rule,
    Brush? Brush,
    Matrix3x2 Transform,
    float Opacity,
    float Blur);
