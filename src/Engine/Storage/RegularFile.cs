using System.Runtime.InteropServices;

namespace Korvane.Engine;

/// <summary>
/// Tells a regular file from a named pipe, a device or a socket before the game opens it: opening a pipe to
/// read waits for a writer that never comes, and writing over a device is never what a player meant.
/// </summary>
public static partial class RegularFile
{
    /// <summary>True when <paramref name="path"/> is absent or names a regular file (after symbolic links).</summary>
    public static bool IsRegularOrAbsent(string path) => Kind(path) is FileKind.Absent or FileKind.Regular;

    public enum FileKind { Absent, Regular, Directory, Special }

    public static FileKind Kind(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Absent;
        if (!OperatingSystem.IsLinux()) return FileKind.Regular; // .NET reads no file type elsewhere; Windows has no pipes in the file system
        try
        {
            // statx has one layout on every Linux architecture, unlike stat.
            int mode = ModeOf(path);
            if (mode < 0) return File.Exists(path) ? FileKind.Special : FileKind.Absent;
            mode &= 0xF000;
            return mode switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                _ => FileKind.Special,
            };
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return FileKind.Regular;
        }
    }

    static unsafe int ModeOf(string path)
    {
        byte* buf = stackalloc byte[256];
        if (Statx(AtFdCwd, path, 0, StatxType, buf) != 0) return -1;
        return *(ushort*)(buf + 28); // stx_mode
    }

    const int AtFdCwd = -100;
    const uint StatxType = 0x1;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
