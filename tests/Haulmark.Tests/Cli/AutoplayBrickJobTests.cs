using System.Text.Json;
using Haulmark.Game.Autopilot;
using Haulmark.Tests.Support;

namespace Haulmark.Tests.Cli;

/// <summary>The autopilot plays the brick job end to end, headless, from a settings file whose progress is at it.</summary>
public sealed class AutoplayBrickJobTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "haulmark-autoplay-brick-" + Guid.NewGuid().ToString("N"));

    public AutoplayBrickJobTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>A fact that runs once the autopilot may be asked for two jobs (the command line accepts up to <see cref="Autopilot.JobsInGame"/>).</summary>
    private sealed class TwoJobsFactAttribute : FactAttribute
    {
        public TwoJobsFactAttribute()
        {
            if (JobsInGame() < 2) Skip = "the autopilot is not asked for the second job yet (Autopilot.JobsInGame is " + JobsInGame() + ")";
        }

        private static int JobsInGame() => Autopilot.JobsInGame;
    }

    [TwoJobsFact]
    public void It_plays_the_brick_job_from_the_pickup_through_the_forklifts_loading_to_the_delivery()
    {
        string settings = Path.Combine(_home, "progress.json");
        File.WriteAllText(settings, "{\"CURRENT_MISSION\": 1}");
        string dump = Path.Combine(_home, "state.json");
        var (exit, _, stderr) = GameProcess.Run(_home, "--headless", "--autoplay", "--jobs", "2", "--seconds", "1200",
            "--settings", settings, "--dump-state", dump);
        string log = File.ReadAllText(Path.Combine(_home, "state", "haulmark", "haulmark.log"));

        Assert.True(exit == 0, $"exit {exit}: {stderr} {Tail(log)}");
        // The forklift drove its whole path (its last target is "WP_12") and ended the loading itself.
        int lastWaypoint = log.IndexOf("Current Waypoint: 12", StringComparison.Ordinal);
        int done = log.IndexOf("Job done: \"Brick Haul\" at ", StringComparison.Ordinal);
        Assert.True(lastWaypoint >= 0 && lastWaypoint < done, "the forklift worked before the job was done");
        Assert.DoesNotContain("ForklifController: the loading did not finish", log, StringComparison.Ordinal);
        Assert.DoesNotContain("\"Sand Haul\"", log, StringComparison.Ordinal);
        Assert.Contains("Autopilot: jobs done: 2 in ", log, StringComparison.Ordinal);
        using var progress = JsonDocument.Parse(File.ReadAllText(settings));
        Assert.Equal(2, progress.RootElement.GetProperty("CURRENT_MISSION").GetInt32());
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Level01", state.RootElement.GetProperty("scene").GetString());
        Assert.Equal(1.5, state.RootElement.GetProperty("timeScale").GetDouble(), 3);
        // The brick job's closing message was closed; the sweeping job is offered next.
        Assert.Equal("sweeper_truck", state.RootElement.GetProperty("mission").GetProperty("type").GetString());
    }

    private static string Tail(string text) => text.Length > 3000 ? text[^3000..] : text;
}
