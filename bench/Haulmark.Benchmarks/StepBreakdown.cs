using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Haulmark.Engine;
using Haulmark.Sim;
using Haulmark.Vehicles;

namespace Haulmark.Benchmarks;

/// <summary>
/// Stopwatch harness (<c>--breakdown</c>): runs the pickup's fixed steps on the proving ground by hand, in the frame
/// loop's order, and times every fixed-step component (controller, drivetrain, each wheel, body, drag …), the
/// physics world's step and, inside it, the physics engine's own stages; it also repeats each wheel's ground ray once
/// per step (a read-only query) to split a wheel's time into its cast and its tire and suspension work. Prints mean
/// microseconds per step for a parked truck and for a full-throttle launch from rest to 100 km/h.
/// </summary>
internal static class StepBreakdown
{
    private const int RestSteps = 5000;
    private const int Launches = 10;

    /// <summary>Pickups on the track (<c>--breakdown N</c>); with more than one, the wheels are summed by type.</summary>
    public static int Trucks = 1;

    public static void Run()
    {
        // Warm the JIT up to its optimised tiers before measuring.
        for (int i = 0; i < 3; i++) Measure(false, 2000, print: false);
        Measure(false, RestSteps, print: true);
        for (int i = 0; i < 2; i++) Measure(true, VehicleStepBenchmarks.LaunchSteps, print: false);
        var acc = new Acc();
        for (int i = 0; i < Launches; i++) Measure(true, VehicleStepBenchmarks.LaunchSteps, print: false, acc);
        acc.Print("Launch from rest to 100 km/h (" + Launches + " launches × " + VehicleStepBenchmarks.LaunchSteps + " steps)");
    }

    private sealed class Acc
    {
        public readonly Dictionary<string, double> Ticks = new();
        public readonly List<string> Order = new();
        public long Steps;
        public double MaxKmh;

        public void Add(string key, long ticks)
        {
            if (!Ticks.TryGetValue(key, out double t)) Order.Add(key);
            Ticks[key] = t + ticks;
        }

        public void Print(string title)
        {
            Console.WriteLine($"## {title}: {Steps} steps, top speed {MaxKmh:F1} km/h");
            Console.WriteLine("| part | µs per step |");
            Console.WriteLine("|---|---:|");
            foreach (string k in Order)
                Console.WriteLine($"| {k} | {Ticks[k] * 1e6 / Stopwatch.Frequency / Steps:F2} |");
        }
    }

    private static void Measure(bool launch, int steps, bool print, Acc? acc = null)
    {
        acc ??= new Acc();
        using var host = VehicleStepBenchmarks.Track(Trucks, out var ground);
        var world = host.World;
        if (launch) world.GetInput().Virtual.SetAxis(DefaultInputAxes.Vertical, 1f);
        var list = (PhaseList)typeof(World).GetField("_fixed", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(world)!;
        var physics = (PhysicsWorld)world.Physics!;
        var jitter = (Jitter2.World)typeof(PhysicsWorld).GetField("_j", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(physics)!;
        var wheels = ground.Pickup.GetComponentsInChildren<Wheel>();
        var rb = ground.Pickup.GetComponent<Rigidbody>()!;
        var names = new Dictionary<Component, string>();
        var t = world.Time;
        float step = SimRunner.Step;
        var stages = (Jitter2.World.Timings[])Enum.GetValues(typeof(Jitter2.World.Timings));

        for (int s = 0; s < steps; s++)
        {
            world.MakeCurrent();
            long f0 = Stopwatch.GetTimestamp();
            world.Input?.Poll(step);
            t.FixedSeconds += step;
            t.FixedStepCount++;
            t.InFixedStep = true;
            physics.BeforeFixedSteps();
            int n = list.Begin();
            for (int i = 0; i < n; i++)
            {
                var c = list.At(i);
                if (c == null || !c.IsActiveAndEnabled || !c.IsStarted) continue;
                if (!names.TryGetValue(c, out string? name))
                    names[c] = name = c is Wheel w && Trucks == 1 ? "Wheel " + w.Node.Name : c.GetType().Name;
                long a = Stopwatch.GetTimestamp();
                c.FixedUpdate();
                acc.Add(name, Stopwatch.GetTimestamp() - a);
            }
            list.End();
            // The same ground ray every wheel cast this step, again (a query: it changes nothing).
            long r0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < wheels.Count; i++)
            {
                var w = wheels[i];
                var down = -Vector3.Transform(Vector3.UnitY, w.Node.Rotation);
                Physics.Raycast(w.Node.Position, down, out _, w.suspensionTravel + w.radiusUnloaded, w.layerMask, QueryTriggers.Ignore);
            }
            acc.Add("(of the wheels: 4 ground rays, repeated)", Stopwatch.GetTimestamp() - r0);
            long p0 = Stopwatch.GetTimestamp();
            physics.Step(step);
            long p1 = Stopwatch.GetTimestamp();
            acc.Add("Physics world step (all)", p1 - p0);
            foreach (var st in stages)
            {
                if (st == Jitter2.World.Timings.Last) continue;
                acc.Add("  physics engine: " + st, (long)(jitter.DebugTimings[(int)st] * 1e-3 * Stopwatch.Frequency));
            }
            physics.DispatchCallbacks();
            world.Scheduler.ResumeFixedStepWaiters();
            t.InFixedStep = false;
            physics.AfterFixedSteps(0f);
            t.FrameSeconds += step;
            world.RunUpdate();
            world.Scheduler.RunDue();
            world.RunLate();
            world.EndOfFrame();
            acc.Add("Whole frame (incl. the repeated rays)", Stopwatch.GetTimestamp() - f0);
            acc.MaxKmh = Math.Max(acc.MaxKmh, rb.Velocity.Length() * 3.6);
        }
        acc.Steps += steps;
        if (print) acc.Print(launch ? "Launch" : "Parked truck (20 sub-steps per wheel)");
    }
}
