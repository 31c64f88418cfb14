/*
 * Pins down when clip events fire as a clip plays, wraps, ends, is rewound or is frozen. Each test
 * builds a clip with timed events, puts it on a rig from AnimationTestKit, plays it and steps a
 * HeadlessHost by a fixed frame time. The rig's EventRecorder logs the calls in order with their
 * frame number, and the tests compare that log, often together with the state's time.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests;

public class AnimationEventTests
{
    // 1/8 s frames are exact in binary, so clip times land exactly on event times.
    private const float Frame = 0.125f;

    [Fact]
    public void Loop_events_fire_once_per_pass_including_the_start_and_the_end_of_each_pass()
    {
        using var host = new HeadlessHost(Frame);
        var clip = AnimationTestKit.Hold("loop", Vector3.Zero, 1f)
            .AddEvent(0f, "Mark", "start").AddEvent(0.5f, "Mark", "mid").AddEvent(1f, "Mark", "end");
        var (_, player, rec) = AnimationTestKit.Rig(clip);
        player.Play("loop");
        // That is two full passes and half of a third, so the last pass gets as far as "mid" and
        // has no "end".
        host.RunFrames(20); // 2.5 s of clip time

        Assert.Equal(
            ["start", "mid", "end", "start", "mid", "end", "start", "mid"],
            rec.Labels());
        // Frame 1 covers 0 … 0.125 (start), frame 4 reaches 0.5, frame 8 reaches 1.0 and the next pass begins.
        Assert.Equal([1L, 4, 8, 8, 12, 16, 16, 20], rec.Calls.ConvertAll(c => c.Frame));
    }

    [Fact]
    public void A_long_frame_fires_every_event_it_jumps_over_in_time_order()
    {
        using var host = new HeadlessHost(0.3f);
        // The events are added out of order on purpose. Frame 1 covers 0 to 0.3 and fires a, b and
        // c sorted by time; frame 2 covers 0.3 to 0.6 and fires d.
        var clip = new AnimationClip("once", AnimationWrapMode.Once) { Length = 1f }
            .AddEvent(0.2f, "Mark", "b").AddEvent(0.1f, "Mark", "a").AddEvent(0.25f, "Mark", "c").AddEvent(0.35f, "Mark", "d");
        var (_, player, rec) = AnimationTestKit.Rig(clip);
        player.Play("once");
        host.Frame();
        Assert.Equal(["a", "b", "c"], rec.Labels());
        host.Frame();
        Assert.Equal(["a", "b", "c", "d"], rec.Labels());
    }

    [Fact]
    public void A_frame_spanning_several_passes_of_a_short_loop_fires_once_per_pass()
    {
        using var host = new HeadlessHost(0.3f);
        // One 0.3 s frame holds three 0.1 s passes, which reach the event at 0.05, 0.15 and 0.25 s
        // of running time.
        var clip = new AnimationClip("tick", AnimationWrapMode.Loop) { Length = 0.1f }.AddEvent(0.05f, "Ping");
        var (_, player, rec) = AnimationTestKit.Rig(clip);
        player.Play("tick");
        host.Frame();
        Assert.Equal(3, rec.Calls.Count);
        // Three whole passes bring the time back to the start; the tolerance is there because 0.3
        // and 0.1 are not exact in binary.
        Assert.Equal(0.0f, player["tick"]!.Time, 4);
    }

    [Fact]
    public void Events_across_the_loop_wrap_fire_once_each()
    {
        using var host = new HeadlessHost(0.25f);
        var clip = new AnimationClip("wrap", AnimationWrapMode.Loop) { Length = 1f }
            .AddEvent(0.0625f, "Mark", "early").AddEvent(0.9375f, "Mark", "late");
        var (_, player, rec) = AnimationTestKit.Rig(clip);
        player.Play("wrap");
        player["wrap"]!.Time = 0.875f; // the next frame crosses "late", the wrap and "early"
        host.Frame();
        Assert.Equal(["late", "early"], rec.Labels());
        // 0.875 + 0.25 = 1.125, which wraps to 0.125. The next three frames run from there to
        // 0.875 and meet no event; the fourth crosses the wrap again.
        Assert.Equal(0.125f, player["wrap"]!.Time);
        host.RunFrames(3);
        Assert.Equal(["late", "early"], rec.Labels());
        host.Frame();
        Assert.Equal(["late", "early", "late", "early"], rec.Labels());
    }

    /// <summary>
    /// Both modes reach the end at frame 8 and then run 16 more frames, which must not fire the
    /// event again. Once stops and resets its time to 0, while ClampForever keeps playing at 1; the
    /// node keeps the end pose in both.
    /// </summary>
    [Theory]
    [InlineData(AnimationWrapMode.Once, false, 0f)]
    [InlineData(AnimationWrapMode.ClampForever, true, 1f)]
    public void The_end_event_of_a_clamped_clip_fires_once_and_the_last_pose_stays(AnimationWrapMode mode, bool stillPlaying, float time)
    {
        using var host = new HeadlessHost(Frame);
        var clip = new AnimationClip("lift", mode) { Length = 1f }.AddEvent(1f, "Mark", "done");
        clip.Track().Position(0f, Vector3.Zero).Position(1f, new Vector3(0, 2, 0));
        var (node, player, rec) = AnimationTestKit.Rig(clip);
        player.Play("lift");
        host.RunFrames(24);
        Assert.Equal(["done"], rec.Labels());
        Assert.Equal(8L, rec.Calls[0].Frame);
        Assert.Equal(new Vector3(0, 2, 0), node.LocalPosition);
        Assert.Equal(stillPlaying, player.IsPlaying("lift"));
        Assert.Equal(time, player["lift"]!.Time);
    }

    [Fact]
    public void An_event_argument_reaches_the_operation_and_a_missing_receiver_does_not_stop_playback()
    {
        using var log = MemoryLogSink.Attach();
        using var host = new HeadlessHost(Frame);
        var clip = new AnimationClip("c", AnimationWrapMode.Once) { Length = 0.5f }
            .AddEvent(0.125f, "NobodyHasThis").AddEvent(0.25f, "Mark", "arg");
        var (_, player, rec) = AnimationTestKit.Rig(clip);
        player.Play("c");
        host.RunFrames(4);
        // The unknown operation comes due in frame 1 and costs one logged error; playback goes on
        // and "Mark" arrives in frame 2.
        Assert.Equal([(2L, "Mark", (object?)"arg")], rec.Calls);
        Assert.Equal(1, log.CountOf(LogLevel.Error));
    }

    [Fact]
    public void An_event_that_restarts_its_own_clip_ends_that_pass()
    {
        using var host = new HeadlessHost(0.3f);
        var clip = new AnimationClip("again", AnimationWrapMode.Once) { Length = 1f }
            .AddEvent(0.1f, "Mark", "first").AddEvent(0.2f, "Mark", "second");
        var (_, player, rec) = AnimationTestKit.Rig(clip);
        rec.OnCall = label =>
        {
            // The recorder stores a call before it invokes OnCall, so the count is 1 during the
            // very first event. The check keeps the second pass from rewinding again.
            if (label == "first" && rec.Calls.Count == 1) player.Rewind("again");
        };
        player.Play("again");
        host.Frame(); // "first" rewinds: "second" of the abandoned pass is not fired
        Assert.Equal(["first"], rec.Labels());
        host.Frame(); // the new pass fires both
        Assert.Equal(["first", "first", "second"], rec.Labels());
    }

    [Fact]
    public void Time_scale_zero_freezes_clips_and_their_events()
    {
        using var host = new HeadlessHost(Frame);
        var clip = AnimationTestKit.Hold("loop", Vector3.Zero, 1f).AddEvent(0.5f, "Ping");
        var (_, player, rec) = AnimationTestKit.Rig(clip);
        player.Play("loop");
        host.RunFrames(2);
        host.World.Time.TimeScale = 0f;
        // At normal speed these 20 frames would add 2.5 s and pass the event at 0.5 several times.
        host.RunFrames(20);
        Assert.Empty(rec.Calls);
        Assert.Equal(0.25f, player["loop"]!.Time);
    }
}
