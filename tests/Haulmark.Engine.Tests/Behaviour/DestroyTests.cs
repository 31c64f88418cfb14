/*
 * Checks that destroying a node or component is a request carried out at the end of the frame, and
 * which callbacks the victim still gets before that. The tests build nodes under a HeadlessHost,
 * ask for the destroy directly or from a Probe hook, run a frame, and then read the probes'
 * journal and the state of the nodes. What holds between the request and the end of the frame is
 * asserted before the frame runs.
 */
using Haulmark.Engine.Tests.Support;

namespace Haulmark.Engine.Tests.Behaviour;

public class DestroyTests
{
    [Fact]
    public void A_destroyed_node_runs_the_rest_of_its_frame_then_disables_and_is_destroyed_once_with_its_children()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        // The killer runs first in each phase, so the victim's callbacks after the destroy call are visible.
        var killer = new Node("killer").AddComponent(new Probe(j, "killer"));
        var victim = new Node("victim");
        var child = new Node("child", victim);
        var grandchild = new Node("grandchild", child);
        victim.AddComponent(new Probe(j, "victim", journalFrames: true));
        grandchild.AddComponent(new Probe(j, "grandchild"));
        // At 1/60 s a frame, the second frame is the first to hold a 0.02 s step (0.033 s in
        // total), so acting on update 2 lets the journal show all three phases.
        killer.OnHook = (_, hook) =>
        {
            if (hook != "Update" || killer.Updates != 2) return;
            victim.Destroy();
            // The repeated request must not lead to a second OnDisable or OnDestroy.
            victim.Destroy();
        };
        host.Frame();
        j.Clear();

        host.Frame();

        // The whole subtree is disabled, parent first, before any of it gets OnDestroy. The
        // grandchild's frame calls are missing only because its probe does not journal them.
        Assert.Equal(
        [
            "victim.FixedUpdate", "victim.Update", "victim.LateUpdate",
            "victim.OnDisable", "grandchild.OnDisable", "victim.OnDestroy", "grandchild.OnDestroy",
        ], j);
        Assert.True(victim.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        Assert.DoesNotContain(victim, host.World.ActiveScene.Roots);
        Assert.Null(host.World.Find("grandchild"));

        j.Clear();
        host.RunFrames(2);
        Assert.Empty(j);
    }

    [Fact]
    public void Destroying_a_child_detaches_it_from_its_parent()
    {
        using var host = new HeadlessHost();
        var parent = new Node("parent");
        var child = new Node("child", parent);
        child.Destroy();
        Assert.Same(child, parent.FindChild("child"));

        host.Frame();

        Assert.Equal(0, parent.ChildCount);
        Assert.Null(child.Parent);
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_component_removes_only_that_component_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        var keep = node.AddComponent(new Probe());
        var gone = node.AddComponent<Marker>();
        gone.Destroy();
        // The request alone changes nothing a lookup can see.
        Assert.Same(gone, node.GetComponent<Marker>());

        host.Frame();

        Assert.Null(node.GetComponent<Marker>());
        Assert.True(gone.IsDestroyed);
        Assert.Same(keep, node.GetComponent<Probe>());
        Assert.Equal(1, keep.Updates);
    }

    [Fact]
    public void A_component_that_was_never_created_is_not_sent_OnDestroy()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        var node = new Node("n");
        // Switched off before the probe is added, so Awake never runs and there is nothing for
        // OnDestroy to pair with.
        node.SetActive(false);
        node.AddComponent(new Probe(j, "p"));
        node.Destroy();

        host.Frame();

        Assert.Empty(j);
        Assert.True(node.IsDestroyed);
    }

    [Fact]
    public void Destroys_asked_for_while_destroying_happen_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var other = new Node("other");
        var otherMarker = other.AddComponent<Marker>();
        var first = new Node("first").AddComponent(new Probe());
        first.OnHook = (_, hook) =>
        {
            if (hook != "OnDestroy") return;
            other.Destroy();
            // Its node is already queued by the line above, so this covers a component asked for
            // both directly and through its node.
            otherMarker.Destroy();
        };
        first.Node.Destroy();

        host.Frame();

        Assert.True(other.IsDestroyed);
        Assert.True(otherMarker.IsDestroyed);
    }

    private sealed class Marker : Component { }
}
