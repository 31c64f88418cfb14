using System.Numerics;
using BenchmarkDotNet.Attributes;
using Haulmark.Engine;
using Haulmark.Content.Scenes;
using Haulmark.Vehicles;

namespace Haulmark.Benchmarks;

/// <summary>
/// One headless 0.02 s frame of the drivable proving ground as the game loads it: the pickup at full throttle down the
/// straight towing its trailer, three parked trucks, the car cameras, vehicle sound (mixed or only advanced, see
/// <see cref="MixAudio"/>), the pedals' UI; 0 B allocated. Every 1000 frames the pickup and its trailer are moved back together to the start of the
/// straight (keeping their speed), so a long run keeps driving on asphalt.
/// </summary>
[MemoryDiagnoser]
public class YardFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private Node _pickup = null!;
    private Node _trailer = null!;
    private int _frames;

    /// <summary>
    /// Mix the audio as if a device took it (a capture on the null output); without it the headless frame only
    /// moves the voices on, as the headless game does.
    /// </summary>
    [Params(false, true)]
    public bool MixAudio { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(0.02f);
        if (MixAudio) _host.CaptureAudio();
        _host.World.Time.FixedDeltaTime = 0.02f;
        GameScenes.RegisterAll(_host.World);
        _host.World.Scenes.LoadNow(ProvingGroundScene.Name);
        _host.Frame();
        _pickup = VehicleController.instance!.selectedCar!;
        _trailer = _pickup.GetComponent<Drivetrain>()!.trailer!;
        _host.World.GetInput().Virtual.SetKey(Key.W, true);
        _host.RunFrames(400);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of the whole scene.</summary>
    [Benchmark]
    public void Frame()
    {
        if (++_frames % 1000 == 0)
        {
            var back = new Vector3(0f, 0f, 200f - _pickup.Position.Z);
            _pickup.Position += back;
            _trailer.Position += back;
        }
        _host.Frame();
    }
}
