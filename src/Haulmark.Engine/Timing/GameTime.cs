namespace Haulmark.Engine;

/// <summary>The clock of one world: scaled and unscaled time, the time scale and the fixed step.</summary>
public sealed class GameTime
{
    /// <summary>Longest real frame time that counts, s: a long stall never runs more than this much game time.</summary>
    public const float MaxFrameTime = 1f / 3f;

    /// <summary>
    /// Tolerance of every "has this time come" test, s. Frame times, delays and steps are floats, so a time
    /// meant to land exactly on a frame or step boundary can miss it by float rounding; within a microsecond it counts.
    /// </summary>
    internal const double TimeEpsilon = 1e-6;

    private float _fixedDeltaTime = 0.02f;
    private float _timeScale = 1f;

    /// <summary>Scaled game time since start, s. Inside a fixed step: the fixed-step clock.</summary>
    public double Seconds => InFixedStep ? FixedSeconds : FrameSeconds;

    /// <summary>Scaled game time at the current frame, s.</summary>
    public double FrameSeconds { get; internal set; }

    /// <summary>Scaled time of the fixed-step clock, s.</summary>
    public double FixedSeconds { get; internal set; }

    /// <summary>Real time since start, s.</summary>
    public double UnscaledSeconds { get; internal set; }

    /// <summary>Scaled frame time, s; inside a fixed step: <see cref="FixedDeltaTime"/>.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled time of the current frame, s.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Real time of the current frame (capped at <see cref="MaxFrameTime"/>), s.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Global time scale; 0 freezes scaled time, fixed steps, delayed calls and scaled waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Length of one fixed step, s.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>True while fixed-step callbacks, the physics step and its callbacks run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled time not yet consumed by fixed steps, s.</summary>
    public double Accumulator { get; internal set; }
}
