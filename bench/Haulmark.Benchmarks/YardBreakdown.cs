/*
 * Splits a headless frame into timed stages and prints the mean cost of each as a table. Three
 * entry points each prepare a world and call Frame in two loops: the first loop's Times is dropped
 * as warm-up and the second's is printed. Frame drives the world's subsystems directly instead of
 * calling the host, so a change to the engine's frame order has to be repeated here. It passes the
 * component lists to Phase, and both add their ticks to the same Times. The phase lists and the
 * physics engine are private fields, read by reflection.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Haulmark.Engine;
using Haulmark.Content.Scenes;
using Haulmark.Vehicles;

namespace Haulmark.Benchmarks;

/// <summary>
/// Stopwatch harness (<c>--yard-breakdown [--mix]</c>, or <c>--yard-breakdown --fleet N</c> for the frame of N parked
/// pickups): the frame of <see cref="YardFrameBenchmarks"/> run by hand in the frame loop's order, timing every stage and, in the fixed, per-frame and late phases, each component type
/// (summed over its instances), and the physics engine's own stages. Prints mean microseconds per frame.
/// </summary>
internal static class YardBreakdown
{
    private const int WarmFrames = 4000;
    private const int Frames = 4000;

    public static void Run(bool mix)
    {
        using var host = new HeadlessHost(0.02f);
        var world = host.World;
        world.Time.FixedDeltaTime = 0.02f;
        if (mix) host.CaptureAudio();
        GameScenes.RegisterAll(world);
        world.Scenes.LoadNow(ProvingGroundScene.Name);
        host.Frame();
        Node pickup = VehicleController.instance!.selectedCar!;
        Node trailer = pickup.GetComponent<Drivetrain>()!.trailer!;
        world.GetInput().Virtual.SetKey(Key.W, true);
        // 8 s of simulated driving through the host's own loop, so the hand-run frames start with
        // the truck already moving.
        host.RunFrames(400);

        var times = new Times();
        for (int f = 0; f < WarmFrames; f++) Frame(world, pickup, trailer, f, times);
        // A new instance drops the warm-up ticks, so JIT compilation and first-use costs paid
        // there stay out of the printed means.
        times = new Times();
        for (int f = 0; f < Frames; f++) Frame(world, pickup, trailer, f, times);
        times.Print($"Yard frame, audio {(mix ? "mixed" : "only advanced")} ({Frames} frames)", Frames);
    }

    /// <summary>
    /// The same split for the city level as the headless game runs it (the render pipeline on the null backend, the
    /// screen UI, the ambient life, the parked trucks), the pickup driving up the boulevard; one physics step a frame.
    /// </summary>
    public static void RunLevel()
    {
        using var host = new HeadlessHost(0.02f);
        var world = host.World;
        world.Time.FixedDeltaTime = 0.02f;
        world.Renderer = new RenderPipeline(new NullRenderBackend());
        GameScenes.RegisterAll(world);
        world.Scenes.LoadNow(Level01Scene.Name);
        host.Frame();
        world.Time.TimeScale = 1f;
        world.GetInput().Virtual.SetKey(Key.W, true);
        host.RunFrames(200);
        // W is down for 200 frames (4 s) only; the 1000 warm-up and 1000 measured frames run with
        // it released.
        world.GetInput().Virtual.SetKey(Key.W, false);
        var times = new Times();
        for (int f = 0; f < WarmFrames / 4; f++) Frame(world, null, null, f, times);
        times = new Times();
        for (int f = 0; f < Frames / 4; f++) Frame(world, null, null, f, times);
        times.Print($"Level01 frame, headless ({Frames / 4} frames)", Frames / 4);
        // These counts are a snapshot taken after the last measured frame, not means over the run.
        var jitter = (Jitter2.World)Jitter.GetValue((PhysicsWorld)world.Physics!)!;
        Console.WriteLine($"physics engine: {jitter.RigidBodies.Count} bodies ({jitter.RigidBodies.Active.Length} active), {jitter.Islands.Count} islands ({jitter.Islands.Active.Length} active), pair table {jitter.DynamicTree.HashSetInfo}, {jitter.DynamicTree.Proxies.ActiveCount} active proxies");
    }

    /// <summary>The same split for the frame of <see cref="VehicleFleetBenchmarks"/>: <paramref name="trucks"/> parked pickups.</summary>
    public static void RunFleet(int trucks)
    {
        using var host = VehicleStepBenchmarks.Track(trucks, out var ground);
        var times = new Times();
        for (int f = 0; f < WarmFrames / 4; f++) Frame(host.World, null, null, f, times);
        times = new Times();
        for (int f = 0; f < Frames / 4; f++) Frame(host.World, null, null, f, times);
        times.Print($"{trucks} parked pickups ({Frames / 4} frames)", Frames / 4);
    }

    private sealed class Times
    {
        /// <summary>
        /// Keys are also kept in a list because a dictionary promises no enumeration order; the
        /// table prints rows in the order they were first timed.
        /// </summary>
        private readonly Dictionary<string, long> _ticks = new();
        private readonly List<string> _order = new();

        public void Add(string key, long ticks)
        {
            // For a new key TryGetValue leaves t at 0, so the sum below serves first and repeated
            // adds alike.
            if (!_ticks.TryGetValue(key, out long t)) _order.Add(key);
            _ticks[key] = t + ticks;
        }

        public void Print(string title, int frames)
        {
            Console.WriteLine($"## {title}");
            Console.WriteLine("| part | µs per frame |");
            Console.WriteLine("|---|---:|");
            // Ticks become microseconds, then a mean: 40,000,000 ticks at 10 MHz are 4 s, which
            // over 4000 frames gives 1000.00.
            foreach (string k in _order)
                Console.WriteLine($"| {k} | {_ticks[k] * 1e6 / Stopwatch.Frequency / frames:F2} |");
        }
    }

    /// <summary>
    /// Looked up by name, so renaming one of these fields still compiles but leaves null here, and
    /// the run then fails at GetValue.
    /// </summary>
    private static readonly FieldInfo Fixed = typeof(World).GetField("_fixed", BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly FieldInfo Update = typeof(World).GetField("_update", BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly FieldInfo Late = typeof(World).GetField("_late", BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly FieldInfo Jitter = typeof(PhysicsWorld).GetField("_j", BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly Jitter2.World.Timings[] Stages = Enum.GetValues<Jitter2.World.Timings>();
    private static readonly Jitter2.Collision.DynamicTree.Timings[] TreeStages = Enum.GetValues<Jitter2.Collision.DynamicTree.Timings>();

    private static void Frame(World world, Node? pickup, Node? trailer, int f, Times times)
    {
        // Fires at f = 999, 1999 and so on, and puts the pickup at Z = 200. The trailer gets the
        // same offset, which keeps the gap at the hitch unchanged. Runs that pass null skip this.
        if (pickup != null && trailer != null && (f + 1) % 1000 == 0)
        {
            var back = new Vector3(0f, 0f, 200f - pickup.Position.Z);
            pickup.Position += back;
            trailer.Position += back;
        }
        world.MakeCurrent();
        var t = world.Time;
        var physics = (PhysicsWorld)world.Physics!;
        var jitter = (Jitter2.World)Jitter.GetValue(physics)!;
        // The whole-frame clock starts after the move back and the reflection read of the engine,
        // so neither counts towards it.
        long f0 = Stopwatch.GetTimestamp();
        // Time advances by a constant 0.02 s, not by the wall clock, so a slow frame still
        // contains exactly one fixed step.
        t.UnscaledDeltaTime = 0.02f;
        t.UnscaledSeconds += 0.02f;
        t.FrameCount++;
        long a = Stopwatch.GetTimestamp();
        var stage = (UiInputStage)world.Input!;
        stage.Inner?.Poll(0.02f);
        times.Add("input poll", Stopwatch.GetTimestamp() - a);
        a = Stopwatch.GetTimestamp();
        world.Ui.ProcessPointer();
        times.Add("screen UI: pointer", Stopwatch.GetTimestamp() - a);
        t.FrameDeltaTime = 0.02f;

        physics.BeforeFixedSteps();
        // Stays set through the fixed updates, the physics step, the contact callbacks and the
        // fixed-step waiters, and is cleared before AfterFixedSteps.
        t.InFixedStep = true;
        t.FixedSeconds += 0.02f;
        t.FixedStepCount++;
        Phase((PhaseList)Fixed.GetValue(world)!, 0, "fixed", times);
        a = Stopwatch.GetTimestamp();
        physics.Step(0.02f);
        times.Add("physics world step (all)", Stopwatch.GetTimestamp() - a);
        foreach (var st in Stages)
        {
            // Last marks the end of the enum and is not a stage with a timing of its own.
            if (st == Jitter2.World.Timings.Last) continue;
            // The engine reports milliseconds, converted here to Stopwatch ticks so that Print can
            // treat all rows alike: 0.5 ms at 10 MHz is 5000. These indented rows break down the
            // physics step above and must not be added to it.
            times.Add("  physics engine: " + st, (long)(jitter.DebugTimings[(int)st] * 1e-3 * Stopwatch.Frequency));
        }
        foreach (var st in TreeStages)
        {
            if (st == Jitter2.Collision.DynamicTree.Timings.Last) continue;
            times.Add("    broad phase: " + st, (long)(jitter.DynamicTree.DebugTimings[(int)st] * 1e-3 * Stopwatch.Frequency));
        }
        a = Stopwatch.GetTimestamp();
        physics.DispatchCallbacks();
        world.Scheduler.ResumeFixedStepWaiters();
        t.InFixedStep = false;
        // The leftover time is 0 because frame and fixed step have the same length.
        physics.AfterFixedSteps(0f);
        times.Add("contact callbacks, fixed-step waits, pose interpolation", Stopwatch.GetTimestamp() - a);
        t.FrameSeconds += 0.02f;

        Phase((PhaseList)Update.GetValue(world)!, 1, "update", times);
        a = Stopwatch.GetTimestamp();
        world.Scheduler.RunDue();
        world.Animation?.Advance(0.02f);
        times.Add("delayed calls, routines, animation", Stopwatch.GetTimestamp() - a);
        Phase((PhaseList)Late.GetValue(world)!, 2, "late", times);
        a = Stopwatch.GetTimestamp();
        // Without a renderer the call is skipped, yet the row is still printed, close to zero.
        world.Renderer?.Render(world);
        times.Add("render", Stopwatch.GetTimestamp() - a);
        a = Stopwatch.GetTimestamp();
        world.Audio?.Update(world);
        times.Add("audio", Stopwatch.GetTimestamp() - a);
        a = Stopwatch.GetTimestamp();
        world.EndOfFrame();
        times.Add("end of frame", Stopwatch.GetTimestamp() - a);
        // Contains all the rows above plus the cost of timing them, so it exceeds the sum of the
        // separate stages.
        times.Add("whole frame", Stopwatch.GetTimestamp() - f0);
    }

    private static void Phase(PhaseList list, int phase, string label, Times times)
    {
        int n = list.Begin();
        for (int i = 0; i < n; i++)
        {
            var c = list.At(i);
            // Checked just before each call, so a component disabled by an earlier one in the same
            // phase is skipped.
            if (c == null || !c.IsActiveAndEnabled || !c.IsStarted) continue;
            long a = Stopwatch.GetTimestamp();
            switch (phase)
            {
                case 0: c.FixedUpdate(); break;
                case 1: c.Update(); break;
                default: c.LateUpdate(); break;
            }
            // Instances share a row by type name: 64 wheels make one row holding their sum, not
            // the cost of one wheel.
            times.Add(label + ": " + c.GetType().Name, Stopwatch.GetTimestamp() - a);
        }
        list.End();
    }
}
