using System.Numerics;
using Carreau.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Carreau.Engine.Raylib;

/// <summary>
/// Pictures in picture: each second view of a frame is drawn into its own render texture, at twice its size
/// on screen and filtered down (render textures have no multisampling), then shown in its rectangle. Below the
/// high quality, whose main view is multisampled too, it is drawn at its size: a quarter of the pixels.
/// Meshes outside a view are skipped, so a close view costs far less than the main one.
/// </summary>
internal sealed class InsetRenderer(SceneRenderer scene, LabelRenderer labels) : IDisposable
{

    private readonly List<RenderTexture2D> _targets = [];

    /// <summary>Draws every inset of the frame into its texture; call before the frame's drawing begins.</summary>
    public void Render(RenderFrame frame)
    {
        for (int i = 0; i < frame.Insets.Count; i++)
        {
            var view = frame.Insets[i];
            int supersample = frame.Quality == GraphicsQuality.High ? 2 : 1;
            var target = Target(i, (int)MathF.Ceiling(view.Screen.Width) * supersample, (int)MathF.Ceiling(view.Screen.Height) * supersample);
            BeginTextureMode(target);
            Rlgl.DisableBackfaceCulling();
            ClearBackground(TextRenderer.ToColor(new Vector4(frame.Sky.Horizon, 1f)));
            scene.Draw(frame, view, cull: true);
            labels.Draw(frame, view, target.Texture.Width, target.Texture.Height);
            EndTextureMode();
        }
    }

    /// <summary>Shows the insets drawn by <see cref="Render"/> in their rectangles.</summary>
    public void Show(RenderFrame frame)
    {
        for (int i = 0; i < frame.Insets.Count && i < _targets.Count; i++)
        {
            var r = frame.Insets[i].Screen;
            var texture = _targets[i].Texture;
            // Render textures are stored bottom-up: the source rectangle's negative height turns them upright.
            DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, Color.White);
        }
    }

    private RenderTexture2D Target(int index, int width, int height)
    {
        while (_targets.Count <= index)
            _targets.Add(default);
        var target = _targets[index];
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height)
            return target;
        if (target.Id != 0)
            UnloadRenderTexture(target);
        target = LoadRenderTexture(width, height);
        SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _targets[index] = target;
        return target;
    }

    public void Dispose()
    {
        foreach (var target in _targets)
            if (target.Id != 0)
                UnloadRenderTexture(target);
        _targets.Clear();
    }
}
