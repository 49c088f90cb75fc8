using System.Runtime.InteropServices;

namespace Carreau.Engine.Raylib;

/// <summary>
/// Whether the window library can open a window here. It ends the process with a segmentation fault instead of
/// failing when the X display does not answer or the X or GL libraries are missing, so this asks first.
/// </summary>
public static partial class X11Display
{
    /// <summary>Why no window can be opened on <paramref name="display"/> (a DISPLAY value); null when one can.</summary>
    public static string? Problem(string? display)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        if (string.IsNullOrEmpty(display))
            return NoDisplay("DISPLAY is not set");
        try
        {
            // Xlib must be made thread-safe before its first use; the window library asks the same later.
            XInitThreads();
            nint connection = XOpenDisplay(display);
            if (connection == 0)
                return NoDisplay($"DISPLAY={display} does not answer");
            Hold(connection);
        }
        catch (DllNotFoundException)
        {
            return "the X library libX11.so.6 is missing (Debian: apt-get install libx11-6)";
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl))
            return "the OpenGL library libGL.so.1 is missing (Debian: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri)";
        NativeLibrary.Free(gl);
        return null;
    }

    /// <summary>The window tests' and the game's check of the display they were started with.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable("DISPLAY"));

    private static nint _held;

    /// <summary>
    /// Keeps one answered connection for the life of the process. An X server with no clients left resets itself
    /// (Xvfb does), refusing connections for a moment; closing the check's connection would let the window
    /// library's own connection fall into that moment on a busy machine and crash.
    /// </summary>
    private static void Hold(nint connection)
    {
        if (Interlocked.CompareExchange(ref _held, connection, 0) != 0)
            XCloseDisplay(connection);
    }

    private static string NoDisplay(string why) => $"no X display ({why}): set DISPLAY to a running X server or run under xvfb-run";

    [LibraryImport("libX11.so.6", EntryPoint = "XInitThreads")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(nint display);
}
