using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Rendering;

namespace Carreau.Game.Content.Venues;

/// <summary>
/// The scenery of one venue, gathered per material (flat colours, house fronts, foliage, glow, halos, and any
/// grounds) and turned into child objects under the venue's root: one per material and level of baked light.
/// </summary>
public sealed class VenueParts
{
    public VenueParts(int venue, bool litWindows = false)
    {
        _venue = venue;
        Light = new BakedLight(VenueSet.Sky(venue));
        LitWindows = litWindows;
        Palette = new MeshBuilder(Light);
        Fronts = new MeshBuilder(Light);
        Foliage = new MeshBuilder(Light);
    }

    public BakedLight Light { get; }
    public MeshBuilder Palette { get; }
    public MeshBuilder Fronts { get; }
    public MeshBuilder Foliage { get; }

    /// <summary>Things that glow by themselves: not shaded by the light.</summary>
    public MeshBuilder Glow { get; } = new();
    public MeshBuilder Halo { get; } = new();

    /// <summary>The far distance (mountains on the horizon): flat hazy colours, as the eye sees them through the air.</summary>
    public MeshBuilder Far { get; } = new();

    /// <summary>Whether the house fronts show lit windows (the evening square).</summary>
    public bool LitWindows { get; }

    private readonly List<(MeshBuilder Builder, Material Material)> _grounds = [];
    private readonly MeshBuilder _farSea = new();
    private readonly int _venue;

    /// <summary>A ground surface with its own material.</summary>
    public MeshBuilder Ground(Material material)
    {
        var builder = new MeshBuilder(Light);
        _grounds.Add((builder, material));
        return builder;
    }

    /// <summary>
    /// The sea at height <paramref name="y"/> from <paramref name="fromZ"/> out to the horizon: rippled water near the shore,
    /// then a band that fades into the sky's haze.
    /// </summary>
    public void Sea(float y, float fromZ)
    {
        const float HazeFrom = 320f, Reach = 1400f, Width = 1400f;
        Ground(VenueTextures.WaterMaterial()).Ground(-Width, fromZ, Width, HazeFrom, y, 10f);
        _farSea.Quad(new Vector3(-Width, y, HazeFrom), new Vector3(Width, y, HazeFrom), new Vector3(Width, y, Reach), new Vector3(-Width, y, Reach),
            new UvRect(0.5f, 1f, 0.5f, 0f), Vector3.UnitY);
    }

    /// <summary>A new child of <paramref name="parent"/>, outside any scene until its venue is put in one.</summary>
    public static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return child;
    }

    public void AddTo(GameObject root)
    {
        foreach (var (_, mesh) in _farSea.ToMeshes(root.Name + "-far-sea"))
            Child(root, mesh.Name).AddComponent(new MeshRenderer { Mesh = mesh, Material = VenueTextures.FarWaterMaterial(Light, VenueSet.Sky(_venue).Horizon) });
        // The grounds go last: whatever the buildings and trees hide of them is then never shaded.
        var sets = new[] { (Palette, VenueTextures.PaletteMaterial()), (Fronts, VenueTextures.FrontsMaterial(LitWindows)), (Foliage, VenueTextures.FoliageMaterial()) }
            .Concat(_grounds);
        foreach (var (builder, material) in sets)
            AddShaded(root, builder, material, Light);
        foreach (var (builder, material) in new[] { (Far, VenueTextures.FarMaterial()), (Glow, VenueTextures.GlowMaterial()), (Halo, VenueTextures.HaloMaterial()) })
        {
            foreach (var (_, mesh) in builder.ToMeshes(root.Name + "-" + material.Name))
                Child(root, mesh.Name).AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        }
    }

    /// <summary>Children of <paramref name="parent"/> drawing <paramref name="builder"/>'s triangles unlit, in <paramref name="material"/> coloured by each level's light.</summary>
    public static void AddShaded(GameObject parent, MeshBuilder builder, Material material, BakedLight light)
    {
        foreach (var (level, mesh) in builder.ToMeshes(parent.Name + "-" + material.Name))
        {
            var shaded = material.Clone();
            shaded.Name = mesh.Name;
            shaded.Lit = false;
            shaded.Color = (material.Color * light.ColorOf(level)) with { W = material.Color.W };
            Child(parent, mesh.Name).AddComponent(new MeshRenderer { Mesh = mesh, Material = shaded });
        }
    }
}
