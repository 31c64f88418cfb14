using BenchmarkDotNet.Attributes;
using Haulmark.Vehicles;

namespace Haulmark.Benchmarks;

/// <summary>
/// The pure-slip tire curves, evaluated up to three times per wheel and sub-step and 16 000 times per wheel for each
/// rebuild of the peak-slip tables; both must report 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class MagicFormulaBenchmarks
{
    private readonly float[] a = TireData.A1.ToArray();
    private readonly float[] b = TireData.B1.ToArray();
    private float load = 5f;
    private float slipRatio = 0.08f;
    private float slipAngle = 4f;

    [Benchmark]
    public float Longitudinal() => MagicFormula.Longitudinal(b, load, slipRatio, 1f);

    [Benchmark]
    public float Lateral() => MagicFormula.Lateral(a, load, slipAngle, 1f);
}
