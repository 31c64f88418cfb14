namespace Haulmark.Engine;

public abstract partial class Component
{
    // Physics callbacks reach every component of the collider's node and of its body's node, after the
    // physics step of a fixed step (also components that are disabled, as long as the node is active).

    /// <summary>A collider started to overlap a trigger of this node (or this node's trigger was entered by <paramref name="other"/>).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The overlap with <paramref name="other"/> ended (it left, or one side was disabled or deactivated).</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>A collider of this node (or its body) started touching another collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Once per physics step while the contact lasts.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }

    /// <summary>The contact ended (the colliders separated, or one side was disabled or deactivated); no contact points.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }
}
