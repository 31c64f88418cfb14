/*
 * Checks how DisableObjects and ToggleObjectTrigger switch renderers as bodies enter and leave a
 * trigger box. Each test makes its own headless host, builds the zone inactive, sets what the
 * component needs and then activates it. Kinematic boxes are moved by writing their position, and
 * the triggers react when the next frame runs its physics step, so a move is followed by a frame
 * before the renderers are read. With two bodies the components keep no count of who is inside:
 * the first to leave ends the effect.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game.Tests.Npc;

public sealed class AmbientTriggerTests
{
    private const float STEP = 0.02f;
    private static readonly Vector3 Away = new(30, 0, 0);

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(STEP);
        // A fixed step as long as the frame gives one physics step per frame, so a single frame is
        // enough for a move to reach the triggers.
        host.World.Time.FixedDeltaTime = STEP;
        return host;
    }

    /// <summary>A trigger volume 4 m wide at the origin, carrying <typeparamref name="T"/> (its node built inactive, so the fields are set first).</summary>
    private static (Node Zone, T Component) Zone<T>(Action<Node>? addFirst = null) where T : Component, new()
    {
        var zone = new Node("CameraZone");
        zone.SetActive(false);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        box.IsTrigger = true;
        // Runs while the node is inactive and before T is added, so a renderer added here is
        // already in place when the component wakes.
        addFirst?.Invoke(zone);
        var c = zone.AddComponent<T>();
        return (zone, c);
    }

    /// <summary>A kinematic 1 m box that code moves in and out of the zone.</summary>
    private static Node Mover(string name)
    {
        var n = new Node(name) { Position = Away };
        n.AddComponent<BoxCollider>().Size = Vector3.One;
        n.AddComponent<Rigidbody>().IsKinematic = true;
        return n;
    }

    private static MeshRenderer Renderer(string name, Node parent)
    {
        var n = new Node(name, parent);
        return n.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void DisableObjects_hides_its_group_while_a_body_is_inside_and_the_first_of_two_to_leave_brings_it_back()
    {
        using var host = Host();
        var group = new Node("Overpass");
        var own = group.AddComponent<MeshRenderer>();
        var deck = Renderer("Deck", group);
        var offInScene = Renderer("Sign", group);
        offInScene.Enabled = false;
        var inactive = Renderer("Lamp", group);
        inactive.Node.SetActive(false);
        var pillarCollider = new Node("Pillar", group).AddComponent<BoxCollider>();
        var (zone, hide) = Zone<DisableObjects>();
        hide.theObject = group;
        zone.SetActive(true);
        var truck = Mover("Truck");
        var trailer = Mover("Trailer");
        host.Frame();
        // A renderer disabled in the scene is in the list, one on an inactive node is not; the
        // order is the group's own first, then its children.
        Assert.Equal(new Renderer[] { own, deck, offInScene }, hide.renders);

        // The zone reaches from -2 to 2 on each axis. At x = -1 and x = 1 the two 1 m boxes are
        // both well inside and 1 m apart, so they do not touch each other.
        truck.Position = new Vector3(-1, 0, 0);
        host.Frame();
        Assert.All(hide.renders, r => Assert.False(r.Enabled));
        trailer.Position = new Vector3(1, 0, 0);
        host.Frame();

        // The first to leave shows the group although the second is still inside; renderers off in the scene too.
        truck.Position = Away;
        host.Frame();
        Assert.All(hide.renders, r => Assert.True(r.Enabled));
        Assert.True(pillarCollider.Enabled, "only the drawing changes");

        // The second one's leave changes nothing more; entering again hides the group again.
        trailer.Position = Away;
        host.Frame();
        Assert.All(hide.renders, r => Assert.True(r.Enabled));
        truck.Position = Vector3.Zero;
        host.Frame();
        Assert.All(hide.renders, r => Assert.False(r.Enabled));

        // A renderer that was inactive at start is never switched, and nothing added later is.
        inactive.Node.SetActive(true);
        var later = Renderer("Banner", group);
        truck.Position = Away;
        host.Frame();
        truck.Position = Vector3.Zero;
        host.Frame();
        // The truck has just gone in again, so a list gathered anew on entry would have switched
        // both of these off.
        Assert.True(inactive.Enabled);
        Assert.True(later.Enabled);
    }

    [Fact]
    public void ToggleObjectTrigger_shows_its_object_only_while_a_body_is_inside_and_the_first_of_two_to_leave_hides_it()
    {
        using var host = Host();
        MeshRenderer shown = null!;
        var (zone, _) = Zone<ToggleObjectTrigger>(z => shown = z.AddComponent<MeshRenderer>());
        zone.SetActive(true);
        // Activation alone hides the object; no frame has run yet.
        Assert.False(shown.Enabled);
        var truck = Mover("Truck");
        var trailer = Mover("Trailer");

        truck.Position = new Vector3(-1, 0, 0);
        host.Frame();
        Assert.True(shown.Enabled);
        trailer.Position = new Vector3(1, 0, 0);
        host.Frame();
        truck.Position = Away;
        host.Frame();
        Assert.False(shown.Enabled);
        trailer.Position = Away;
        host.Frame();
        Assert.False(shown.Enabled);
    }

    [Fact]
    public void Without_a_group_or_a_renderer_the_triggers_do_nothing_but_say_so()
    {
        using var host = Host();
        // Attached before the zones are activated, so that a warning given on activation is caught
        // too.
        using var log = MemoryLogSink.Attach();
        var (hideZone, _) = Zone<DisableObjects>();
        hideZone.SetActive(true);
        var (toggleZone, _) = Zone<ToggleObjectTrigger>();
        toggleZone.Position = new Vector3(0, 0, 10);
        toggleZone.SetActive(true);
        var truck = Mover("Truck");

        host.Frame();
        truck.Position = Vector3.Zero;
        host.Frame();
        // One move takes the truck out of the first zone and into the second, which spans z = 8 to
        // 12.
        truck.Position = new Vector3(0, 0, 10);
        host.RunFrames(2);
        truck.Position = Away;
        host.RunFrames(2);

        // Comparing the whole log shows that the warning comes once, not on each entry, and that
        // ToggleObjectTrigger stays silent without a renderer.
        Assert.Equal(new[] { (LogLevel.Warning, "DisableObjects \"CameraZone\" has no object to hide.") }, log.Entries);
    }
}
