/*
 * Checks that a Template runs its factory anew for each Instantiate call and that hooks run only
 * once the new tree is complete. Crate supplies a two-node tree whose probes write to a journal
 * passed in by the test. The tests instantiate it directly, under a parent, and inside a scene
 * builder, where waking has to wait for the scene.
 */
using System.Numerics;
using Haulmark.Engine.Tests.Support;

namespace Haulmark.Engine.Tests.Behaviour;

public class TemplateTests
{
    private static Template Crate(List<string> j) => new("Crate", () =>
    {
        var root = new Node("crate");
        var p = root.AddComponent(new Probe(j, "crate"));
        // Set after AddComponent on purpose: Awake sees 9 only if it is held back until the
        // factory has returned.
        p.Field = 9;
        new Node("lid", root).AddComponent(new Probe(j, "lid"));
        return root;
    });

    [Fact]
    public void Every_instantiation_builds_a_fresh_tree_created_with_its_fields_in_place()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        var template = Crate(j);
        var shelf = new Node("shelf") { LocalPosition = new Vector3(0, 2, 0) };

        var a = template.Instantiate();
        var b = template.Instantiate(shelf, new Vector3(1, 2, 3), Quaternion.Identity);

        Assert.NotSame(a, b);
        Assert.NotSame(a.FindChild("lid"), b.FindChild("lid"));
        Assert.NotSame(a.GetComponent<Probe>(), b.GetComponent<Probe>());
        // The first tree wakes completely before the second is built, and within a tree the parent
        // comes before its child.
        Assert.Equal(["crate.Awake", "crate.OnEnable", "lid.Awake", "lid.OnEnable", "crate.Awake", "crate.OnEnable", "lid.Awake", "lid.OnEnable"], j);
        Assert.Equal(9, b.GetComponent<Probe>()!.FieldSeenInAwake);
        Assert.Same(shelf, b.Parent);
        Assert.Equal(new Vector3(1, 2, 3), b.Position);
        // The position given to Instantiate is in world space. The shelf stands at y 2, so the
        // local y becomes 2 - 2 = 0.
        Assert.Equal(new Vector3(1, 0, 3), b.LocalPosition);
        Assert.Contains(a, host.World.ActiveScene.Roots);
    }

    [Fact]
    public void A_template_used_inside_a_scene_builder_leaves_the_builder_building_that_scene()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        var template = Crate(j);
        host.World.Scenes.Register("Yard", w =>
        {
            template.Instantiate();
            new Node("after-template");
            j.Add("built");
        });

        host.World.Scenes.LoadNow("Yard");

        // Instantiate has already returned by then, yet the crate's probes are silent until the
        // scene builder ends.
        Assert.Equal("built", j[0]);
        Assert.Equal(["crate", "after-template"], host.World.ActiveScene.Roots.Select(r => r.Name));
        Assert.True(host.World.Find("after-template")!.ActiveInHierarchy);
    }

    [Fact]
    public void Extra_roots_a_template_makes_are_placed_with_it()
    {
        using var host = new HeadlessHost();
        var template = new Template("Pair", () =>
        {
            // This root is not returned by the factory, so it would be lost if only the returned
            // node were placed.
            new Node("shadow");
            return new Node("main");
        });

        template.Instantiate();

        Assert.NotNull(host.World.Find("main"));
        Assert.NotNull(host.World.Find("shadow"));
    }
}
