namespace Carreau.Engine;

/// <summary>The engine clock, in seconds since the app started.</summary>
public static class Time
{
    private static EngineClock Clock => EngineHost.Current?.Clock ?? EngineClock.Stopped;

    /// <summary>Seconds since the app started, as of the start of this frame.</summary>
    public static float Now => (float)Clock.Now;

    /// <summary>Seconds the last frame took (fixed in the headless host); it still runs while the scene is held, when <see cref="Now"/> stands.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>The physics step, in seconds.</summary>
    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    public static long FrameCount => Clock.FrameCount;
}

/// <summary>The clock behind <see cref="Time"/>; the host advances it once a frame.</summary>
public sealed class EngineClock
{
    internal static readonly EngineClock Stopped = new(0.02f);

    public double Now { get; private set; }

    /// <summary>Seconds of frames run, the held ones too: what the host's run limits count.</summary>
    public double RunTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float FixedDeltaTime { get; }
    public long FrameCount { get; private set; }

    public EngineClock(float fixedDeltaTime) => FixedDeltaTime = fixedDeltaTime;

    /// <param name="held">The scene is held: the frame passes, the game's time stands.</param>
    internal void Advance(float deltaTime, bool held = false)
    {
        DeltaTime = deltaTime;
        RunTime += deltaTime;
        if (!held)
            Now += deltaTime;
        FrameCount++;
    }
}
