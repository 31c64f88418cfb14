/*
 * Times single calls to the math helpers, with most inputs read from mutable fields so the JIT
 * cannot fold them into constants. Each benchmark returns its result, which keeps the call from
 * being removed as dead code.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Haulmark.Engine;

namespace Haulmark.Benchmarks;

/// <summary>The math helpers that cameras, vehicles and nodes call every frame; all must report 0 B allocated.</summary>
[MemoryDiagnoser]
public class MathExBenchmarks
{
    private Quaternion a = MathEx.Euler(10f, 20f, 30f);
    private Quaternion b = MathEx.Euler(-40f, 170f, 5f);
    private Vector3 forward = new(0.3f, -0.2f, 1f);
    private Vector3 up = Vector3.UnitY;
    /// <summary>
    /// Carried from one SmoothDampVector call to the next through the ref argument, as a camera
    /// would keep it between frames.
    /// </summary>
    private Vector3 velocity;
    private float speed;

    [Benchmark]
    public Quaternion Euler() => MathEx.Euler(12f, 34f, 56f);

    [Benchmark]
    public Vector3 ToEuler() => MathEx.ToEuler(a);

    [Benchmark]
    public Quaternion LookRotation() => MathEx.LookRotation(forward, up);

    [Benchmark]
    public Quaternion FromToRotation() => MathEx.FromToRotation(forward, up);

    [Benchmark]
    public Quaternion Slerp() => MathEx.Slerp(a, b, 0.3f);

    [Benchmark]
    public Quaternion RotateTowards() => MathEx.RotateTowards(a, b, 5f);

    [Benchmark]
    public float Angle() => MathEx.Angle(forward, up);

    /// <summary>
    /// Position restarts at 0 on each call while speed persists, so only the first call starts from
    /// rest.
    /// </summary>
    [Benchmark]
    public float SmoothDampFloat() => MathEx.SmoothDamp(0f, 10f, ref speed, 0.3f, 1f / 60f);

    [Benchmark]
    public Vector3 SmoothDampVector() => MathEx.SmoothDamp(Vector3.Zero, forward, ref velocity, 0.3f, 10f, 1f / 60f);
}
