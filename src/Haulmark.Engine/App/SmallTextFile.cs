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
        if (!TryReadBytes(path, maxBytes, out byte[] buffer, out int length, out error)) return false;

        ReadOnlySpan<byte> bytes = buffer.AsSpan(0, length);
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom)) bytes = bytes[bom.Length..];
        text = Encoding.UTF8.GetString(bytes);
        return true;
    }

    /// <summary>
    /// Reads <paramref name="path"/> whole into <paramref name="buffer"/> (its first <paramref name="length"/> bytes)
    /// when it is a regular file of at most <paramref name="maxBytes"/> bytes; otherwise false with
    /// <paramref name="error"/> saying why. The type is checked first; a symbolic link is followed.
    /// </summary>
    public static bool TryReadBytes(string path, int maxBytes, out byte[] buffer, out int length, out string error)
    {
        buffer = [];
        length = 0;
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

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            // One byte beyond the cap tells a file at the cap from a longer one without trusting the reported length.
            buffer = new byte[(int)Math.Min((long)maxBytes + 1, Math.Max(stream.Length + 1, 4096))];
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
                buffer = [];
                error = $"larger than {Size(maxBytes)}";
                return false;
            }

            length = total;
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            buffer = [];
            error = "not found";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or System.Security.SecurityException)
        {
            buffer = [];
            error = "cannot be read: " + e.Message;
            return false;
        }
    }

    /// <summary>"64 KiB", "1 MiB" or a byte count.</summary>
    private static string Size(int bytes) =>
        bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : bytes % 1024 == 0 ? $"{bytes >> 10} KiB" : $"{bytes} bytes";

    /// <summary>What <paramref name="path"/> leads to when it is not a regular file ("a directory", "a named pipe", ...); null for a regular file or one that does not exist (the open reports that).</summary>
    private static string? NonRegularKind(string path) => FileProbe.KindOfTarget(path) switch
    {
        FileKind.Regular or FileKind.Missing => null,
        FileKind.Directory => "not a regular file (a directory)",
        FileKind.NamedPipe => "not a regular file (a named pipe)",
        FileKind.CharacterDevice or FileKind.BlockDevice => "not a regular file (a device)",
        FileKind.Socket => "not a regular file (a socket)",
        _ => "not a regular file",
    };
}
