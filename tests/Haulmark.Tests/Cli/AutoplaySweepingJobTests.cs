using System.Text.Json;
using Haulmark.Game.Autopilot;
using Haulmark.Tests.Support;

namespace Haulmark.Tests.Cli;

/// <summary>The autopilot plays the sweeping job end to end, headless, from a settings file whose progress is at it.</summary>
public sealed class AutoplaySweepingJobTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "haulmark-autoplay-sweep-" + Guid.NewGuid().ToString("N"));

    public AutoplaySweepingJobTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>A fact that runs once the autopilot may be asked for three jobs (the command line accepts up to <see cref="Autopilot.JobsInGame"/>).</summary>
    private sealed class ThreeJobsFactAttribute : FactAttribute
    {
        public ThreeJobsFactAttribute()
        {
            if (JobsInGame() < 3) Skip = "the autopilot is not asked for the third job yet (Autopilot.JobsInGame is " + JobsInGame() + ")";
        }

        private static int JobsInGame() => Autopilot.JobsInGame;
    }

    [ThreeJobsFact]
    public void It_sweeps_every_leaf_and_ends_the_last_job()
    {
        string settings = Path.Combine(_home, "progress.json");
        File.WriteAllText(settings, "{\"CURRENT_MISSION\": 2}");
        string dump = Path.Combine(_home, "state.json");
        var (exit, _, stderr) = GameProcess.Run(_home, "--headless", "--autoplay", "--jobs", "3", "--seconds", "1800",
            "--settings", settings, "--dump-state", dump);
        string log = File.ReadAllText(Path.Combine(_home, "state", "haulmark", "haulmark.log"));

        Assert.True(exit == 0, $"exit {exit}: {stderr} {Tail(log)}");
        Assert.Contains("Job done: \"Street Sweeping\" at ", log, StringComparison.Ordinal);
        Assert.Contains("Autopilot: jobs done: 3 in ", log, StringComparison.Ordinal);
        Assert.DoesNotContain("a leaf left the world", log, StringComparison.Ordinal);
        using var progress = JsonDocument.Parse(File.ReadAllText(settings));
        Assert.Equal(3, progress.RootElement.GetProperty("CURRENT_MISSION").GetInt32());
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        // The closing message was closed: the game runs on with every job done.
        Assert.Equal(JsonValueKind.Null, state.RootElement.GetProperty("mission").ValueKind);
        Assert.Equal(1.5, state.RootElement.GetProperty("timeScale").GetDouble(), 3);
    }

    private static string Tail(string text) => text.Length > 3000 ? text[^3000..] : text;
}
