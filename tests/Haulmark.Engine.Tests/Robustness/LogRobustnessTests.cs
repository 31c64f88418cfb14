/*
 * Checks that logging trouble stays inside the logger: a log file that cannot be opened and a sink
 * that throws must not disturb the caller or the other sinks.
 */
using Haulmark.Engine;

namespace Haulmark.Engine.Tests.Robustness;

public class LogRobustnessTests
{
    [Fact]
    public void UnopenableLogFileIsReportedOnceAndNeverThrows()
    {
        using var dir = new TempDirectory();
        // A regular file where the log folder should be makes creating the folder fail, even as root.
        File.WriteAllText(dir.File("blocker"), "");
        var notes = new StringWriter();
        using var sink = new FileLogSink(Path.Combine(dir.Path, "blocker", "haulmark.log"), notes);

        // Three writes, each of which could fail, to show that the note is written once and not
        // per message.
        sink.Write(LogLevel.Info, "one");
        sink.Write(LogLevel.Error, "two");
        sink.Write(LogLevel.Warning, "three");

        Assert.True(sink.Failed);
        string[] noteLines = notes.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(noteLines);
        Assert.StartsWith("[warning] Could not write the log file ", noteLines[0]);
    }

    [Fact]
    public void ThrowingSinkDoesNotStopOtherSinksOrTheCaller()
    {
        var broken = new ThrowingSink();
        // Added before the memory sink, so that a failure here would come ahead of the delivery
        // being checked.
        Log.AddSink(broken);
        try
        {
            using var sink = MemoryLogSink.Attach();
            Log.Error("still delivered");
            Assert.True(sink.Contains(LogLevel.Error, "still delivered"));
        }
        finally
        {
            // The sink list is shared by the whole process, so the broken sink has to go even when
            // an assertion fails, or it would stay for later tests.
            Log.RemoveSink(broken);
        }
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string text) => throw new InvalidOperationException("sink is broken");
    }
}
