using BenchmarkDotNet.Attributes;
using Haulmark.Engine;
using Haulmark.Scenes;

namespace Haulmark.Benchmarks;

/// <summary>
/// One headless 0.02 s frame of the drivable proving ground as the game loads it: the pickup driving at speed with
/// its trailer, three parked trucks, the car cameras, vehicle sound through the mixer, the pedals' UI; 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class YardFrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(0.02f);
        _host.World.Time.FixedDeltaTime = 0.02f;
        GameScenes.RegisterAll(_host.World);
        _host.World.Scenes.LoadNow(ProvingGroundScene.Name);
        var keys = _host.World.GetInput().Virtual;
        keys.SetKey(Key.W, true);
        keys.TiltX = -0.05f;
        _host.RunFrames(400);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of the whole scene.</summary>
    [Benchmark]
    public void Frame() => _host.Frame();
}
