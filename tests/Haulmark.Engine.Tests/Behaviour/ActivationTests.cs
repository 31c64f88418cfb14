/*
 * Checks how a node's active state spreads through its subtree and when components get their
 * callbacks. Each test creates a HeadlessHost before its nodes, changes the tree with SetActive,
 * SetParent or a scene load, and reads the outcome from Probe counters, a shared journal or fields
 * filled in Awake. The private components at the end record what lookups find while activation is
 * still running.
 */
using Haulmark.Engine.Tests.Support;

namespace Haulmark.Engine.Tests.Behaviour;

public class ActivationTests
{
    [Fact]
    public void Deactivating_a_parent_disables_everything_below_and_reactivating_enables_it_again()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var root = new Node("root");
        var mid = new Node("mid", root);
        var leaf = new Node("leaf", mid);
        var pRoot = root.AddComponent(new Probe(journal, "root"));
        var pLeaf = leaf.AddComponent(new Probe(journal, "leaf"));
        // One frame gives both probes their Start and first Update; clearing the journal then
        // leaves just the callbacks of the switch below.
        host.Frame();
        journal.Clear();

        root.SetActive(false);
        // The parent is told before its descendants; "mid" has no probe and so leaves no entry.
        Assert.Equal(["root.OnDisable", "leaf.OnDisable"], journal);
        Assert.False(leaf.ActiveInHierarchy);
        // Switching off an ancestor changes ActiveInHierarchy alone; the node's own flag and the
        // component's Enabled keep their values, which is what lets reactivation restore them.
        Assert.True(leaf.ActiveSelf);
        Assert.True(mid.ActiveSelf);
        Assert.False(pLeaf.IsActiveAndEnabled);
        Assert.True(pLeaf.Enabled);

        host.RunFrames(3);
        Assert.Equal((1, 1), (pRoot.Updates, pLeaf.Updates));

        journal.Clear();
        root.SetActive(true);
        Assert.Equal(["root.OnEnable", "leaf.OnEnable"], journal);
        Assert.True(leaf.ActiveInHierarchy);
        host.Frame();
        Assert.Equal((2, 2), (pRoot.Updates, pLeaf.Updates));
        // Coming back repeats OnEnable but not Awake or Start.
        Assert.Equal((1, 1, 1, 1), (pRoot.Awakes, pRoot.Starts, pLeaf.Awakes, pLeaf.Starts));
    }

    [Fact]
    public void A_node_switched_off_itself_stays_off_when_its_parent_comes_back()
    {
        using var host = new HeadlessHost();
        var root = new Node("root");
        var off = new Node("off", root);
        var p = off.AddComponent(new Probe());
        // The node's own switch causes its single OnDisable. The parent's off and on then bring no
        // callback, as the node is inactive throughout.
        off.SetActive(false);
        root.SetActive(false);
        root.SetActive(true);

        Assert.False(off.ActiveInHierarchy);
        Assert.Equal(1, p.Disables);
        Assert.Equal(1, p.Enables);
        off.SetActive(true);
        Assert.Equal(2, p.Enables);
    }

    [Fact]
    public void Moving_a_node_under_an_inactive_parent_disables_it_and_moving_it_back_enables_it()
    {
        using var host = new HeadlessHost();
        var hidden = new Node("hidden");
        hidden.SetActive(false);
        var node = new Node("n");
        var p = node.AddComponent(new Probe());

        node.SetParent(hidden);
        Assert.False(node.ActiveInHierarchy);
        Assert.Equal(1, p.Disables);
        // A null parent makes the node a root again, so no inactive ancestor remains and OnEnable
        // runs a second time.
        node.SetParent(null);
        Assert.True(node.ActiveInHierarchy);
        Assert.Equal(2, p.Enables);
    }

    [Fact]
    public void During_activation_the_whole_subtree_is_already_active_for_lookups()
    {
        using var host = new HeadlessHost();
        var root = new Node("root");
        // The root is switched off before anything is added, so Awake waits for SetActive(true),
        // when the whole tree exists.
        root.SetActive(false);
        var wheel = new Node("wheel", new Node("axle", root)).AddComponent<Wheelish>();
        var body = root.AddComponent<Bodyish>();

        root.SetActive(true);

        Assert.Same(wheel, body.WheelSeenInAwake);
        Assert.True(body.ChildActiveInAwake);
    }

    [Fact]
    public void During_scene_activation_every_root_of_the_scene_can_be_found()
    {
        using var host = new HeadlessHost();
        Finder? finder = null;
        host.World.Scenes.Register("S", w =>
        {
            // "first" gets its Finder before "last" exists. The lookup in Awake can succeed
            // because Awake is held back until the loader has built the scene.
            finder = new Node("first").AddComponent<Finder>();
            new Node("last") { Tag = "Player" };
        });

        host.World.Scenes.LoadNow("S");

        Assert.Equal("last", finder!.Found?.Name);
    }

    private sealed class Wheelish : Component { }

    private sealed class Bodyish : Component
    {
        public Wheelish? WheelSeenInAwake;
        public bool ChildActiveInAwake;

        /// <summary>
        /// Runs inside root.SetActive(true), so it sees whether the flags further down were set
        /// before the first callback.
        /// </summary>
        protected internal override void Awake()
        {
            WheelSeenInAwake = GetComponentInChildren<Wheelish>();
            ChildActiveInAwake = Node.FindChild("axle/wheel")!.ActiveInHierarchy;
        }
    }

    private sealed class Finder : Component
    {
        public Node? Found;

        protected internal override void Awake() => Found = World.FindWithTag("Player");
    }
}
