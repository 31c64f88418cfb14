namespace Haulmark.Engine;

/// <summary>
/// Writes each line as <c>[info] text</c> / <c>[warning] text</c> / <c>[error] text</c> to standard error
/// (or to the writer given, which tests use).
/// </summary>
public sealed class StderrLogSink : ILogSink
{
    private readonly TextWriter? writer;
    private readonly Lock gate = new();
    private char[] line = new char[256];

    /// <summary>Creates a sink on <paramref name="writer"/>; null means the process's standard error.</summary>
    public StderrLogSink(TextWriter? writer = null)
    {
        this.writer = writer;
    }

    /// <summary>Least severe level written; lower lines are left to the other sinks (the log file).</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <inheritdoc />
    public void Write(LogLevel level, string text) => Write(level, (text ?? string.Empty).AsSpan());

    /// <inheritdoc />
    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        if (level < MinimumLevel) return;
        lock (gate)
        {
            try
            {
                int length = LogFormat.Line(ref line, level, text);
                // Console.Error is looked up per line so that a host redirecting it is honoured.
                (writer ?? Console.Error).WriteLine(line.AsSpan(0, length));
            }
            catch (IOException)
            {
                // A closed or broken stderr must not take the game down.
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }
}
