/*
 * Runs 120 headless frames of the proving ground and looks for the report on stdout: the frame
 * count must open it, and the named table rows must appear in it. The measured times are not
 * checked, since they differ from machine to machine.
 */
using Haulmark.Tests.Support;

namespace Haulmark.Tests.Cli;

/// <summary><c>--profile</c>: a run ends with the table of where its frames went.</summary>
public sealed class ProfileOptionTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "haulmark-profile-" + Guid.NewGuid().ToString("N"));

    public ProfileOptionTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Fact]
    public void A_profiled_headless_run_prints_its_stages_and_components_and_the_game_speed()
    {
        var (exit, output, error) = GameProcess.Run(_home, "--headless", "--scene", "ProvingGround", "--frames", "120", "--profile",
            "--settings", Path.Combine(_home, "settings.json"));

        Assert.True(exit == 0, $"exit {exit}: {error}");
        Assert.StartsWith("120 frames, ", output, StringComparison.Ordinal);
        Assert.Contains("game seconds per wall second", output, StringComparison.Ordinal);
        // Rows are matched with their bars, so a label must fill its cell exactly, including the
        // indent of the component row.
        foreach (var row in new[] { "| input poll |", "| physics step |", "|   fixed: Wheel |", "| render |", "| whole frame |" })
            Assert.Contains(row, output, StringComparison.Ordinal);
    }
}
