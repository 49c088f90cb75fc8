using Carreau.Engine;
using Carreau.Engine.Rendering;

namespace Carreau.Game.Content.Venues;

/// <summary>
/// The still scenery of one venue, gathered per material (flat colours, house fronts, foliage, glow, halos, and
/// any grounds) and turned into one child object per material under the venue's root.
/// </summary>
public sealed class VenueParts
{
    public MeshBuilder Palette { get; } = new();
    public MeshBuilder Fronts { get; } = new();
    public MeshBuilder Foliage { get; } = new();
    public MeshBuilder Glow { get; } = new();
    public MeshBuilder Halo { get; } = new();

    private readonly List<(MeshBuilder Builder, Material Material)> grounds = [];

    /// <summary>Whether the house fronts show lit windows (the evening square).</summary>
    public bool LitWindows { get; init; }

    /// <summary>A ground surface with its own material, flat at <paramref name="y"/>.</summary>
    public MeshBuilder Ground(Material material)
    {
        var builder = new MeshBuilder();
        grounds.Add((builder, material));
        return builder;
    }

    /// <summary>The child objects of the venue <paramref name="root"/>, one per material that holds anything.</summary>
    public void AddTo(Scene scene, GameObject root)
    {
        var sets = grounds.Select(g => (g.Builder, g.Material))
            .Append((Palette, VenueTextures.PaletteMaterial()))
            .Append((Fronts, VenueTextures.FrontsMaterial(LitWindows)))
            .Append((Foliage, VenueTextures.FoliageMaterial()))
            .Append((Glow, VenueTextures.GlowMaterial()))
            .Append((Halo, VenueTextures.HaloMaterial()));
        foreach (var (builder, material) in sets)
        {
            if (builder.IsEmpty)
                continue;
            var part = scene.Create(root.Name + "-" + material.Name, root);
            part.AddComponent(new MeshRenderer { Mesh = builder.ToMesh(part.Name), Material = material });
        }
    }
}
