using System.Numerics;

namespace Carreau.Engine.Rendering;

/// <summary>The sky around the scene and the light it casts: a gradient from the ground to the zenith and a sun.</summary>
public sealed class Skybox
{
    public string Name { get; set; }
    public Vector3 Zenith { get; set; } = new(0.25f, 0.48f, 0.85f);
    public Vector3 Horizon { get; set; } = new(0.75f, 0.85f, 0.95f);
    public Vector3 Ground { get; set; } = new(0.45f, 0.42f, 0.38f);

    /// <summary>Direction toward the sun (normalised when used).</summary>
    public Vector3 SunDirection { get; set; } = new(0.4f, 0.8f, -0.3f);
    public Vector3 SunColor { get; set; } = new(1f, 0.95f, 0.85f);
    public float SunIntensity { get; set; } = 1f;

    /// <summary>Light from the whole sky, on top of the sun.</summary>
    public float AmbientIntensity { get; set; } = 0.45f;

    /// <summary>Distance fog toward the horizon colour: 0 none.</summary>
    public float FogDensity { get; set; } = 0.002f;

    public Skybox(string name) => Name = name;

    /// <summary>Sky colour seen in a direction: zenith overhead, horizon level, ground below.</summary>
    public Vector3 ColorToward(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        return d.Y >= 0
            ? Vector3.Lerp(Horizon, Zenith, MathF.Pow(d.Y, 0.6f))
            : Vector3.Lerp(Horizon, Ground, MathF.Min(1f, -d.Y * 4f));
    }
}

/// <summary>Scene-wide look: the sky material in use.</summary>
public static class RenderSettings
{
    private static Skybox _default = new("default");

    public static Skybox Skybox
    {
        get => EngineHost.Current?.Skybox ?? _default;
        set
        {
            if (EngineHost.Current is { } host)
                host.Skybox = value;
            else
                _default = value;
        }
    }
}
