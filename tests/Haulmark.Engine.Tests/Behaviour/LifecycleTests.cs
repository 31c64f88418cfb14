/*
 * Follows a component from creation to destruction: Awake and OnEnable when it becomes active,
 * Start once before its first frame call, then the fixed, frame and late calls. Probes write their
 * callbacks to a journal and count them, and the tests compare both after changing activity, the
 * enabled flag or the moment of creation. Probes made without journalFrames leave the per-frame
 * calls out of the journal, so those tests read the counters instead. Expected numbers of
 * FixedUpdate calls depend on the host's frame length and on time carried over between frames.
 */
using Haulmark.Engine.Tests.Support;

namespace Haulmark.Engine.Tests.Behaviour;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_follow_creation_enable_start_then_fixed_frame_and_late_order()
    {
        // 0.05 s frames with 0.02 s steps: the first frame already runs two fixed steps.
        using var host = new HeadlessHost(0.05f);
        var journal = new List<string>();
        var node = new Node("n");
        node.AddComponent(new Probe(journal, "p", journalFrames: true));

        // On an active node both calls happen inside AddComponent, before any frame.
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);

        host.Frame();
        Assert.Equal(
            ["p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.FixedUpdate", "p.Update", "p.LateUpdate"],
            journal);

        journal.Clear();
        node.Destroy();
        host.Frame();
        // The first frame left 0.01 s over, so this one has 0.06 s and runs three steps. The
        // destroy request, made before the frame, still lets it run in full.
        Assert.Equal(["p.FixedUpdate", "p.FixedUpdate", "p.FixedUpdate", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], journal);

        journal.Clear();
        host.RunFrames(3);
        Assert.Empty(journal);
    }

    [Fact]
    public void Start_runs_once_before_the_first_frame_call_when_no_fixed_step_falls_in_the_first_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var p = new Node("n").AddComponent(new Probe(journal, "p", journalFrames: true));

        host.RunFrames(2);

        // The first 1/60 s is shorter than a step, so Start comes just before Update; the second
        // frame brings the total to 0.033 s and runs one step.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.FixedUpdate", "p.Update", "p.LateUpdate"], journal);
        Assert.Equal(1, p.Starts);
    }

    [Fact]
    public void Creation_is_deferred_under_an_inactive_parent_until_it_is_activated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new Node("parent");
        parent.SetActive(false);
        var child = new Node("child", parent);
        var p = child.AddComponent(new Probe(journal, "c", journalFrames: true));
        // Set after AddComponent but still ahead of Awake, which is what deferring creation makes
        // possible.
        p.Field = 5;

        host.RunFrames(3);
        Assert.Empty(journal);
        Assert.False(p.IsAwake);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], journal);
        Assert.Equal(5, p.FieldSeenInAwake);

        host.Frame();
        // Time ran on while the parent was off: three frames used two steps, and the fourth, at
        // 0.067 s in total, brings the third. Only that one reaches the probe.
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate"], journal);
    }

    [Fact]
    public void Components_added_while_a_scene_is_built_are_created_at_activation_with_the_builders_fields()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Probe? built = null;
        host.World.Scenes.Register("S", w =>
        {
            var node = new Node("n");
            built = node.AddComponent(new Probe(journal, "p"));
            built.Field = 42;
            var child = new Node("child", node);
            child.AddComponent(new Probe(journal, "c")).Field = 7;
            journal.Add("built");
        });

        host.World.Scenes.LoadNow("S");

        // Nothing wakes until the builder has returned. Then each component gets Awake and
        // OnEnable together, the parent's before the child's, rather than every Awake first.
        Assert.Equal(["built", "p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable"], journal);
        Assert.Equal(42, built!.FieldSeenInAwake);
        Assert.Equal(7, built.Node.FindChild("child")!.GetComponent<Probe>()!.FieldSeenInAwake);
    }

    [Fact]
    public void A_component_disabled_before_its_start_starts_when_enabled_later_and_only_once()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var p = new Node("n").AddComponent(new Probe(journal, "p"));
        p.Enabled = false;
        host.RunFrames(3);
        // No Start is journalled, because the probe was disabled before a frame could reach it.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable"], journal);
        Assert.Equal(0, p.Updates);

        p.Enabled = true;
        host.Frame();
        // Switching off and on between frames repeats OnDisable and OnEnable but must not bring a
        // second Start.
        p.Enabled = false;
        p.Enabled = true;
        host.Frame();

        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable", "p.Start", "p.OnDisable", "p.OnEnable"], journal);
        Assert.Equal(2, p.Updates);
    }

    [Fact]
    public void A_component_disabled_before_creation_is_created_but_not_enabled()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var node = new Node("n");
        node.SetActive(false);
        var p = node.AddComponent(new Probe(journal, "p"));
        // Disabled while its node is still inactive, so activation brings Awake alone.
        p.Enabled = false;

        node.SetActive(true);
        host.Frame();
        Assert.Equal(["p.Awake"], journal);
        Assert.False(p.IsActiveAndEnabled);

        p.Enabled = true;
        host.Frame();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start"], journal);
        Assert.Equal(1, p.Updates);
    }

    [Fact]
    public void Disabling_stops_every_per_frame_callback_and_enabling_resumes_them()
    {
        using var host = new HeadlessHost(0.05f);
        var p = new Node("n").AddComponent(new Probe());
        host.Frame();
        p.Enabled = false;
        host.RunFrames(5);
        Assert.Equal((2, 1, 1), (p.Fixeds, p.Updates, p.Lates));

        p.Enabled = true;
        host.Frame();
        // Seven frames make 0.35 s, or 17 steps, of which 15 had passed by the sixth. The probe
        // gets just the last two, so steps missed while disabled are not made up.
        Assert.Equal((4, 2, 2), (p.Fixeds, p.Updates, p.Lates));
        Assert.Equal(1, p.Starts);
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_before_its_first_call()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = new Node("spawner").AddComponent(new Probe(journal, "s"));
        spawner.OnHook = (self, hook) =>
        {
            if (hook == "Update" && self.Updates == 2) self.Node.AddComponent(new Probe(journal, "added", journalFrames: true));
        };
        host.RunFrames(3);

        var added = journal.FindIndex(s => s.StartsWith("added.", StringComparison.Ordinal));
        Assert.Equal(["added.Awake", "added.OnEnable", "added.Start"], journal.GetRange(added, 3));
        // The fourth entry is the LateUpdate of the frame it was added in; its first Update waits
        // for the next frame.
        Assert.DoesNotContain("added.Update", journal.GetRange(added, 4));
    }
}
