using BenchmarkDotNet.Attributes;
using Haulmark.Content.Vehicles;
using Haulmark.Engine;
using Haulmark.Content.Scenes;
using Haulmark.Sim;

namespace Haulmark.Benchmarks;

/// <summary>
/// The pickup's fixed step on the proving ground, one headless frame per 0.02 s step (controller, drivetrain, four
/// wheels with their sub-steps and casts, body, drag, and the physics step of the world). <see cref="LaunchTo100"/>
/// is the mean step of a full-throttle launch from rest to 100 km/h (about 620 steps, ops counted per step);
/// <see cref="AtRest"/> the worst case, a parked truck whose wheels run 20 sub-steps each. Both must report 0 B
/// allocated; <see cref="VehicleFleetBenchmarks"/> measures many trucks.
/// </summary>
[MemoryDiagnoser]
public class VehicleStepBenchmarks
{
    /// <summary>Steps of a launch from rest to a little past 100 km/h with the pickup's tuning.</summary>
    public const int LaunchSteps = 640;

    private HeadlessHost _launch = null!;
    private HeadlessHost _rest = null!;

    /// <summary>The proving ground with <paramref name="trucks"/> pickups, switched on and settled for 2 s.</summary>
    internal static HeadlessHost Track(int trucks, out ProvingGround ground)
    {
        var host = new HeadlessHost(SimRunner.Step);
        host.World.Time.FixedDeltaTime = SimRunner.Step;
        ProvingGround? g = null;
        host.World.Scenes.Register("Bench", _ =>
        {
            g = ProvingGroundScene.Build(false, ProvingGroundScene.StartPosition, System.Numerics.Quaternion.Identity);
            for (int i = 1; i < trucks; i++)
            {
                // A grid of parked pickups on the grass beside the straight, 8 m apart.
                var p = new System.Numerics.Vector3(-30f - 8f * (i % 8), 0.75f, 160f + 8f * (i / 8));
                PickupTemplate.Create(p, System.Numerics.Quaternion.Identity, g.Surfaces).AddComponent<VehicleSwitchOn>();
            }
        });
        host.World.Scenes.LoadNow("Bench");
        ground = g!;
        host.RunFrames(100);
        return host;
    }

    [GlobalSetup(Targets = [nameof(AtRest)])]
    public void SetupRest() => _rest = Track(1, out _);

    [IterationSetup(Target = nameof(LaunchTo100))]
    public void SetupLaunch()
    {
        _launch?.Dispose();
        _launch = Track(1, out _);
        _launch.World.GetInput().Virtual.SetAxis(DefaultInputAxes.Vertical, 1f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _launch?.Dispose();
        _rest?.Dispose();
    }

    /// <summary>A full-throttle launch from rest to 100 km/h; the time reported is per step.</summary>
    [Benchmark(OperationsPerInvoke = LaunchSteps)]
    [InvocationCount(1)]
    public void LaunchTo100()
    {
        for (int i = 0; i < LaunchSteps; i++) _launch.Frame();
    }

    /// <summary>One step of a parked pickup (the most tire sub-steps).</summary>
    [Benchmark]
    public void AtRest() => _rest.Frame();
}
