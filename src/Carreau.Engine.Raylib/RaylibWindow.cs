using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Carreau.Engine.Raylib;

/// <summary>Opens the raylib window the way the game runs: resizable, 4× multisampling, no frame cap, Escape not quitting.</summary>
public static class RaylibWindow
{
    /// <exception cref="InvalidOperationException">There is no display to open the window on, or it failed to open.</exception>
    public static void Open(int width, int height, string title)
    {
        if (X11Display.Problem() is { } problem)
            throw new InvalidOperationException(problem);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        InitWindow(width, height, title);
        if (!IsWindowReady())
            throw new InvalidOperationException("the window could not be opened");
        SetWindowMinSize(320, 200);
        SetExitKey(KeyboardKey.Null);
    }
}
