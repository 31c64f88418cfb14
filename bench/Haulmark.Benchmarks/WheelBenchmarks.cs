using System.Numerics;
using BenchmarkDotNet.Attributes;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Benchmarks;

/// <summary>
/// One wheel step on flat ground and its parts: the bottom ray cast, the sphere cast of the three-dimensional tire,
/// the road force with its tire sub-steps, one tire sub-step and the peak-slip table rebuild. The wheel stands on a
/// kinematic box held at its resting height, so every invocation starts from the same state. All must report 0 B.
/// </summary>
[MemoryDiagnoser]
public class WheelBenchmarks
{
    private const float Step = 0.02f;

    private HeadlessHost host = null!;
    private Wheel wheel = null!;
    private Vector3 origin;
    private Vector3 down;
    private float castLength;
    private float load;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(Step);
        host.World.Time.FixedDeltaTime = Step;
        var ground = new Node("Ground") { Position = new Vector3(0f, -0.5f, 0f) };
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var root = new Node("Truck") { Position = new Vector3(0f, 0.5f, 0f), Layer = 9 };
        root.SetActive(false);
        root.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.4f, 3.6f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        body.IsKinematic = true;
        var set = root.AddComponent<Wheels>();
        var pivot = new Node("Wheel", root) { LocalPosition = new Vector3(-0.8f, -0.1f, 1.4f), Layer = 9 };
        wheel = new Wheel { model = new Node("Model", pivot) { Layer = 9 }, layerMask = 1 << Layers.Default, dampAbsRoadVelo = 8f };
        set.frontLeftWheel = wheel;
        pivot.AddComponent(wheel);
        root.SetActive(true);
        host.Frame();

        origin = pivot.Position;
        down = -pivot.Up;
        castLength = wheel.suspensionTravel + wheel.radius;
        load = 1200f * 9.81f / 4f;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The whole wheel step at rest (20 tire sub-steps): cast, suspension, bump-stop check, road force, hold, slip speeds.</summary>
    [Benchmark(Baseline = true)]
    public float WheelStepAtRest() => WheelStep(0f);

    /// <summary>The whole wheel step at 60 rad/s (8 sub-steps; about 73 km/h on 0.34 m wheels).</summary>
    [Benchmark]
    public float WheelStepRolling() => WheelStep(60f);

    /// <summary>The whole wheel step above 90 rad/s (1 sub-step).</summary>
    [Benchmark]
    public float WheelStepFast() => WheelStep(95f);

    /// <summary>The bottom ray cast alone (one per wheel and step).</summary>
    [Benchmark]
    public bool Raycast() => Physics.Raycast(origin, down, out _, castLength, 1 << Layers.Default, QueryTriggers.Ignore);

    /// <summary>A sphere cast of the wheel's radius along the same path (two more per step with the three-dimensional tire).</summary>
    [Benchmark]
    public bool SphereCast() => Physics.SphereCast(origin + 0.34f * -down, 0.34f, down, out _, castLength, 1 << Layers.Default, QueryTriggers.Ignore);

    /// <summary>The tire part of the step at rest: friction torques, surface, 20 sub-steps of slip integration, forces and spin.</summary>
    [Benchmark]
    public float RoadForceAtRest()
    {
        wheel.angularVelocity = 0f;
        return wheel.RoadForce(load, Vector3.UnitY, Step).Z;
    }

    /// <summary>One tire sub-step: peak-slip lookup, slip integration, normalised combined slip, three curve evaluations.</summary>
    [Benchmark]
    public float TireSubStep()
    {
        wheel.CalcForces(load, Step);
        return wheel.Fx;
    }

    /// <summary>The rebuild of both peak-slip tables (20 loads × 800 curve samples), run at every tire load.</summary>
    [Benchmark]
    public float PeakSlipTables()
    {
        wheel.CalculateIdealSlipRatioIdealSlipAngle(20);
        return wheel.slipRatio_hat[19];
    }

    private float WheelStep(float spin)
    {
        wheel.angularVelocity = spin;
        wheel.Step(Step);
        return wheel.normalForce;
    }
}
