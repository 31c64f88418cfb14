using System.Collections;

namespace Haulmark.Engine;

/// <summary>
/// Delayed and repeating named calls on scaled game time, and routines that resume across frames.
/// </summary>
public sealed class Scheduler
{
    private struct Call
    {
        public Component Owner;
        public string Name;
        public double Due;
        public float Interval; // < 0: one-shot
        public long Id;
    }

    private readonly World _world;
    private readonly List<Call> _calls = new(64);
    private readonly List<Routine> _routines = new(64);
    private readonly List<Routine> _fixedWaiters = new(16);
    private long _nextId;
    private bool _runningCalls;

    internal Scheduler(World world) => _world = world;

    /// <summary>Number of pending delayed calls.</summary>
    public int PendingCalls => _calls.Count;

    /// <summary>Number of running routines.</summary>
    public int RunningRoutines => _routines.Count;

    internal void Invoke(Component owner, string name, float delay, float interval)
    {
        _calls.Add(new Call
        {
            Owner = owner,
            Name = name,
            Due = _world.Time.FrameSeconds + Math.Max(0.0, (double)delay),
            Interval = interval,
            Id = ++_nextId,
        });
    }

    internal void CancelInvoke(Component owner, string? name)
    {
        for (var i = _calls.Count - 1; i >= 0; i--)
        {
            var c = _calls[i];
            if (c.Owner == owner && (name == null || c.Name == name))
            {
                if (_runningCalls) MarkCancelled(i);
                else _calls.RemoveAt(i);
            }
        }
    }

    private void MarkCancelled(int i)
    {
        var c = _calls[i];
        c.Owner = null!;
        _calls[i] = c;
    }

    internal bool IsInvoking(Component owner, string name)
    {
        for (var i = 0; i < _calls.Count; i++)
        {
            if (_calls[i].Owner == owner && _calls[i].Name == name) return true;
        }
        return false;
    }

    /// <summary>
    /// Delivers the calls whose time has come (in the order they fall due), then resumes routines. Calls made
    /// while delivering wait for the next frame even when already due, so a call that renews itself cannot hang the frame.
    /// </summary>
    internal void RunDue()
    {
        var now = _world.Time.FrameSeconds + GameTime.TimeEpsilon;
        var newest = _nextId;
        _runningCalls = true;
        try
        {
            while (true)
            {
                var best = -1;
                for (var i = 0; i < _calls.Count; i++)
                {
                    var c = _calls[i];
                    if (c.Owner == null || c.Due > now || c.Id > newest) continue;
                    if (best < 0 || c.Due < _calls[best].Due || (c.Due == _calls[best].Due && c.Id < _calls[best].Id)) best = i;
                }
                if (best < 0) break;
                var call = _calls[best];
                if (call.Interval < 0) MarkCancelled(best);
                else
                {
                    call.Due += call.Interval;
                    _calls[best] = call;
                }
                var owner = call.Owner;
                if (owner.IsDestroyed) continue;
                if (owner.Node.ActiveInHierarchy) owner.Node.SendMessage(call.Name);
            }
        }
        finally
        {
            _runningCalls = false;
            for (var i = _calls.Count - 1; i >= 0; i--)
            {
                if (_calls[i].Owner == null || _calls[i].Owner.IsDestroyed) _calls.RemoveAt(i);
            }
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
