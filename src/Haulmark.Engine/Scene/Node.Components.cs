namespace Haulmark.Engine;

public sealed partial class Node
{
    /// <summary>
    /// Adds a component. On a node that is active in the hierarchy its creation and enable run at once;
    /// otherwise they wait until the node becomes active.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already constructed component (same rules as <see cref="AddComponent{T}()"/>).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed || _destroying) throw new InvalidOperationException($"Node \"{Name}\" is destroyed.");
        c.Attach(this, World.NextSerial(), TypeHooks.For(c.GetType()));
        _components.Add(c);
        CountScreenUi(c, 1);
        if (_activeInHierarchy) c.OnNodeActivated();
    }

    /// <summary>First component of type T on this node, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        }
        return null;
    }

    /// <summary>True and the component when the node has a T.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends every T on this node to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
        }
    }

    /// <summary>
    /// Active for lookups: active in the hierarchy; while the scene is still being built (nothing is active yet),
    /// a node counts unless it was switched off itself (the walk down stops at switched-off nodes).
    /// </summary>
    private bool CountsAsActive => Scene.IsLive ? _activeInHierarchy : _activeSelf;

    /// <summary>First T on this node or below it (depth first); inactive nodes are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !CountsAsActive) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < _children.Count; i++)
        {
            var hit = _children[i].GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Appends every T on this node and below it to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !CountsAsActive) return;
        GetComponents(results);
        for (var i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>All T on this node and below it, as a new list (set-up code only).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First T on this node or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ----- named messages -----

    /// <summary>Calls the zero-argument operation <paramref name="name"/> on every component of this node.</summary>
    public void SendMessage(string name)
    {
        if (!Messaging.Deliver(this, name, false, null)) Messaging.ReportNoReceiver(this, name);
    }

    /// <summary>Calls the operation <paramref name="name"/> with one argument on every component of this node.</summary>
    public void SendMessage(string name, object? arg)
    {
        if (!Messaging.Deliver(this, name, true, arg)) Messaging.ReportNoReceiver(this, name);
    }

    /// <summary>
    /// Looks up the operation <paramref name="name"/> on the components this node has now, ahead of its first
    /// <see cref="SendMessage(string)"/>: a component that sends a message during play prepares it when it is set
    /// up, so that delivering it then allocates nothing. Sending works the same without it.
    /// </summary>
    public void PrepareMessage(string name) => Messaging.Prepare(this, name);

    /// <summary>Sends the zero-argument message to this node and every active descendant.</summary>
    public void BroadcastMessage(string name)
    {
        if (!Broadcast(name, false, null)) Messaging.ReportNoReceiver(this, name);
    }

    /// <summary>Sends the one-argument message to this node and every active descendant.</summary>
    public void BroadcastMessage(string name, object? arg)
    {
        if (!Broadcast(name, true, arg)) Messaging.ReportNoReceiver(this, name);
    }

    private bool Broadcast(string name, bool hasArg, object? arg)
    {
        if (!_activeInHierarchy) return false;
        var any = Messaging.Deliver(this, name, hasArg, arg);
        for (var i = 0; i < _children.Count; i++) any |= _children[i].Broadcast(name, hasArg, arg);
        return any;
    }
}
