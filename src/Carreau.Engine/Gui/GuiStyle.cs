using System.Numerics;
using Carreau.Engine.Graphics;

namespace Carreau.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum ScaleMode { StretchToFill, ScaleAndCrop, ScaleToFit }

/// <summary>How one kind of GUI control looks.</summary>
public sealed record GuiStyle
{
    /// <summary>Panel fill when no background picture is given; alpha 0 draws none.</summary>
    public Vector4 Background { get; init; } = new(0, 0, 0, 0);
    public Vector4 HoverBackground { get; init; } = new(0, 0, 0, 0);
    public Vector4 ActiveBackground { get; init; } = new(0, 0, 0, 0);
    public Texture? BackgroundTexture { get; init; }
    public Vector4 TextColor { get; init; } = Vector4.One;
    public Vector4 Border { get; init; } = new(0, 0, 0, 0);
    public float CornerRadius { get; init; }

    /// <summary>Font size in px; 0 uses the skin's.</summary>
    public float FontSize { get; init; }
    public bool Bold { get; init; }
    public TextAnchor Alignment { get; init; } = TextAnchor.MiddleLeft;
    public bool WordWrap { get; init; }
    public float Padding { get; init; } = 4f;

    /// <summary>Soft shadow under the panel, in px; 0 none.</summary>
    public float Shadow { get; init; }
}

/// <summary>A set of styles and a font size for the GUI (the game's "mySkin").</summary>
public sealed record GuiSkin
{
    public string Name { get; init; } = "default";
    public float FontSize { get; init; } = 16f;
    public GuiStyle Label { get; init; } = new();
    public GuiStyle Box { get; init; } = new() { Background = new(0, 0, 0, 0.5f), Alignment = TextAnchor.UpperCenter, CornerRadius = 6 };

    public GuiStyle Button { get; init; } = new()
    {
        Background = new(0.25f, 0.25f, 0.3f, 0.9f),
        HoverBackground = new(0.32f, 0.32f, 0.38f, 0.95f),
        ActiveBackground = new(0.18f, 0.18f, 0.22f, 1f),
        Alignment = TextAnchor.MiddleCenter,
        CornerRadius = 6,
    };

    public GuiStyle SliderTrack { get; init; } = new() { Background = new(0, 0, 0, 0.45f), CornerRadius = 4 };
    public GuiStyle SliderThumb { get; init; } = new() { Background = new(0.95f, 0.95f, 0.95f, 1f), CornerRadius = 8 };

    /// <summary>Width of the slider's thumb in px.</summary>
    public float ThumbWidth { get; init; } = 14f;
}
