using System.Runtime.InteropServices;

namespace Skyhook.Engine.Storage;

/// <summary>What a path names, as far as the saved state cares.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A device, pipe or socket: reading it may block or never end, renaming it may break the system.</summary>
    Special,
}

/// <summary>
/// Tells regular files from devices, pipes and sockets, which .NET's file APIs all report as plain
/// files. Symbolic links are followed. On Linux it asks statx(2), on macOS stat(2); elsewhere
/// (Windows, where file streams refuse devices themselves) it falls back to the managed checks.
/// </summary>
internal static partial class FileKinds
{
    private const int AtFdCwd = -100;       // statx: paths relative to the working folder
    private const uint StatxType = 0x1;     // statx: fill in the file type
    private const int StatxModeOffset = 28; // bytes from the start of struct statx to stx_mode (fixed by the kernel ABI)
    private const int DarwinModeOffset = 4; // bytes from the start of struct stat to st_mode on 64-bit macOS
    private const int ModeTypeMask = 0xF000, ModeRegular = 0x8000, ModeDirectory = 0x4000;
    private const int ENOENT = 2, ENOTDIR = 20;

    public static FileKind Of(string path)
    {
        try
        {
            if (OperatingSystem.IsLinux())
                return FromMode(StatxMode(path));
            if (OperatingSystem.IsMacOS())
                return FromMode(DarwinMode(path));
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // An old C library without statx: the managed checks below are the best there is.
        }
        return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    private static FileKind FromMode(int mode) => mode switch
    {
        < 0 => FileKind.Missing,
        _ when (mode & ModeTypeMask) == ModeRegular => FileKind.Regular,
        _ when (mode & ModeTypeMask) == ModeDirectory => FileKind.Directory,
        _ => FileKind.Special,
    };

    // The mode bits, or -1 when nothing is there; other failures (no permission to look) throw.
    private static unsafe int StatxMode(string path)
    {
        byte* buffer = stackalloc byte[512]; // struct statx is 256 bytes; room to spare
        if (Statx(AtFdCwd, path, 0, StatxType, buffer) == 0)
            return *(ushort*)(buffer + StatxModeOffset);
        return MissingOrThrow(path);
    }

    private static unsafe int DarwinMode(string path)
    {
        byte* buffer = stackalloc byte[512]; // struct stat is 144 bytes
        int result;
        try
        {
            // Intel Macs keep an old layout under the plain name; the 64-bit-inode one has this suffix.
            result = DarwinStatInode64(path, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            result = DarwinStat(path, buffer); // Apple silicon: one layout, the plain name
        }
        if (result == 0)
            return *(ushort*)(buffer + DarwinModeOffset);
        return MissingOrThrow(path);
    }

    private static int MissingOrThrow(string path)
    {
        int errno = Marshal.GetLastPInvokeError();
        if (errno is ENOENT or ENOTDIR)
            return -1;
        throw new IOException($"cannot look at \"{path}\" (error {errno})");
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int DarwinStat(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int DarwinStatInode64(string path, byte* buffer);
}
