using System.Globalization;
using Haulmark.Tests.Support;

namespace Haulmark.Tests.Cli;

/// <summary>
/// Level01 in a process of its own, headless, with <c>--profile</c>: after its first two seconds of game time
/// (about the bench's warm-up) no frame allocates, through the gift button's first blink (3 s), the message button's
/// (10 s), the path followers' first wait at a pause point (a minute in) and three minutes of the ad network, the
/// traffic and the walkers. The runtime makes some objects once per process
/// on their first use (default comparers, a lambda's cached delegate, a thread's storage for per-thread statics); in
/// the test host the test framework has made most of them long before, so only a fresh process shows them.
/// </summary>
public sealed class FreshProcessAllocationTests : IDisposable
{
    private const int Frames = 8000;

    /// <summary>Frames of the load and the first renders, 2 s of game time at the headless host's 25 ms.</summary>
    private const int WarmupFrames = 80;

    private readonly string _home = Path.Combine(Path.GetTempPath(), "haulmark-fresh-" + Guid.NewGuid().ToString("N"));

    public FreshProcessAllocationTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Fact]
    public void A_fresh_headless_level01_allocates_nothing_after_its_first_two_seconds_for_three_minutes()
    {
        var (exit, output, error) = GameProcess.Run(_home, "--headless", "--scene", "Level01", "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--profile", "--settings", Path.Combine(_home, "settings.json"));

        Assert.True(exit == 0, $"exit {exit}: {error}");
        Assert.StartsWith($"{Frames} frames, ", output, StringComparison.Ordinal);
        // | whole frame | µs per frame | µs per game second | share | B allocated | frames allocating | last |
        string row = Assert.Single(output.Split('\n'), l => l.StartsWith("| whole frame |", StringComparison.Ordinal));
        string[] cells = row.Split('|', StringSplitOptions.TrimEntries);
        Assert.True(long.Parse(cells[5], CultureInfo.InvariantCulture) > 0, "the load allocates, and the profiler counts it");
        long last = long.Parse(cells[7], CultureInfo.InvariantCulture);
        Assert.True(last < WarmupFrames, $"frame {last} allocated; the last allocations:\n{output[output.IndexOf("The last", StringComparison.Ordinal)..]}");
    }
}
