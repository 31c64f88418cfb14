namespace Haulmark.Engine;

/// <summary>
/// The playback state of one clip on one <see cref="Animation"/>: time, speed, wrap mode and blend weight.
/// </summary>
public sealed class AnimationState
{
    private float _time;
    private float _speed = 1f;

    internal AnimationState(AnimationClip clip, string name)
    {
        Clip = clip;
        Name = name;
        WrapMode = clip.WrapMode;
    }

    /// <summary>The name under which the <see cref="Animation"/> holds the clip.</summary>
    public string Name { get; }

    /// <summary>The clip played.</summary>
    public AnimationClip Clip { get; }

    /// <summary>Length of one pass of the clip, s.</summary>
    public float Length => Clip.Length;

    /// <summary>
    /// Time within the current pass, s. Setting it jumps there without firing the events in between;
    /// setting 0 starts a new pass (events at time 0 fire on the next advance).
    /// </summary>
    public float Time
    {
        get => _time;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value));
            var len = Length;
            _time = WrapMode == AnimationWrapMode.Loop && len > 0 ? Repeat(value, len) : Math.Clamp(value, 0f, MathF.Max(len, 0f));
            PassStart = _time == 0f;
            Serial++;
        }
    }

    /// <summary><see cref="Time"/> as a fraction of <see cref="Length"/> (0 for an empty clip).</summary>
    public float NormalizedTime => Length > 0 ? _time / Length : 0f;

    /// <summary>Playback speed, clip seconds per second of scaled game time; 1 by default; negative values are taken as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value > 0 && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>What happens at the end of a pass (the clip's mode by default).</summary>
    public AnimationWrapMode WrapMode { get; set; }

    /// <summary>Blend weight, 0 … 1; the weights of the playing states sum to 1 (during a cross-fade too).</summary>
    public float Weight { get; internal set; }

    /// <summary>True while the state plays (it advances, fires events and contributes to the pose).</summary>
    public bool IsPlaying { get; internal set; }

    // ----- player bookkeeping -----

    /// <summary>True when the next advance starts a pass (events at the pass start fire then).</summary>
    internal bool PassStart { get; set; } = true;

    /// <summary>Changes whenever the state is started, stopped or its time set; an event handler that does so ends the pass being fired.</summary>
    internal int Serial { get; set; }

    /// <summary>Advance in which the state was started (it first moves on the following advance).</summary>
    internal long StartedInAdvance { get; set; } = -1;

    /// <summary>Reached its end this advance in <see cref="AnimationWrapMode.Once"/>; stopped after the pose is applied.</summary>
    internal bool Finishing { get; set; }

    /// <summary>Weight at the start of the running cross-fade.</summary>
    internal float FadeFrom { get; set; }

    /// <summary>Slot in the player's pose accumulators for each clip track (−1: no such node).</summary>
    internal int[] Slots { get; set; } = [];

    /// <summary>Clip version the slots were resolved for (−1: not resolved).</summary>
    internal int BoundVersion { get; set; } = -1;

    internal void SetTimeRaw(float t) => _time = t;

    internal void Reset()
    {
        _time = 0f;
        PassStart = true;
        Finishing = false;
        Weight = 0f;
        IsPlaying = false;
        Serial++;
    }

    private static float Repeat(float t, float length)
    {
        var r = t - MathF.Floor(t / length) * length;
        return r >= length ? 0f : r;
    }
}
