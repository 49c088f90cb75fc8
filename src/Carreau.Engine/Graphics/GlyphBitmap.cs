namespace Carreau.Engine.Graphics;

/// <summary>
/// One rasterized glyph: <see cref="Alpha"/> holds Width × Height coverage bytes, row by row from the top.
/// Its top-left pixel lies at (<see cref="OffsetX"/>, <see cref="OffsetY"/>) from the pen position on the baseline (y down).
/// </summary>
public sealed record GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, float Advance, byte[] Alpha);

/// <summary>A glyph placed by text layout: its code point and pen position on the baseline, in pixels.</summary>
public readonly record struct GlyphPlacement(int Codepoint, float PenX, float BaselineY);
