using System.Collections;

namespace Haulmark.Engine;

/// <summary>
/// Delayed and repeating named calls on scaled game time, and routines that resume across frames.
/// </summary>
public sealed class Scheduler
{
    private readonly World _world;
    private readonly CallQueue _calls = new();
    private readonly List<Routine> _routines = new(64);
    private readonly List<Routine> _fixedWaiters = new(16);

    internal Scheduler(World world) => _world = world;

    /// <summary>Number of pending delayed calls.</summary>
    public int PendingCalls => _calls.Count;

    /// <summary>Number of running routines.</summary>
    public int RunningRoutines => _routines.Count;

    internal void Invoke(Component owner, string name, float delay, float interval)
    {
        if (owner.IsDestroyed) return;
        // Calls are usually scheduled at set-up and fall due during play: resolve the message now.
        owner.Node.PrepareMessage(name);
        _calls.Add(owner, name, _world.Time.FrameSeconds + Math.Max(0.0, (double)delay), interval);
    }

    internal void CancelInvoke(Component owner, string? name) => _calls.Cancel(owner, name);

    internal bool IsInvoking(Component owner, string name) => _calls.Contains(owner, name);

    /// <summary>
    /// Delivers the calls whose time has come (in the order they fall due), then resumes routines. Calls made
    /// while delivering wait for the next frame even when already due, so a call that renews itself cannot hang the frame.
    /// </summary>
    internal void RunDue()
    {
        var now = _world.Time.FrameSeconds + GameTime.TimeEpsilon;
        _calls.BeginDelivery();
        try
        {
            while (_calls.TryTakeDue(now, out var call))
            {
                var node = call.Owner!.Node;
                if (node.ActiveInHierarchy) node.SendMessage(call.Name);
            }
        }
        finally
        {
            _calls.EndDelivery();
        }
        ResumeRoutines();
    }

    // ----- routines -----

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(this, owner, body);
        if (!owner.Node.ActiveInHierarchy || owner.IsDestroyed)
        {
            r.Finish();
            return r;
        }
        _routines.Add(r);
        r.Step();
        return r;
    }

    internal void ResumeFixedStepWaiters()
    {
        if (_fixedWaiters.Count == 0) return;
        // Routines re-queued by this pass wait for the next fixed step.
        var n = _fixedWaiters.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _fixedWaiters[i];
            if (!r.IsDone) r.ResumeFromFixedStep();
        }
        _fixedWaiters.RemoveRange(0, n);
    }

    internal void AddFixedWaiter(Routine r) => _fixedWaiters.Add(r);

    private void ResumeRoutines()
    {
        var n = _routines.Count;
        for (var i = 0; i < n && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && !r.StartedThisFrame(_world.Time.FrameCount)) r.ResumeIfReady();
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    internal void StopRoutinesOf(Component owner)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner) _routines[i].Finish();
        }
    }

    /// <summary>Stops every routine whose component's node is no longer active in the hierarchy.</summary>
    internal void StopRoutinesOnInactiveNodes()
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && !r.Owner.Node.ActiveInHierarchy) r.Finish();
        }
    }

    internal World World => _world;
}
