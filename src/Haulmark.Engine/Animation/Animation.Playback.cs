namespace Haulmark.Engine;

public sealed partial class Animation
{
    /// <summary>Most passes of one looping clip that fire events in one advance (a tiny clip under a long frame skips the rest).</summary>
    public const int MaxPassesPerAdvance = 64;

    private AnimationState? _fadeTarget;
    private float _fadeLength;
    private float _fadeElapsed;
    private long _advanceSerial;

    /// <summary>True while a cross-fade runs.</summary>
    public bool IsFading => _fadeTarget != null;

    /// <summary>
    /// One frame of playback: moves every playing clip by <paramref name="dt"/> × its speed and fires the events
    /// passed (in time order, once per pass), updates the cross-fade weights, then writes the blended pose.
    /// A clip started during this advance (by an event handler) first moves on the next one.
    /// </summary>
    internal void Advance(float dt)
    {
        _advanceSerial++;
        var count = _states.Count;
        for (var i = 0; i < count && i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.IsPlaying || s.StartedInAdvance == _advanceSerial) continue;
            AdvanceState(s, dt);
            if (!IsActiveAndEnabled) return;
        }
        UpdateFade(dt);
        ApplyPose();
        for (var i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Finishing) continue;
            s.Finishing = false;
            // A clip fading out holds its last pose until the fade ends; otherwise a finished clip stops.
            var fadingOut = _fadeTarget != null && s != _fadeTarget && s.Weight > 0f;
            if (fadingOut) continue;
            if (s == _fadeTarget) _fadeTarget = null;
            s.Reset();
        }
    }

    private void AdvanceState(AnimationState s, float dt)
    {
        var step = dt * s.Speed;
        if (!(step > 0f)) return;
        var len = s.Length;
        if (len <= 0f)
        {
            // An empty clip fires its events (all at time 0) once when it starts.
            if (s.PassStart)
            {
                s.PassStart = false;
                if (!FireEvents(s, 0f, 0f, true)) return;
            }
            if (s.WrapMode == AnimationWrapMode.Once) s.Finishing = true;
            return;
        }

        var t0 = s.Time;
        var t1 = t0 + step;
        if (s.WrapMode == AnimationWrapMode.Loop)
        {
            for (var pass = 0; ; pass++)
            {
                if (t1 < len)
                {
                    var first = s.PassStart;
                    s.PassStart = false;
                    if (FireEvents(s, t0, t1, first)) s.SetTimeRaw(t1);
                    return;
                }
                var start = s.PassStart;
                s.PassStart = false;
                if (!FireEvents(s, t0, len, start)) return;
                // Next pass.
                t1 -= len;
                t0 = 0f;
                s.PassStart = true;
                if (pass + 1 >= MaxPassesPerAdvance)
                {
                    s.SetTimeRaw(t1 % len);
                    s.PassStart = s.Time == 0f;
                    return;
                }
            }
        }

        // Once and ClampForever: stop at the end of the pass.
        var startsPass = s.PassStart;
        s.PassStart = false;
        var end = MathF.Min(t1, len);
        if (!FireEvents(s, t0, end, startsPass)) return;
        s.SetTimeRaw(end);
        if (t1 >= len && s.WrapMode == AnimationWrapMode.Once) s.Finishing = true;
    }

    /// <summary>
    /// Fires the events of <paramref name="s"/>'s clip with from &lt; time ≤ to (from ≤ time when
    /// <paramref name="includeFrom"/>). False when a handler stopped, restarted or moved the state, or disabled
    /// this player: the rest of the pass is then not fired.
    /// </summary>
    private bool FireEvents(AnimationState s, float from, float to, bool includeFrom)
    {
        var events = s.Clip.Events;
        if (events.Count == 0) return true;
        var serial = s.Serial;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > to) break;
            if (e.Time < from || (e.Time == from && !includeFrom)) continue;
            if (e.HasArgument) Node.SendMessage(e.FunctionName, e.Argument);
            else Node.SendMessage(e.FunctionName);
            if (s.Serial != serial || !s.IsPlaying || !IsActiveAndEnabled) return false;
        }
        return true;
    }

    private void UpdateFade(float dt)
    {
        var target = _fadeTarget;
        if (target == null) return;
        if (!target.IsPlaying)
        {
            _fadeTarget = null;
            return;
        }
        _fadeElapsed += dt;
        var k = _fadeLength > 0f ? MathF.Min(1f, _fadeElapsed / _fadeLength) : 1f;
        // The target rises from its start weight to 1 while the others fall in proportion, so the sum stays 1.
        for (var i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.IsPlaying) continue;
            s.Weight = s == target ? s.FadeFrom + (1f - s.FadeFrom) * k : s.FadeFrom * (1f - k);
        }
        if (k < 1f) return;
        _fadeTarget = null;
        for (var i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s != target && s.IsPlaying) s.Reset();
        }
        target.Weight = 1f;
    }
}
