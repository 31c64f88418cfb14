using Haulmark.Engine;

namespace Haulmark.Engine.Tests.Support;

/// <summary>
/// Collects the log lines written on the creating thread while it is alive, as "level: text".
/// Other tests run in parallel on other threads, so lines from other threads are ignored.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly object Gate = new();
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly Action<string, string> _handler;
    private readonly List<string> _lines = new();

    public LogCapture()
    {
        _handler = OnLine;
        lock (Gate) Log.Sink += _handler;
    }

    /// <summary>Every captured line, "level: text".</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    /// <summary>Texts of the captured error lines.</summary>
    public List<string> Errors => Texts("error");

    /// <summary>Texts of the captured lines of one level.</summary>
    public List<string> Texts(string level)
    {
        var prefix = level + ": ";
        var result = new List<string>();
        foreach (var line in Lines)
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal)) result.Add(line[prefix.Length..]);
        }
        return result;
    }

    private void OnLine(string level, string text)
    {
        if (Environment.CurrentManagedThreadId != _thread) return;
        lock (_lines) _lines.Add($"{level}: {text}");
    }

    public void Dispose()
    {
        lock (Gate) Log.Sink -= _handler;
    }
}
