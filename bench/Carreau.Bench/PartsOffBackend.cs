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
}

/// <summary>A window that draws each frame without the parts it is told to leave out; everything else passes through.</summary>
public sealed class PartsOffBackend(IPlatformBackend inner, ViewParts off) : IPlatformBackend
{
    private readonly Dictionary<Material, Material> _untextured = [];
    private readonly Dictionary<Mesh, float> _areas = [];

    public int ScreenWidth => inner.ScreenWidth;
    public int ScreenHeight => inner.ScreenHeight;
    public float Dpi => inner.Dpi;
    public float? FixedFrameTime => inner.FixedFrameTime;
    public double RealTime => inner.RealTime;
    public IAudioBackend Audio => inner.Audio;
    public bool DrawsScene => inner.DrawsScene;
    public GraphicsQuality SuggestedQuality => inner.SuggestedQuality;

    public bool Fullscreen
    {
        get => inner.Fullscreen;
        set => inner.Fullscreen = value;
    }

    public InputSnapshot PollInput() => inner.PollInput();
    public void WaitUntil(double realTime) => inner.WaitUntil(realTime);
    public void RequestScreenshot(string path) => inner.RequestScreenshot(path);
    public void Dispose() => inner.Dispose();

    public void Render(RenderFrame frame)
    {
        if (off.HasFlag(ViewParts.Gui))
            frame.Gui.Clear();
        if (off.HasFlag(ViewParts.CloseUp))
            frame.Insets.Clear();
        if (off.HasFlag(ViewParts.Labels))
            frame.Labels.Clear();
        // The venue is whatever is not the pitch (the one mesh under the balls) or a ball.
        var pitch = frame.Items.Where(i => !i.ContactShadow).MaxBy(Area).Mesh;
        frame.Items.RemoveAll(i =>
            (off.HasFlag(ViewParts.Venue) && !i.ContactShadow && i.Mesh != pitch) || (off.HasFlag(ViewParts.Balls) && i.ContactShadow));
        for (int k = 0; k < frame.Items.Count; k++)
        {
            var item = frame.Items[k];
            if (off.HasFlag(ViewParts.Shadows))
                item = item with { ContactShadow = false };
            if (off.HasFlag(ViewParts.Textures) && item.Material.Texture is not null)
                item = item with { Material = Untextured(item.Material) };
            frame.Items[k] = item;
        }
        inner.Render(frame);
    }

    /// <summary>The ground area a mesh's bounds cover (the scale of its placement left out).</summary>
    private float Area(RenderItem item)
    {
        var mesh = item.Mesh;
        if (!_areas.TryGetValue(mesh, out float area))
        {
            var size = mesh.Vertices.Length == 0 ? default : mesh.Vertices.Aggregate(Vector3.Max) - mesh.Vertices.Aggregate(Vector3.Min);
            _areas[mesh] = area = size.X * size.Z;
        }
        return area;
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
