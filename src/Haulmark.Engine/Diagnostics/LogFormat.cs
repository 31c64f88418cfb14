using System.Globalization;

namespace Haulmark.Engine;

/// <summary>Shared text formatting of log lines.</summary>
internal static class LogFormat
{
    /// <summary>The level tag as written in brackets: "info", "warning", "error".</summary>
    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "unknown",
    };

    /// <summary>"[info] text".</summary>
    public static string Line(LogLevel level, string text) => "[" + Tag(level) + "] " + text;

    /// <summary>"2024-05-01T12:34:56.789Z [info] text" (ISO-8601, UTC, milliseconds).</summary>
    public static string TimestampedLine(DateTime utc, LogLevel level, string text) =>
        utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + Line(level, text);
}
