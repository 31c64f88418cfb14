using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// A named, tagged scene node with a local transform, a parent, ordered children and components.
/// A node created without a parent becomes a root of the world's current build target scene.
/// </summary>
public sealed partial class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Node? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _worldDirty = true;

    /// <summary>True when the world transform (as of the last update) is the identity: world and local poses agree.</summary>
    private bool _worldIdentity;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;

    /// <summary>True when the world pose changed since <see cref="_worldMatrix"/> was made from it.</summary>
    private bool _matrixStale;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private int _layer;
    private int _childrenVersion;
    private bool _destroying;

    /// <summary>Creates a node under <paramref name="parent"/>, or as a root of the current build target scene.</summary>
    public Node(string name, Node? parent = null)
    {
        _name = name;
        World = World.Current ?? throw new InvalidOperationException("A node can only be created while a world is current.");
        if (parent != null)
        {
            SetParent(parent, false);
        }
        else
        {
            Scene = World.BuildTarget;
            Scene.AddRoot(this);
            SetActiveInHierarchy(Scene.IsLive);
        }
    }

    /// <summary>The world that owns this node.</summary>
    public World World { get; }

    /// <summary>Node name, used by name lookups and named messages in logs.</summary>
    public string Name
    {
        get => _name;
        set
        {
            if (_activeInHierarchy)
            {
                World.CountActiveName(_name, -1);
                World.CountActiveName(value, 1);
            }
            _name = value;
        }
    }

    private string _name;

    // The world counts its active nodes by name, so that a lookup of a name no active node has costs no walk.
    private void SetActiveInHierarchy(bool active)
    {
        if (active == _activeInHierarchy) return;
        _activeInHierarchy = active;
        World.CountActiveName(_name, active ? 1 : -1);
    }

    /// <summary>Tag compared by tag lookups ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and culling layer, 0–31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes (physics re-filters the node's colliders).</summary>
    public event Action<Node>? LayerChanged;

    /// <summary>The scene this node's root belongs to.</summary>
    public Scene Scene { get; private set; } = null!;

    /// <summary>Parent node, or null for a root.</summary>
    public Node? Parent => _parent;

    /// <summary>Topmost ancestor (this node for a root).</summary>
    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    /// <summary>Children in order.</summary>
    public IReadOnlyList<Node> Children => _children;

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Child at <paramref name="index"/>.</summary>
    public Node GetChild(int index) => _children[index];

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this node and all its ancestors are active and its scene is live.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once the node has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True when <see cref="Destroy"/> was called and the node goes away at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Increments whenever the node's world transform may have changed (cheap change detection).</summary>
    public int TransformVersion { get; private set; }

    /// <summary>Raised after the local or world pose is set by code (physics uses it to notice teleports).</summary>
    public event Action<Node>? PoseSetByCode;

    /// <summary>
    /// Raised when the node's world transform may have changed, its own or an ancestor's (each time
    /// <see cref="TransformVersion"/> moves on, once until the world transform is read again): physics uses it to
    /// sync only the static colliders that moved instead of walking all of them every step.
    /// </summary>
    internal event Action<Node>? WorldMoved;

    // ----- activation -----

    /// <summary>Sets the node's own active flag; creation, enable and disable callbacks cascade below it.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActivation();
    }

    /// <summary>What <see cref="ActiveInHierarchy"/> should be given the parent (or the scene) and the own flag.</summary>
    private bool ShouldBeActive =>
        _activeSelf && !_destroying && !IsDestroyed && (_parent != null ? _parent._activeInHierarchy : Scene.IsLive);

    /// <summary>
    /// Brings the active-in-hierarchy state of this subtree up to date. The flags of the whole subtree change
    /// first and the callbacks run afterwards, so a parent's creation already finds its children active.
    /// </summary>
    internal void RefreshActivation()
    {
        if (!UpdateFlags()) return;
        var active = _activeInHierarchy;
        NotifyComponents(active);
        if (!active) World.Scheduler.StopRoutinesOnInactiveNodes();
    }

    /// <summary>Updates the flags of this subtree without callbacks; true when this node's flag changed.</summary>
    internal bool UpdateFlags()
    {
        var active = ShouldBeActive;
        if (active == _activeInHierarchy) return false;
        SetActiveInHierarchy(active);
        for (var i = 0; i < _children.Count; i++) _children[i].UpdateFlags();
        return true;
    }

    /// <summary>
    /// Runs the creation / enable (or disable) callbacks of this subtree for the state <paramref name="active"/>.
    /// Safe to repeat: components already in that state are left alone. Stops early when a callback switched this
    /// node over (that switch ran its own pass), and starts the children again when a callback changed them.
    /// </summary>
    internal void NotifyComponents(bool active)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_activeInHierarchy != active) return;
            if (active) _components[i].OnNodeActivated();
            else _components[i].OnNodeDeactivated();
        }
        var version = _childrenVersion;
        for (var i = 0; i < _children.Count; i++)
        {
            if (_activeInHierarchy != active) return;
            var child = _children[i];
            if (child._activeSelf && child._activeInHierarchy == active) child.NotifyComponents(active);
            if (version != _childrenVersion)
            {
                version = _childrenVersion;
                i = -1;
            }
        }
    }

    // ----- hierarchy -----

    /// <summary>Moves this node under <paramref name="parent"/> (null: to the root of its scene).</summary>
    /// <exception cref="InvalidOperationException">The move would make a cycle, or either node is destroyed.</exception>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (IsDestroyed || _destroying) throw new InvalidOperationException($"Node \"{Name}\" is destroyed.");
        if (parent != null)
        {
            if (parent.IsDestroyed || parent._destroying) throw new InvalidOperationException($"Node \"{parent.Name}\" is destroyed.");
            if (parent.World != World) throw new InvalidOperationException("A node cannot move to another world.");
            for (var p = parent; p != null; p = p._parent)
            {
                if (p == this) throw new InvalidOperationException("A node cannot become its own descendant.");
            }
        }
        var keepWorld = worldPositionStays;
        var wp = keepWorld ? Position : default;
        var wr = keepWorld ? Rotation : Quaternion.Identity;
        if (_parent != null)
        {
            _parent.CountScreenUi(-_uiElementsInSubtree, -_overlaysInSubtree);
            _parent.RemoveChild(this);
        }
        else Scene?.RemoveRoot(this);
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            parent._childrenVersion++;
            parent.CountScreenUi(_uiElementsInSubtree, _overlaysInSubtree);
            Scene = parent.Scene;
            SurvivePending = false;
        }
        else
        {
            Scene ??= World.BuildTarget;
            Scene.AddRoot(this);
        }
        SetSceneRecursive(Scene);
        if (keepWorld)
        {
            Position = wp;
            Rotation = wr;
        }
        MarkDirty();
        RefreshActivation();
    }

    private void RemoveChild(Node child)
    {
        _children.Remove(child);
        _childrenVersion++;
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        for (var i = 0; i < _children.Count; i++) _children[i].SetSceneRecursive(scene);
    }

    /// <summary>Set when the node was marked to survive scene changes while its scene was not live yet.</summary>
    internal bool SurvivePending { get; set; }

    internal void MoveToScene(Scene scene)
    {
        if (_parent != null) throw new InvalidOperationException("Only root nodes move between scenes.");
        if (SurvivePending && scene.IsLive)
        {
            SurvivePending = false;
            scene = World.Survivors;
        }
        if (scene == Scene) return;
        Scene.RemoveRoot(this);
        scene.AddRoot(this);
        SetSceneRecursive(scene);
        RefreshActivation();
    }

    /// <summary>Marks this root node (or the root above it) to survive scene changes.</summary>
    public void SurviveSceneChanges() => World.MarkSurvivor(Root);

    /// <summary>Direct child named <paramref name="name"/>, or a path "a/b/c" of child names; null when absent.</summary>
    public Node? FindChild(string name)
    {
        var path = name.AsSpan();
        var cur = this;
        while (true)
        {
            var slash = path.IndexOf('/');
            var next = cur.FindDirectChild(slash < 0 ? path : path[..slash]);
            if (next == null || slash < 0) return next;
            cur = next;
            path = path[(slash + 1)..];
        }
    }

    private Node? FindDirectChild(ReadOnlySpan<char> name)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            if (name.SequenceEqual(_children[i].Name)) return _children[i];
        }
        return null;
    }

    /// <summary>First node named <paramref name="name"/> in this subtree (depth first, self included).</summary>
    public Node? FindDescendant(string name)
    {
        if (Name == name) return this;
        for (var i = 0; i < _children.Count; i++)
        {
            var hit = _children[i].FindDescendant(name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>True when <paramref name="other"/> is this node or below it.</summary>
    public bool IsSelfOrDescendantOf(Node other)
    {
        for (var n = this; n != null; n = n._parent)
        {
            if (n == other) return true;
        }
        return false;
    }

    // ----- destruction -----

    /// <summary>Destroys this node and its subtree at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>
    /// Destroys the subtree now: first it is disabled as one (every disable callback below runs before any destroy
    /// callback), then each node's components are destroyed, parents before children.
    /// </summary>
    internal void DestroyNow()
    {
        if (IsDestroyed || _destroying) return;
        MarkDestroying();
        RefreshActivation();
        DestroyContents();
    }

    private void MarkDestroying()
    {
        _destroying = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDestroying();
    }

    private void DestroyContents()
    {
        // A destroying node accepts neither new components nor new children, so both lists only shrink here.
        for (var i = _components.Count - 1; i >= 0; i--)
        {
            CountScreenUi(_components[i], -1);
            _components[i].DestroyNow();
        }
        _components.Clear();
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].DestroyContents();
        IsDestroyed = true;
        if (_parent != null)
        {
            _parent.RemoveChild(this);
            _parent = null;
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    internal void RemoveComponent(Component c)
    {
        if (_components.Remove(c)) CountScreenUi(c, -1);
    }

    // ----- screen UI in the subtree -----

    // Screen-UI elements and overlay components on this node and below it, enabled or not: the screen UI's searches
    // skip subtrees without any (a truck is hundreds of nodes; it has debug overlays but no UI element, so the
    // pointer's per-frame search passes it by).
    private int _uiElementsInSubtree;
    private int _overlaysInSubtree;

    /// <summary>True when this node or a descendant carries a screen-UI element.</summary>
    internal bool HasUiElementsInSubtree => _uiElementsInSubtree > 0;

    /// <summary>True when this node or a descendant carries a screen-UI element or an overlay component.</summary>
    internal bool HasScreenUiInSubtree => _uiElementsInSubtree > 0 || _overlaysInSubtree > 0;

    private void CountScreenUi(Component c, int sign)
    {
        var elements = c is UiElement ? sign : 0;
        var overlays = (c.RenderHooks & RenderHookFlags.Overlay) != 0 ? sign : 0;
        CountScreenUi(elements, overlays);
    }

    private void CountScreenUi(int elements, int overlays)
    {
        if (elements == 0 && overlays == 0) return;
        for (var n = this; n != null; n = n._parent)
        {
            n._uiElementsInSubtree += elements;
            n._overlaysInSubtree += overlays;
        }
    }

    /// <inheritdoc />
    public override string ToString() => Name;

    private void RaisePoseSet() => PoseSetByCode?.Invoke(this);
}
