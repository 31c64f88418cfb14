namespace Haulmark.Engine;

/// <summary>
/// A named clip: keyframed local transforms of nodes below the animated node (<see cref="AnimationTrack"/>, by
/// child path) and events at clip times. Its length is the time of its last key or event unless set explicitly.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length;

    /// <summary>Creates an empty clip.</summary>
    public AnimationClip(string name, AnimationWrapMode wrapMode = AnimationWrapMode.Once)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        WrapMode = wrapMode;
    }

    /// <summary>The clip's own name (the default name under which an <see cref="Animation"/> holds it).</summary>
    public string Name { get; }

    /// <summary>Wrap mode a new <see cref="AnimationState"/> of this clip starts with.</summary>
    public AnimationWrapMode WrapMode { get; set; }

    /// <summary>Length of one pass, s: the explicit value when set above 0, else the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (_length > 0) return _length;
            var end = 0f;
            for (var i = 0; i < _tracks.Count; i++) end = MathF.Max(end, _tracks[i].EndTime);
            if (_events.Count > 0) end = MathF.Max(end, _events[^1].Time);
            return end;
        }
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value));
            _length = value;
        }
    }

    /// <summary>The tracks, in the order they were created.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The events in time order (events at the same time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Incremented when a track is added (players re-resolve their node bindings).</summary>
    internal int Version { get; private set; }

    /// <summary>The track of the node at <paramref name="path"/> ("" for the animated node itself), created when missing.</summary>
    public AnimationTrack Track(string path = "")
    {
        ArgumentNullException.ThrowIfNull(path);
        for (var i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i].Path == path) return _tracks[i];
        }
        var track = new AnimationTrack(path);
        _tracks.Add(track);
        Version++;
        return track;
    }

    /// <summary>Adds an event (fluent set-up).</summary>
    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    /// <summary>Adds an event that calls <paramref name="functionName"/> at <paramref name="time"/> s.</summary>
    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    /// <summary>Adds an event that calls <paramref name="functionName"/> with <paramref name="argument"/> at <paramref name="time"/> s.</summary>
    public AnimationClip AddEvent(float time, string functionName, object? argument) => AddEvent(new AnimationEvent(time, functionName, argument));
}
