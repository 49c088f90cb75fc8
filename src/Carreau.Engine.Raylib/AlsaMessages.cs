using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Carreau.Engine.Raylib;

/// <summary>
/// Keeps ALSA from printing its own diagnostics on standard error while the sound device is looked for; on a
/// machine without a sound card it prints a dozen lines that the single log line already covers.
/// </summary>
internal static partial class AlsaMessages
{
    public static unsafe void Silence()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this system: nothing to silence.
        }
    }

    // ALSA declares the handler variadic; a handler that reads none of its arguments is safe to call that way.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static unsafe partial int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
