using System.Runtime.InteropServices;
using System.Text;

namespace Haulmark.Engine;

/// <summary>
/// Reads a small user-editable text file (an input script, a torque curve) in one go, and only when it is a regular
/// file no larger than a cap. The type is checked before the file is opened: opening a named pipe blocks until a
/// writer appears and a device such as /dev/zero never ends, so neither is ever opened. A refusal is one short
/// reason ("not found", "not a regular file (a named pipe)", "larger than 64 KiB"), for the caller to put after
/// the file's name. Never throws for a bad file.
/// </summary>
public static class SmallTextFile
{
    /// <summary>
    /// Reads <paramref name="path"/> as UTF-8 text (a byte-order mark skipped) when it is a regular file of at most
    /// <paramref name="maxBytes"/> bytes; otherwise false with <paramref name="error"/> saying why.
    /// </summary>
    public static bool TryRead(string path, int maxBytes, out string text, out string error)
    {
        text = string.Empty;
        error = string.Empty;
        if (string.IsNullOrEmpty(path))
        {
            error = "no file name";
            return false;
        }

        try
        {
            string? kind = NonRegularKind(path);
            if (kind != null)
            {
                error = kind;
                return false;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // One byte beyond the cap tells a file at the cap from a longer one without trusting the reported length.
            var buffer = new byte[(int)Math.Min((long)maxBytes + 1, Math.Max(stream.Length + 1, 4096))];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes) break;
                    Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, (long)buffer.Length * 2));
                }
                int read = stream.Read(buffer, total, buffer.Length - total);
                if (read == 0) break;
                total += read;
            }
            if (total > maxBytes)
            {
                error = $"larger than {Size(maxBytes)}";
                return false;
            }

            ReadOnlySpan<byte> bytes = buffer.AsSpan(0, total);
            ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
            if (bytes.StartsWith(bom)) bytes = bytes[bom.Length..];
            text = Encoding.UTF8.GetString(bytes);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            error = "not found";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "cannot be read: " + e.Message;
            return false;
        }
    }

    /// <summary>"64 KiB", "1 MiB" or a byte count.</summary>
    private static string Size(int bytes) =>
        bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : bytes % 1024 == 0 ? $"{bytes >> 10} KiB" : $"{bytes} bytes";

    /// <summary>What <paramref name="path"/> is when it is not a regular file ("a directory", "a named pipe", ...); null for a regular file or one that does not exist (the open reports that).</summary>
    private static string? NonRegularKind(string path)
    {
        if (Directory.Exists(path)) return "not a regular file (a directory)";
        if (OperatingSystem.IsLinux()) return LinuxKind(path);
        if (OperatingSystem.IsWindows())
        {
            var info = new FileInfo(path);
            if (info.Exists && (info.Attributes & FileAttributes.Device) != 0) return "not a regular file (a device)";
        }
        return null;
    }

    // ----- the file type on Linux: statx(2), whose buffer layout is the same on every architecture -----

    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1;
    private const int STATX_BUFFER_BYTES = 256;
    private const int STATX_MODE_OFFSET = 28;
    private const int S_IFMT = 0xF000;
    private const int S_IFIFO = 0x1000;
    private const int S_IFCHR = 0x2000;
    private const int S_IFDIR = 0x4000;
    private const int S_IFBLK = 0x6000;
    private const int S_IFREG = 0x8000;
    private const int S_IFSOCK = 0xC000;

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern unsafe int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    private static unsafe string? LinuxKind(string path)
    {
        byte* buffer = stackalloc byte[STATX_BUFFER_BYTES];
        int result;
        try
        {
            // Flags 0: symbolic links are followed, so a link to a pipe counts as a pipe.
            result = Statx(AT_FDCWD, path, 0, STATX_TYPE, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without statx (older than glibc 2.28): the type cannot be checked before opening.
            return null;
        }
        // A missing or unreachable file is left to the open, which reports it.
        if (result != 0) return null;
        int mode = *(ushort*)(buffer + STATX_MODE_OFFSET) & S_IFMT;
        return mode switch
        {
            S_IFREG => null,
            S_IFIFO => "not a regular file (a named pipe)",
            S_IFCHR or S_IFBLK => "not a regular file (a device)",
            S_IFDIR => "not a regular file (a directory)",
            S_IFSOCK => "not a regular file (a socket)",
            _ => "not a regular file",
        };
    }
}
