/*
 * Guards the rule that a running frame allocates no managed memory. Fifty nodes carry components
 * that use timers, routines, messages, lookups and activation every frame; after a warm-up the
 * test measures a long run and expects exactly zero bytes.
 */
using System.Collections;

namespace Haulmark.Engine.Tests.Robustness;

public class AllocationTests
{
    [ExecutionOrder(-5)]
    private sealed class Busy : Component
    {
        /// <summary>
        /// One shared instance, because creating a wait at every yield would itself allocate and
        /// spoil the measurement.
        /// </summary>
        private static readonly WaitForSeconds Tenth = new(0.1f);
        public Node? Blinker;
        public int Pings;

        protected internal override void Awake()
        {
            InvokeRepeating(nameof(Ping), 0.05f, 0.05f);
            StartRoutine(EveryFrame());
            StartRoutine(EveryTenth());
            StartRoutine(EveryStep());
        }

        protected internal override void FixedUpdate() { }

        protected internal override void Update()
        {
            Node.SendMessage(nameof(Ping));
            Node.BroadcastMessage(nameof(Ping));
            // Switching the branch on and off each frame makes Flicker's enable and disable
            // callbacks part of the measured work.
            if (Blinker != null) Blinker.SetActive(!Blinker.ActiveSelf);
            World.Find("busy-7");
            Node.FindChild("blinker/leaf");
            GetComponentInChildren<Busy>();
            World.FindComponent<Busy>();
        }

        protected internal override void LateUpdate() { }

        private void Ping() => Pings++;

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

    private sealed class Flicker : Component
    {
        protected internal override void OnEnable() { }
        protected internal override void Update() { }
        protected internal override void OnDisable() { }
    }

    [Fact]
    public void Frames_with_every_kind_of_per_frame_work_allocate_nothing()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 50; i++)
        {
            var node = new Node("busy-" + i);
            var blinker = new Node("blinker", node);
            new Node("leaf", blinker).AddComponent<Flicker>();
            blinker.AddComponent<Flicker>();
            // Only every fifth node blinks; on the others the field stays null and Update skips
            // the toggle.
            node.AddComponent<Busy>().Blinker = i % 5 == 0 ? blinker : null;
        }
        // Warm-up, so that one-time costs such as growing lists and filling caches fall outside
        // the measurement.
        host.RunFrames(300);

        var allocated = Allocations.SteadyState(() => host.RunFrames(1000));

        Assert.Equal(0, allocated);
        // Proves that the work really ran: the two messages per frame alone give 2 × 1300 = 2600
        // pings.
        Assert.True(host.World.Find("busy-0")!.GetComponent<Busy>()!.Pings > 2000);
    }
}
