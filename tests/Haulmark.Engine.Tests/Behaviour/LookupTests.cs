/*
 * Checks how nodes and components are found: by name, tag, child path and component type. The
 * tests build small trees and then switch nodes off, rename, move or destroy them, and look again.
 * Inactive nodes are left out of world lookups, and also out of downward component searches unless
 * includeInactive is given. The last test checks that name lookup keeps up with changes to the
 * tree and to the loaded scene.
 */
namespace Haulmark.Engine.Tests.Behaviour;

public class LookupTests
{
    private class Part : Component { }

    /// <summary>
    /// Derives from Part so that a search for Part has to accept subclasses too.
    /// </summary>
    private sealed class Wheel : Part { }

    [Fact]
    public void Find_by_name_and_tag_sees_only_active_nodes_of_the_loaded_scenes()
    {
        using var host = new HeadlessHost();
        var truck = new Node("truck") { Tag = "Player" };
        var cab = new Node("cab", truck) { Tag = "Player" };
        var hidden = new Node("hidden") { Tag = "Player" };
        hidden.SetActive(false);
        var keeper = new Node("keeper") { Tag = "Player" };
        keeper.SurviveSceneChanges();

        Assert.Same(cab, host.World.Find("cab"));
        Assert.Null(host.World.Find("hidden"));
        Assert.Null(host.World.Find("nothing"));
        Assert.Same(truck, host.World.FindWithTag("Player"));
        // The hidden node is missing, while the one kept across scene changes is listed like the
        // others.
        Assert.Equal([truck, cab, keeper], host.World.FindAllWithTag("Player"));
        Assert.Same(keeper, host.World.Find("keeper"));

        truck.SetActive(false);
        // The cab was never switched off itself; its inactive parent is enough to hide it.
        Assert.Null(host.World.Find("cab"));
        Assert.Same(keeper, host.World.FindWithTag("Player"));
    }

    [Fact]
    public void FindChild_takes_a_direct_child_name_or_a_path()
    {
        using var host = new HeadlessHost();
        var truck = new Node("truck");
        var axle = new Node("axle", truck);
        var wheel = new Node("wheel", axle);
        new Node("nut", wheel);

        Assert.Same(axle, truck.FindChild("axle"));
        Assert.Null(truck.FindChild("wheel"));
        Assert.Same(wheel, truck.FindChild("axle/wheel"));
        Assert.Same(wheel.GetChild(0), truck.FindChild("axle/wheel/nut"));
        // A path must name every level, so the wheel between axle and nut cannot be skipped.
        Assert.Null(truck.FindChild("axle/nut"));
        Assert.Null(truck.FindChild("axle/wheel/nut/bolt"));
        // The trailing slash leaves an empty last name, which matches no child.
        Assert.Null(truck.FindChild("axle/"));
    }

    [Fact]
    public void Component_lookups_in_children_and_parents()
    {
        using var host = new HeadlessHost();
        var truck = new Node("truck");
        var body = truck.AddComponent<Part>();
        var axle = new Node("axle", truck);
        var front = new Node("front", axle);
        var rear = new Node("rear", axle);
        var frontWheel = front.AddComponent<Wheel>();
        var rearWheel = rear.AddComponent<Wheel>();

        // The search begins with the node itself, before its children.
        Assert.Same(body, truck.GetComponentInChildren<Part>());
        Assert.Same(frontWheel, truck.GetComponentInChildren<Wheel>());
        Assert.Equal([frontWheel, rearWheel], truck.GetComponentsInChildren<Wheel>());
        // The rear wheel is itself a Part and is nearer than the truck's, so it wins.
        Assert.Same(rearWheel, rear.GetComponentInParent<Part>());
        Assert.Same(body, axle.GetComponentInParent<Part>());
        // Both wheels sit below the axle, and an upward search does not see them.
        Assert.Null(axle.GetComponentInParent<Wheel>());

        front.SetActive(false);
        Assert.Same(rearWheel, truck.GetComponentInChildren<Wheel>());
        Assert.Same(frontWheel, truck.GetComponentInChildren<Wheel>(includeInactive: true));
        Assert.Equal([rearWheel], truck.GetComponentsInChildren<Wheel>());
        Assert.Equal([body, frontWheel, rearWheel], truck.GetComponentsInChildren<Part>(includeInactive: true));
    }

    [Fact]
    public void While_a_scene_is_built_lookups_see_its_nodes_but_not_the_ones_switched_off()
    {
        using var host = new HeadlessHost();
        Wheel? seen = null, seenOff = null;
        host.World.Scenes.Register("S", w =>
        {
            var truck = new Node("truck");
            var off = new Node("off", truck);
            off.SetActive(false);
            off.AddComponent<Wheel>();
            // Taken before the second wheel exists, so a result here could only be the one
            // switched off.
            seenOff = truck.GetComponentInChildren<Wheel>();
            new Node("wheel", truck).AddComponent<Wheel>();
            seen = truck.GetComponentInChildren<Wheel>();
        });

        host.World.Scenes.LoadNow("S");

        Assert.Null(seenOff);
        Assert.NotNull(seen);
        Assert.Equal("wheel", seen!.Node.Name);
    }

    [Fact]
    public void Find_by_name_follows_renames_moves_destroys_and_scene_changes()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        world.Scenes.Register("A", w => new Node("panel", new Node("canvas")));
        world.Scenes.Register("B", w => new Node("other"));
        world.Scenes.LoadNow("A");
        var panel = world.Find("panel")!;
        Assert.NotNull(panel);

        panel.Name = "shown";
        Assert.Null(world.Find("panel"));
        Assert.Same(panel, world.Find("shown"));
        panel.Name = "panel";

        var off = new Node("off");
        off.SetActive(false);
        // Moving under an inactive node hides the panel without any change to its own active flag.
        panel.SetParent(off, false);
        Assert.Null(world.Find("panel"));
        // Renamed away and back while hidden: neither step may make it findable early, nor stop it
        // from being found once shown.
        panel.Name = "renamed while hidden";
        panel.Name = "panel";
        off.SetActive(true);
        Assert.Same(panel, world.Find("panel"));

        // The panel is now a child of this node, so it must go with it at the end of the frame.
        world.Destroy(off);
        host.Frame();
        Assert.Null(world.Find("panel"));
        Assert.Equal(0, world.ActiveNodesNamed("panel"));

        world.Scenes.LoadNow("B");
        host.Frame();
        Assert.Equal(0, world.ActiveNodesNamed("canvas"));
        Assert.NotNull(world.Find("other"));
        world.Scenes.LoadNow("A");
        host.Frame();
        // Counts nodes instead of finding one, so a stale entry left from the first load of A
        // would show as 2.
        Assert.Equal(1, world.ActiveNodesNamed("panel"));
        Assert.Equal(0, world.ActiveNodesNamed("other"));
    }
}
