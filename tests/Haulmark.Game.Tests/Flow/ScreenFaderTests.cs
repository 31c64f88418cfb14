/*
 * Checks the screen fader's timing and its message on completion. A request goes through the
 * static ScreenFader.Execute to the current instance, which moves the image's alpha a little each
 * frame, then snaps it to the goal, goes idle and sends the named message to the target node.
 * FlowRig supplies the fader and MessageLog notes each message with its frame, so tests can check
 * both that it came and when.
 */
using Haulmark.Engine;

namespace Haulmark.Game.Tests.Flow;

public sealed class ScreenFaderTests
{
    [Fact]
    public void A_fade_out_at_60_fps_closes_in_exponentially_and_tells_its_target_in_the_frame_alpha_reaches_095()
    {
        using var rig = new FlowRig();
        var log = new Node("Target").AddComponent<MessageLog>();
        rig.Host.Frame();
        ScreenFader.Execute(FadeStatus.fadeOut, log.Node, "OnFadeOutFinised");
        long started = rig.World.Time.FrameCount;

        float expected = 0f;
        while (log.Received.Count == 0)
        {
            Assert.True(rig.World.Time.FrameCount - started < 200, "the fade never finished");
            rig.Host.Frame();
            // Repeats the fade by hand: each frame closes 1.5/60 = 0.025 of what is left, giving
            // 0.025, then 0.049375. The comparison stops at 0.95, because from there the fader
            // jumps to 1.
            expected += (1f - expected) * (1.5f / 60f);
            if (expected < 0.95f) Assert.Equal(expected, rig.Image.Color.A, 4);
        }

        long frames = rig.World.Time.FrameCount - started;
        // 1 − (1 − 1.5/60)^n ≥ 0.95 first at n = 119: about two seconds.
        Assert.Equal(119, frames);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), rig.Image.Color);
        Assert.Equal(FadeStatus.idle, rig.Fader.fadeStatus);
        Assert.Equal([("OnFadeOutFinised", rig.World.Time.FrameCount)], log.Received);
        rig.Host.RunFrames(30);
        Assert.Single(log.Received);
        // After a fade out the image has to stay enabled, or the black screen would vanish.
        Assert.True(rig.Image.Enabled);
    }

    [Fact]
    public void A_fade_in_clears_the_screen_then_hides_the_image_and_a_fade_at_its_goal_completes_on_the_next_frame()
    {
        using var rig = new FlowRig(alpha: 1f);
        var log = new Node("Target").AddComponent<MessageLog>();
        ScreenFader.Execute(FadeStatus.fadeIn, log.Node, "OnFadeInFinised");
        rig.Host.RunWhile(() => log.Received.Count == 0, 300);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), rig.Image.Color);
        Assert.False(rig.Image.Enabled);

        // The alpha is already 0, so there is nothing to fade, yet the caller still gets its
        // message.
        ScreenFader.Execute(FadeStatus.fadeIn, log.Node, "OnFadeInFinised");
        rig.Host.Frame();
        Assert.Equal(2, log.Received.Count);
    }

    [Fact]
    public void A_fade_stands_still_while_the_time_scale_is_0_and_goes_on_when_it_is_raised()
    {
        using var rig = new FlowRig();
        rig.World.Time.TimeScale = 0f;
        ScreenFader.Execute(FadeStatus.fadeOut);
        rig.Host.RunFrames(120);
        Assert.Equal(0f, rig.Image.Color.A);
        Assert.Equal(FadeStatus.fadeOut, rig.Fader.fadeStatus);

        rig.World.Time.TimeScale = 1.5f;
        rig.Host.Frame();
        // The rate of 1.5 is multiplied by the scaled frame time, 1.5/60, so the first moving
        // frame gives 0.0375.
        Assert.Equal(1.5f * 1.5f / 60f, rig.Image.Color.A, 4);
    }

    [Fact]
    public void A_second_request_replaces_the_first_whose_message_is_never_sent()
    {
        using var rig = new FlowRig();
        var first = new Node("First").AddComponent<MessageLog>();
        var second = new Node("Second").AddComponent<MessageLog>();
        ScreenFader.Execute(FadeStatus.fadeOut, first.Node, "OnFadeOutFinised");
        rig.Host.RunFrames(60);
        // After 60 frames alpha is about 0.78, well short of the 0.95 that would have sent the
        // first message.
        float halfway = rig.Image.Color.A;
        ScreenFader.Execute(FadeStatus.fadeOut, second.Node, "OnFadeOutFinised");
        rig.Host.Frame();
        // The new fade goes on from where the old one was.
        Assert.True(rig.Image.Color.A > halfway);
        rig.Host.RunFrames(200);
        Assert.Empty(first.Received);
        Assert.Single(second.Received);
    }

    [Fact]
    public void A_target_destroyed_during_the_fade_gets_nothing_and_the_fader_still_goes_idle()
    {
        using var rig = new FlowRig();
        using var log = MemoryLogSink.Attach();
        var target = new Node("Target").AddComponent<MessageLog>();
        ScreenFader.Execute(FadeStatus.fadeOut, target.Node, "OnFadeOutFinised");
        rig.Host.RunFrames(30);
        // Thirty frames into a fade of 119, so the message is still pending when its target goes.
        target.Node.Destroy();
        rig.Host.RunFrames(200);
        Assert.Equal(FadeStatus.idle, rig.Fader.fadeStatus);
        Assert.Equal(1f, rig.Image.Color.A);
        // A vanished target counts as a normal outcome and must not be logged as an error.
        Assert.Equal(0, log.CountOf(LogLevel.Error));
    }

    [Fact]
    public void Without_a_fader_a_request_does_nothing()
    {
        using var host = new HeadlessHost();
        // The instance is static, so it must be empty even after tests that had a fader; otherwise
        // the request would reach theirs.
        Assert.Null(ScreenFader.instance);
        var target = new Node("Target").AddComponent<MessageLog>();
        ScreenFader.Execute(FadeStatus.fadeOut, target.Node, "OnFadeOutFinised");
        // Far beyond the 119 frames a fade out takes, so a late message would show up.
        host.RunFrames(300);
        Assert.Empty(target.Received);
    }
}
