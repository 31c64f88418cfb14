using System.Text.Json;
using Haulmark.Tests.Support;

namespace Haulmark.Tests.Cli;

/// <summary>The autopilot plays the sand job end to end, headless, as a user starts it.</summary>
public sealed class AutoplaySandJobTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "haulmark-autoplay-sand-" + Guid.NewGuid().ToString("N"));

    public AutoplaySandJobTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Theory]
    [InlineData(null)] // a fresh settings file: the automatic gearbox
    [InlineData(1)] // the manual gearbox chosen in the garage earlier: the driver shifts with the gear keys
    public void It_plays_the_sand_job_from_the_garage_start_button_to_its_closing_message(int? transmission)
    {
        string settings = Path.Combine(_home, "progress.json");
        if (transmission is { } t) File.WriteAllText(settings, "{\"KEY_TRANSMISSION\": " + t + "}");
        string dump = Path.Combine(_home, "state.json");
        var (exit, _, stderr) = GameProcess.Run(_home, "--headless", "--autoplay", "--jobs", "1", "--seconds", "1200",
            "--settings", settings, "--dump-state", dump);
        string error = File.ReadAllText(Path.Combine(_home, "state", "haulmark", "haulmark.log"));

        Assert.True(exit == 0, $"exit {exit}: {stderr} {Tail(error)}");
        // The job's completion with its game time, then the autopilot's own end.
        Assert.Contains("Job done: \"Sand Haul\" at ", error, StringComparison.Ordinal);
        Assert.Contains("Autopilot: jobs done: 1 in ", error, StringComparison.Ordinal);
        int gate = error.IndexOf("Scene \"Garage\" replaced", StringComparison.Ordinal);
        Assert.True(gate >= 0 && gate < error.IndexOf("Scene \"Level01\" replaced", StringComparison.Ordinal), "it went through the garage");
        using var progress = JsonDocument.Parse(File.ReadAllText(settings));
        Assert.Equal(1, progress.RootElement.GetProperty("CURRENT_MISSION").GetInt32());
        Assert.Equal(transmission ?? 0, progress.RootElement.GetProperty("KEY_TRANSMISSION").GetInt32());
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        // The closing message was read and closed: the game runs on with the next job, the brick job, current.
        Assert.Equal("Level01", state.RootElement.GetProperty("scene").GetString());
        var mission = state.RootElement.GetProperty("mission");
        Assert.Equal("brick_truck", mission.GetProperty("type").GetString());
        Assert.Equal("offered", mission.GetProperty("stage").GetString());
        Assert.Equal(1.5, state.RootElement.GetProperty("timeScale").GetDouble(), 3);
    }

    private static string Tail(string text) => text.Length > 3000 ? text[^3000..] : text;
}
