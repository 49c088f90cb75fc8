using System.Runtime.InteropServices;

namespace Carreau.Engine.Tests.Window;

/// <summary>Whether the machine lists a sound card, asked of ALSA without opening a device.</summary>
internal static partial class SoundCards
{
    public static bool Any()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        try
        {
            int card = -1;
            return NextCard(ref card) == 0 && card >= 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_card_next")]
    private static partial int NextCard(ref int card);
}
