/*
 * Checks how frame time is turned into fixed steps, and what the clock reads while they run. Each
 * test sets a frame length on a HeadlessHost, runs frames, and compares the world's step count or
 * clock with figures worked out by hand or in double arithmetic. Time left over from one frame
 * carries into the next, so the theory checks the running total after every frame and not just at
 * the end.
 */
using Haulmark.Engine.Tests.Support;

namespace Haulmark.Engine.Tests.Behaviour;

public class FixedStepTests
{
    /// <summary>
    /// After every frame the number of fixed steps run so far is floor(total scaled time / step), where the total is
    /// worked out in exact decimal arithmetic from the frame time (capped at 1/3 s) and the scale: float rounding of
    /// the frame time or the step neither loses a step at a boundary nor accumulates into drift.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 1.0, 0.02, 600)]
    [InlineData(1.0 / 60, 1.5, 0.02, 10_000)]
    [InlineData(0.02, 1.0, 0.02, 500)]
    [InlineData(0.05, 1.0, 0.02, 200)]
    [InlineData(1.0 / 30, 1.0, 1.0 / 60, 300)]
    [InlineData(1.0 / 144, 1.0, 1.0 / 60, 1440)]
    [InlineData(0.25, 1.0, 0.1, 200)]
    [InlineData(0.25, 1.0, 0.05, 200)]
    [InlineData(0.1, 0.5, 0.02, 300)]
    [InlineData(1.0 / 60, 2.0, 0.01, 600)]
    [InlineData(1.0 / 60, 0.0, 0.02, 100)]
    [InlineData(1.0, 1.0, 0.02, 30)]
    [InlineData(0.5, 3.0, 0.02, 30)]
    public void Steps_run_so_far_are_the_whole_steps_in_the_scaled_time_so_far(double frameTime, double scale, double step, int frames)
    {
        using var host = new HeadlessHost((float)frameTime);
        host.World.Time.TimeScale = (float)scale;
        host.World.Time.FixedDeltaTime = (float)step;
        var probe = new Node("n").AddComponent(new Probe());
        var cappedFrame = Math.Min(frameTime, 1.0 / 3);
        // A frame of 0.05 s with 0.02 s steps holds 2.5, so it may run 2 or 3 but never 4.
        var maxPerFrame = (int)Math.Ceiling(cappedFrame * scale / step);

        long previous = 0;
        for (var f = 1; f <= frames; f++)
        {
            host.Frame();
            // The small addition keeps a quotient that should be whole, but rounds to just under
            // it, from being floored one too low. With 0.25 s frames and 0.1 s steps the totals go
            // 2, 5, 7, 10.
            var expected = (long)Math.Floor(f * cappedFrame * scale / step + 1e-9);
            var steps = host.World.Time.FixedStepCount;
            Assert.True(expected == steps, $"frame {f}: {steps} steps, expected {expected}");
            Assert.InRange(steps - previous, 0, maxPerFrame);
            previous = steps;
        }
        // Each counted step must also have reached the component.
        Assert.Equal(previous, probe.Fixeds);
    }

    [Fact]
    public void A_long_frame_counts_as_a_third_of_a_second_and_bounds_the_steps()
    {
        using var host = new HeadlessHost(5f);
        var p = new Node("n").AddComponent(new Probe());
        host.Frame();

        Assert.Equal(1f / 3f, host.World.Time.FrameDeltaTime);
        // A third of a second holds 16.67 steps of 0.02 s, where the uncapped 5 s would hold 250.
        Assert.Equal(16, host.World.Time.FixedStepCount);
        Assert.Equal(1f / 3f, (float)host.World.Time.UnscaledSeconds);
        Assert.Equal(16, p.Fixeds);
    }

    [Fact]
    public void Inside_a_fixed_step_the_clock_reads_the_step_and_outside_the_frame()
    {
        using var host = new HeadlessHost(0.05f);
        var seen = new List<(float dt, bool inStep)>();
        var p = new Node("n").AddComponent(new Probe());
        p.OnHook = (_, hook) =>
        {
            if (hook is "FixedUpdate" or "Update") seen.Add((Time.DeltaTime, host.World.Time.InFixedStep));
        };
        host.Frame();

        // Two steps use 0.04 s of the 0.05 s frame; the update then sees the full frame length,
        // not the 0.01 s left.
        Assert.Equal([(0.02f, true), (0.02f, true), (0.05f, false)], seen);
    }

    [Fact]
    public void A_new_step_length_applies_from_the_next_step()
    {
        using var host = new HeadlessHost(0.1f);
        host.Frame();
        Assert.Equal(5, host.World.Time.FixedStepCount);
        host.World.Time.FixedDeltaTime = 0.05f;
        host.RunFrames(2);
        // Two more frames of 0.1 s give two steps of 0.05 s each: 5 + 4 = 9. The steps already run
        // are not counted afresh.
        Assert.Equal(9, host.World.Time.FixedStepCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Time.FixedDeltaTime = 0f);
    }
}
