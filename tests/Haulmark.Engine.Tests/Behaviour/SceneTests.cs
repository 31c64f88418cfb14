/*
 * Checks how a world swaps scenes: at the end of a frame, at once, spread over frames, or not at
 * all when the name is unknown or the builder throws. Each test gets its host from HostWithScenes,
 * loads scenes by name and steps frames by hand. Probes and builders write to one shared journal,
 * so the order of its entries shows when nodes are built, woken and destroyed. Tests that look at
 * only one phase clear the journal just before it.
 */
using Haulmark.Engine.Tests.Support;

namespace Haulmark.Engine.Tests.Behaviour;

public class SceneTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the journal starts empty and is
    /// never shared between tests.
    /// </summary>
    private readonly List<string> _j = new();

    /// <summary>
    /// The caller owns the returned host and must dispose it. Only probe "a" journals its frame
    /// hooks; "b" leaves just its lifecycle hooks, which keeps expected lists short.
    /// </summary>
    private HeadlessHost HostWithScenes()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("A", w => new Node("a-root").AddComponent(new Probe(_j, "a", journalFrames: true)));
        host.World.Scenes.Register("B", w =>
        {
            new Node("b-root").AddComponent(new Probe(_j, "b"));
            // Added as the builder's last step, so an Awake entry after it proves that hooks wait
            // for the builder to return.
            _j.Add("built B");
        });
        return host;
    }

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_survivors_stay()
    {
        using var host = HostWithScenes();
        var world = host.World;
        world.Scenes.LoadNow("A");
        var keeper = new Node("keeper");
        var keeperProbe = keeper.AddComponent(new Probe(_j, "keeper"));
        keeper.SurviveSceneChanges();
        var holder = new Node("holder");
        // Only the child is marked, not its parent, so finding "kid" after the load shows that a
        // mark on a non-root node is enough.
        new Node("kid", holder).SurviveSceneChanges();
        var a = world.Find("a-root")!.GetComponent<Probe>()!;
        a.OnHook = (_, hook) =>
        {
            // The request comes from inside Update in the second frame. LateUpdate of the old
            // scene must still run in that frame before the swap.
            if (hook == "Update" && a.Updates == 2) world.Scenes.Load("B");
        };
        host.Frame();
        // Drops the wake-up entries and the first frame, so the list below covers exactly the
        // frame of the swap.
        _j.Clear();

        host.Frame();

        // The new scene is built before the old one is torn down, but its nodes wake only after
        // a.OnDestroy. A builder can therefore still fail without costing the running scene.
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "built B", "a.OnDisable", "a.OnDestroy", "b.Awake", "b.OnEnable"], _j);
        Assert.Equal("B", world.Scenes.ActiveSceneName);
        Assert.Null(world.Find("a-root"));
        Assert.False(keeper.IsDestroyed);
        Assert.True(keeper.ActiveInHierarchy);
        Assert.Same(keeper, world.Find("keeper"));
        Assert.NotNull(world.Find("kid"));
        host.Frame();
        // Three frames ran in all, one of them with the swap, so 3 means no update was lost. One
        // enable means the node was not switched off and on while being carried over.
        Assert.Equal(3, keeperProbe.Updates);
        Assert.Equal(1, keeperProbe.Enables);
    }

    [Fact]
    public void A_node_marked_to_survive_while_its_scene_is_built_starts_with_the_scene_and_then_survives()
    {
        using var host = HostWithScenes();
        var world = host.World;
        world.Scenes.Register("Splash", w =>
        {
            var music = new Node("music");
            music.AddComponent(new Probe(_j, "music"));
            music.SurviveSceneChanges();
            new Node("logo").AddComponent(new Probe(_j, "logo"));
            _j.Add("built Splash");
        });

        world.Scenes.LoadNow("Splash");
        world.Scenes.LoadNow("B");

        // Both nodes exist before "built Splash" is added, yet neither wakes until the builder has
        // returned. In the second load only logo is disabled and destroyed; music leaves no
        // further entry.
        Assert.Equal(
        [
            "built Splash", "music.Awake", "music.OnEnable", "logo.Awake", "logo.OnEnable",
            "built B", "logo.OnDisable", "logo.OnDestroy", "b.Awake", "b.OnEnable",
        ], _j);
        Assert.NotNull(world.Find("music"));
    }

    /// <summary>
    /// An iterator builder for LoadAsync: each yield ends one step of the work and reports the
    /// fraction done, here 0.25, 0.5, 0.75 and 1.
    /// </summary>
    private IEnumerable<float> BigBuilder(World world)
    {
        for (var i = 1; i <= 4; i++)
        {
            new Node("big-" + i).AddComponent(new Probe(_j, "big" + i));
            yield return i / 4f;
        }
    }

    [Fact]
    public void An_async_load_reports_progress_up_to_0_9_while_held_and_activates_only_when_allowed()
    {
        using var host = HostWithScenes();
        var world = host.World;
        world.Scenes.Register("Big", BigBuilder);
        world.Scenes.LoadNow("A");
        var a = world.Find("a-root")!.GetComponent<Probe>()!;
        var op = world.Scenes.LoadAsync("Big");
        // Set before the first frame runs, so the load can finish building but cannot replace
        // scene A.
        op.AllowSceneActivation = false;
        _j.Clear();

        var progress = new List<float>();
        // The four build steps use up the first four frames; the other six show that a finished
        // load stays held.
        for (var f = 0; f < 10; f++)
        {
            host.Frame();
            progress.Add(op.Progress);
            Assert.False(op.IsDone);
        }

        // Progress is the yielded fraction times 0.9: 0.25 gives 0.225 and 1 gives 0.9. The last
        // tenth is reported only on activation.
        Assert.Equal([0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f], progress, new ToleranceComparer(1e-6f));
        Assert.DoesNotContain(_j, s => s.StartsWith("big", StringComparison.Ordinal));
        Assert.Equal(10, a.Updates);
        // Nodes of a scene that is still waiting cannot be found by name, although the builder has
        // already created them.
        Assert.Null(world.Find("big-1"));
        Assert.Equal("A", world.Scenes.ActiveSceneName);

        op.AllowSceneActivation = true;
        host.Frame();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Null(op.Error);
        Assert.Equal("Big", world.Scenes.ActiveSceneName);
        Assert.NotNull(world.Find("big-4"));
        Assert.Contains("a.OnDestroy", _j);
        // Probe "a" journals its frames into the same list, so only entries with the "big" prefix
        // are compared. Nodes wake in creation order, each with Awake directly followed by
        // OnEnable.
        Assert.Equal(["big1.Awake", "big1.OnEnable", "big2.Awake", "big2.OnEnable", "big3.Awake", "big3.OnEnable", "big4.Awake", "big4.OnEnable"],
            _j.FindAll(s => s.StartsWith("big", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_unknown_scene_name_is_logged_and_the_current_scene_keeps_running()
    {
        using var host = HostWithScenes();
        using var log = MemoryLogSink.Attach();
        var world = host.World;
        world.Scenes.LoadNow("A");
        var a = world.Find("a-root")!.GetComponent<Probe>()!;

        // Load reports an unknown name through its return value, while LoadAsync returns an
        // operation that carries the error.
        Assert.False(world.Scenes.Load("Levle01"));
        var op = world.Scenes.LoadAsync("Levle02");
        host.RunFrames(3);

        // IsDone is true for a failed load too, so a caller has to look at Error to tell the
        // outcomes apart.
        Assert.True(op.IsDone);
        Assert.Equal("Scene \"Levle02\" is not registered; the current scene keeps running.", op.Error);
        Assert.Equal(
        [
            "Scene \"Levle01\" is not registered; the current scene keeps running.",
            "Scene \"Levle02\" is not registered; the current scene keeps running.",
        ], log.Errors());
        Assert.Equal("A", world.Scenes.ActiveSceneName);
        Assert.Equal(3, a.Updates);
        Assert.False(world.Scenes.LoadNow("Levle03"));
        Assert.Equal("A", world.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_scene_whose_builder_fails_is_logged_and_the_current_scene_keeps_running()
    {
        using var host = HostWithScenes();
        using var log = MemoryLogSink.Attach();
        var world = host.World;
        world.Scenes.Register("Broken", w =>
        {
            // The node is made before the throw, so there is something half finished that has to
            // be discarded.
            new Node("half-built").AddComponent(new Probe(_j, "half"));
            throw new InvalidOperationException("no road mesh");
        });
        world.Scenes.LoadNow("A");
        var a = world.Find("a-root")!.GetComponent<Probe>()!;

        world.Scenes.Load("Broken");
        host.Frame();
        var op = world.Scenes.LoadAsync("Broken");
        host.RunFrames(3);

        Assert.True(op.IsDone);
        // One entry for each of the two attempts: both ways of loading report a throwing builder
        // with the same text.
        Assert.Equal(
        [
            "Scene \"Broken\" failed to build: no road mesh",
            "Scene \"Broken\" failed to build: no road mesh",
        ], log.Errors());
        Assert.Equal("Scene \"Broken\" failed to build: no road mesh", op.Error);
        Assert.Equal("A", world.Scenes.ActiveSceneName);
        // One frame after Load and three after LoadAsync make 4, so neither failure cost scene A
        // an update.
        Assert.Equal(4, a.Updates);
        Assert.Null(world.Find("half-built"));
        Assert.DoesNotContain("half.Awake", _j);
    }

    /// <summary>
    /// Absorbs float rounding in the progress values. Values that compare equal must share a hash
    /// code, and with a tolerance only a constant guarantees that.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        public int GetHashCode(float obj) => 0;
    }
}
