namespace Haulmark.Engine.Tests.Support;

internal static class LogSinkExtensions
{
    /// <summary>Texts of the error lines the sink recorded, oldest first.</summary>
    public static List<string> Errors(this MemoryLogSink sink)
    {
        var result = new List<string>();
        foreach (var (level, text) in sink.Entries)
        {
            if (level == LogLevel.Error) result.Add(text);
        }
        return result;
    }
}
