namespace Haulmark.Engine;

/// <summary>
/// Keeps log lines in memory so that tests can assert exact lines.
/// <para>
/// Thread filter: tests run in parallel and <see cref="Log"/> is process-wide, so by default a sink only
/// records lines logged on the thread that created it; lines other threads log are ignored. Pass
/// <c>threadFilter: false</c> to record lines from every thread (for code that logs from a worker thread;
/// such a sink also sees lines of tests running at the same time, so match on text unique to the test).
/// </para>
/// <para>Use <see cref="Attach"/> with <c>using</c> to add the sink to <see cref="Log"/> and remove it again.</para>
/// </summary>
public sealed class MemoryLogSink : ILogSink, IDisposable
{
    private readonly Lock gate = new();
    private readonly List<(LogLevel Level, string Text)> entries = new();
    private readonly int ownerThreadId;

    /// <summary>
    /// Creates a sink (not yet attached to <see cref="Log"/>). With <paramref name="threadFilter"/> true it
    /// records only lines written on the creating thread.
    /// </summary>
    public MemoryLogSink(bool threadFilter = true)
    {
        ThreadFilter = threadFilter;
        ownerThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>True when only lines from the creating thread are recorded.</summary>
    public bool ThreadFilter { get; }

    /// <summary>Number of recorded lines.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return entries.Count;
            }
        }
    }

    /// <summary>A snapshot of the recorded lines, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    /// <summary>Creates a sink and adds it to <see cref="Log"/>; disposing it removes it.</summary>
    public static MemoryLogSink Attach(bool threadFilter = true)
    {
        var sink = new MemoryLogSink(threadFilter);
        Log.AddSink(sink);
        return sink;
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string text)
    {
        if (ThreadFilter && Environment.CurrentManagedThreadId != ownerThreadId)
        {
            return;
        }

        lock (gate)
        {
            entries.Add((level, text));
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        // Lines of other threads are dropped before a string is made of them.
        if (ThreadFilter && Environment.CurrentManagedThreadId != ownerThreadId)
        {
            return;
        }

        Write(level, text.ToString());
    }

    /// <summary>True when a line with exactly this level and text was recorded.</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (gate)
        {
            foreach (var entry in entries)
            {
                if (entry.Level == level && string.Equals(entry.Text, text, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Number of recorded lines with this level.</summary>
    public int CountOf(LogLevel level)
    {
        lock (gate)
        {
            int n = 0;
            foreach (var entry in entries)
            {
                if (entry.Level == level)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Forgets every recorded line.</summary>
    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    /// <summary>Removes the sink from <see cref="Log"/>.</summary>
    public void Dispose() => Log.RemoveSink(this);
}
