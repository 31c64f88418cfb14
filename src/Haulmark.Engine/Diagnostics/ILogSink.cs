namespace Haulmark.Engine;

/// <summary>
/// A destination for log lines. <see cref="Log"/> calls <see cref="Write"/> from whatever thread logs
/// (the audio thread may log), so implementations must be thread-safe and must not throw.
/// </summary>
public interface ILogSink
{
    /// <summary>Writes one log line. <paramref name="text"/> is the message without level or timestamp.</summary>
    void Write(LogLevel level, string text);
}
