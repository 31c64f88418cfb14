/*
 * Checks the path of a log line from the static Log class to its sinks: memory, stderr stream and
 * file. Log is shared by the whole process and other tests may write to it at the same time, so
 * the tests filter by thread, mark their lines with a GUID, or look only for their own text. Sinks
 * attached here are detached again in a using or finally, or they would go on collecting lines
 * from later tests. The second class covers interpolated messages, comparing their text with
 * ordinary string interpolation and measuring what they allocate.
 */
using System.Globalization;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests.Behaviour;

public class LogTests
{
    [Fact]
    public void EveryLevelReachesAnAttachedSinkWithExactText()
    {
        // By default the sink keeps only lines logged by the thread that attached it, which is
        // what allows the whole list to be compared.
        using var sink = MemoryLogSink.Attach();

        Log.Info("loaded Garage");
        Log.Warning("torque curve missing, using default");
        Log.Error("unknown scene \"Level99\"");

        Assert.Equal(
            new[]
            {
                (LogLevel.Info, "loaded Garage"),
                (LogLevel.Warning, "torque curve missing, using default"),
                (LogLevel.Error, "unknown scene \"Level99\""),
            },
            sink.Entries);
        Assert.True(sink.Contains(LogLevel.Warning, "torque curve missing, using default"));
        // Same text under another level: a match needs both.
        Assert.False(sink.Contains(LogLevel.Error, "torque curve missing, using default"));

        sink.Clear();
        Assert.Equal(0, sink.Count);
    }

    [Fact]
    public void DisposedSinkNoLongerReceivesLines()
    {
        var sink = MemoryLogSink.Attach();
        sink.Dispose();

        Log.Info("after detach");

        Assert.Equal(0, sink.Count);
    }

    [Fact]
    public void ThreadFilterKeepsOnlyTheCreatingThreadsLines()
    {
        // Unique per run, so a line from a test running alongside cannot satisfy the sink that
        // takes every thread's lines.
        string marker = "worker line " + Guid.NewGuid();
        using var own = MemoryLogSink.Attach();
        using var all = MemoryLogSink.Attach(threadFilter: false);

        var worker = new Thread(() => Log.Info(marker));
        worker.Start();
        worker.Join();
        Log.Info(marker + " main");

        // Contains compares the whole text. The main thread's line begins with the marker, yet
        // does not count as a match for it.
        Assert.False(own.Contains(LogLevel.Info, marker));
        Assert.True(own.Contains(LogLevel.Info, marker + " main"));
        Assert.True(all.Contains(LogLevel.Info, marker));
        Assert.True(all.Contains(LogLevel.Info, marker + " main"));
    }

    [Fact]
    public void ConcurrentLoggingLosesNoLinesAndKeepsFileLinesWhole()
    {
        using var dir = new TempDirectory();
        string marker = "burst " + Guid.NewGuid() + " ";
        const int threads = 8;
        const int perThread = 500;
        // The lines come from worker threads, which the default filter would drop.
        using var sink = MemoryLogSink.Attach(threadFilter: false);
        using var file = new FileLogSink(dir.File("burst.log"));
        Log.AddSink(file);
        try
        {
            var workers = new Thread[threads];
            for (int t = 0; t < threads; t++)
            {
                // The loop variable is shared by all the lambdas, so each thread needs its own
                // copy to keep its number.
                int id = t;
                workers[t] = new Thread(() =>
                {
                    for (int i = 0; i < perThread; i++)
                    {
                        Log.Warning(marker + id + "/" + i);
                    }
                });
            }

            foreach (var w in workers)
            {
                w.Start();
            }

            foreach (var w in workers)
            {
                w.Join();
            }
        }
        finally
        {
            // Detached before the file is disposed below, so no other test's line is sent to a
            // closed sink.
            Log.RemoveSink(file);
        }

        int seen = 0;
        foreach (var (level, text) in sink.Entries)
        {
            if (level == LogLevel.Warning && text.StartsWith(marker, StringComparison.Ordinal))
            {
                seen++;
            }
        }

        // 8 threads with 500 lines each make 4000.
        Assert.Equal(threads * perThread, seen);
        // Closes the file before it is read. The using disposes it once more at the end of the
        // test, so a second Dispose must do no harm.
        file.Dispose();
        // Tests running alongside may add their own lines to the file; every line of ours must be whole.
        var ours = new List<string>();
        foreach (string line in File.ReadAllLines(dir.File("burst.log")))
        {
            if (line.Contains(marker, StringComparison.Ordinal))
            {
                ours.Add(line);
            }
        }

        Assert.Equal(threads * perThread, ours.Count);
        // Anchored at both ends, so two lines run together or one cut short would not match.
        Assert.All(ours, line => Assert.Matches(@"^\S+Z \[warning\] burst \S+ \d+/\d+$", line));
    }

    [Fact]
    public void StderrSinkWritesLevelTagAndText()
    {
        var writer = new StringWriter();
        var sink = new StderrLogSink(writer);

        sink.Write(LogLevel.Info, "a");
        sink.Write(LogLevel.Warning, "b");
        sink.Write(LogLevel.Error, "c");

        // The writer ends lines in the platform's way, so line ends are evened out before
        // comparing.
        Assert.Equal("[info] a\n[warning] b\n[error] c\n", writer.ToString().Replace("\r\n", "\n"));
    }

    [Fact]
    public void StderrSinkBelowItsMinimumLevelLeavesTheLineToTheOtherSinks()
    {
        var writer = new StringWriter();
        // The minimum is inclusive: Info is dropped, while Warning itself is written.
        var sink = new StderrLogSink(writer) { MinimumLevel = LogLevel.Warning };

        sink.Write(LogLevel.Info, "progress");
        sink.Write(LogLevel.Warning, "b");
        sink.Write(LogLevel.Error, "c");

        Assert.Equal("[warning] b\n[error] c\n", writer.ToString().Replace("\r\n", "\n"));
    }

    [Fact]
    public void FileSinkOpensLazilyAndPrefixesAnIsoUtcTimestamp()
    {
        using var dir = new TempDirectory();
        // Neither subdirectory exists yet, so the first write has to create them as well as the
        // file.
        string path = Path.Combine(dir.Path, "state", "haulmark", "haulmark.log");
        using var sink = new FileLogSink(path);
        Assert.False(File.Exists(path));

        // A second of slack on both sides, since the stamp is cut to milliseconds and could
        // otherwise fall just before the time taken here.
        DateTime before = DateTime.UtcNow.AddSeconds(-1);
        sink.Write(LogLevel.Error, "boom");
        sink.Write(LogLevel.Info, "second");

        // Read while the sink is still open, so a line must have reached the file by the time
        // Write returns.
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" [error] boom", lines[0]);
        Assert.EndsWith(" [info] second", lines[1]);
        string stamp = lines[0][..lines[0].IndexOf(' ')];
        // The quoted Z is matched as a plain character and says nothing about the zone. The styles
        // make the result UTC, without which the comparison with UtcNow could be off by the local
        // offset.
        DateTime parsed = DateTime.ParseExact(stamp, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        Assert.InRange(parsed, before, DateTime.UtcNow.AddSeconds(1));
    }

    [Fact]
    public void ConfigureRoutesLinesToTheGivenFile()
    {
        using var dir = new TempDirectory();
        string path = dir.File("configured.log");
        string marker = "configured " + Guid.NewGuid();
        try
        {
            Log.Configure(toStderr: false, filePath: path);
            Log.Info(marker);
        }
        finally
        {
            // Drops the file even when the test fails, since the configuration is process-wide.
            Log.Configure(toStderr: false, filePath: null);
        }

        // Other tests may log into the file meanwhile; ours must be there exactly once.
        Assert.Single(File.ReadAllLines(path), line => line.EndsWith(" [info] " + marker, StringComparison.Ordinal));
    }
}

/// <summary>
/// Interpolated log lines: the text string interpolation makes, formatted without allocating. Alone, so that no other
/// test's sink that records every thread's lines is attached while the allocation is measured.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public class InterpolatedLogTests
{
    [Fact]
    public void LinesReadAsTheSameInterpolationMadeAsAString()
    {
        using var sink = MemoryLogSink.Attach();
        int n = 42;
        float f = 3.14159f;
        double d = -0.5;
        string? none = null;
        var v = new System.Numerics.Vector3(1f, 2.5f, -3f);
        var level = LogLevel.Warning;
        char c = 'x';
        bool b = true;
        long big = long.MinValue;
        var t = new DateTime(2026, 12, 25, 3, 4, 5, 678, DateTimeKind.Utc);
        string longer = new('a', 300);

        // Built by the compiler's own string interpolation under the same culture as the log
        // calls, so the decimal sign agrees on any machine. The cases cover padding on either
        // side, a width smaller than its text (which cuts nothing), null, format strings and
        // spans.
        string[] expected =
        [
            $"Camera index: {n}",
            $"{f:F2} m/s, {d}, {f}",
            $"[{n,6}] [{n,-6}] [{"ab",4}] [{"ab",-4}] [{"long text",3}]",
            $"none: '{none}'",
            $"{v} {level} {c} {b} {big}",
            $"{n:X8} {f:E3} {t:O}",
            $"{"span".AsSpan()} and {"span".AsSpan(),6}",
            $"{longer}{n}{longer}",
        ];
        Log.Info($"Camera index: {n}");
        Log.Info($"{f:F2} m/s, {d}, {f}");
        Log.Warning($"[{n,6}] [{n,-6}] [{"ab",4}] [{"ab",-4}] [{"long text",3}]");
        Log.Error($"none: '{none}'");
        Log.Info($"{v} {level} {c} {b} {big}");
        Log.Info($"{n:X8} {f:E3} {t:O}");
        Log.Info($"{"span".AsSpan()} and {"span".AsSpan(),6}");
        Log.Info($"{longer}{n}{longer}");

        Assert.Equal(expected, sink.Entries.Select(e => e.Text));
        Assert.Equal([LogLevel.Info, LogLevel.Info, LogLevel.Warning, LogLevel.Error], sink.Entries.Take(4).Select(e => e.Level));
    }

    [Fact]
    public void LinesWithNumbersAndNamesAllocateNothingInTheFileAndTheStreamSinks()
    {
        using var dir = new TempDirectory();
        string path = dir.File("allocation.log");
        var file = new FileLogSink(path);
        // The stream throws its bytes away, so the sink's formatting and writing still run without
        // any output.
        var stream = new StderrLogSink(new StreamWriter(Stream.Null));
        Log.AddSink(file);
        Log.AddSink(stream);
        try
        {
            int index = 7;
            string wheel = "FRONT_LEFT", tires = "truck";
            float speed = 42.5f;
            long allocated = Allocations.SteadyState(() =>
            {
                Log.Info($"Camera index: {index}");
                Log.Info($"{wheel} Tire data loaded: {tires}");
                Log.Warning($"{speed:F1} km/h after {index,3} s");
                Log.Info("Using defalut tires data");
            });

            // Strictly zero: a single boxed number or temporary string in any of the four calls
            // would show up here.
            Assert.Equal(0, allocated);
        }
        finally
        {
            Log.RemoveSink(stream);
            Log.RemoveSink(file);
            file.Dispose();
        }

        // Other tests log into the file meanwhile; ours are there as the interpolation reads.
        string[] lines = File.ReadAllLines(path);
        // The speed is formatted by interpolation because its decimal sign follows the culture.
        // The index, padded to width 3, gives two extra spaces before the 7.
        foreach (var line in new[] { " [info] Camera index: 7", " [info] FRONT_LEFT Tire data loaded: truck", " [warning] " + $"{42.5f:F1} km/h after   7 s" })
            Assert.Contains(lines, l => l.EndsWith(line, StringComparison.Ordinal));
    }
}
