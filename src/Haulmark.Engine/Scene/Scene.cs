namespace Haulmark.Engine;

/// <summary>A set of root nodes that is loaded, activated and replaced as one.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();

    internal Scene(string name, bool live)
    {
        Name = name;
        IsLive = live;
    }

    /// <summary>Scene name as registered.</summary>
    public string Name { get; }

    /// <summary>True once the scene is activated: its nodes run.</summary>
    public bool IsLive { get; private set; }

    /// <summary>The root nodes of the scene.</summary>
    public IReadOnlyList<Node> Roots => _roots;

    internal void AddRoot(Node n) => _roots.Add(n);

    internal void RemoveRoot(Node n) => _roots.Remove(n);

    internal void Activate()
    {
        if (IsLive) return;
        IsLive = true;
        // Every root's subtree is marked active before any creation callback runs, so callbacks can find
        // any node of the scene. Roots added by those callbacks are live from the start.
        var snapshot = _roots.ToArray();
        foreach (var r in snapshot) r.UpdateFlags();
        foreach (var r in snapshot)
        {
            if (r.ActiveInHierarchy) r.NotifyComponents(true);
        }
    }

    /// <summary>Takes the scene off line before it is destroyed: every disable callback runs, none of its nodes runs any more.</summary>
    internal void Deactivate()
    {
        if (!IsLive) return;
        IsLive = false;
        var snapshot = _roots.ToArray();
        foreach (var r in snapshot) r.UpdateFlags();
        foreach (var r in snapshot)
        {
            if (r.ActiveSelf && !r.ActiveInHierarchy) r.NotifyComponents(false);
        }
    }
}
