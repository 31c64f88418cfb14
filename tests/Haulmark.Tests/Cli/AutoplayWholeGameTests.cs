/*
 * Runs the whole game once in a headless process and checks the three records it leaves: the log,
 * the progress file and the state dump. Without --jobs the autopilot goes on until all three jobs
 * are done, and 3600 s is the bound it must beat. The order of the jobs is read from the log, by a
 * pattern that takes out each name and time.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Haulmark.Tests.Support;

namespace Haulmark.Tests.Cli;

/// <summary>The autopilot plays the whole game, headless, from a fresh settings file: all three jobs in turn.</summary>
public sealed class AutoplayWholeGameTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "haulmark-autoplay-all-" + Guid.NewGuid().ToString("N"));

    public AutoplayWholeGameTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Fact]
    public void It_plays_the_three_jobs_from_the_garage_to_the_end_of_the_last()
    {
        string settings = Path.Combine(_home, "progress.json");
        string dump = Path.Combine(_home, "state.json");
        var (exit, _, stderr) = GameProcess.Run(_home, "--headless", "--autoplay", "--seconds", "3600", "--settings", settings,
            "--dump-state", dump);
        string log = File.ReadAllText(Path.Combine(_home, "state", "haulmark", "haulmark.log"));

        // The log is read beforehand so that a failure can quote its tail beside stderr.
        Assert.True(exit == 0, $"exit {exit}: {stderr} {Tail(log)}");
        // Each job's completion with its game time, in the game's order, then the autopilot's own end.
        var done = Regex.Matches(log, "Job done: \"([^\"]+)\" at ([0-9.]+) s of game time");
        Assert.Equal(3, done.Count);
        Assert.Equal(["Sand Haul", "Brick Haul", "Street Sweeping"], done.Select(m => m.Groups[1].Value).ToArray());
        // The pattern only lets a dot stand as decimal point, so the parsing must not depend on
        // the machine's culture.
        var times = done.Select(m => double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.True(times[0] < times[1] && times[1] < times[2], string.Join(", ", times));
        Assert.Contains("Autopilot: jobs done: 3 in ", log, StringComparison.Ordinal);
        using var progress = JsonDocument.Parse(File.ReadAllText(settings));
        Assert.Equal(3, progress.RootElement.GetProperty("CURRENT_MISSION").GetInt32());
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        // With progress at 3 there is no next job to offer, so the dump has null for the mission.
        Assert.Equal(JsonValueKind.Null, state.RootElement.GetProperty("mission").ValueKind);
    }

    private static string Tail(string text) => text.Length > 3000 ? text[^3000..] : text;
}
