namespace Haulmark.Engine;

/// <summary>
/// The running game: scenes of nodes, the component phases, time, delayed calls and routines,
/// and the subsystems plugged in by the host. One world is current per thread (see <see cref="Current"/>).
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    private readonly PhaseList _fixed = new();
    private readonly PhaseList _update = new();
    private readonly PhaseList _late = new();
    private readonly List<Component> _pendingStart = new(64);
    private readonly List<Component> _startBatch = new(64);
    // Sized ahead: the first destroy during play (a job's used checkpoint) must not grow them.
    private readonly List<Node> _destroyNodes = new(16);
    private readonly List<Component> _destroyComponents = new(16);
    private long _serial;
    private Scene? _buildTarget;

    /// <summary>Name of the empty scene a new world starts with, before any scene is loaded.</summary>
    public const string InitialSceneName = "Untitled";

    /// <summary>Creates a world with an empty live scene "Untitled" and makes it current on this thread.</summary>
    public World()
    {
        Time = new GameTime();
        Scheduler = new Scheduler(this);
        Survivors = new Scene("DontDestroyOnLoad", true);
        ActiveScene = new Scene(InitialSceneName, true);
        Scenes = new SceneRegistry(this);
        _current = this;
    }

    /// <summary>The world of the calling thread (set by the host that runs it).</summary>
    public static World? Current => _current;

    /// <summary>Makes this world the current one on the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Clock of this world.</summary>
    public GameTime Time { get; }

    /// <summary>Delayed calls and routines.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>Scene registry and loading.</summary>
    public SceneRegistry Scenes { get; }

    /// <summary>The scene whose nodes are the current level or screen.</summary>
    public Scene ActiveScene { get; internal set; }

    /// <summary>Nodes that survive scene changes.</summary>
    public Scene Survivors { get; }

    /// <summary>Where new root nodes go: the active scene, or a scene being built.</summary>
    public Scene BuildTarget => _buildTarget ?? ActiveScene;

    /// <summary>Points new root nodes at <paramref name="scene"/> (null: the active scene); returns the previous target so nested builds can restore it.</summary>
    internal Scene? SwapBuildTarget(Scene? scene)
    {
        var previous = _buildTarget;
        _buildTarget = scene;
        return previous;
    }

    /// <summary>Input poller, physics, animation, renderer and audio plugged in by the host (all optional).</summary>
    public IInputStage? Input { get; set; }

    /// <summary>Physics stepped once per fixed step.</summary>
    public IPhysicsStage? Physics { get; set; }

    /// <summary>When set, the frame loop times its stages and each component type's callbacks into it, with what each allocated.</summary>
    public FrameProfiler? Profiler { get; set; }

    /// <summary>Animation advanced once per frame.</summary>
    public IAnimationStage? Animation { get; set; }

    /// <summary>Renderer called once per frame.</summary>
    public IRenderStage? Renderer { get; set; }

    /// <summary>Audio updated once per frame after rendering.</summary>
    public IAudioStage? Audio { get; set; }

    /// <summary>The terrain enabled last in this world (see <see cref="Terrain.ActiveTerrain"/>).</summary>
    internal Terrain? ActiveTerrain { get; set; }

    /// <summary>Number of components that run per frame (diagnostics).</summary>
    public int UpdateCount => _update.Count;

    internal long NextSerial() => ++_serial;

    // ----- registration -----

    internal void Register(Component c)
    {
        var h = c.Hooks;
        if (!c.IsStarted) _pendingStart.Add(c);
        if (h.HasFixedUpdate) _fixed.Add(c);
        if (h.HasUpdate) _update.Add(c);
        if (h.HasLateUpdate) _late.Add(c);
    }

    internal void Unregister(Component c)
    {
        var h = c.Hooks;
        if (h.HasFixedUpdate) _fixed.Remove(c);
        if (h.HasUpdate) _update.Remove(c);
        if (h.HasLateUpdate) _late.Remove(c);
    }

    // ----- lookups -----

    /// <summary>First active node named <paramref name="name"/> in the loaded scenes; null when none.</summary>
    public Node? Find(string name)
    {
        // Most lookups are for buttons and panels that are hidden: no active node has the name, nothing to walk.
        if (name is null || !_activeNames.TryGetValue(name, out var count) || count <= 0) return null;
        var n = FindIn(ActiveScene, name, null);
        return n ?? FindIn(Survivors, name, null);
    }

    /// <summary>First active node with tag <paramref name="tag"/>; null when none.</summary>
    public Node? FindWithTag(string tag)
    {
        var n = FindIn(ActiveScene, null, tag);
        return n ?? FindIn(Survivors, null, tag);
    }

    /// <summary>Every active node with tag <paramref name="tag"/>, appended to <paramref name="results"/>.</summary>
    public void FindAllWithTag(string tag, List<Node> results)
    {
        CollectTag(ActiveScene, tag, results);
        CollectTag(Survivors, tag, results);
    }

    /// <summary>Every active node with that tag as a new list (set-up code only).</summary>
    public List<Node> FindAllWithTag(string tag)
    {
        var list = new List<Node>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>First active component of type T anywhere in the loaded scenes.</summary>
    public T? FindComponent<T>() where T : class => FindComponentIn<T>(ActiveScene) ?? FindComponentIn<T>(Survivors);

    private static T? FindComponentIn<T>(Scene scene) where T : class
    {
        for (var i = 0; i < scene.Roots.Count; i++)
        {
            var c = scene.Roots[i].GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of type T in the loaded scenes (set-up code only).</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var i = 0; i < ActiveScene.Roots.Count; i++) ActiveScene.Roots[i].GetComponentsInChildren(list, includeInactive);
        for (var i = 0; i < Survivors.Roots.Count; i++) Survivors.Roots[i].GetComponentsInChildren(list, includeInactive);
        return list;
    }

    // Active nodes per name, kept by the nodes as they activate, deactivate or are renamed.
    private readonly Dictionary<string, int> _activeNames = new(StringComparer.Ordinal);

    internal void CountActiveName(string name, int delta)
    {
        ref var count = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_activeNames, name, out _);
        count += delta;
    }

    /// <summary>Active nodes named <paramref name="name"/> in every scene of this world.</summary>
    internal int ActiveNodesNamed(string name) => _activeNames.TryGetValue(name, out var count) ? count : 0;

    private static Node? FindIn(Scene scene, string? name, string? tag)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var hit = FindRec(roots[i], name, tag);
            if (hit != null) return hit;
        }
        return null;
    }

    private static Node? FindRec(Node n, string? name, string? tag)
    {
        if (!n.ActiveInHierarchy) return null;
        if ((name != null && n.Name == name) || (tag != null && n.Tag == tag)) return n;
        for (var i = 0; i < n.ChildCount; i++)
        {
            var hit = FindRec(n.GetChild(i), name, tag);
            if (hit != null) return hit;
        }
        return null;
    }

    private static void CollectTag(Scene scene, string tag, List<Node> results)
    {
        for (var i = 0; i < scene.Roots.Count; i++) CollectTagRec(scene.Roots[i], tag, results);
    }

    private static void CollectTagRec(Node n, string tag, List<Node> results)
    {
        if (!n.ActiveInHierarchy) return;
        if (n.Tag == tag) results.Add(n);
        for (var i = 0; i < n.ChildCount; i++) CollectTagRec(n.GetChild(i), tag, results);
    }

    // ----- destruction -----

    /// <summary>Destroys a node and its subtree at the end of the frame.</summary>
    public void Destroy(Node node)
    {
        if (node.IsDestroyed || node.IsDestroyPending) return;
        node.IsDestroyPending = true;
        _destroyNodes.Add(node);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || _destroyComponents.Contains(component)) return;
        _destroyComponents.Add(component);
    }

    /// <summary>Destroys a node immediately (set-up code and scene replacement).</summary>
    public void DestroyImmediate(Node node) => node.DestroyNow();

    /// <summary>
    /// Moves a root to the survivors. A root of a scene that is still being built moves when that scene is
    /// activated, so it starts together with the rest of its scene.
    /// </summary>
    internal void MarkSurvivor(Node root)
    {
        if (root.Scene == Survivors) return;
        if (root.Scene.IsLive) root.MoveToScene(Survivors);
        else root.SurvivePending = true;
    }

    // ----- frame phases (driven by FrameLoop) -----

    internal void RunPendingStarts()
    {
        // Starts may enable further components; keep draining until none is left. Each batch starts in execution order.
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_startBatch).Sort(PhaseList.ExecutionOrderComparison);
            for (var i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                // A component disabled before its start is queued again when it becomes live.
                if (c.IsActiveAndEnabled) c.RunStart();
            }
        }
        _startBatch.Clear();
    }

    internal void RunFixed() => RunPhase(_fixed, Phase.Fixed);

    internal void RunUpdate() => RunPhase(_update, Phase.Update);

    internal void RunLate() => RunPhase(_late, Phase.Late);

    private enum Phase
    {
        Fixed,
        Update,
        Late,
    }

    private void RunPhase(PhaseList list, Phase phase)
    {
        RunPendingStarts();
        var n = list.Begin();
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = list.At(i);
                if (c == null || !c.IsActiveAndEnabled) continue;
                if (!c.IsStarted) c.RunStart();
                if (!c.IsActiveAndEnabled) continue;
                var profiler = Profiler;
                long started = profiler != null ? profiler.BeginComponent() : 0;
                try
                {
                    switch (phase)
                    {
                        case Phase.Fixed: c.FixedUpdate(); break;
                        case Phase.Update: c.Update(); break;
                        default: c.LateUpdate(); break;
                    }
                }
                catch (Exception e)
                {
                    c.ReportFailure(phase == Phase.Fixed ? nameof(Component.FixedUpdate) : phase == Phase.Update ? nameof(Component.Update) : nameof(Component.LateUpdate), e);
                }
                profiler?.AddComponent((int)phase, c.GetType(), System.Diagnostics.Stopwatch.GetTimestamp() - started);
            }
        }
        finally
        {
            list.End();
        }
    }

    internal void EndOfFrame()
    {
        // Destroy callbacks may ask for more destroys; those happen in this frame too.
        while (_destroyComponents.Count > 0 || _destroyNodes.Count > 0)
        {
            for (var i = 0; i < _destroyComponents.Count; i++)
            {
                var c = _destroyComponents[i];
                c.DestroyNow();
                c.Node.RemoveComponent(c);
            }
            _destroyComponents.Clear();
            for (var i = 0; i < _destroyNodes.Count; i++) _destroyNodes[i].DestroyNow();
            _destroyNodes.Clear();
        }
        Scenes.EndOfFrame();
    }

    /// <summary>Sends the application-pause callback to every active component.</summary>
    public void NotifyApplicationPause(bool paused)
    {
        foreach (var c in FindComponents<Component>())
        {
            try
            {
                c.OnApplicationPause(paused);
            }
            catch (Exception e)
            {
                c.ReportFailure(nameof(Component.OnApplicationPause), e);
            }
        }
    }

    /// <summary>Destroys every node; the world is unusable afterwards.</summary>
    public void Dispose()
    {
        Scenes.DestroyScene(ActiveScene);
        Scenes.DestroyScene(Survivors);
        Renderer?.Dispose();
        Audio?.Dispose();
        Physics?.Dispose();
        if (_current == this) _current = null;
    }
}
