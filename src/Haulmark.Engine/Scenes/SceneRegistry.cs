namespace Haulmark.Engine;

/// <summary>
/// Scenes registered by name, and their loading. A synchronous load replaces every node that does not
/// survive scene changes at the end of the frame; an asynchronous load builds one slice per frame.
/// </summary>
public sealed class SceneRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);
    private string? _pendingSync;
    private SceneLoadOperation? _async;

    internal SceneRegistry(World world) => _world = world;

    /// <summary>Registered scene names.</summary>
    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Registers (or replaces) a scene builder that works in slices.</summary>
    public void Register(string name, SceneBuilder builder) => _builders[name] = builder;

    /// <summary>Registers a scene built in one go.</summary>
    public void Register(string name, Action<World> build) => _builders[name] = w => OneSlice(w, build);

    private static IEnumerable<float> OneSlice(World w, Action<World> build)
    {
        build(w);
        yield return 1f;
    }

    /// <summary>True when a scene of that name is registered.</summary>
    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>Name of the active scene.</summary>
    public string ActiveSceneName => _world.ActiveScene.Name;

    /// <summary>Replaces the current scene by <paramref name="name"/> at the end of this frame. Unknown names are logged and ignored.</summary>
    public bool Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error(UnknownScene(name));
            return false;
        }
        _pendingSync = name;
        return true;
    }

    /// <summary>
    /// Builds the scene now and makes it active (start-up and tests). An unknown name or a builder that fails is
    /// logged, the partly built scene is dropped and the current scene keeps running.
    /// </summary>
    public bool LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            Log.Error(UnknownScene(name));
            return false;
        }
        var scene = new Scene(name, false);
        var previous = _world.SwapBuildTarget(scene);
        try
        {
            foreach (var _ in builder(_world)) { }
        }
        catch (Exception e)
        {
            Log.Error(BuildFailed(name, e));
            DestroyScene(scene);
            return false;
        }
        finally
        {
            _world.SwapBuildTarget(previous);
        }
        Swap(scene);
        return true;
    }

    /// <summary>
    /// Starts building <paramref name="name"/> in the background, one slice per frame. An unknown name
    /// gives an operation that is already done with <see cref="SceneLoadOperation.Error"/> set.
    /// </summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!_builders.TryGetValue(name, out var builder))
        {
            op.Error = UnknownScene(name);
            op.IsDone = true;
            Log.Error(op.Error);
            return op;
        }
        if (_async != null && !_async.IsDone)
        {
            op.Error = $"Scene \"{name}\" cannot load while \"{_async.SceneName}\" is still loading.";
            op.IsDone = true;
            Log.Error(op.Error);
            return op;
        }
        op.Scene = new Scene(name, false);
        var previous = _world.SwapBuildTarget(op.Scene);
        try
        {
            op.Slices = builder(_world).GetEnumerator();
        }
        catch (Exception e)
        {
            Fail(op, e);
            return op;
        }
        finally
        {
            _world.SwapBuildTarget(previous);
        }
        _async = op;
        return op;
    }

    private static string UnknownScene(string name) => $"Scene \"{name}\" is not registered; the current scene keeps running.";

    private static string BuildFailed(string name, Exception e) => $"Scene \"{name}\" failed to build: {e.Message}";

    private void Fail(SceneLoadOperation op, Exception e)
    {
        op.Error = BuildFailed(op.SceneName, e);
        Log.Error(op.Error);
        DestroyScene(op.Scene!);
        op.IsDone = true;
    }

    private void Swap(Scene next)
    {
        var old = _world.ActiveScene;
        DestroyScene(old);
        _world.ActiveScene = next;
        // One line per scene change, so the log shows the way the player went (splash, loading, garage, ...).
        Log.Info(old.Name == World.InitialSceneName ? "Scene \"" + next.Name + "\" started." : "Scene \"" + next.Name + "\" replaced \"" + old.Name + "\".");
        next.Activate();
        // Colliders waiting under inactive nodes get ready now, so that a game event bringing them in makes nothing.
        _world.PhysicsWorldIfCreated?.PrepareInactiveColliders(next);
        // Roots marked to survive while the scene was built move over now that they have started with it.
        for (var i = 0; i < next.Roots.Count; i++)
        {
            var root = next.Roots[i];
            if (!root.SurvivePending) continue;
            root.SurvivePending = false;
            _world.MarkSurvivor(root);
            i--;
        }
    }

    /// <summary>
    /// Destroys every node of the scene: the scene goes off line first (every disable callback, then no node of it
    /// runs), then the nodes are destroyed. Nodes made by those callbacks land in the dead scene and go too.
    /// </summary>
    internal void DestroyScene(Scene scene)
    {
        scene.Deactivate();
        _world.Scheduler.StopRoutinesOnInactiveNodes();
        for (var pass = 0; pass < 4 && scene.Roots.Count > 0; pass++)
        {
            for (var i = scene.Roots.Count - 1; i >= 0; i--)
            {
                if (i < scene.Roots.Count) scene.Roots[i].DestroyNow();
            }
        }
    }

    internal void EndOfFrame()
    {
        if (_async != null && !_async.IsDone) AdvanceAsync(_async);
        if (_pendingSync != null)
        {
            var name = _pendingSync;
            _pendingSync = null;
            LoadNow(name);
        }
    }

    private void AdvanceAsync(SceneLoadOperation op)
    {
        if (!op.Built)
        {
            var previous = _world.SwapBuildTarget(op.Scene);
            try
            {
                if (op.Slices!.MoveNext())
                {
                    // Progress never goes back, and stays below 0.9 until the last slice is done.
                    op.Progress = Math.Max(op.Progress, Math.Clamp(op.Slices.Current, 0f, 1f) * 0.9f);
                    return;
                }
            }
            catch (Exception e)
            {
                Fail(op, e);
                return;
            }
            finally
            {
                _world.SwapBuildTarget(previous);
            }
            op.Built = true;
            op.Progress = 0.9f;
        }
        if (!op.AllowSceneActivation) return;
        Swap(op.Scene!);
        op.Progress = 1f;
        op.IsDone = true;
        _async = null;
    }
}
