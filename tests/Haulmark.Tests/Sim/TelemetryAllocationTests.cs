using Haulmark.Engine;
using Haulmark.Scenes;
using Haulmark.Sim;

namespace Haulmark.Tests.Sim;

/// <summary>The scenario driver and the telemetry add no allocation to a driving step.</summary>
public sealed class TelemetryAllocationTests
{
    [Fact]
    public void ADrivingStepWithDriverAndRecorderAllocatesNothing()
    {
        using var host = new HeadlessHost(SimRunner.Step);
        host.World.Time.FixedDeltaTime = SimRunner.Step;
        ProvingGround? ground = null;
        host.World.Scenes.Register("Alloc", _ => ground = ProvingGroundScene.Build(false, ProvingGroundScene.StartPosition, System.Numerics.Quaternion.Identity));
        host.World.Scenes.LoadNow("Alloc");
        var recorder = ground!.Pickup.AddComponent<TelemetryRecorder>();
        recorder.Prepare(2000, ground.Surfaces);
        var driver = ground.Pickup.AddComponent<ScenarioDriver>();
        driver.scenario = Scenario.launch;
        driver.duration = 100f;
        host.RunFrames(300);

        long least = long.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(200);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        Assert.Equal(1100, recorder.Count);
        Assert.True(recorder.Samples[^1].Speed > 20f, "the pickup is driving");
    }
}
