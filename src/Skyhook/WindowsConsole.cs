using System.Runtime.InteropServices;

namespace Skyhook;

/// <summary>
/// The Windows build is a windowed program, so starting it from the desktop opens no console
/// window beside the game. Started from a terminal, it borrows that terminal's console, so
/// --version, --help and warnings still show there.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
            AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
