/*
 * Writes each script to a file in a temporary directory, runs it through the simulation for four
 * seconds, and checks the non-finite count of the run and the driver controls in its last sample.
 * Each test case has its own instance and directory, which Dispose deletes together with the
 * script.
 */
using Haulmark.Sim;

namespace Haulmark.Tests.Sim;

/// <summary>Well-formed scripts with absurd values drive a real vehicle in <c>sim</c> without a single non-finite value.</summary>
public sealed class ExtremeInputTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "haulmark-extreme-" + Guid.NewGuid().ToString("N"));

    public ExtremeInputTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// 3.4028235e38 is the largest finite float: doubling it gives infinity, and infinity minus
    /// infinity gives NaN. An input that reaches the physics unlimited would therefore soon spoil
    /// the recorded values.
    /// </summary>
    [Theory]
    [InlineData("pickup", "0 key down W\n0 axis Handbrake -3.4028235e38\n")]
    [InlineData("pickup", "0 key down W\n0 axis Handbrake 3.4028235e38\n1 axis Handbrake off\n")]
    [InlineData("pickup", "0 axis Vertical 3.4028235e38\n0 axis Horizontal -3.4028235e38\n2 axis Horizontal 1e30\n")]
    [InlineData("pickup", "0 axis Vertical 1\n0 axis Brake -1e30\n0 axis Clutch 1e30\n1.5 axis Clutch -3.4028235e38\n")]
    [InlineData("pickup", "0 key down W\n0.5 pointer 3.4028235e38 -3.4028235e38\n0.5 wheel 3.4028235e38\n1 axis Mouse X 3.4028235e38\n1 tilt 1\n")]
    [InlineData("sand", "0 key down W\n0 axis Handbrake -3.4028235e38\n0 axis Horizontal 3.4028235e38\n")]
    [InlineData("sand", "0 axis Vertical -3.4028235e38\n0 axis Brake 3.4028235e38\n2 axis Vertical 1e30\n")]
    public void Every_recorded_value_stays_finite(string vehicleName, string script)
    {
        Assert.True(SimVehicles.TryParse(vehicleName, out var vehicle));
        string path = Path.Combine(_dir, "extreme.txt");
        File.WriteAllText(path, script);

        // The latest command in the scripts comes at 2 s, so every extreme value has at least two
        // seconds to act.
        var run = SimRunner.Run(new SimOptions { Vehicle = vehicle, Scenario = Scenario.script, InputScriptPath = path, ScriptSeconds = 4f }, out string? error);

        Assert.Null(error);
        Assert.NotNull(run);
        Assert.Equal(0, run!.Figures.NanCount);
        var last = run.Samples[^1];
        // Whatever the script asks for, pedals must end within 0 to 1 and steering within -1 to 1.
        Assert.InRange(last.Throttle, 0f, 1f);
        Assert.InRange(last.Brake, 0f, 1f);
        Assert.InRange(last.Clutch, 0f, 1f);
        Assert.InRange(last.Steering, -1f, 1f);
    }
}
