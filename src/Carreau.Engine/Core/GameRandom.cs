namespace Carreau.Engine;

/// <summary>The shared random generator. Seeded by the host (<c>--seed</c>), so a headless game replays exactly.</summary>
public static class GameRandom
{
    private static Random Generator => EngineHost.Current?.Random ?? Fallback;
    private static readonly Random Fallback = new(0);

    /// <summary>A float in [min, max] (both ends possible, as game code expects of a range).</summary>
    public static float Range(float min, float max) => min + (float)Generator.NextDouble() * (max - min);

    /// <summary>An int in [min, max) (the upper end excluded).</summary>
    public static int Range(int min, int max) => max <= min ? min : Generator.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)Generator.NextDouble();
}
