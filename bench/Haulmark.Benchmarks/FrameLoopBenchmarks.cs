using System.Collections;
using BenchmarkDotNet.Attributes;
using Haulmark.Engine;

namespace Haulmark.Benchmarks;

/// <summary>
/// One headless frame of a scene with the engine's per-frame work in it: components in every phase, named
/// messages, repeating calls and routines on every kind of frame and step wait. Must report 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private HeadlessHost host = null!;

    /// <summary>Number of busy nodes in the scene.</summary>
    [Params(100, 1000)]
    public int Nodes;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (var i = 0; i < Nodes; i++)
        {
            var node = new Node("busy-" + i);
            new Node("child", node).AddComponent<Ticker>();
            node.AddComponent<Busy>();
        }
        host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Frame();

    private sealed class Ticker : Component
    {
        protected internal override void FixedUpdate() { }
        protected internal override void Update() { }
        protected internal override void LateUpdate() { }
    }

    private sealed class Busy : Component
    {
        private static readonly WaitForSeconds Tenth = new(0.1f);
        private int pings;

        protected internal override void Awake()
        {
            InvokeRepeating(nameof(Ping), 0.05f, 0.05f);
            StartRoutine(EveryFrame());
            StartRoutine(EveryTenth());
            StartRoutine(EveryStep());
        }

        protected internal override void Update() => Node.BroadcastMessage(nameof(Ping));

        private void Ping() => pings++;

        private static IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }

        private static IEnumerator EveryTenth()
        {
            while (true) yield return Tenth;
        }

        private static IEnumerator EveryStep()
        {
            while (true) yield return WaitForFixedStep.Instance;
        }
    }
}
