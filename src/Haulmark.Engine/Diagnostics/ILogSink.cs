namespace Haulmark.Engine;

/// <summary>
/// A destination for log lines. <see cref="Log"/> calls <see cref="Write(LogLevel, string)"/> from whatever thread logs
/// (the audio thread may log), so implementations must be thread-safe and must not throw.
/// </summary>
public interface ILogSink
{
    /// <summary>Writes one log line. <paramref name="text"/> is the message without level or timestamp.</summary>
    void Write(LogLevel level, string text);

    /// <summary>
    /// Writes one log line given as characters that are only valid during the call. A sink that can write them
    /// without making a string (the standard error and file sinks) overrides this; by default it makes one.
    /// </summary>
    void Write(LogLevel level, ReadOnlySpan<char> text) => Write(level, text.ToString());
}
