using BenchmarkDotNet.Attributes;
using Haulmark.Engine;
using Haulmark.Sim;

namespace Haulmark.Benchmarks;

/// <summary>
/// The mean 0.02 s step of <see cref="Count"/> pickups launched together at full throttle from rest (the first on
/// the straight, the others on the grass beside it) for <see cref="VehicleStepBenchmarks.LaunchSteps"/> steps, from a
/// fresh world each iteration: the moving counterpart of <see cref="VehicleFleetBenchmarks"/>, whose slope over
/// <see cref="Count"/> is one moving truck's own cost. 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class VehicleFleetLaunchBenchmarks
{
    private HeadlessHost? _host;

    /// <summary>Number of trucks.</summary>
    [Params(1, 16, 64)]
    public int Count { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _host?.Dispose();
        _host = VehicleStepBenchmarks.Track(Count, out _);
        _host.World.GetInput().Virtual.SetAxis(DefaultInputAxes.Vertical, 1f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>A full-throttle launch of every truck; the time reported is per step.</summary>
    [Benchmark(OperationsPerInvoke = VehicleStepBenchmarks.LaunchSteps)]
    [InvocationCount(1)]
    public void TrucksLaunching()
    {
        for (int i = 0; i < VehicleStepBenchmarks.LaunchSteps; i++) _host!.Frame();
    }
}
