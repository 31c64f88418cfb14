namespace Haulmark.Engine.Tests;

/// <summary>The profiler's allocation figures: where a frame allocated, how much, and in which frame.</summary>
public sealed class FrameProfilerTests
{
    /// <summary>Allocates once, in its update of the given profiler frame, and keeps what that allocation took.</summary>
    private sealed class OneOffAllocator : Component
    {
        public long AtFrame = -1;
        public long Bytes;
        public byte[]? Kept;

        protected internal override void Update()
        {
            if (World.Profiler!.Frames != AtFrame) return;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Kept = new byte[100];
            Bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    /// <summary>Cells of the report's row named <paramref name="name"/>: bytes, frames allocating, last frame.</summary>
    private static (long Bytes, long Frames, string Last) Row(string report, string name)
    {
        string row = Assert.Single(report.Split('\n'), l => l.StartsWith($"| {name} |", StringComparison.Ordinal));
        string[] cells = row.Split('|', StringSplitOptions.TrimEntries);
        return (long.Parse(cells[5]), long.Parse(cells[6]), cells[7]);
    }

    [Fact]
    public void An_allocation_is_put_on_its_component_its_stage_and_its_frame_and_host_work_between_frames_apart()
    {
        using var host = new HeadlessHost();
        var profiler = new FrameProfiler();
        host.World.Profiler = profiler;
        var allocator = new Node("allocator").AddComponent<OneOffAllocator>();
        allocator.AtFrame = 30;
        host.RunFrames(20);
        // Made by the "host" between two frames: counted before frame 20.
        var kept = new Node("between");
        host.RunFrames(20);

        Assert.True(allocator.Bytes > 100, "the test's allocation was made");
        string report = profiler.Report();
        Assert.Equal((allocator.Bytes, 1L, "30"), Row(report, "  update: OneOffAllocator"));
        var stage = Row(report, "per-frame callbacks");
        Assert.Equal("30", stage.Last);
        Assert.True(stage.Bytes >= allocator.Bytes);
        Assert.Equal(stage.Bytes, profiler.AllocatedBytes(FrameProfiler.Stage.UpdateCallbacks));
        Assert.Equal("30", Row(report, "whole frame").Last);
        var between = Row(report, "between frames (the host's loop)");
        Assert.Equal(("20", 1L), (between.Last, between.Frames));
        Assert.Equal(between.Bytes, profiler.BetweenFramesAllocatedBytes);
        Assert.Contains($"| 30 | per-frame callbacks: {typeof(OneOffAllocator).FullName} | {allocator.Bytes} |", report, StringComparison.Ordinal);
        GC.KeepAlive(kept);
    }
}
