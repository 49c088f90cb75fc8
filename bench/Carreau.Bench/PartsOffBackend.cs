using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Audio;
using Carreau.Engine.Rendering;

namespace Carreau.Bench;

/// <summary>Parts of the match view that <see cref="PartsOffBackend"/> can leave out, to see what each costs.</summary>
[Flags]
public enum ViewParts
{
    None = 0,
    Gui = 1,
    CloseUp = 2,
    Labels = 4,
    Shadows = 8,
    Venue = 16,
    Textures = 32,
    Balls = 64,
    Pitch = 128,
}

/// <summary>A window that draws each frame without the parts it is told to leave out; everything else passes through.</summary>
public sealed class PartsOffBackend(IPlatformBackend inner, ViewParts off) : ForwardingBackend(inner)
{
    private readonly Dictionary<Material, Material> _untextured = [];
    private readonly Dictionary<Mesh, (Vector3 Min, Vector3 Max)> _boxes = [];

    public override void Render(RenderFrame frame)
    {
        if (off.HasFlag(ViewParts.Gui))
            frame.Gui.Clear();
        if (off.HasFlag(ViewParts.CloseUp))
            frame.Insets.Clear();
        if (off.HasFlag(ViewParts.Labels))
            frame.Labels.Clear();
        // The venue is whatever is neither the pitch nor a ball.
        var pitch = Pitch(frame.Items);
        frame.Items.RemoveAll(i => i.ContactShadow ? off.HasFlag(ViewParts.Balls)
            : i.Mesh == pitch ? off.HasFlag(ViewParts.Pitch) : off.HasFlag(ViewParts.Venue));
        for (int k = 0; k < frame.Items.Count; k++)
        {
            var item = frame.Items[k];
            if (off.HasFlag(ViewParts.Shadows))
                item = item with { ContactShadow = false };
            if (off.HasFlag(ViewParts.Textures) && item.Material.Texture is not null)
                item = item with { Material = Untextured(item.Material) };
            frame.Items[k] = item;
        }
        Inner.Render(frame);
    }

    /// <summary>The pitch: the opaque mesh right under the first ball (the highest top below it).</summary>
    private Mesh? Pitch(List<RenderItem> items)
    {
        if (items.FindIndex(i => i.ContactShadow) is not (>= 0 and var first))
            return null;
        var ball = items[first].World.Translation;
        Mesh? pitch = null;
        float highest = float.MinValue;
        foreach (var item in items)
        {
            if (item.ContactShadow || item.Material.IsTransparent || item.Mesh.Vertices.Length == 0)
                continue;
            if (!_boxes.TryGetValue(item.Mesh, out var box))
                _boxes[item.Mesh] = box = (item.Mesh.Vertices.Aggregate(Vector3.Min), item.Mesh.Vertices.Aggregate(Vector3.Max));
            var (a, b) = (Vector3.Transform(box.Min, item.World), Vector3.Transform(box.Max, item.World));
            var (min, max) = (Vector3.Min(a, b), Vector3.Max(a, b));
            if (ball.X >= min.X && ball.X <= max.X && ball.Z >= min.Z && ball.Z <= max.Z && max.Y <= ball.Y && max.Y > highest)
                (pitch, highest) = (item.Mesh, max.Y);
        }
        return pitch;
    }

    private Material Untextured(Material material)
    {
        if (!_untextured.TryGetValue(material, out var plain))
        {
            plain = material.Clone();
            plain.Texture = null;
            _untextured[material] = plain;
        }
        return plain;
    }
}
