/*
 * Changes the node tree and its components from inside lifecycle hooks and pins down what the
 * engine does with the rest of the phase. The callback tests share one pattern: Probe components
 * write "name.Hook" lines into a common journal list, a lambda on OnHook makes the disruptive
 * call, and the journal is compared in exact order. A HeadlessHost has to exist before nodes are
 * made, and frames advance only when a test asks for them. The remaining tests check calls that
 * must be refused with InvalidOperationException.
 */
using Haulmark.Engine.Tests.Support;

namespace Haulmark.Engine.Tests.Robustness;

public class ReentrancyTests
{
    [Fact]
    public void A_component_destroying_adding_and_toggling_others_during_a_phase_leaves_the_phase_consistent()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        var boss = new Node("boss").AddComponent(new Probe(j, "boss"));
        // The expected lists show what the third Probe argument does: with true the per-frame
        // hooks enter the journal too. The boss goes without it, so its own updates stay out of
        // the list below.
        var deferred = new Node("deferred").AddComponent(new Probe(j, "deferred", true));
        var immediate = new Node("immediate").AddComponent(new Probe(j, "immediate", true));
        var toggled = new Node("toggled").AddComponent(new Probe(j, "toggled", true));
        var last = new Node("last").AddComponent(new Probe(j, "last", true));
        // The boss is created first, so its Update runs ahead of the others and can still affect
        // them in the same phase.
        boss.OnHook = (self, hook) =>
        {
            // Acting on the second Update leaves the first frame for Awake, OnEnable and Start,
            // which the Clear below then removes from the journal.
            if (hook != "Update" || self.Updates != 2) return;
            deferred.Node.Destroy();
            host.World.DestroyImmediate(immediate.Node);
            toggled.Enabled = false;
            toggled.Enabled = true;
            self.Node.AddComponent(new Probe(j, "added", true));
        };
        host.Frame();
        j.Clear();

        host.Frame();

        // Four rules show here. A node given Destroy still gets Update and LateUpdate and is torn
        // down at the end of the frame; DestroyImmediate tears down on the spot. A component
        // switched off and on misses the running Update but gets LateUpdate. An added one wakes at
        // once, starts after the Update phase and waits a frame for its first Update.
        Assert.Equal(
        [
            "deferred.FixedUpdate", "immediate.FixedUpdate", "toggled.FixedUpdate", "last.FixedUpdate",
            "immediate.OnDisable", "immediate.OnDestroy", "toggled.OnDisable", "toggled.OnEnable", "added.Awake", "added.OnEnable",
            "deferred.Update", "last.Update",
            "added.Start",
            "deferred.LateUpdate", "toggled.LateUpdate", "last.LateUpdate", "added.LateUpdate",
            "deferred.OnDisable", "deferred.OnDestroy",
        ], j);
        j.Clear();
        host.Frame();
        // The leading dot matters: "last.FixedUpdate" and "last.LateUpdate" end in "Update" but
        // not in ".Update".
        Assert.Equal(["toggled.Update", "last.Update", "added.Update"], j.FindAll(s => s.EndsWith(".Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void SetParent_refuses_cycles_and_destroyed_parents_and_leaves_the_tree_unchanged()
    {
        using var host = new HeadlessHost();
        var a = new Node("a");
        var b = new Node("b", a);
        var c = new Node("c", b);

        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // With c under b under a, this would close a loop through a grandchild, so checking the
        // direct parent alone would miss it.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.Same(b, c.Parent);
        Assert.Contains(a, host.World.ActiveScene.Roots);

        var gone = new Node("gone");
        gone.Destroy();
        // Destroy is deferred, so a frame has to pass before the node is really gone.
        host.Frame();
        Assert.Throws<InvalidOperationException>(() => c.SetParent(gone));
        Assert.Throws<InvalidOperationException>(() => new Node("orphan", gone));
        Assert.Same(b, c.Parent);
    }

    [Fact]
    public void A_node_switched_off_in_a_creation_callback_stops_creating_its_other_components_and_children()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        var root = new Node("root");
        // Components added to an inactive node do not wake, which holds Awake back until
        // SetActive(true) below.
        root.SetActive(false);
        var first = root.AddComponent(new Probe(j, "first"));
        first.OnHook = (self, hook) =>
        {
            if (hook == "Awake") self.Node.SetActive(false);
        };
        root.AddComponent(new Probe(j, "second"));
        new Node("child", root).AddComponent(new Probe(j, "child"));

        root.SetActive(true);
        // The node went off inside Awake, so even the first component gets no OnEnable.
        Assert.Equal(["first.Awake"], j);
        Assert.False(root.ActiveSelf);
        Assert.False(root.FindChild("child")!.ActiveInHierarchy);

        root.SetActive(true);
        host.Frame();
        // The journal was not cleared, so first.Awake is still the entry from the first
        // activation; the second activation does not repeat it and resumes with OnEnable.
        Assert.Equal(["first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable", "child.Awake", "child.OnEnable", "first.Start", "second.Start", "child.Start"], j);
    }

    [Fact]
    public void A_node_switched_off_in_OnEnable_is_disabled_again_and_does_not_start()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        var node = new Node("n");
        node.SetActive(false);
        var p = node.AddComponent(new Probe(j, "p"));
        p.OnHook = (self, hook) =>
        {
            // Only the first enable switches the node off.
            if (hook == "OnEnable" && self.Enables == 1) self.Node.SetActive(false);
        };
        node.AddComponent(new Probe(j, "other"));

        node.SetActive(true);
        // Two frames give a wrongly queued Start or Update the chance to show up in the journal.
        host.RunFrames(2);

        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable"], j);
        Assert.False(node.ActiveInHierarchy);
        Assert.Equal(0, p.Updates);
    }

    [Fact]
    public void A_child_moving_itself_away_while_its_parent_activates_does_not_leave_a_sibling_asleep()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        var elsewhere = new Node("elsewhere");
        var root = new Node("root");
        root.SetActive(false);
        var mover = new Node("mover", root).AddComponent(new Probe(j, "mover"));
        mover.OnHook = (self, hook) =>
        {
            // This removes an entry from the root's children while the root is walking them; a
            // plain index walk would then step over "stay".
            if (hook == "Awake") self.Node.SetParent(elsewhere);
        };
        var stay = new Node("stay", root).AddComponent(new Probe(j, "stay"));

        root.SetActive(true);

        Assert.True(stay.Node.ActiveInHierarchy);
        // The mover is still enabled because its new parent is active.
        Assert.Equal(["mover.Awake", "mover.OnEnable", "stay.Awake", "stay.OnEnable"], j);
        Assert.Same(elsewhere, mover.Node.Parent);
    }

    [Fact]
    public void An_already_attached_component_cannot_be_added_to_another_node()
    {
        using var host = new HeadlessHost();
        var p = new Node("a").AddComponent(new Probe());
        // The target node is new and empty, so the refusal can only come from the component's
        // existing attachment.
        Assert.Throws<InvalidOperationException>(() => new Node("b").AddComponent(p));
    }
}
