using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Skyhook.Engine.Platform;

/// <summary>
/// ALSA prints every step of its device search to the terminal: on a machine without a sound
/// card, opening audio leaves about forty "ALSA lib ..." lines before the game's own one line
/// saying it runs silently. Installing a handler that drops them keeps the terminal for the game.
/// The sound library loads the same libasound, so the handler set here is the one it reports to.
/// </summary>
public static unsafe class AlsaMessages
{
    private static bool s_silenced;

    /// <summary>Drops ALSA's error messages for the rest of the process; false where there is no ALSA (not Linux, or not installed).</summary>
    public static bool Silence()
    {
        if (s_silenced)
            return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
            return false;
        // The library stays loaded: the sound library uses it, and the handler must outlive this call.
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            return false;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        s_silenced = set(&Drop) == 0;
        return s_silenced;
    }

    // ALSA calls this with printf-style arguments after the format; they are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
