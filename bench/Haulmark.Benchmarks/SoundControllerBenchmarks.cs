using BenchmarkDotNet.Attributes;
using Haulmark.Content.Sounds;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Benchmarks;

/// <summary>
/// One headless frame of a driving truck's sound: the mixing pass of its <see cref="SoundController"/> (engine loops,
/// transmission, wind, four skid and four rolling loops, a shift click every tenth frame) and the mixer with the
/// truck's 17 sources, against the same frame with the component disabled (the mixer alone). 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class SoundControllerBenchmarks
{
    private HeadlessHost host = null!;
    private SoundController sound = null!;
    private Drivetrain drivetrain = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f);
        host.CaptureAudio(); // mix as a device would be fed
        var truck = new Node("Truck");
        truck.SetActive(false);
        var set = truck.AddComponent<Wheels>();
        set.Enabled = false;
        var wheels = new Wheel[4];
        var grass = new PhysicsMaterial("grass");
        for (int n = 0; n < 4; n++)
        {
            var pivot = new Node("Wheel" + n, truck) { LocalPosition = new((n % 2) * 1.6f - 0.8f, -0.4f, n < 2 ? 1.4f : -1.4f) };
            wheels[n] = pivot.AddComponent<Wheel>();
            wheels[n].Enabled = false;
            wheels[n].model = new Node("model", pivot);
        }
        drivetrain = truck.AddComponent<Drivetrain>();
        drivetrain.Enabled = false;
        var body = truck.AddComponent<CarDynamics>();
        body.Enabled = false;
        var table = truck.AddComponent<PhysicMaterials>();
        table.grass = grass;
        sound = truck.AddComponent<SoundController>();
        VehicleSounds.Get(VehicleSounds.Pickup).AssignTo(sound);
        truck.SetActive(true);

        body.allWheels = wheels;
        body.velo = 25f;
        drivetrain.maxRPM = 6000f;
        drivetrain.rpm = 4500f;
        drivetrain.throttle = 0.9f;
        drivetrain.clutchPosition = 1f;
        foreach (Wheel w in wheels)
        {
            w.onGroundDown = true;
            w.angularVelocity = 70f;
            w.slipVelo = 3f;
        }
        wheels[3].physicMaterial = grass;
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public long FrameWithoutVehicleSound()
    {
        sound.Enabled = false;
        host.Frame();
        return host.World.Time.FrameCount;
    }

    [Benchmark]
    public long FrameWithVehicleSound()
    {
        sound.Enabled = true;
        drivetrain.shiftTriggered = ++frame % 10 == 0;
        host.Frame();
        return host.World.Time.FrameCount;
    }
}
