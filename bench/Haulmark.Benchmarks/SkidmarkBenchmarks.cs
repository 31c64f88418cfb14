using System.Numerics;
using BenchmarkDotNet.Attributes;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Benchmarks;

/// <summary>
/// Skid-mark mesh rebuild with a full ring (1024 marks): four interleaved wheel chains as a braking truck lays them.
/// <see cref="AddMarkAndRebuild"/> is a frame's work of one wheel that slips (one mark, one rebuild of the whole mesh; the wheels take turns);
/// <see cref="AddFourMarks"/> the four marks of a frame without the rebuild. Must report 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class SkidmarkBenchmarks
{
    private HeadlessHost host = null!;
    private Skidmarks marks = null!;
    private readonly int[] last = [-1, -1, -1, -1];
    private float z;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        marks = Skidmarks.Create();
        for (int i = 0; i < 1200; i++) AddFour();
        host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void AddFour()
    {
        z += 0.05f;
        for (int w = 0; w < 4; w++)
        {
            float x = (w & 1) == 0 ? -0.8f : 0.8f;
            float dz = w < 2 ? 1.4f : -1.4f;
            last[w] = marks.AddSkidMark(new Vector3(x, 0f, z + dz), Vector3.UnitY, 0.7f, last[w]);
        }
    }

    [Benchmark]
    public void AddMarkAndRebuild()
    {
        int w = next++ & 3;
        z += 0.0125f;
        last[w] = marks.AddSkidMark(new Vector3((w & 1) == 0 ? -0.8f : 0.8f, 0f, z), Vector3.UnitY, 0.7f, last[w]);
        marks.Rebuild();
    }

    [Benchmark]
    public void AddFourMarks()
    {
        AddFour();
        marks.updated = false;
    }
}
