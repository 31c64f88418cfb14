using System.Runtime.InteropServices;

namespace Haulmark.Engine;

/// <summary>What a directory entry is, read without opening it.</summary>
internal enum FileKind
{
    /// <summary>Nothing at the path (or the path cannot be looked up at all).</summary>
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    NamedPipe,
    CharacterDevice,
    BlockDevice,
    Socket,
    Other,
}

/// <summary>
/// Tells the kind of a directory entry without opening it: opening a named pipe with no writer blocks, and
/// opening a device can have effects of its own, so the settings store looks before it opens, renames or
/// replaces anything. On Linux this is <c>lstat(2)</c>; elsewhere the framework's file and directory checks
/// (which cannot tell pipes and devices from files) stand in.
/// </summary>
internal static unsafe partial class FileProbe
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

    // Larger than struct stat on every architecture (144 bytes on x86-64, 128 on the generic layout).
    private const int StatBufferBytes = 512;

    private static int lstatEntry = OperatingSystem.IsLinux() ? 0 : -1; // 0 untried/lstat, 1 __lxstat, -1 none

    /// <summary>The kind of the entry at <paramref name="path"/>; a symbolic link is reported as such, not followed.</summary>
    public static FileKind KindOf(string path)
    {
        int modeOffset = ModeOffset();
        if (modeOffset < 0 || Volatile.Read(ref lstatEntry) < 0)
        {
            return ManagedKindOf(path);
        }

        byte* buffer = stackalloc byte[StatBufferBytes];
        int result;
        try
        {
            result = Volatile.Read(ref lstatEntry) == 0 ? LStat(path, buffer) : LXStat(XStatVersion(), path, buffer);
        }
        catch (EntryPointNotFoundException) when (Volatile.Read(ref lstatEntry) == 0)
        {
            // C libraries before glibc 2.33 export lstat only as __lxstat.
            Volatile.Write(ref lstatEntry, 1);
            return KindOf(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Volatile.Write(ref lstatEntry, -1);
            return ManagedKindOf(path);
        }

        if (result != 0)
        {
            // ENOENT, ENOTDIR, EACCES on a folder, a name too long: nothing we could read or rename is there.
            return FileKind.Missing;
        }

        int mode = *(int*)(buffer + modeOffset);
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

    /// <summary>"a named pipe", "a directory", …: the kind as the settings warnings name it.</summary>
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

    // Offset of st_mode in struct stat: x86-64 has st_nlink (8 bytes) before it, the generic layout shared by
    // arm64, riscv64 and loongarch64 has it straight after st_ino. Other architectures use the managed checks.
    private static int ModeOffset()
    {
        if (!OperatingSystem.IsLinux())
        {
            return -1;
        }

        return RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64 => 16,
            _ => -1,
        };
    }

    // _STAT_VER of the old glibc entry point: 1 on x86-64, 0 on the generic layout.
    private static int XStatVersion() => RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 1 : 0;

    private static FileKind ManagedKindOf(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                return FileKind.SymbolicLink;
            }

            if (Directory.Exists(path))
            {
                return FileKind.Directory;
            }

            return info.Exists ? FileKind.Regular : FileKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileKind.Missing;
        }
    }

    [LibraryImport("libc", EntryPoint = "lstat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LStat(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "__lxstat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LXStat(int version, string path, byte* buffer);
}
