/*
 * Runs the sandbox scene in a window and requires that the thread's allocation counter stands
 * still once warm-up is over. The BeforeFrame callback samples the counter, keeping the first and
 * the latest reading. The test compares them after the run and reports the first rise it saw.
 */
using Haulmark.Content.Scenes;

namespace Haulmark.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class SandboxAllocationTests
{
    [DisplayFact]
    public void A_sandbox_frame_in_a_window_allocates_nothing_after_warm_up()
    {
        using var world = new World();
        SandboxScene.Register(world);
        world.Scenes.LoadNow(SandboxScene.Name);
        // Warm up for a second of game time, so every path (the frame-rate label updates twice a second) has run, then measure.
        long before = 0, after = 0, first = -1, last = -1, previous = 0, spikeFrame = -1, spikeBytes = 0;
        double spikeTime = 0;
        var host = new WindowHost(world, new WindowHostOptions { MaxSeconds = 2.5, VSync = false, TargetFps = 0 });
        host.BeforeFrame = (h, frame) =>
        {
            var t = h.World.Time.FrameSeconds;
            if (first < 0 && t >= 1.0 && frame >= 30)
            {
                first = frame;
                before = GC.GetAllocatedBytesForCurrentThread();
            }
            // Sampling ends at 2.4 s, short of the 2.5 s limit, so the end of the run is not
            // measured.
            if (first >= 0 && t < 2.4)
            {
                last = frame;
                after = GC.GetAllocatedBytesForCurrentThread();
                if (after != previous && frame > first && spikeFrame < 0)
                {
                    // The callback runs before the frame, so a rise seen at frame 61 was allocated
                    // after frame 60's reading.
                    spikeFrame = frame;
                    spikeBytes = after - previous;
                    spikeTime = t;
                }
                previous = after;
            }
        };
        var rc = host.Run();
        Assert.True(rc == 0, $"exit code {rc} after {host.Frames} frames: {host.LastError}");
        // Also fails when measuring never began, where equal zeros would otherwise pass.
        Assert.True(last - first >= 20, $"only {last - first} frames measured");
        Assert.True(after == before, $"{after - before} B allocated over {last - first} frames, first {spikeBytes} B before frame {spikeFrame} at {spikeTime:0.000} s");
    }
}
