using BenchmarkDotNet.Attributes;
using Haulmark.Engine;

namespace Haulmark.Benchmarks;

/// <summary>One 0.02 s step of <see cref="Count"/> parked pickups on the proving ground (20 tire sub-steps per wheel); 0 B allocated.</summary>
[MemoryDiagnoser]
public class VehicleFleetBenchmarks
{
    private HeadlessHost _host = null!;

    /// <summary>Number of trucks.</summary>
    [Params(1, 4, 16, 64)]
    public int Count { get; set; }

    /// <summary>Mix the trucks' sound as if a device took it (a capture on the null output); off, as the headless game runs.</summary>
    [Params(false, true)]
    public bool MixAudio { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = VehicleStepBenchmarks.Track(Count, out _);
        if (MixAudio) _host.CaptureAudio();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One step of every truck.</summary>
    [Benchmark]
    public void Trucks() => _host.Frame();
}
