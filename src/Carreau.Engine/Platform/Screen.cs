namespace Carreau.Engine;

/// <summary>The window's size in px and its density.</summary>
public static class Screen
{
    public static int Width => EngineHost.Current?.Backend.ScreenWidth ?? 540;
    public static int Height => EngineHost.Current?.Backend.ScreenHeight ?? 960;

    /// <summary>Dots per inch of the display (96 on a desktop that does not say).</summary>
    public static float Dpi => EngineHost.Current?.Backend.Dpi ?? 96f;

    /// <summary>The window fills its monitor without borders; setting it switches at once.</summary>
    public static bool Fullscreen
    {
        get => EngineHost.Current?.Backend.Fullscreen ?? false;
        set
        {
            if (EngineHost.Current?.Backend is { } backend && backend.Fullscreen != value)
                backend.Fullscreen = value;
        }
    }
}
