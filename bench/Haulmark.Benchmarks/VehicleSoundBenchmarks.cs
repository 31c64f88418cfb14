using BenchmarkDotNet.Attributes;
using Haulmark.Content.Sounds;

namespace Haulmark.Benchmarks;

/// <summary>
/// Start-up synthesis of the vehicle sounds: every clip of every profile (16 clips, about 28 s of 48 kHz mono),
/// made fresh each operation the way the first <see cref="VehicleSounds.Get"/> makes them.
/// </summary>
[MemoryDiagnoser]
public class VehicleSoundBenchmarks
{
    private ulong seed;

    /// <summary>All profiles' sets with a new seed each time (the cache is not involved).</summary>
    [Benchmark]
    public int CreateAll() => VehicleSounds.CreateAll(++seed).Count;

    /// <summary>One profile's set on its own (its three engine clips and the ten shared ones).</summary>
    [Benchmark]
    public int CreatePickup() => VehicleSounds.Create(EngineVoice.Pickup, ++seed).Clips.Count;
}
