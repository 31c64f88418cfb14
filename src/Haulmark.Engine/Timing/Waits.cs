namespace Haulmark.Engine;

/// <summary>Something an async load, a routine or another operation can be waited on for.</summary>
public interface IAsyncOperation
{
    /// <summary>True when finished.</summary>
    bool IsDone { get; }

    /// <summary>Progress 0…1.</summary>
    float Progress { get; }
}

/// <summary>
/// A wait yielded by a routine. Waits keep no per-use state (the routine keeps it), so one instance can be
/// cached and yielded by any number of routines at once.
/// </summary>
public abstract class Wait
{
    /// <summary>Called when a routine yields this wait; returns the routine's mark for <see cref="IsOver"/> (e.g. a deadline, s).</summary>
    internal virtual double Begin(World world) => 0;

    /// <summary>True when the routine that yielded this wait with <paramref name="mark"/> may resume.</summary>
    internal abstract bool IsOver(World world, double mark);

    /// <summary>True when a wait that is already over lets the routine continue in the same frame.</summary>
    internal virtual bool CompletesImmediately => false;
}

/// <summary>Waits for seconds of scaled game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    /// <summary>Seconds to wait, s.</summary>
    public float Duration { get; } = seconds;

    internal override double Begin(World world) => world.Time.FrameSeconds + Duration;

    internal override bool IsOver(World world, double mark) => world.Time.FrameSeconds + GameTime.TimeEpsilon >= mark;
}

/// <summary>Waits for seconds of real time, regardless of the time scale.</summary>
public sealed class WaitForUnscaledSeconds(float seconds) : Wait
{
    /// <summary>Seconds to wait, s.</summary>
    public float Duration { get; } = seconds;

    internal override double Begin(World world) => world.Time.UnscaledSeconds + Duration;

    internal override bool IsOver(World world, double mark) => world.Time.UnscaledSeconds + GameTime.TimeEpsilon >= mark;
}

/// <summary>Resumes right after the next fixed step (its callbacks, physics and contact callbacks).</summary>
public sealed class WaitForFixedStep : Wait
{
    /// <summary>Shared instance; the wait has no state.</summary>
    public static readonly WaitForFixedStep Instance = new();

    internal override bool IsOver(World world, double mark) => false;
}

/// <summary>Resumes once the condition is true (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override bool IsOver(World world, double mark) => condition();

    internal override bool CompletesImmediately => true;
}

/// <summary>Resumes once the condition is false (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    internal override bool IsOver(World world, double mark) => !condition();

    internal override bool CompletesImmediately => true;
}
