/*
 * Checks how many frames the host's two ways of running, by time and by condition, really run.
 */
namespace Haulmark.Engine.Tests.Behaviour;

public class HeadlessHostTests
{
    /// <summary>
    /// Any positive time runs at least one frame, hence 1 for 0.001 s.
    /// </summary>
    [Theory]
    [InlineData(1.0, 60)]
    [InlineData(0.5, 30)]
    [InlineData(0.001, 1)]
    [InlineData(0.0, 0)]
    [InlineData(-1.0, 0)]
    public void Advance_runs_the_frames_that_fit_the_time(double seconds, long frames)
    {
        using var host = new HeadlessHost();
        host.Advance(seconds);
        Assert.Equal(frames, host.World.Time.FrameCount);
    }

    [Fact]
    public void RunWhile_stops_when_the_condition_fails_or_at_the_frame_limit()
    {
        using var host = new HeadlessHost();
        // True means the condition ended the run, false that the limit did.
        Assert.True(host.RunWhile(() => Time.FrameCount < 5, 100));
        Assert.Equal(5, host.World.Time.FrameCount);
        Assert.False(host.RunWhile(() => true, 10));
        Assert.Equal(15, host.World.Time.FrameCount);
    }
}
