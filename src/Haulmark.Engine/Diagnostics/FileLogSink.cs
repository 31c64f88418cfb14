namespace Haulmark.Engine;

/// <summary>
/// Appends each line, prefixed by an ISO-8601 UTC timestamp, to a log file. The file (and its folder) is
/// opened on the first line, not at construction. If it cannot be opened or written, one note goes to
/// standard error (or the note writer given) and the sink drops every later line; it never throws.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Lock gate = new();
    private readonly TextWriter? noteWriter;
    private StreamWriter? stream;
    private char[] line = new char[256];
    private bool failed;
    private bool disposed;

    /// <summary>Creates a sink for <paramref name="path"/>; <paramref name="noteWriter"/> null means standard error.</summary>
    public FileLogSink(string path, TextWriter? noteWriter = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        this.noteWriter = noteWriter;
    }

    /// <summary>The log file's path.</summary>
    public string Path { get; }

    /// <summary>True once opening or writing the file failed; later lines are dropped.</summary>
    public bool Failed
    {
        get
        {
            lock (gate)
            {
                return failed;
            }
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string text) => Write(level, (text ?? string.Empty).AsSpan());

    /// <inheritdoc />
    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        DateTime now = DateTime.UtcNow;
        lock (gate)
        {
            if (failed || disposed)
            {
                return;
            }

            try
            {
                stream ??= Open(Path);
                int length = LogFormat.TimestampedLine(ref line, now, level, text);
                stream.WriteLine(line.AsSpan(0, length));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
            {
                failed = true;
                CloseStream();
                Note("[warning] Could not write the log file " + Path + ": " + e.Message + "; file logging is off.");
            }
        }
    }

    /// <summary>Closes the file. Lines written afterwards are dropped.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            CloseStream();
        }
    }

    private static StreamWriter Open(string path)
    {
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        // Flushed per line so that the last lines before a crash are on disk.
        return new StreamWriter(file, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
    }

    private void CloseStream()
    {
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
        }

        stream = null;
    }

    private void Note(string line)
    {
        try
        {
            (noteWriter ?? Console.Error).WriteLine(line);
        }
        catch (IOException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
