using System.Runtime.InteropServices;

namespace Carreau.Engine.Raylib;

/// <summary>
/// The few OpenGL calls raylib does not wrap: the renderer's name, multisampling switched on and off in a
/// multisampled window, and the last error. Reached through the system's GL library; where it cannot be found the answers are
/// "unknown" and nothing changes.
/// </summary>
internal static unsafe class GlInfo
{
    private const uint Renderer = 0x1F01;
    private const uint Multisample = 0x809D;

    private static readonly delegate* unmanaged<uint, byte*> GlGetString;
    private static readonly delegate* unmanaged<uint, void> GlEnable;
    private static readonly delegate* unmanaged<uint, void> GlDisable;
    private static readonly delegate* unmanaged<uint> GetError;

    static GlInfo()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl))
            return;
        if (NativeLibrary.TryGetExport(gl, "glGetString", out var getString))
            GlGetString = (delegate* unmanaged<uint, byte*>)getString;
        if (NativeLibrary.TryGetExport(gl, "glGetError", out var getError))
            GetError = (delegate* unmanaged<uint>)getError;
        if (NativeLibrary.TryGetExport(gl, "glEnable", out var enable) && NativeLibrary.TryGetExport(gl, "glDisable", out var disable))
        {
            GlEnable = (delegate* unmanaged<uint, void>)enable;
            GlDisable = (delegate* unmanaged<uint, void>)disable;
        }
    }

    /// <summary>The GL renderer of the current context ("llvmpipe (LLVM 15.0.7, 256 bits)", …), or "unknown".</summary>
    public static string RendererName()
    {
        if (GlGetString == null)
            return "unknown";
        byte* name = GlGetString(Renderer);
        return name == null ? "unknown" : Marshal.PtrToStringUTF8((nint)name) ?? "unknown";
    }

    /// <summary>A CPU rasterizer (Mesa's llvmpipe or softpipe, SwiftShader, Microsoft's GDI renderer), where every pixel costs.</summary>
    public static bool IsSoftware(string renderer) =>
        new[] { "llvmpipe", "softpipe", "swiftshader", "software", "gdi generic", "swrast" }
            .Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>Whether GL reports no error since it was last asked (and clears what it reports); true where it cannot be asked.</summary>
    public static bool NoError()
    {
        if (GetError == null)
            return true;
        bool none = true;
        // GL keeps one flag per kind of error: a few reads clear them all.
        for (int i = 0; i < 8 && GetError() != 0; i++)
            none = false;
        return none;
    }

    /// <summary>Turns multisampled drawing on or off; only has an effect in a window opened with multisampling.</summary>
    public static void SetMultisample(bool on)
    {
        if (GlEnable == null)
            return;
        if (on)
            GlEnable(Multisample);
        else
            GlDisable(Multisample);
    }
}
