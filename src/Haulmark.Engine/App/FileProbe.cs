using System.Runtime.InteropServices;

namespace Haulmark.Engine;

/// <summary>
/// Tells the kind of a directory entry without opening it: opening a named pipe with no writer blocks, and
/// opening a device can have effects of its own, so the settings store looks before it opens, renames or
/// replaces anything, and the small-file reader looks before it reads. On Linux this is <c>statx(2)</c>;
/// elsewhere the framework's file and directory checks (which cannot tell pipes from files) stand in.
/// </summary>
public static unsafe partial class FileProbe
{
    // st_mode type bits, the same on every Linux architecture.
    private const int TypeMask = 0xF000;
    private const int TypeFifo = 0x1000;
    private const int TypeCharacter = 0x2000;
    private const int TypeDirectory = 0x4000;
    private const int TypeBlock = 0x6000;
    private const int TypeRegular = 0x8000;
    private const int TypeLink = 0xA000;
    private const int TypeSocket = 0xC000;

    // statx(2): its buffer has the same layout on every architecture (stx_mode, 16 bits, at byte 28).
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int StatxBufferBytes = 256;
    private const int StatxModeOffset = 28;

    private static int statxState = OperatingSystem.IsLinux() ? 0 : -1; // 0 usable, -1 not available

    /// <summary>The kind of the entry at <paramref name="path"/>; a symbolic link is reported as such, not followed.</summary>
    public static FileKind KindOf(string path) => Probe(path, followLinks: false);

    /// <summary>The kind of what <paramref name="path"/> leads to, symbolic links followed (a link to a pipe is a pipe).</summary>
    public static FileKind KindOfTarget(string path) => Probe(path, followLinks: true);

    private static FileKind Probe(string path, bool followLinks)
    {
        if (string.IsNullOrEmpty(path)) return FileKind.Missing;
        if (Volatile.Read(ref statxState) < 0) return ManagedKindOf(path, followLinks);

        byte* buffer = stackalloc byte[StatxBufferBytes];
        int result;
        try
        {
            result = Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without statx (older than glibc 2.28): the framework's checks stand in.
            Volatile.Write(ref statxState, -1);
            return ManagedKindOf(path, followLinks);
        }

        if (result != 0)
        {
            // ENOENT, ENOTDIR, EACCES on a folder, a name too long: nothing we could read or rename is there.
            return FileKind.Missing;
        }

        int mode = *(ushort*)(buffer + StatxModeOffset);
        return (mode & TypeMask) switch
        {
            TypeRegular => FileKind.Regular,
            TypeDirectory => FileKind.Directory,
            TypeLink => FileKind.SymbolicLink,
            TypeFifo => FileKind.NamedPipe,
            TypeCharacter => FileKind.CharacterDevice,
            TypeBlock => FileKind.BlockDevice,
            TypeSocket => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    /// <summary>"a named pipe", "a directory", …: the kind as warnings name it.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a directory",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.NamedPipe => "a named pipe",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    private static FileKind ManagedKindOf(string path, bool followLinks)
    {
        try
        {
            var info = new FileInfo(path);
            if (!followLinks && info.LinkTarget != null)
            {
                return FileKind.SymbolicLink;
            }

            if (Directory.Exists(path))
            {
                return FileKind.Directory;
            }

            if (info.Exists && (info.Attributes & FileAttributes.Device) != 0)
            {
                return FileKind.CharacterDevice;
            }

            return info.Exists ? FileKind.Regular : FileKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileKind.Missing;
        }
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
