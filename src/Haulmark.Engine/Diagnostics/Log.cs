namespace Haulmark.Engine;

/// <summary>
/// The game's log. Every line goes to every attached sink. By default the sinks are standard error
/// (<c>[info] text</c>) and the log file <see cref="DefaultFilePath"/> (timestamped, opened on the first line).
/// Safe to call from any thread; never throws.
/// </summary>
public static class Log
{
    private static readonly Lock gate = new();

    // Copy-on-write: writers read the array without locking; changes replace it under the lock.
    private static volatile ILogSink[] sinks;
    private static StderrLogSink? stderrSink;
    private static FileLogSink? fileSink;

    static Log()
    {
        stderrSink = new StderrLogSink();
        fileSink = new FileLogSink(DefaultFilePath);
        sinks = [stderrSink, fileSink];
    }

    /// <summary>
    /// The default log file: <c>$XDG_STATE_HOME/haulmark/haulmark.log</c>, or
    /// <c>~/.local/state/haulmark/haulmark.log</c> when that variable is unset or not absolute.
    /// </summary>
    public static string DefaultFilePath =>
        System.IO.Path.Combine(UserDirectories.StateHome, "haulmark", "haulmark.log");

    /// <summary>
    /// Least severe level shown on standard error (the log file keeps every line). The game shows only
    /// warnings and errors in the player's terminal unless it runs as a development build.
    /// </summary>
    public static LogLevel StderrMinimumLevel
    {
        get => stderrSink?.MinimumLevel ?? LogLevel.Info;
        set
        {
            var sink = stderrSink;
            if (sink != null) sink.MinimumLevel = value;
        }
    }

    /// <summary>The log file in use, or null when lines go to no file.</summary>
    public static string? FilePath => fileSink?.Path;

    /// <summary>
    /// Writes a line only to the log file (e.g. a stack trace behind a one-line message to the player).
    /// </summary>
    public static void Detail(string text)
    {
        var file = fileSink;
        if (file == null) return;
        try
        {
            file.Write(LogLevel.Error, text ?? string.Empty);
        }
        catch (Exception)
        {
            // Same rule as every other line: logging never fails its caller.
        }
    }

    /// <summary>Logs an information line.</summary>
    public static void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Logs a warning line.</summary>
    public static void Warning(string text) => Write(LogLevel.Warning, text);

    /// <summary>Logs an error line.</summary>
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an information line formatted without allocating (see <see cref="LogText"/>).</summary>
    public static void Info(ref LogText text) => Write(LogLevel.Info, ref text);

    /// <summary>Logs a warning line formatted without allocating (see <see cref="LogText"/>).</summary>
    public static void Warning(ref LogText text) => Write(LogLevel.Warning, ref text);

    /// <summary>Logs an error line formatted without allocating (see <see cref="LogText"/>).</summary>
    public static void Error(ref LogText text) => Write(LogLevel.Error, ref text);

    private static void Write(LogLevel level, ref LogText text)
    {
        Write(level, text.Text);
        text.Release();
    }

    /// <summary>
    /// Sends one line to every sink. A sink that throws is skipped. The standard error and file sinks write it
    /// without allocating; the span is not kept.
    /// </summary>
    public static void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        ILogSink[] current = sinks;
        for (int i = 0; i < current.Length; i++)
        {
            try
            {
                current[i].Write(level, text);
            }
            catch (Exception)
            {
                // Logging must never fail its caller; a broken sink only loses its own line.
            }
        }
    }

    /// <summary>Sends one line to every sink. A sink that throws is skipped.</summary>
    public static void Write(LogLevel level, string text)
    {
        text ??= string.Empty;
        ILogSink[] current = sinks;
        for (int i = 0; i < current.Length; i++)
        {
            try
            {
                current[i].Write(level, text);
            }
            catch (Exception)
            {
                // Logging must never fail its caller; a broken sink only loses its own line.
            }
        }
    }

    /// <summary>Attaches a sink (no effect if it is already attached).</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate)
        {
            if (Array.IndexOf(sinks, sink) < 0)
            {
                AddLocked(sink);
            }
        }
    }

    /// <summary>Detaches a sink (no effect if it is not attached).</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            RemoveLocked(sink);
        }
    }

    /// <summary>
    /// Replaces the built-in sinks: standard error when <paramref name="toStderr"/>, and a log file at
    /// <paramref name="filePath"/> unless it is null. Sinks added with <see cref="AddSink"/> stay attached.
    /// Hosts call this at start-up; tests call <c>Configure(false, null)</c>.
    /// </summary>
    public static void Configure(bool toStderr, string? filePath)
    {
        FileLogSink? oldFile;
        lock (gate)
        {
            if (stderrSink != null)
            {
                RemoveLocked(stderrSink);
                stderrSink = null;
            }

            oldFile = fileSink;
            if (fileSink != null)
            {
                RemoveLocked(fileSink);
                fileSink = null;
            }

            if (toStderr)
            {
                stderrSink = new StderrLogSink();
                AddLocked(stderrSink);
            }

            if (filePath != null)
            {
                fileSink = new FileLogSink(filePath);
                AddLocked(fileSink);
            }
        }

        // Closed outside the lock; a line being written to it right now finishes first (the sink locks itself).
        oldFile?.Dispose();
    }

    private static void AddLocked(ILogSink sink)
    {
        var next = new ILogSink[sinks.Length + 1];
        sinks.CopyTo(next, 0);
        next[^1] = sink;
        sinks = next;
    }

    private static void RemoveLocked(ILogSink sink)
    {
        int index = Array.IndexOf(sinks, sink);
        if (index < 0)
        {
            return;
        }

        var next = new ILogSink[sinks.Length - 1];
        Array.Copy(sinks, 0, next, 0, index);
        Array.Copy(sinks, index + 1, next, index, sinks.Length - index - 1);
        sinks = next;
    }
}
