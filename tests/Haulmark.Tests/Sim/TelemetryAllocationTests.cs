/*
 * Builds a scene, adds a ScenarioDriver and a TelemetryRecorder to its vehicle, and counts the
 * bytes the current thread allocates while frames run. A warm-up comes first, so start-up
 * allocations fall outside the count. The sample count and final speed then show that the measured
 * frames really recorded and drove.
 */
using Haulmark.Engine;
using Haulmark.Sim;

namespace Haulmark.Tests.Sim;

/// <summary>The scenario driver and the telemetry add no allocation to a driving step.</summary>
public sealed class TelemetryAllocationTests
{
    /// <summary>The launch (with the once-a-second top-speed test) and the circle driver's pursuit, on a pickup and a truck.</summary>
    [Theory]
    [InlineData("pickup", "launch", 20f)]
    [InlineData("sand", "circle", 5f)]
    public void ADrivingStepWithDriverAndRecorderAllocatesNothing(string vehicleName, string scenarioName, float moving)
    {
        SimVehicles.TryParse(vehicleName, out var vehicle);
        var scenario = Enum.Parse<Scenario>(scenarioName);
        using var host = new HeadlessHost(SimRunner.Step);
        host.World.Time.FixedDeltaTime = SimRunner.Step;
        SimScene? scene = null;
        var pose = SimRunner.StartPose(scenario, vehicle);
        host.World.Scenes.Register("Alloc", _ => scene = SimScene.Build(vehicle, pose.Position, pose.Rotation));
        host.World.Scenes.LoadNow("Alloc");
        var driver = scene!.Vehicle.AddComponent<ScenarioDriver>();
        driver.scenario = scenario;
        driver.duration = 100f;
        var recorder = scene.Vehicle.AddComponent<TelemetryRecorder>();
        recorder.Prepare(2000, scene.Surfaces);
        host.RunFrames(300);

        // The lowest of four rounds is kept: a one-off allocation spoils a single round, while one
        // made in every step shows in all four.
        long least = long.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(200);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        // 300 warm-up frames plus 4 × 200 measured ones: one sample per frame, below the 2000
        // given to Prepare.
        Assert.Equal(1100, recorder.Count);
        Assert.True(recorder.Samples[^1].Speed > moving, "the vehicle is driving");
    }
}
