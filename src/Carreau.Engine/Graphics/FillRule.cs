namespace Carreau.Engine.Graphics;

/// <summary>Which points a set of overlapping contours covers.</summary>
public enum FillRule
{
    /// <summary>Inside where the contours wind around the point a non-zero number of times.</summary>
    NonZero,

    /// <summary>Inside where a ray from the point crosses an odd number of edges: overlaps punch holes.</summary>
    EvenOdd,
}
