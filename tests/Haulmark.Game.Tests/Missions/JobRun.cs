using Haulmark.Engine;

namespace Haulmark.Game.Tests.Missions;

/// <summary>Running a job's rig on the headless host: by game time, until a condition, through a job's fade.</summary>
internal static class JobRun
{
    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public static void AdvanceGame(HeadlessHost host, float seconds)
    {
        double end = host.World.Time.Seconds + seconds;
        Assert.True(host.RunWhile(() => host.World.Time.Seconds < end - 1e-6, 100_000), "game time stands still");
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (at most a minute of host time).</summary>
    public static void RunUntil(HeadlessHost host, Func<bool> condition, string what) => Assert.True(host.RunWhile(() => !condition(), 3600), what);

    /// <summary>Runs until the screen is black and the job's message was delivered, then until the fade in ends.</summary>
    public static void RunThroughFade(HeadlessHost host, ScreenFader fader)
    {
        RunUntil(host, () => fader.fadeStatus == FadeStatus.fadeIn || fader.fadeStatus == FadeStatus.idle && fader.imageFader!.Color.A == 1f,
            "the screen went black");
        RunUntil(host, () => fader.fadeStatus == FadeStatus.idle && fader.imageFader!.Color.A == 0f, "the screen came back");
    }
}
