using System.Numerics;
using Carreau.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Carreau.Engine.Raylib;

/// <summary>
/// The sky of the medium and low qualities, drawn once into a texture by the sky's own shader: the dome and the
/// reflections on metal then read one texel where high works out the gradient, the glow and the cloud noise per
/// pixel. Drawn again only when the sky changes.
/// </summary>
internal sealed class SkyMap : IDisposable
{
    // Each half (one half of the sphere) is 512 texels across: about 4.5 texels per degree at the horizon, where
    // the dome is magnified least; the gradient and the clouds are soft enough for that.
    private const int Height = 512;
    private const int Width = 2 * Height;

    private readonly ShaderProgram _program = new("sky map", null, ShaderSource.SkyMapFragment);
    private (Vector3, Vector3, Vector3, Vector3, Vector3, float)? _drawnFor;

    public RenderTexture2D Target { get; } = LoadRenderTexture(Width, Height);

    public SkyMap() => SetTextureFilter(Target.Texture, TextureFilter.Bilinear);

    /// <summary>Draws the map for <paramref name="sky"/> unless it shows that sky already; call outside any drawing.</summary>
    public void Update(Skybox sky)
    {
        var key = (sky.Zenith, sky.Horizon, sky.Ground, Vector3.Normalize(WorldSpace.ToRender(sky.SunDirection)), sky.SunColor, sky.SunIntensity);
        if (_drawnFor == key)
            return;
        _drawnFor = key;
        _program.Set("zenith", sky.Zenith);
        _program.Set("horizon", sky.Horizon);
        _program.Set("ground", sky.Ground);
        _program.Set("sunDir", key.Item4);
        _program.Set("sunColor", sky.SunColor);
        _program.Set("sunIntensity", sky.SunIntensity);
        _program.Set("time", 0f);
        _program.Set("mapSize", new Vector2(Width, Height));
        BeginTextureMode(Target);
        // The alpha channel holds data (how clear the sun's disc is), so nothing may blend into it.
        Rlgl.DisableColorBlend();
        BeginShaderMode(_program.Shader);
        DrawRectangle(0, 0, Width, Height, Color.White);
        EndShaderMode();
        Rlgl.EnableColorBlend();
        EndTextureMode();
    }

    public void Dispose()
    {
        UnloadRenderTexture(Target);
        _program.Dispose();
    }
}
