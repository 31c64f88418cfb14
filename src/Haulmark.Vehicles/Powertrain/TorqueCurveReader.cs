using System.Text;

namespace Haulmark.Vehicles;

/// <summary>
/// Reads a small text file a block at a time, so that a loader routine can spread the read over frames. Each block
/// opens the file, reads from where the last block stopped and closes it again, so a loader that is stopped halfway
/// holds no open file. Any I/O failure, or a file longer than its limit, ends the read as failed.
/// </summary>
internal sealed class TorqueCurveReader
{
    private readonly string path;
    private readonly int blockBytes;
    private readonly int maxBytes;
    private readonly MemoryStream content = new();

    /// <summary>Reads <paramref name="path"/> in blocks of <paramref name="blockBytes"/>, at most <paramref name="maxBytes"/> in all.</summary>
    public TorqueCurveReader(string path, int blockBytes, int maxBytes)
    {
        this.path = path;
        this.blockBytes = Math.Max(1, blockBytes);
        this.maxBytes = maxBytes;
    }

    /// <summary>True once the whole file was read or the read failed.</summary>
    public bool Done { get; private set; }

    /// <summary>True when the read failed (missing or unreadable file, or too long).</summary>
    public bool Failed { get; private set; }

    /// <summary>Blocks read so far.</summary>
    public int Blocks { get; private set; }

    /// <summary>Reads the next block; sets <see cref="Done"/> at the end of the file.</summary>
    public void ReadBlock()
    {
        if (Done) return;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            stream.Seek(content.Length, SeekOrigin.Begin);
            var block = new byte[blockBytes];
            int read = stream.Read(block, 0, block.Length);
            Blocks++;
            if (read == 0)
            {
                Done = true;
                return;
            }

            content.Write(block, 0, read);
            if (content.Length > maxBytes) Fail();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail();
        }
    }

    /// <summary>The file's text (UTF-8, a byte-order mark skipped) once read.</summary>
    public string Text()
    {
        ReadOnlySpan<byte> bytes = content.GetBuffer().AsSpan(0, (int)content.Length);
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom)) bytes = bytes[bom.Length..];
        return Encoding.UTF8.GetString(bytes);
    }

    private void Fail()
    {
        Failed = true;
        Done = true;
    }
}
