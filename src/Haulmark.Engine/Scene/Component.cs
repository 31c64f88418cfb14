using System.Collections;

namespace Haulmark.Engine;

/// <summary>
/// Base of every behaviour. Override the lifecycle hooks you need; the world calls only the per-frame,
/// per-step and late hooks a type actually overrides.
/// Order: <see cref="Awake"/> (when the node is first active in the hierarchy), <see cref="OnEnable"/>,
/// <see cref="Start"/> (once, before the first per-frame or per-step call), then
/// <see cref="FixedUpdate"/> / <see cref="Update"/> / <see cref="LateUpdate"/> while enabled and active;
/// <see cref="OnDisable"/>; <see cref="OnDestroy"/>.
/// </summary>
public abstract partial class Component
{
    private bool _enabled = true;
    private bool _awake;
    private bool _live;
    private bool _started;
    private bool _destroyed;

    /// <summary>The node carrying this component.</summary>
    public Node Node { get; private set; } = null!;

    /// <summary>Creation serial number: the tie-breaker of the execution order.</summary>
    internal long Serial { get; private set; }

    /// <summary>Execution order of the type (lower runs first).</summary>
    internal int Order { get; private set; }

    internal TypeHooks Hooks { get; private set; } = null!;

    /// <summary>Enabled flag; while false no per-frame, per-step or late calls reach the component.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed || !_awake) return;
            UpdateLive();
        }
    }

    /// <summary>True when enabled and the node is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _live;

    /// <summary>True after creation ran.</summary>
    public bool IsAwake => _awake;

    /// <summary>True after start ran.</summary>
    public bool IsStarted => _started;

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>The world this component lives in.</summary>
    public World World => Node.World;

    /// <summary>Shortcut for <c>Node.Name</c>.</summary>
    public string Name => Node.Name;

    /// <summary>Shortcut for <c>Node.Tag</c>.</summary>
    public string Tag => Node.Tag;

    // ----- hooks -----

    /// <summary>Creation: runs once, when the node is first active in the hierarchy.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Runs once before the first per-frame or per-step call.</summary>
    protected internal virtual void Start() { }

    /// <summary>Runs once per fixed step, before the physics step.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Runs once per frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Runs once per frame after every per-frame call, delayed call, routine and animation.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Runs each time the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Runs once when the component or its node is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    // ----- lookups -----

    /// <summary>First component of type T on the same node.</summary>
    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    /// <summary>First T on the node or its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);

    /// <summary>First T on the node or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    // ----- messages, delayed calls, routines -----

    /// <summary>Sends a named message to this component's node.</summary>
    public void SendMessage(string name) => Node.SendMessage(name);

    /// <summary>Sends a named message with one argument to this component's node.</summary>
    public void SendMessage(string name, object? arg) => Node.SendMessage(name, arg);

    /// <summary>Delivers the named message to this node after <paramref name="delay"/> seconds of scaled game time.</summary>
    public void Invoke(string name, float delay) => World.Scheduler.Invoke(this, name, delay, -1f);

    /// <summary>Delivers the named message after <paramref name="first"/> s and then every <paramref name="interval"/> s.</summary>
    public void InvokeRepeating(string name, float first, float interval) => World.Scheduler.Invoke(this, name, first, MathF.Max(interval, 1e-4f));

    /// <summary>Cancels this component's pending calls of that name.</summary>
    public void CancelInvoke(string name) => World.Scheduler.CancelInvoke(this, name);

    /// <summary>Cancels all this component's pending calls.</summary>
    public void CancelInvoke() => World.Scheduler.CancelInvoke(this, null);

    /// <summary>True while a call of that name is pending for this component.</summary>
    public bool IsInvoking(string name) => World.Scheduler.IsInvoking(this, name);

    /// <summary>
    /// Starts a routine; it runs to its first yield now and resumes as its waits complete.
    /// It stops when the node becomes inactive or the component is destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => World.Scheduler.Start(this, routine);

    /// <summary>Stops one routine.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => World.Scheduler.StopRoutinesOf(this);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    // ----- engine side -----

    internal void Attach(Node node, long serial, TypeHooks hooks)
    {
        if (Node != null) throw new InvalidOperationException($"{GetType().Name} is already on node \"{Node.Name}\".");
        Node = node;
        Serial = serial;
        Hooks = hooks;
        Order = hooks.Order;
    }

    internal void OnNodeActivated()
    {
        if (_destroyed) return;
        if (!_awake)
        {
            _awake = true;
            try
            {
                Awake();
            }
            catch (Exception e)
            {
                ReportFailure(nameof(Awake), e);
            }
            if (_destroyed) return;
        }
        UpdateLive();
    }

    internal void OnNodeDeactivated()
    {
        if (_destroyed || !_awake) return;
        UpdateLive();
    }

    private void UpdateLive()
    {
        var shouldBe = _enabled && Node.ActiveInHierarchy && !_destroyed;
        if (shouldBe == _live) return;
        _live = shouldBe;
        if (shouldBe)
        {
            CallOnEnable();
            if (_live) World.Register(this);
        }
        else
        {
            World.Unregister(this);
            CallOnDisable();
        }
    }

    internal void RunStart()
    {
        if (_started || _destroyed) return;
        _started = true;
        try
        {
            Start();
        }
        catch (Exception e)
        {
            ReportFailure(nameof(Start), e);
        }
    }

    internal void DestroyNow()
    {
        if (_destroyed) return;
        if (_live)
        {
            _live = false;
            World.Unregister(this);
            CallOnDisable();
        }
        World.Scheduler.StopRoutinesOf(this);
        World.Scheduler.CancelInvoke(this, null);
        var wasAwake = _awake;
        _destroyed = true;
        if (!wasAwake) return;
        try
        {
            OnDestroy();
        }
        catch (Exception e)
        {
            ReportFailure(nameof(OnDestroy), e);
        }
    }

    private void CallOnEnable()
    {
        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            ReportFailure(nameof(OnEnable), e);
        }
    }

    private void CallOnDisable()
    {
        try
        {
            OnDisable();
        }
        catch (Exception e)
        {
            ReportFailure(nameof(OnDisable), e);
        }
    }

    /// <summary>
    /// Logs a callback that threw (one error line; the stack trace goes to the log file only): one component's
    /// fault must not stop the frame, the other components or the rest of this component's lifecycle.
    /// </summary>
    internal void ReportFailure(string what, Exception e)
    {
        Log.Error($"{what} of {GetType().Name} on \"{Node.Name}\" failed: {e.GetType().Name}: {e.Message}");
        Log.Detail(e.ToString());
    }
}
