using System.Numerics;
using Carreau.Engine.Graphics;

namespace Carreau.Engine.Rendering;

/// <summary>How a surface looks: a colour (alpha-blended when alpha &lt; 1), an optional texture and its shine.</summary>
public sealed class Material
{
    public string Name { get; set; }

    /// <summary>Colour multiplied with the texture, components 0…1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    public Texture? Texture { get; set; }

    /// <summary>Texture repeats across the surface (u, v).</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;

    /// <summary>0 = matte (gravel, wood) … 1 = polished steel: sharper highlights and more sky reflected.</summary>
    public float Metallic { get; set; }

    /// <summary>0 = mirror-smooth … 1 = rough.</summary>
    public float Roughness { get; set; } = 0.8f;

    /// <summary>Lit by the sun and sky; off for glowing or UI-like surfaces (the aiming arrow, markers).</summary>
    public bool Lit { get; set; } = true;

    public Material(string name) => Name = name;

    public bool IsTransparent => Color.W < 0.999f;

    public Material Clone() => (Material)MemberwiseClone();
}
