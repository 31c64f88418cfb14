namespace Haulmark.Engine;

/// <summary>
/// Shared text formatting of log lines, into a character buffer the sink keeps (grown when a line does not fit),
/// so writing a line allocates nothing.
/// </summary>
internal static class LogFormat
{
    /// <summary>Characters of "2024-05-01T12:34:56.789Z ".</summary>
    private const int TIMESTAMP_LENGTH = 25;

    /// <summary>The level tag as written in brackets: "info", "warning", "error".</summary>
    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "unknown",
    };

    /// <summary>Writes "[info] text" into <paramref name="buffer"/>; returns its length.</summary>
    public static int Line(ref char[] buffer, LogLevel level, ReadOnlySpan<char> text) => Line(ref buffer, 0, level, text);

    /// <summary>
    /// Writes "2024-05-01T12:34:56.789Z [info] text" (ISO-8601, UTC, milliseconds) into <paramref name="buffer"/>;
    /// returns its length.
    /// </summary>
    public static int TimestampedLine(ref char[] buffer, DateTime utc, LogLevel level, ReadOnlySpan<char> text)
    {
        Fit(ref buffer, TIMESTAMP_LENGTH);
        Span<char> b = buffer;
        Digits(b, 0, utc.Year, 4);
        b[4] = '-';
        Digits(b, 5, utc.Month, 2);
        b[7] = '-';
        Digits(b, 8, utc.Day, 2);
        b[10] = 'T';
        Digits(b, 11, utc.Hour, 2);
        b[13] = ':';
        Digits(b, 14, utc.Minute, 2);
        b[16] = ':';
        Digits(b, 17, utc.Second, 2);
        b[19] = '.';
        Digits(b, 20, utc.Millisecond, 3);
        b[23] = 'Z';
        b[24] = ' ';
        return Line(ref buffer, TIMESTAMP_LENGTH, level, text);
    }

    private static int Line(ref char[] buffer, int at, LogLevel level, ReadOnlySpan<char> text)
    {
        string tag = Tag(level);
        int length = at + tag.Length + 3 + text.Length;
        Fit(ref buffer, length);
        Span<char> b = buffer;
        b[at++] = '[';
        tag.CopyTo(b[at..]);
        at += tag.Length;
        b[at++] = ']';
        b[at++] = ' ';
        text.CopyTo(b[at..]);
        return length;
    }

    // The value's last `count` decimal digits, zero-padded.
    private static void Digits(Span<char> b, int at, int value, int count)
    {
        for (int i = at + count - 1; i >= at; i--)
        {
            b[i] = (char)('0' + value % 10);
            value /= 10;
        }
    }

    // Grows the buffer (keeping what it holds) to at least `length` characters.
    private static void Fit(ref char[] buffer, int length)
    {
        if (buffer.Length >= length) return;
        var bigger = new char[Math.Max(length, buffer.Length * 2)];
        buffer.CopyTo(bigger, 0);
        buffer = bigger;
    }
}
