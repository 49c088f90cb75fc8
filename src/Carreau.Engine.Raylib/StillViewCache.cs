using System.Numerics;
using System.Runtime.InteropServices;
using Carreau.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Carreau.Engine.Raylib;

/// <summary>
/// The main view's still part, kept while the camera holds: the still opaque meshes and the sky, drawn once into a
/// colour and depth target. Each frame shows that picture with its depth, and the scene renderer draws only what
/// moves over it (the balls in flight, the ground again where they shade it, the translucent meshes). Drawn
/// again whenever the still meshes change, the camera, sky, quality or window size; at high, ten times a second
/// for the drifting clouds. Render targets have no multisampling, so a multisampled high view is drawn whole.
/// On a software renderer the picture is copied to the window as it is, colour and depth, rather than drawn as a
/// textured quad that writes each pixel's depth (a match frame at 540 × 960 took 14 CPU ms instead of 17);
/// elsewhere, or where the copy fails, it is drawn.
/// </summary>
internal sealed partial class StillViewCache : IDisposable
{
    private const int ColorBufferBit = 0x4000, DepthBufferBit = 0x100;
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    private const string ShowFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D depthMap;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
            // A hair deeper than drawn, so that the same surface drawn again where a ball shades it passes the depth test.
            gl_FragDepth = min(texture(depthMap, fragTexCoord).r + 4.0 / 16777216.0, 1.0);
        }
        """;

    private readonly record struct Key(RenderView View, GraphicsQuality Quality, SkyLook Sky, int Generation, long CloudStep, int Width, int Height);

    private readonly ShaderProgram _show = new("still view", null, ShowFragment);
    private readonly int _depthMapLocation;
    private RenderTexture2D _target;
    private RenderView? _lastView;
    private Key? _drawn;
    private bool _unavailable;
    private bool _copy;
    private bool _copyTried;

    /// <param name="copy">Whether the picture is copied to the window rather than drawn (see the class).</param>
    public StillViewCache(bool copy)
    {
        _copy = copy;
        _depthMapLocation = GetShaderLocation(_show.Shader, "depthMap");
    }

    /// <summary>The meshes that stood still since the last frame.</summary>
    public StillItems Still { get; } = new();

    /// <summary>
    /// Takes the frame's meshes and, when the camera held since the last frame and <paramref name="allowed"/>,
    /// readies the picture of the still part (drawing it again if it changed): true when only what moves is to be
    /// drawn over <see cref="Show"/>. Call before the frame's drawing begins.
    /// </summary>
    public bool Prepare(RenderFrame frame, SceneRenderer scene, int width, int height, bool allowed)
    {
        Still.Next(frame.Items);
        var view = frame.MainView;
        bool held = _lastView == view;
        _lastView = view;
        if (!allowed || !held || _unavailable)
            return false;
        long clouds = frame.Quality == GraphicsQuality.High ? (long)(GetTime() * 10) : 0;
        var key = new Key(view, frame.Quality, SkyLook.Of(frame.Sky), Still.Generation, clouds, width, height);
        if (_drawn == key)
            return true;
        if ((_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height) && !MakeTarget(width, height))
            return false;
        BeginTextureMode(_target);
        Rlgl.DisableBackfaceCulling();
        ClearBackground(TextRenderer.ToColor(new Vector4(frame.Sky.Horizon, 1f)));
        scene.Draw(frame, view, width, height, SceneRenderer.Layer.Still, Still);
        EndTextureMode();
        _drawn = key;
        return true;
    }

    /// <summary>Shows the still part with its depth over the whole window; call inside the frame's drawing, before what moves.</summary>
    public void Show()
    {
        Rlgl.DrawRenderBatchActive();
        if (_copy && Copy())
            return;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        BeginShaderMode(_show.Shader);
        SetShaderValueTexture(_show.Shader, _depthMapLocation, _target.Depth);
        // Render targets are stored bottom-up: the source rectangle's negative height turns them upright.
        DrawTextureRec(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height), Vector2.Zero, Color.White);
        EndShaderMode();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Copies the picture and its depth into the window; false, and drawn from then on, when the first copy fails
    /// (a window whose depth is not stored as the picture's, or multisampled).
    /// </summary>
    private bool Copy()
    {
        if (!_copyTried)
            GlInfo.NoError();
        int w = _target.Texture.Width, h = _target.Texture.Height;
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit | DepthBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        if (_copyTried)
            return true;
        _copyTried = true;
        if (GlInfo.NoError())
            return true;
        Log.Info("the still view cannot be copied into this window: it is drawn instead");
        _copy = false;
        return false;
    }

    // raylib-cs 7.0.2 declares rlgl's blit without its arguments.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>A colour and depth target of the window's size; false (and every view drawn whole from then on) where the GPU cannot make one.</summary>
    private unsafe bool MakeTarget(int width, int height)
    {
        Unload();
        uint fbo = Rlgl.LoadFramebuffer();
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height },
        };
        _drawn = null;
        if (Rlgl.FramebufferComplete(fbo))
            return true;
        Log.Warn("this GPU cannot draw into a colour and depth target: every view is drawn whole");
        Unload();
        _unavailable = true;
        return false;
    }

    private void Unload()
    {
        if (_target.Id == 0)
            return;
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Texture.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
        _target = default;
    }

    public void Dispose()
    {
        Unload();
        _show.Dispose();
    }
}
