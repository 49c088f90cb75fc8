namespace Carreau.Engine.Graphics;

/// <summary>Where each line of a text sits relative to the x it is drawn at.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
