using System.Runtime.InteropServices;

namespace Skyhook.Engine.Platform;

/// <summary>
/// Tells whether a window can be opened. raylib does not survive a missing X display (the process
/// dies inside InitWindow), so the host asks here first.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>True when a window can be opened; otherwise false with the reason.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true; // Windows and macOS always have a desktop for a desktop app
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "there is a Wayland display but no X display (DISPLAY is not set); the window needs X or XWayland"
                : "there is no display (DISPLAY is not set)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                reason = "libX11.so.6 lacks XOpenDisplay";
                return false;
            }
            var name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                var connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(name);
                if (connection == 0)
                {
                    reason = $"the X display \"{display}\" cannot be reached";
                    return false;
                }
                ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
                return true;
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
        }
        finally
        {
            // libX11 stays loaded for GLFW anyway; freeing would only drop our reference.
            NativeLibrary.Free(x11);
        }
    }
}
