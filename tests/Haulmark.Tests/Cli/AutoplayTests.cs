/*
 * Starts the game with --autoplay under a time bound that ends before a job is done, then reads
 * what the run left behind: exit code, stderr, the state dump and the progress file. Each test has
 * its own temporary home, handed to GameProcess.Run, and the game's config folder is found under
 * it. No --settings is passed, so progress lands in autoplay-settings.json there.
 */
using System.Text.Json;
using Haulmark.Tests.Support;

namespace Haulmark.Tests.Cli;

/// <summary><c>--autoplay</c> as a user starts it: a separate game process, headless.</summary>
public sealed class AutoplayTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "haulmark-autoplay-" + Guid.NewGuid().ToString("N"));

    public AutoplayTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Fact]
    public void From_the_splash_it_starts_the_level_itself_and_a_bound_that_comes_first_is_one_line_and_exit_1_in_its_own_settings()
    {
        string dump = Path.Combine(_home, "state.json");
        var (exit, output, error) = GameProcess.Run(_home, "--headless", "--autoplay", "--seconds", "20", "--dump-state", dump);

        Assert.Equal(1, exit);
        Assert.Equal("", output);
        // Empty pieces are dropped, so the closing newline does not count as a second line.
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("haulmark: --autoplay: the run reached its bound after 20 s with 0 of ", line);
        // The dump is there to read although the run ended with exit code 1.
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        // It clicked the garage's start button: the level is running, the pickup driven.
        Assert.Equal("Level01", state.RootElement.GetProperty("scene").GetString());
        Assert.Equal(0, state.RootElement.GetProperty("selectedCar").GetInt32());
        // Its progress went to a file of its own; the player's settings were never made.
        string config = Path.Combine(_home, "config", "haulmark");
        Assert.True(File.Exists(Path.Combine(config, "autoplay-settings.json")));
        Assert.False(File.Exists(Path.Combine(config, "settings.json")));
    }

    [Fact]
    public void Its_own_progress_complete_from_an_earlier_run_it_starts_the_jobs_over_instead_of_ending_at_once()
    {
        string config = Path.Combine(_home, "config", "haulmark");
        Directory.CreateDirectory(config);
        string own = Path.Combine(config, "autoplay-settings.json");
        // A progress equal to JobsInGame means no job is left, so a run that kept it would have
        // nothing to play.
        File.WriteAllText(own, "{\"CURRENT_MISSION\": " + Haulmark.Game.Autopilot.Autopilot.JobsInGame + "}");

        var (exit, _, error) = GameProcess.Run(_home, "--headless", "--autoplay", "--seconds", "5");

        Assert.Equal(1, exit);
        Assert.StartsWith("haulmark: --autoplay: the run reached its bound after 5 s with 0 of ", error);
        using var progress = JsonDocument.Parse(File.ReadAllText(own));
        // Zero here shows that the stored progress was put back in the file, not merely passed
        // over.
        Assert.Equal(0, progress.RootElement.GetProperty("CURRENT_MISSION").GetInt32());
    }
}
