using System.Runtime.InteropServices;

namespace Haulmark.Cli;

/// <summary>Tells regular files from devices and pipes, which the .NET file API does not distinguish.</summary>
internal static partial class PathKinds
{
    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1;
    private const ushort S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;

    /// <summary>The kind of <paramref name="path"/> (links followed).</summary>
    public static PathKind Of(string path)
    {
        if (Directory.Exists(path)) return PathKind.Folder;
        if (!File.Exists(path)) return PathKind.Missing;
        if (!OperatingSystem.IsLinux()) return PathKind.File;
        ushort? mode = Mode(path);
        if (mode is not { } m) return PathKind.File;
        return (m & S_IFMT) switch
        {
            S_IFREG => PathKind.File,
            S_IFDIR => PathKind.Folder,
            _ => PathKind.Special,
        };
    }

    // statx(2) has the same layout on every architecture; stx_mode is the 16-bit field at byte 28.
    private static unsafe ushort? Mode(string path)
    {
        byte* buffer = stackalloc byte[256];
        try
        {
            if (statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return *(ushort*)(buffer + 28);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
