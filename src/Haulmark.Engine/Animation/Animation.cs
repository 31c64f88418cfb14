namespace Haulmark.Engine;

/// <summary>
/// Plays named clips on its node and the nodes below it. <see cref="Play(string)"/> starts a clip at full weight
/// and stops the others; <see cref="CrossFade"/> ramps the target's weight up and the others' down over a time
/// (weights always sum to 1) and blends their poses. Clip events call named operations on this node.
/// The world's <see cref="AnimationSystem"/> advances every enabled player once per frame on scaled time,
/// after the per-frame callbacks, delayed calls and routines and before the late callbacks; events fire there.
/// </summary>
public sealed partial class Animation : Component
{
    private readonly List<AnimationState> _states = new();

    /// <summary>The clip <see cref="Play()"/> plays (the first clip added, unless set).</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Play <see cref="Clip"/> when the component starts.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Number of clips held.</summary>
    public int ClipCount => _states.Count;

    /// <summary>The state of the clip held under <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name] => Find(name);

    /// <summary>The states of all clips, in the order they were added.</summary>
    public IReadOnlyList<AnimationState> States => _states;

    /// <summary>Adds <paramref name="clip"/> under its own name (replacing a clip of that name).</summary>
    public AnimationState AddClip(AnimationClip clip) => AddClip(clip, clip.Name);

    /// <summary>Adds <paramref name="clip"/> under <paramref name="name"/> (replacing a clip of that name).</summary>
    public AnimationState AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        RemoveClip(name);
        var state = new AnimationState(clip, name);
        _states.Add(state);
        Clip ??= clip;
        return state;
    }

    /// <summary>Removes the clip held under <paramref name="name"/>; false when there is none.</summary>
    public bool RemoveClip(string name)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name != name) continue;
            var state = _states[i];
            if (state == _fadeTarget) _fadeTarget = null;
            _states.RemoveAt(i);
            if (Clip == state.Clip && Find(state.Clip) == null) Clip = _states.Count > 0 ? _states[0].Clip : null;
            return true;
        }
        return false;
    }

    /// <summary>The clip held under <paramref name="name"/>, or null.</summary>
    public AnimationClip? GetClip(string name) => Find(name)?.Clip;

    /// <summary>Plays <see cref="Clip"/>; false (and a logged error) when there is none.</summary>
    public bool Play()
    {
        if (Clip == null)
        {
            Log.Error($"Animation on \"{Node.Name}\" has no clip to play.");
            return false;
        }
        return Play(Find(Clip) ?? AddClip(Clip));
    }

    /// <summary>
    /// Plays the clip held under <paramref name="name"/> at full weight and stops every other clip (and any
    /// cross-fade). A clip that is already playing keeps its time; a stopped one starts from 0.
    /// False (and a logged error) when there is no such clip.
    /// </summary>
    public bool Play(string name)
    {
        var state = FindOrReport(name);
        return state != null && Play(state);
    }

    /// <summary>
    /// Fades the clip held under <paramref name="name"/> in over <paramref name="fadeLength"/> seconds (scaled time)
    /// while every other playing clip fades out and stops when its weight reaches 0. A stopped target starts from 0.
    /// With nothing else playing, or a fade length of 0, this is <see cref="Play(string)"/>.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = FindOrReport(name);
        if (state == null) return false;
        var others = false;
        for (var i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s != state && s.IsPlaying && s.Weight > 0f) others = true;
        }
        if (!others || !(fadeLength > 0f)) return Play(state);
        if (!state.IsPlaying) Start(state, 0f);
        for (var i = 0; i < _states.Count; i++) _states[i].FadeFrom = _states[i].IsPlaying ? _states[i].Weight : 0f;
        _fadeTarget = state;
        _fadeLength = fadeLength;
        _fadeElapsed = 0f;
        return true;
    }

    /// <summary>True while the clip held under <paramref name="name"/> plays.</summary>
    public bool IsPlaying(string name) => Find(name)?.IsPlaying ?? false;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying()
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].IsPlaying) return true;
        }
        return false;
    }

    /// <summary>Stops every clip (their times return to 0; the nodes keep their current pose).</summary>
    public void Stop()
    {
        _fadeTarget = null;
        for (var i = 0; i < _states.Count; i++) _states[i].Reset();
    }

    /// <summary>Stops the clip held under <paramref name="name"/>.</summary>
    public void Stop(string name)
    {
        var state = Find(name);
        if (state == null) return;
        if (state == _fadeTarget) _fadeTarget = null;
        state.Reset();
    }

    /// <summary>Sets the time of the clip held under <paramref name="name"/> back to 0 (a new pass; it keeps playing if it was).</summary>
    public void Rewind(string name)
    {
        var state = Find(name);
        if (state != null) state.Time = 0f;
    }

    /// <summary>Re-resolves the child paths of every clip (after nodes below were added, renamed or replaced).</summary>
    public void Rebind()
    {
        for (var i = 0; i < _states.Count; i++) _states[i].BoundVersion = -1;
        ClearSlots();
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => World.GetAnimation().Add(this);

    /// <inheritdoc />
    protected internal override void Start()
    {
        // The clips' events are messages to this node: resolved now rather than when a clip first reaches one.
        for (var i = 0; i < _states.Count; i++)
        {
            var events = _states[i].Clip.Events;
            for (var k = 0; k < events.Count; k++) Node.PrepareMessage(events[k].FunctionName);
        }
        if (PlayAutomatically && Clip != null && !IsPlaying()) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => World.GetAnimation().Remove(this);

    private bool Play(AnimationState state)
    {
        _fadeTarget = null;
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i] != state && _states[i].IsPlaying) _states[i].Reset();
        }
        if (!state.IsPlaying) Start(state, 1f);
        state.Weight = 1f;
        return true;
    }

    private void Start(AnimationState state, float weight)
    {
        state.Reset();
        state.IsPlaying = true;
        state.Weight = weight;
        state.StartedInAdvance = _advanceSerial;
    }

    private AnimationState? Find(string name)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == name) return _states[i];
        }
        return null;
    }

    private AnimationState? Find(AnimationClip clip)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].Clip == clip) return _states[i];
        }
        return null;
    }

    private AnimationState? FindOrReport(string name)
    {
        var state = Find(name);
        if (state == null) Log.Error($"Animation \"{name}\" is not on node \"{Node.Name}\".");
        return state;
    }
}
