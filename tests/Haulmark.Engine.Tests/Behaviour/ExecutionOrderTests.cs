/*
 * Pins down the order in which components get their callbacks: lower ExecutionOrder first, then
 * the order of creation among equals. Labelled probes write to one journal, and the tests compare
 * it whole, so a missing, extra or misplaced call fails. The first test has its components in
 * place before the frame, while the second brings two in halfway through an update.
 */
using Haulmark.Engine.Tests.Support;

namespace Haulmark.Engine.Tests.Behaviour;

public class ExecutionOrderTests
{
    [ExecutionOrder(-10)]
    private class Early : Probe
    {
        public Early(List<string> j, string l) : base(j, l, true) { }
    }

    /// <summary>
    /// Carries no attribute of its own; it sorts with Early only if the order is inherited.
    /// </summary>
    private sealed class EarlyDerived(List<string> j, string l) : Early(j, l);

    [ExecutionOrder(10)]
    private sealed class Late(List<string> j, string l) : Probe(j, l, true);

    [Fact]
    public void Every_phase_runs_by_execution_order_then_creation_order()
    {
        // One 0.02 s frame holds exactly one 0.02 s fixed step.
        using var host = new HeadlessHost(0.02f);
        var j = new List<string>();
        var a = new Node("a");
        // Created as plain1, late, early, plain2, earlyDerived, so creation order alone would give
        // a different result.
        a.AddComponent(new Probe(j, "plain1", true));
        new Node("b").AddComponent(new Late(j, "late"));
        a.AddComponent(new Early(j, "early"));
        new Node("c", a).AddComponent(new Probe(j, "plain2", true));
        new Node("d").AddComponent(new EarlyDerived(j, "earlyDerived"));
        j.Clear();

        host.Frame();

        string[] order = ["early", "earlyDerived", "plain1", "plain2", "late"];
        var expected = new List<string>();
        foreach (var hook in new[] { "Start", "FixedUpdate", "Update", "LateUpdate" })
        {
            foreach (var label in order) expected.Add(label + "." + hook);
        }
        Assert.Equal(expected, j);
    }

    [Fact]
    public void Components_enabled_during_a_phase_join_it_after_that_phase()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        var spawner = new Node("spawner").AddComponent(new Probe(j, "spawner", true));
        // Declared ahead of the hook, which captures them; sleeper is assigned before the first
        // frame can run it.
        Early? early = null;
        Probe? sleeper = null;
        spawner.OnHook = (self, hook) =>
        {
            if (hook != "Update" || self.Updates != 1) return;
            early = self.Node.AddComponent(new Early(j, "early"));
            sleeper!.Enabled = true;
        };
        sleeper = new Node("sleeper").AddComponent(new Probe(j, "sleeper", true));
        sleeper.Enabled = false;
        j.Clear();

        host.RunFrames(2);

        // In frame 1 both newcomers get Start after the update phase and join at LateUpdate, with
        // no Update. Sleeper follows spawner by creation, however late it was enabled.
        Assert.Equal(
        [
            "spawner.Start", "spawner.Update", "early.Awake", "early.OnEnable", "sleeper.OnEnable",
            "early.Start", "sleeper.Start", "early.LateUpdate", "spawner.LateUpdate", "sleeper.LateUpdate",
            "early.FixedUpdate", "spawner.FixedUpdate", "sleeper.FixedUpdate",
            "early.Update", "spawner.Update", "sleeper.Update",
            "early.LateUpdate", "spawner.LateUpdate", "sleeper.LateUpdate",
        ], j);
    }
}
