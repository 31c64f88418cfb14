namespace Haulmark.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Ordinary progress information.</summary>
    Info,

    /// <summary>Something unexpected that the game recovered from.</summary>
    Warning,

    /// <summary>Something failed; the game carries on without it.</summary>
    Error,
}
