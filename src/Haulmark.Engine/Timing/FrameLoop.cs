using System.Diagnostics;

namespace Haulmark.Engine;

/// <summary>
/// Runs one frame of a world in the fixed order every host uses:
/// input; fixed steps (callbacks, physics, contact callbacks, fixed-step waits); per-frame callbacks;
/// delayed calls and routines; animation; late callbacks; render; audio; end of frame (destroys, scene switches).
/// </summary>
public static class FrameLoop
{
    /// <summary>Runs one frame of <paramref name="world"/> that took <paramref name="realFrameTime"/> seconds.</summary>
    public static void RunFrame(World world, float realFrameTime)
    {
        world.MakeCurrent();
        var t = world.Time;
        var profiler = world.Profiler;
        long frameStart = profiler != null ? profiler.BeginFrame() : 0, mark = frameStart;
        var real = Math.Clamp(float.IsNaN(realFrameTime) ? 0f : realFrameTime, 0f, GameTime.MaxFrameTime);
        t.UnscaledDeltaTime = real;
        t.UnscaledSeconds += real;
        t.FrameCount++;

        // 1. input, scaled frame time
        world.Input?.Poll(real);
        if (profiler != null) mark = profiler.Lap(FrameProfiler.Stage.Input, mark);
        var dt = real * t.TimeScale;
        t.FrameDeltaTime = dt;

        // 2. fixed steps. A step that is due within the tolerance runs and the accumulator snaps to 0 (below), so the
        // float rounding of frame times and steps neither drops a step at a boundary nor builds up into drift.
        t.Accumulator += dt;
        var step = t.FixedDeltaTime;
        world.Physics?.BeforeFixedSteps();
        while (t.Accumulator + StepTolerance(step) >= step)
        {
            t.Accumulator -= step;
            t.InFixedStep = true;
            t.FixedSeconds += step;
            t.FixedStepCount++;
            try
            {
                if (profiler != null) { mark = Stopwatch.GetTimestamp(); profiler.AddFixedStep(); }
                world.RunFixed();
                if (profiler != null) mark = profiler.Lap(FrameProfiler.Stage.FixedCallbacks, mark);
                world.Physics?.Step(step);
                if (profiler != null) mark = profiler.Lap(FrameProfiler.Stage.PhysicsStep, mark);
                world.Physics?.DispatchCallbacks();
                world.Scheduler.ResumeFixedStepWaiters();
                if (profiler != null) mark = profiler.Lap(FrameProfiler.Stage.ContactCallbacks, mark);
            }
            finally
            {
                t.InFixedStep = false;
            }
            step = t.FixedDeltaTime;
        }
        if (t.Accumulator < 0) t.Accumulator = 0;
        world.Physics?.AfterFixedSteps((float)(t.Accumulator / t.FixedDeltaTime));
        t.FrameSeconds += dt;
        if (profiler != null) mark = profiler.Lap(FrameProfiler.Stage.ContactCallbacks, mark);

        // 3. per-frame callbacks
        world.RunUpdate();
        if (profiler != null) mark = profiler.Lap(FrameProfiler.Stage.UpdateCallbacks, mark);

        // 4. delayed calls and routines
        world.Scheduler.RunDue();
        if (profiler != null) mark = profiler.Lap(FrameProfiler.Stage.Routines, mark);

        // 5. animation
        world.Animation?.Advance(dt);
        if (profiler != null) mark = profiler.Lap(FrameProfiler.Stage.Animation, mark);

        // 6. late callbacks
        world.RunLate();
        if (profiler != null) mark = profiler.Lap(FrameProfiler.Stage.LateCallbacks, mark);

        // 7. render, then audio
        world.Renderer?.Render(world);
        if (profiler != null) mark = profiler.Lap(FrameProfiler.Stage.Render, mark);
        world.Audio?.Update(world);
        if (profiler != null) mark = profiler.Lap(FrameProfiler.Stage.Audio, mark);

        // 8. destroys and scene switches
        world.EndOfFrame();
        if (profiler != null)
        {
            profiler.Lap(FrameProfiler.Stage.EndOfFrame, mark);
            profiler.AddFrame(Stopwatch.GetTimestamp() - frameStart, dt);
        }
    }

    /// <summary>The time tolerance, but never more than a thousandth of a (very short) step, s.</summary>
    private static double StepTolerance(double step) => Math.Min(GameTime.TimeEpsilon, step * 1e-3);
}
