using System.Numerics;
using Carreau.Engine.Rendering;

namespace Carreau.Game.Content.Venues;

/// <summary>
/// The sun and sky light of a venue's sky, baked into a few levels of brightness by the way a face turns. Scenery
/// is drawn unlit in the colour of its level: it looks lit like the pitch, at the cost of a texture read a pixel,
/// which keeps a software renderer fast while the scenery fills the top of the screen.
/// </summary>
public sealed class BakedLight
{
    public const int Levels = 6;

    private readonly Skybox _sky;
    private readonly Vector3 _sun;
    private readonly float _darkest, _brightest;
    private readonly Vector3[] _colors = new Vector3[Levels];

    public BakedLight(Skybox sky)
    {
        _sky = sky;
        _sun = Vector3.Normalize(sky.SunDirection);
        // Sample every way a face can turn, then average the light of those that fall in each level.
        var samples = Enumerable.Range(0, 400).Select(i =>
        {
            float y = 1f - 2f * (i + 0.5f) / 400f, r = MathF.Sqrt(1f - y * y), a = i * 2.39996f;
            return Light(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r));
        }).ToArray();
        _darkest = samples.Min(Luminance);
        _brightest = samples.Max(Luminance);
        var sums = new Vector3[Levels];
        var counts = new int[Levels];
        foreach (var s in samples)
        {
            int level = LevelOfLight(s);
            sums[level] += s;
            counts[level]++;
        }
        for (int i = 0; i < Levels; i++)
            _colors[i] = counts[i] > 0 ? sums[i] / counts[i] : Vector3.Lerp(samples.MinBy(Luminance), samples.MaxBy(Luminance), i / (Levels - 1f));
    }

    /// <summary>The level of a face turned towards <paramref name="normal"/>.</summary>
    public int LevelOf(Vector3 normal) => LevelOfLight(Light(Vector3.Normalize(normal)));

    /// <summary>What an unlit material's colour is multiplied by at <paramref name="level"/>.</summary>
    public Vector4 ColorOf(int level)
    {
        var c = _colors[level];
        return new Vector4(Shoulder(c.X), Shoulder(c.Y), Shoulder(c.Z), 1f);
    }

    // As the lit surfaces are shaded: the sun by the face's angle, plus the sky and the ground's glow by its tilt.
    private Vector3 Light(Vector3 n)
    {
        var skyAverage = Vector3.Lerp(_sky.Horizon, _sky.Zenith, 0.45f);
        var hemisphere = Vector3.Lerp(_sky.Ground, skyAverage, 0.5f + 0.5f * n.Y);
        return _sky.SunColor * _sky.SunIntensity * MathF.Max(Vector3.Dot(n, _sun), 0f) + hemisphere * _sky.AmbientIntensity * 1.6f;
    }

    private int LevelOfLight(Vector3 light) =>
        Math.Clamp((int)MathF.Round((Luminance(light) - _darkest) / MathF.Max(_brightest - _darkest, 1e-4f) * (Levels - 1)), 0, Levels - 1);

    private static float Luminance(Vector3 c) => 0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z;

    // Highlights roll off towards 1 as on lit surfaces.
    private static float Shoulder(float c) => c <= 0.8f ? c : 0.8f + 0.2f * (c - 0.8f) / (c - 0.8f + 0.2f);
}
