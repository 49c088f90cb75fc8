/*
 * Compiles GLSL on construction, throws if raylib reports the result as not valid, then feeds
 * uniforms to it by name. The Set overloads differ in the type they pass to raylib and share one
 * location cache. The instance owns the GPU program, so nothing may draw with Shader after
 * Dispose.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Carreau.Engine.Raylib;

/// <summary>A compiled shader with its uniform locations looked up once, by name.</summary>
internal sealed class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = [];

    public Shader Shader { get; }

    /// <param name="vertex">Null: raylib's own vertex shader.</param>
    public ShaderProgram(string name, string? vertex, string fragment)
    {
        Shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(Shader))
            throw new InvalidOperationException($"the {name} shader did not compile (see the log above)");
    }

    private int Location(string uniform)
    {
        // A name the shader does not use yields -1, which is cached too; uploads to it do nothing,
        // so SceneRenderer can set the same names on differing variants.
        if (!_locations.TryGetValue(uniform, out int location))
            _locations[uniform] = location = GetShaderLocation(Shader, uniform);
        return location;
    }

    public void Set(string uniform, float value) => SetShaderValue(Shader, Location(uniform), value, ShaderUniformDataType.Float);
    public void Set(string uniform, int value) => SetShaderValue(Shader, Location(uniform), value, ShaderUniformDataType.Int);
    public void Set(string uniform, Vector2 value) => SetShaderValue(Shader, Location(uniform), value, ShaderUniformDataType.Vec2);
    public void Set(string uniform, Vector3 value) => SetShaderValue(Shader, Location(uniform), value, ShaderUniformDataType.Vec3);
    public void Set(string uniform, Vector4 value) => SetShaderValue(Shader, Location(uniform), value, ShaderUniformDataType.Vec4);

    public void Set(string uniform, Vector4[] values, int count)
    {
        // With zero the uniform keeps its earlier contents, so the shader has to bound its loop by
        // a count, as the surface shader does with sphereCount.
        if (count > 0)
            SetShaderValueV(Shader, Location(uniform), values, ShaderUniformDataType.Vec4, count);
    }

    public void Dispose() => UnloadShader(Shader);
}
