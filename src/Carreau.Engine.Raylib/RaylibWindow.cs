using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Carreau.Engine.Raylib;

/// <summary>Opens the raylib window the way the game runs: resizable, 4× multisampling if asked, no frame cap, Escape not quitting.</summary>
public static class RaylibWindow
{
    /// <exception cref="InvalidOperationException">There is no display to open the window on, or it failed to open.</exception>
    public static void Open(int width, int height, string title, bool multisample)
    {
        if (X11Display.Problem() is { } problem)
            throw new InvalidOperationException(problem);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | (multisample ? ConfigFlags.Msaa4xHint : 0));
        InitWindow(width, height, title);
        if (!IsWindowReady())
            throw new InvalidOperationException("the window could not be opened");
        SetWindowMinSize(320, 200);
        SetExitKey(KeyboardKey.Null);
    }
}
