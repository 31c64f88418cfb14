/*
 * Checks how named messages find methods on a node's components. Small private components record
 * the calls they get, and the tests compare those records with the expected list. The error log is
 * captured as well, since a message that cannot be delivered is reported there and does not throw.
 * A HeadlessHost is created before the nodes in each test.
 */
using Haulmark.Engine.Tests.Support;

namespace Haulmark.Engine.Tests.Behaviour;

public class MessageTests
{
    /// <summary>
    /// Each method has a different access level, so the lookup is tested on all four. It is left
    /// unsealed for the derived receiver below.
    /// </summary>
    private class Receiver : Component
    {
        public readonly List<string> Got = new();

        private void Ping() => Got.Add("Ping");

        protected void SetGear(int gear) => Got.Add("SetGear " + gear);

        internal void Label(string text) => Got.Add("Label " + text);

        public void Reset() => Got.Add("Reset");
    }

    /// <summary>
    /// Adds nothing of its own. Reflection on a derived type does not return private methods of its
    /// base, so Ping is found here only if the lookup also visits the base class.
    /// </summary>
    private sealed class DerivedReceiver : Receiver { }

    /// <summary>
    /// Answers none of the messages, which shows that such a component neither blocks delivery to
    /// others nor counts as a receiver.
    /// </summary>
    private sealed class Bystander : Component { }

    [Fact]
    public void SendMessage_reaches_public_and_non_public_methods_with_zero_or_one_argument()
    {
        using var host = new HeadlessHost();
        using var log = MemoryLogSink.Attach();
        var node = new Node("truck");
        var r = node.AddComponent<Receiver>();

        node.SendMessage("Ping");
        node.SendMessage("SetGear", 3);
        node.SendMessage("Label", "go");
        node.SendMessage("Reset");

        Assert.Equal(["Ping", "SetGear 3", "Label go", "Reset"], r.Got);
        Assert.Empty(log.Errors());
    }

    [Fact]
    public void Every_component_of_the_node_answers_including_inherited_private_methods()
    {
        using var host = new HeadlessHost();
        using var log = MemoryLogSink.Attach();
        var node = new Node("truck");
        var a = node.AddComponent<Receiver>();
        node.AddComponent<Bystander>();
        var b = node.AddComponent<DerivedReceiver>();
        // Disabling a component does not stop it from receiving messages, as the assertions on
        // this one show.
        b.Enabled = false;

        node.SendMessage("Ping");
        // Sending through one component addresses the whole node, so the other receiver gets it
        // too.
        a.SendMessage("SetGear", 2);

        Assert.Equal(["Ping", "SetGear 2"], a.Got);
        Assert.Equal(["Ping", "SetGear 2"], b.Got);
        Assert.Empty(log.Errors());
    }

    [Fact]
    public void BroadcastMessage_reaches_the_node_and_its_active_descendants_only()
    {
        using var host = new HeadlessHost();
        var parent = new Node("parent");
        var top = new Node("top", parent);
        // This node has no receiver, yet the broadcast must pass through it to reach the
        // grandchild.
        var child = new Node("child", top);
        var grandchild = new Node("grandchild", child);
        var hidden = new Node("hidden", top);
        var rParent = parent.AddComponent<Receiver>();
        var rTop = top.AddComponent<Receiver>();
        var rGrand = grandchild.AddComponent<Receiver>();
        var rHidden = hidden.AddComponent<Receiver>();
        hidden.SetActive(false);

        top.BroadcastMessage("SetGear", 4);

        Assert.Empty(rParent.Got);
        Assert.Equal(["SetGear 4"], rTop.Got);
        Assert.Equal(["SetGear 4"], rGrand.Got);
        Assert.Empty(rHidden.Got);
    }

    [Fact]
    public void A_message_nobody_answers_logs_one_error_line_and_does_nothing_else()
    {
        using var host = new HeadlessHost();
        using var log = MemoryLogSink.Attach();
        var node = new Node("Dashboard");
        node.AddComponent<Bystander>();
        // With two nodes searched in vain, the broadcast must still log a single line, naming the
        // node it started from.
        var child = new Node("child", node);
        child.AddComponent<Bystander>();

        node.SendMessage("OnGearChanged");
        node.SendMessage("OnGearChanged", 2);
        node.BroadcastMessage("Refresh");

        Assert.Equal(
        [
            "SendMessage OnGearChanged has no receiver! (node \"Dashboard\")",
            "SendMessage OnGearChanged has no receiver! (node \"Dashboard\")",
            "SendMessage Refresh has no receiver! (node \"Dashboard\")",
        ], log.Errors());
    }

    [Fact]
    public void An_argument_of_the_wrong_type_is_reported_and_not_delivered()
    {
        using var host = new HeadlessHost();
        using var log = MemoryLogSink.Attach();
        var node = new Node("truck");
        var r = node.AddComponent<Receiver>();

        node.SendMessage("SetGear", "third");

        Assert.Empty(r.Got);
        // The list holds this line alone: a method that was found but does not fit is not also
        // reported as a missing receiver.
        Assert.Equal(["SendMessage SetGear: argument of type String does not fit Receiver.SetGear(Int32)."], log.Errors());
    }
}
