/*
 * Checks two trigger components that switch renderers when bodies enter or leave a volume. Bodies
 * are moved by setting their position, and a few frames are then run so that physics notices the
 * overlap and the component reacts.
 */
using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game.Missions;

namespace Haulmark.Game.Tests.Missions;

public class AmbientTriggerTests
{
    /// <summary>
    /// A cube of side 4 reaches 2 units from its centre, so bodies at 0 or 0.5 are inside and those
    /// at 20 are well outside.
    /// </summary>
    private static Node Volume(string name, Vector3 at)
    {
        var node = new Node(name) { LocalPosition = at };
        var box = node.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f);
        box.IsTrigger = true;
        return node;
    }

    private static Rigidbody Body(string name, Vector3 at)
    {
        var node = new Node(name) { LocalPosition = at };
        var body = node.AddComponent<Rigidbody>();
        // Kinematic, so gravity and contacts do not move the body from where the test puts it.
        body.IsKinematic = true;
        node.AddComponent<BoxCollider>().Size = Vector3.One;
        return body;
    }

    private static MeshRenderer Renderer(Node parent, string name, bool on = true)
    {
        var r = new Node(name, parent).AddComponent<MeshRenderer>();
        r.Enabled = on;
        return r;
    }

    [Fact]
    public void DisableObjects_hides_the_group_while_inside_and_the_first_to_leave_brings_it_back()
    {
        using var host = new HeadlessHost();
        var group = new Node("Scenery");
        var shown = Renderer(group, "Wall");
        var off = Renderer(group, "Sign", on: false);
        var inactiveNode = new Node("Hidden", group);
        var inactive = Renderer(inactiveNode, "Lamp");
        // Deactivated before the first frames run, because the component gathers the group's
        // renderers when it starts and leaves this one out.
        inactiveNode.SetActive(false);
        var volume = Volume("Hide", Vector3.Zero);
        volume.AddComponent<DisableObjects>().theObject = group;
        var a = Body("A", new Vector3(20f, 0f, 0f));
        var b = Body("B", new Vector3(-20f, 0f, 0f));
        host.RunFrames(2);

        a.Node.Position = Vector3.Zero;
        b.Node.Position = new Vector3(0.5f, 0f, 0f);
        host.RunFrames(3);
        Assert.False(shown.Enabled);
        Assert.False(off.Enabled);

        a.Node.Position = new Vector3(20f, 0f, 0f);
        host.RunFrames(3);
        // B is still inside, but the last event decides; a renderer switched off in the scene comes on too.
        Assert.True(shown.Enabled);
        Assert.True(off.Enabled);
        // One that was inactive when the component started is never switched.
        inactiveNode.SetActive(true);
        // Entering again hides the wall, but the lamp, now active, stays on: the group is not
        // gathered a second time.
        a.Node.Position = Vector3.Zero;
        host.RunFrames(3);
        Assert.True(inactive.Enabled);
        Assert.False(shown.Enabled);
    }

    [Fact]
    public void ToggleObjectTrigger_shows_its_object_only_while_something_is_inside()
    {
        using var host = new HeadlessHost();
        var volume = Volume("Show", Vector3.Zero);
        var own = volume.AddComponent<MeshRenderer>();
        // No object is assigned, so the component falls back on the renderer of its own node.
        volume.AddComponent<ToggleObjectTrigger>();
        var a = Body("A", new Vector3(20f, 0f, 0f));
        host.RunFrames(2);
        // Already off although nothing has entered or left: the component hides its object when it
        // starts.
        Assert.False(own.Enabled);

        a.Node.Position = Vector3.Zero;
        host.RunFrames(3);
        Assert.True(own.Enabled);
        a.Node.Position = new Vector3(20f, 0f, 0f);
        host.RunFrames(3);
        Assert.False(own.Enabled);
    }
}
